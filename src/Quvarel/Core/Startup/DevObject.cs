using Quvarel.Platform.Engine;

namespace Quvarel.Core.Startup;

/// <summary>Marks a development-only object; the marker removes itself when the object wakes.</summary>
public sealed class DevObject : Behaviour
{
    protected override void Awake() => GameObject.Destroy(this);
}

using Quvarel.Platform.Engine;

namespace Quvarel.Core.Startup;

/// <summary>Keeps its object (its top-level object) across scene changes from the moment it wakes.</summary>
public sealed class AsyncTask : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}

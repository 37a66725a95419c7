using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>A marker that templates carry; it has no behaviour of its own.</summary>
public sealed class ManualAnimation : Behaviour
{
}

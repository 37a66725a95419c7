using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>A marker with a speed value that some templates carry; it moves nothing.</summary>
public sealed class BasicMoveScript : Behaviour
{
    public float speed = 5f;
}

using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

/// <summary>Gives road objects back to the pool once they are well behind the camera, so containers do not grow through a level.</summary>
public sealed class PassedObjectSweeper : Behaviour
{
    public float behind = -12f;

    protected override void LateUpdate()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.ActiveSelf && child.Position.Z < behind) Quvarel.Gameplay.Road.RoadPool.Release(child.GameObject);
        }
    }
}

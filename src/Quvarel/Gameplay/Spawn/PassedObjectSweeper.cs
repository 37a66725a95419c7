using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

/// <summary>Removes road objects once they are well behind the camera, so containers do not grow through a level.</summary>
public sealed class PassedObjectSweeper : Behaviour
{
    public float behind = -12f;

    protected override void LateUpdate()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (child.Position.Z < behind) GameObject.Destroy(child.GameObject);
        }
    }
}

using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

/// <summary>
/// Gives road objects back to the pool once they are well behind the camera, so containers do not grow through a
/// level. Back obstacles start behind the camera and come forward: an object before its time has not passed yet.
/// </summary>
public sealed class PassedObjectSweeper : Behaviour
{
    public float behind = -12f;

    protected override void LateUpdate()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.Position.Z >= behind) continue;
            if (child.GameObject.GetComponent<Quvarel.Gameplay.Road.SpawnObject>() is { } o
                && Quvarel.Gameplay.Core.GameUtilities.GetCurrentAudioTime() < o.objectTime) continue;
            Quvarel.Gameplay.Road.RoadPool.Release(child.GameObject);
        }
    }
}

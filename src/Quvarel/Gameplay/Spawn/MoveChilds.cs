using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

/// <summary>Scrolls every child of its object along z: the road objects ride towards the player.</summary>
public sealed class MoveChilds : Behaviour
{
    public float speed;

    protected override void Update()
    {
        float dz = speed * Time.DeltaTime;
        if (dz == 0f) return;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var p = child.LocalPosition;
            child.LocalPosition = p with { Z = p.Z + dz };
        }
    }
}

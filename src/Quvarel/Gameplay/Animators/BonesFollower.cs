using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>Stretches its object between an origin and two end points, by their distances against the art's own.</summary>
public sealed class BonesFollower : Behaviour
{
    public Transform? origin;
    public Transform? x;
    public Transform? y;
    public float baseMagnitudeX = 1f;
    public float baseScaleX = 1f;
    public float baseMagnitudeY = 1f;
    public float baseScaleY = 1f;
    public Vector3 basePosition;
    public bool reposition;
    public Vector3 v;

    protected override void Start() => v = Transform.LocalPosition;

    protected override void Update()
    {
        if (origin == null || x == null || y == null) return;
        var o = origin.LocalPosition;
        var dx = (x.LocalPosition - o).Length();
        var dy = (y.LocalPosition - o).Length();
        // A zero base distance would blow the scale up to infinity; keep the art's scale instead.
        var sx = baseMagnitudeX != 0f ? baseScaleX * dx / baseMagnitudeX : baseScaleX;
        var sy = baseMagnitudeY != 0f ? baseScaleY * dy / baseMagnitudeY : baseScaleY;
        Transform.LocalScale = new Vector3(sx, sy, 1f);
        Transform.LocalPosition = reposition
            ? basePosition + new Vector3(o.X + (x.LocalPosition.X - o.X) * 0.5f, o.Y + (y.LocalPosition.Y - o.Y) * 0.5f, 0f)
            : v;
    }
}

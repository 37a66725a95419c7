using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>
/// Keeps a round picture (a star's approach ring) whole on the screen: when its scaled square would cross an edge of
/// the canvas, it slides inwards just enough, so in the outer columns the ring closes along the edge onto its star.
/// Runs after the animator has set the scale of the frame.
/// </summary>
public sealed class RingOnScreen : Behaviour
{
    public RectTransform? ring;
    private Vector2 _applied;

    protected override void OnDisable()
    {
        if (ring != null) ring.AnchoredPosition -= _applied;
        _applied = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (ring == null || Screen() is not { } screen) return;
        ring.AnchoredPosition -= _applied;
        _applied = Vector2.Zero;
        var c = ring.GetWorldCorners();
        var centre = (c[0] + c[2]) * 0.5f;
        // Pictures keep their aspect: the drawn square is as wide as the rectangle's shorter side.
        var half = MathF.Min(MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y)) * 0.5f;
        var s = screen.GetWorldCorners();
        float shiftX = Shift(centre.X - half, centre.X + half, MathF.Min(s[0].X, s[2].X), MathF.Max(s[0].X, s[2].X));
        float shiftY = Shift(centre.Y - half, centre.Y + half, MathF.Min(s[0].Y, s[2].Y), MathF.Max(s[0].Y, s[2].Y));
        if (shiftX == 0f && shiftY == 0f) return;
        var scale = ring.Parent?.LossyScale ?? Vector3.One;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f) return;
        _applied = new Vector2(shiftX / scale.X, shiftY / scale.Y);
        ring.AnchoredPosition += _applied;
    }

    /// <summary>How far to move a span into [lo, hi]; a span wider than the room is centred on it.</summary>
    private static float Shift(float min, float max, float lo, float hi)
    {
        if (max - min >= hi - lo) return (lo + hi) * 0.5f - (min + max) * 0.5f;
        if (min < lo) return lo - min;
        if (max > hi) return hi - max;
        return 0f;
    }

    private RectTransform? _screen;

    private RectTransform? Screen()
    {
        if (_screen != null) return _screen;
        Transform? t = Transform;
        RectTransform? top = null;
        while (t != null)
        {
            if (t is RectTransform r) top = r;
            t = t.Parent;
        }
        return _screen = top;
    }
}

using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>Where a 3D pass looks from, and the fog its draws fade into.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, bool Orthographic = false)
{
    public FogSettings Fog { get; init; } = FogSettings.None;
    /// <summary>Roll about the view axis in degrees (camera shakes).</summary>
    public float Roll { get; init; }

    public Vector3 Forward => Vector3.Normalize(Target - Position);

    /// <summary>The view's right and up axes (unit length), with the roll applied.</summary>
    public (Vector3 Right, Vector3 Up) Axes
    {
        get
        {
            var f = Forward;
            var r = Vector3.Cross(Up, f);
            r = r.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(r);
            var u = Vector3.Cross(f, r);
            if (Roll != 0f)
            {
                var a = Roll * MathF.PI / 180f;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                (r, u) = (r * c + u * s, u * c - r * s);
            }
            return (r, u);
        }
    }

    /// <summary>
    /// A world point in screen pixels (top-left origin) of a screen of the given size, and its distance along the
    /// view axis; null when the point is behind the eye.
    /// </summary>
    public (Vector2 Screen, float Depth)? Project(Vector3 world, float screenWidth, float screenHeight)
    {
        var d = world - Position;
        var depth = Vector3.Dot(d, Forward);
        var (r, u) = Axes;
        float x = Vector3.Dot(d, r), y = Vector3.Dot(d, u);
        var half = screenHeight * 0.5f;
        if (Orthographic)
        {
            // FieldOfView is the view's height in world units when orthographic.
            var k = screenHeight / MathF.Max(FieldOfView, 1e-6f);
            return (new Vector2(screenWidth * 0.5f + x * k, half - y * k), depth);
        }
        if (depth <= 1e-4f) return null;
        var scale = half / MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (new Vector2(screenWidth * 0.5f + x / depth * scale, half - y / depth * scale), depth);
    }

    /// <summary>Pixels per world unit at this depth on a screen of this height.</summary>
    public float PixelsPerUnit(float depth, float screenHeight) =>
        Orthographic ? screenHeight / MathF.Max(FieldOfView, 1e-6f)
            : screenHeight * 0.5f / MathF.Tan(FieldOfView * MathF.PI / 360f) / MathF.Max(depth, 1e-4f);
}

using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// The triangles that draw a posed skeleton: two per visible region attachment, in draw order, grouped into runs
/// that share a page texture. Buffers are kept between frames, so building and drawing allocate nothing once warm.
/// Headless runs build the same mesh, so tests can read what would be drawn.
/// </summary>
public sealed class SkeletonMesh
{
    private Vertex2D[] _v2 = [];
    private WorldQuad[] _v3 = [];
    private Batch[] _batches = [];

    private readonly record struct Batch(Texture2D? Texture, int Start, int Count);

    public int VertexCount { get; private set; }
    public int BatchCount { get; private set; }
    public int QuadCount { get; private set; }
    /// <summary>Screen mesh: six vertices (two triangles) per quad.</summary>
    public ReadOnlySpan<Vertex2D> Vertices2D => _v2.AsSpan(0, VertexCount);
    /// <summary>World mesh: one quad per attachment.</summary>
    public ReadOnlySpan<WorldQuad> Quads3D => _v3.AsSpan(0, QuadCount);
    public Texture2D? BatchTexture(int i) => _batches[i].Texture;

    /// <summary>Screen-space mesh: skeleton y is up, the screen's is down; origin is where the skeleton's origin lands.</summary>
    public void Build2D(Skeleton skeleton, Vector2 origin, float pixelsPerUnit, Color tint)
    {
        Ensure(skeleton.Slots.Length, threeD: false);
        _origin = origin;
        _ppu = pixelsPerUnit;
        Walk(skeleton, tint);
    }

    /// <summary>World-space mesh in the plane z = 0 of the given matrix, skeleton units times <paramref name="unitScale"/>.</summary>
    public void Build3D(Skeleton skeleton, in Matrix4x4 world, float unitScale, Color tint)
    {
        Ensure(skeleton.Slots.Length, threeD: true);
        _world = world;
        _unit = unitScale;
        Walk(skeleton, tint);
    }

    /// <summary>Draws the screen mesh as textured triangles, one draw per texture run.</summary>
    public void Draw2D(IRenderer renderer)
    {
        for (var i = 0; i < BatchCount; i++)
        {
            var b = _batches[i];
            if (b.Texture == null) continue;
            renderer.DrawTriangles(b.Texture, _v2.AsSpan(b.Start, b.Count), Color.White);
        }
    }

    /// <summary>Draws the world mesh through the renderer's world quads (null material: the sprite shader).</summary>
    public void Draw3D(IRenderer renderer, Material? material = null)
    {
        for (var i = 0; i < BatchCount; i++)
        {
            var b = _batches[i];
            if (b.Texture != null) renderer.DrawWorldQuads(material, b.Texture, _v3.AsSpan(b.Start, b.Count), BlendMode.Alpha);
        }
    }

    /// <summary>Bounds of the last mesh in its own space (screen pixels or world units), or empty.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (VertexCount == 0) return (Vector2.Zero, Vector2.Zero);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < VertexCount; i++)
        {
            var p = _threeD ? new Vector2(_v3[i / 6].Centre.X, _v3[i / 6].Centre.Y) : _v2[i].Position;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private Matrix4x4 _world;
    private float _unit;
    private Vector2 _origin;
    private float _ppu;
    private bool _threeD;

    private void Ensure(int slots, bool threeD)
    {
        var need = slots * 6;
        _threeD = threeD;
        if (threeD) { if (_v3.Length < slots) _v3 = new WorldQuad[slots]; }
        else if (_v2.Length < need) _v2 = new Vertex2D[need];
        if (_batches.Length < slots) _batches = new Batch[Math.Max(1, slots)];
    }

    private void Walk(Skeleton skeleton, Color tint)
    {
        VertexCount = 0;
        QuadCount = 0;
        BatchCount = 0;
        var skelColor = skeleton.Color * tint;
        foreach (var slot in skeleton.DrawOrder)
        {
            var a = slot.Attachment;
            if (a == null) continue;
            var color = skelColor * slot.Color * a.Color;
            if (color.A <= 0f) continue;
            var bone = slot.Bone;
            var o = a.Offset;
            // Corners: bottom-left, top-left, top-right, bottom-right.
            var c0 = World(bone, o[0], o[1]);
            var c1 = World(bone, o[2], o[3]);
            var c2 = World(bone, o[4], o[5]);
            var c3 = World(bone, o[6], o[7]);
            var r = a.Region;
            float u = r?.U ?? 0f, v = r?.V ?? 0f, u2 = r?.U2 ?? 1f, v2 = r?.V2 ?? 1f;
            var uv0 = new Vector2(u, v2);
            var uv1 = new Vector2(u, v);
            var uv2 = new Vector2(u2, v);
            var uv3 = new Vector2(u2, v2);
            var tex = r?.Page;
            var start = VertexCount;
            if (!_threeD)
            {
                Vector2 p0 = To2D(c0), p1 = To2D(c1), p2 = To2D(c2), p3 = To2D(c3);
                _v2[start] = new Vertex2D(p0, uv0, color);
                _v2[start + 1] = new Vertex2D(p1, uv1, color);
                _v2[start + 2] = new Vertex2D(p2, uv2, color);
                _v2[start + 3] = new Vertex2D(p0, uv0, color);
                _v2[start + 4] = new Vertex2D(p2, uv2, color);
                _v2[start + 5] = new Vertex2D(p3, uv3, color);
            }
            else
            {
                _v3[QuadCount] = new WorldQuad
                {
                    BottomLeft = To3D(c0), TopLeft = To3D(c1), TopRight = To3D(c2), BottomRight = To3D(c3),
                    UvTopLeft = uv1, UvBottomRight = uv3, Color = color,
                };
            }
            // Batches count vertices on screen and quads in the world.
            var step = _threeD ? 1 : 6;
            var at = _threeD ? QuadCount : start;
            VertexCount += 6;
            QuadCount++;
            if (BatchCount > 0 && _batches[BatchCount - 1].Texture == tex)
            {
                var last = _batches[BatchCount - 1];
                _batches[BatchCount - 1] = last with { Count = last.Count + step };
            }
            else _batches[BatchCount++] = new Batch(tex, at, step);
        }
    }

    private static Vector2 World(Bone b, float x, float y) => new(b.A * x + b.B * y + b.WorldX, b.C * x + b.D * y + b.WorldY);

    private Vector2 To2D(Vector2 p) => _origin + new Vector2(p.X, -p.Y) * _ppu;

    private Vector3 To3D(Vector2 p) => Vector3.Transform(new Vector3(p.X * _unit, p.Y * _unit, 0f), _world);
}

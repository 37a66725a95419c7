/*
 * Generates each shape's geometry in code on the first Get for it and keeps the Mesh in a static
 * field for later calls. Plane and quad start from Mesh's own factories; the others fill lists and
 * copy them to arrays at the end. Callers share one instance, so changing a returned mesh changes
 * it for all of them.
 */
using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>The built-in shapes as meshes of unit size centred on the origin, made once and shared (read-only).</summary>
public static class PrimitiveMeshes
{
    private static Mesh? _cube, _sphere, _plane, _cylinder, _quad;

    /// <summary>
    /// Cube and any undefined value fall to the last arm, so a new kind yields a cube until it gets
    /// its own.
    /// </summary>
    public static Mesh Get(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Sphere => _sphere ??= Sphere(16, 12),
        PrimitiveKind.Plane => _plane ??= Plane(),
        PrimitiveKind.Cylinder => _cylinder ??= Cylinder(16),
        PrimitiveKind.Quad => _quad ??= Mesh.Quad("quad"),
        _ => _cube ??= Cube(),
    };

    private static Mesh Plane()
    {
        var m = Mesh.Grid(1, 1, 1f, 1f, "plane");
        var v = m.Vertices;
        for (var i = 0; i < v.Length; i++) v[i].Z -= 0.5f;
        // Must follow the loop, which edits the mesh's vertices in place.
        m.MarkChanged();
        return m;
    }

    private static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Gives the face four vertices of its own, so its corners keep a flat normal and a full UV
        // square: 24 vertices in all. Each call passes cross(u, v) = -n; breaking that flips the
        // face's winding.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var b = verts.Count;
            var c = n * 0.5f;
            verts.AddRange([c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f]);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh("cube") { Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Indices = idx.ToArray() };
    }

    private static Mesh Sphere(int segments, int rings)
    {
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // The extra last column repeats the first one's positions with U = 1, so the texture
            // does not run backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f);
                uv.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var idx = new List<int>();
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices, so b is one ring below a: with 16 segments, a
                // = 0 gives b = 17 and triangles 0, 17, 1 and 1, 17, 18.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return new Mesh("sphere") { Vertices = verts.ToArray(), Normals = verts.Select(Vector3.Normalize).ToArray(), Uv = uv.ToArray(), Indices = idx.ToArray() };
    }

    private static Mesh Cylinder(int segments)
    {
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Vertices go in pairs, even index at y 0 and odd at y 1; the index arithmetic below
        // depends on it.
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var p = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
            verts.Add(p);
            verts.Add(p + Vector3.UnitY);
            uv.Add(new Vector2(s / (float)segments, 1));
            uv.Add(new Vector2(s / (float)segments, 0));
        }
        for (var s = 0; s < segments; s++)
        {
            var b = s * 2;
            idx.AddRange([b, b + 1, b + 2, b + 2, b + 1, b + 3]);
        }
        // Caps: a centre vertex each, fanned round.
        foreach (var y in new[] { 0f, 1f })
        {
            var centre = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s < segments; s++)
            {
                // Caps reuse the side's rim vertices: with 16 segments the top centre is 35 and
                // its first triangle 35, 1, 3.
                int a = s * 2 + (y > 0 ? 1 : 0), b = (s + 1) * 2 + (y > 0 ? 1 : 0);
                idx.AddRange([centre, a, b]);
            }
        }
        return new Mesh("cylinder") { Vertices = verts.ToArray(), Uv = uv.ToArray(), Indices = idx.ToArray() };
    }
}

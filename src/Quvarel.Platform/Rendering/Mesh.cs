using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Triangles that game code may change in place: edit <see cref="Vertices"/> (or the other arrays) and call
/// <see cref="MarkChanged"/>. Normals, UVs and colours are optional; when given they match the vertices one for one.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[]? _normals;
    private Vector2[]? _uv;
    private Color[]? _colors;
    private int[] _indices = [];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }
    /// <summary>Bumped by <see cref="MarkChanged"/> and by assigning any array, so backends know to upload again.</summary>
    public int Revision { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Revision++; } }
    public Vector3[]? Normals { get => _normals; set { _normals = value; Revision++; } }
    public Vector2[]? Uv { get => _uv; set { _uv = value; Revision++; } }
    public Color[]? Colors { get => _colors; set { _colors = value; Revision++; } }
    /// <summary>Three per triangle, each an index into <see cref="Vertices"/>.</summary>
    public int[] Indices { get => _indices; set { _indices = value ?? []; Revision++; } }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    public void MarkChanged() => Revision++;

    /// <summary>Smooth normals from the triangles (each vertex: the sum of its faces' normals), into the normals array.</summary>
    public void RecalculateNormals()
    {
        var n = _normals != null && _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Revision++;
    }

    /// <summary>True when every index is in range and the optional arrays match the vertex count.</summary>
    public bool IsValid
    {
        get
        {
            var n = _vertices.Length;
            if (_normals != null && _normals.Length != n) return false;
            if (_uv != null && _uv.Length != n) return false;
            if (_colors != null && _colors.Length != n) return false;
            if (_indices.Length % 3 != 0) return false;
            foreach (var i in _indices)
                if ((uint)i >= (uint)n) return false;
            return true;
        }
    }

    /// <summary>
    /// A flat grid in the XZ plane facing up: <paramref name="columns"/> × <paramref name="rows"/> cells of the given
    /// size, centred on x = 0, from z = 0 to <paramref name="length"/>; u runs along x, v along z (0..1 over the grid).
    /// Vertex (column c, row r) is at index r * (columns + 1) + c.
    /// </summary>
    public static Mesh Grid(int columns, int rows, float width, float length, string name = "grid")
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "a grid needs at least one cell");
        var cols = columns + 1;
        var verts = new Vector3[cols * (rows + 1)];
        var normals = new Vector3[verts.Length];
        var uv = new Vector2[verts.Length];
        for (var r = 0; r <= rows; r++)
            for (var c = 0; c <= columns; c++)
            {
                var i = r * cols + c;
                float u = c / (float)columns, v = r / (float)rows;
                verts[i] = new Vector3((u - 0.5f) * width, 0f, v * length);
                normals[i] = Vector3.UnitY;
                uv[i] = new Vector2(u, v);
            }
        var idx = new int[columns * rows * 6];
        var k = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
                idx[k++] = b; idx[k++] = d; idx[k++] = e;
            }
        return new Mesh(name) { Vertices = verts, Normals = normals, Uv = uv, Indices = idx };
    }

    /// <summary>A unit quad in the XY plane centred on the origin, facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(string name = "quad") => new(name)
    {
        Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        Indices = [0, 1, 2, 0, 2, 3],
    };
}

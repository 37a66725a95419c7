using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// Bends a road sideways into a height profile. The "mesh" is a grid of vertices 10 units across with a column at
/// every whole unit; when strips are given, each strip is laid between two neighbouring columns so the bend shows.
/// </summary>
public sealed class PlaneTransform : Behaviour
{
    public const int Columns = 11;

    public float[] derivative = new float[10];
    public RoadPlane roadPosition = RoadPlane.Left;
    public bool reverse;
    public bool invert;
    public bool mainRoad;
    public int centerIndex;
    public float[] values = new float[Columns];
    /// <summary>The mesh's vertices: two rows (near and far) of 11 columns, x from −5 to 5 around the centre.</summary>
    public Vector3[] vertices = MakeGrid(0f);
    /// <summary>The road mesh bent in place; its vertex array becomes <see cref="vertices"/> on first shaping.</summary>
    public Mesh? mesh;
    /// <summary>Optional pieces drawn between columns j and j + 1 (10 of them).</summary>
    public Transform[] strips = [];

    public static Vector3[] MakeGrid(float centreX)
    {
        var v = new Vector3[Columns * 2];
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < Columns; i++) v[row * Columns + i] = new Vector3(centreX - 5f + i, 0f, row);
        return v;
    }

    protected override void Start() => ProcessValues();

    public void ProcessValues()
    {
        if (derivative.Length == 11) derivative = GameUtilities.HeightToDerivative(derivative);
        switch (roadPosition)
        {
            case RoadPlane.Left:
                mainRoad = false; centerIndex = 10; TransformShape(); break;
            case RoadPlane.Center:
                mainRoad = true; centerIndex = 5; GameUtilities.planeTransform = this; break;
            case RoadPlane.Right:
                mainRoad = false; centerIndex = 0; TransformShape(); break;
            default:
                if (!mainRoad) TransformShape();
                break;
        }
    }

    public void TransformShape()
    {
        if (invert) for (int i = 0; i < derivative.Length; i++) derivative[i] = -derivative[i];
        if (reverse) Reverse(derivative);
        if (mainRoad) derivative = GameUtilities.trackShapeDerivative;
        // Its own heights, filled in place: the road reshapes every frame of a transition.
        var h = values.Length == Columns ? values : new float[Columns];
        h[0] = 0f;
        for (int i = 0; i < 10; i++) h[i + 1] = h[i] + (i < derivative.Length ? derivative[i] : 0f);
        int c = Math.Clamp(centerIndex, 0, 10);
        float v = h[c];
        for (int j = 0; j < Columns; j++) h[j] = (h[j] - v) * 0.5f;
        values = h;

        if (mesh != null && !ReferenceEquals(vertices, mesh.Vertices)) vertices = mesh.Vertices;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in vertices) { min = Math.Min(min, p.X); max = Math.Max(max, p.X); }
        float centre = vertices.Length == 0 ? 0f : (min + max) / 2f;
        for (int k = 0; k < vertices.Length; k++)
        {
            float at = vertices[k].X - centre + 5f + 0.5f;
            if (at < 0f || at >= Columns) continue;
            int col = (int)at;
            vertices[k] = vertices[k] with { Y = h[col] };
        }
        if (mesh != null) mesh.RecalculateNormals();
        LayStrips(centre);
        if (mainRoad) GameUtilities.trackShapeValues = values;
    }

    private void LayStrips(float centre)
    {
        for (int j = 0; j < strips.Length && j < 10; j++)
        {
            var s = strips[j];
            if (s == null) continue;
            float y0 = values[j], y1 = values[j + 1];
            s.LocalPosition = new Vector3(centre - 4.5f + j, (y0 + y1) / 2f, s.LocalPosition.Z);
            s.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(y1 - y0, 1f) * 180f / MathF.PI);
        }
    }

    public static void Reverse(float[] array) => Array.Reverse(array);
}

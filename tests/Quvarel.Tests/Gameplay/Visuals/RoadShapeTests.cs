/*
 * Checks how PlaneTransform turns slopes between columns into road heights, how TextureScroll
 * wraps its offset and how ColorSwitch spreads a colour. Plane builds an inactive road piece, and
 * the tests call ProcessValues, and for the main road then TransformShape, by hand. The main
 * road's result is shared through static fields of GameUtilities, so tests that depend on it set
 * trackShapeDerivative first.
 */
using Quvarel.Content;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Gameplay.Visuals;

public sealed class RoadShapeTests : VisualFixture
{
    private static PlaneTransform Plane(RoadPlane side, float[] derivative)
    {
        var go = new GameObject("plane");
        // Switched off before the component is added, so side and slopes can be set first and the
        // shaping happens when the test calls it.
        go.SetActive(false);
        var p = go.AddComponent<PlaneTransform>();
        p.roadPosition = side;
        p.derivative = derivative;
        return p;
    }

    [Fact]
    public void Main_road_recentres_on_its_middle_column_halves_and_publishes()
    {
        GameUtilities.trackShapeDerivative = [1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
        var p = Plane(RoadPlane.Center, new float[10]);
        p.ProcessValues();
        Assert.Same(p, GameUtilities.planeTransform);
        p.TransformShape();
        // Adding up the slopes gives 0, 1, 2, 3, 4, 5 and then 5 to the end. Taking off the middle
        // column's 5 and halving gives -2.5 at the left edge and 0 from the middle on.
        Assert.Equal(new[] { -2.5f, -2f, -1.5f, -1f, -0.5f, 0f, 0f, 0f, 0f, 0f, 0f }, GameUtilities.trackShapeValues);
        Assert.Equal(-2.5f, p.vertices[0].Y);
        Assert.Equal(0f, p.vertices[10].Y);
    }

    [Fact]
    public void Shaping_bends_the_drawn_mesh_in_place_column_by_column()
    {
        GameUtilities.trackShapeDerivative = [1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
        var p = Plane(RoadPlane.Center, new float[10]);
        // Ten columns and four rows of cells make 11 by 5 vertices, so a vertex is found at row *
        // 11 + column.
        var mesh = Mesh.Grid(10, 4, 10f, 100f);
        var vertices = mesh.Vertices;
        p.mesh = mesh;
        var revision = mesh.Revision;
        p.ProcessValues();
        p.TransformShape();
        // The vertices are changed inside the same array, so the higher Revision is what shows
        // that the mesh has changed.
        Assert.Same(vertices, mesh.Vertices);
        Assert.True(mesh.Revision > revision);
        // Every row of the grid takes the same profile: column 0 is the low left edge, the right half is level.
        for (var row = 0; row <= 4; row++)
        {
            Assert.Equal(-2.5f, vertices[row * 11].Y);
            Assert.Equal(-1f, vertices[row * 11 + 3].Y);
            Assert.Equal(0f, vertices[row * 11 + 8].Y);
        }
    }

    [Fact]
    public void Side_roads_meet_the_main_road_and_heights_convert_once()
    {
        // Eleven entries are heights and become ten differences, here all 1. A left road is level
        // with the main road at column 10, its inner edge, and a right road at column 0.
        var left = Plane(RoadPlane.Left, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);
        left.ProcessValues();
        Assert.Equal(10, left.derivative.Length);
        Assert.Equal(0f, left.values[10]);
        Assert.Equal(-5f, left.values[0]);
        // Ten entries already count as slopes, so a second call must not take differences again:
        // that would turn the 1s into 0s.
        left.ProcessValues();
        Assert.Equal(1f, left.derivative[0]);
        var right = Plane(RoadPlane.Right, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
        right.ProcessValues();
        Assert.Equal(0f, right.values[0]);
    }

    [Fact]
    public void Inverting_and_reversing_twice_gives_the_first_curve_back()
    {
        float[] curve = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        // The plane gets a copy, since ProcessValues may rewrite the slopes and the first curve is
        // needed for the last comparison.
        var p = Plane(RoadPlane.Right, (float[])curve.Clone());
        p.invert = true;
        p.reverse = true;
        p.ProcessValues();
        // The last slope, 10, comes first and is negated. The result is stored back in derivative,
        // so a second call undoes the first and an odd number of calls leaves the curve turned.
        Assert.Equal(-10f, p.derivative[0]);
        p.ProcessValues();
        Assert.Equal(curve, p.derivative);
    }

    [Fact]
    public void A_vertex_beyond_the_mesh_keeps_its_height()
    {
        var p = Plane(RoadPlane.Left, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
        // The third vertex starts at a height of 7 and ends at -5, the value of column 0 for ten
        // slopes of 1 on a left road: -10, halved.
        p.vertices = [new(-5f, 0f, 0f), new(5f, 0f, 0f), new(-5.7f, 7f, 0f)];
        p.ProcessValues();
        // Bounds span −5.7 to 5, so the far-left vertex is column 0 and the right one is 10.35 -> column 10.
        Assert.Equal(-5f, p.vertices[2].Y);
    }

    [Theory]
    [InlineData(0.25f, 1f, 1f, 0.28333f)]
    [InlineData(0.95f, 3f, 1f, 0.05f)]
    [InlineData(0.02f, -3f, 1f, 0.92f)]
    [InlineData(0f, 1e9f, 1f, 0f)]
    public void Texture_scroll_stays_in_zero_to_one(float start, float speed, float factor, float expected)
    {
        TextureScroll.speed = speed;
        var go = new GameObject("scroll");
        var s = go.AddComponent<TextureScroll>();
        s.mat = new Material("m");
        s.scroll = start;
        s.speedFactor = factor;
        Frames(1);
        Assert.InRange(s.scroll, 0f, 0.99999f);
        if (speed < 1e8f) Assert.Equal(expected, s.scroll, 3);
        Assert.Equal(s.scroll, s.mat.MainTextureOffset.Y);
        // The speed is static and shared by the scrolling textures, so it is set again for what
        // runs next.
        TextureScroll.speed = 0.5f;
    }

    [Fact]
    public void Colour_switch_tints_groups_by_their_factors_and_leaves_an_invulnerable_player_alone()
    {
        var engine = IdleEngine();
        GameUtilities.engine = engine;
        var go = new GameObject("colour");
        var cs = go.AddComponent<ColorSwitch>();
        var road = new Material("road");
        var prop = new Material("prop");
        cs.materials.Add(road);
        cs.propMaterials.Add(prop);
        cs.gamePlay = true;
        var player = go.AddComponent<PrimitiveRenderer>();
        player.Color = Color.Red;
        cs.playerRenderers = [player];
        engine.invulnerable = true;
        engine.lastHit = 1000f;
        // One frame with the starting colour comes first, so that the next frame sees a change of
        // colour.
        Frames(1);
        cs.c = Color.Black;
        Frames(1);
        // Black reaches the road in full, leaves a prop at 0.25 and the player at 0.5, so the
        // groups take different shares of the same colour.
        Assert.Equal(Color.Black, road.Color);
        Assert.Equal(0.25f, prop.Color.R, 3);
        Assert.Equal(Color.Red, player.Color);
        engine.invulnerable = false;
        Frames(1);
        Assert.Equal(0.5f, player.Color.R, 3);
        // The engine reference is static and would otherwise outlive this test.
        GameUtilities.engine = null;
    }
}

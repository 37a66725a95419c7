/*
 * Checks materials, draw order, fog, projection, billboards, grid meshes and shader lookup through
 * the data they produce. Most tests place renderers in front of the fixture's camera and inspect
 * the list that Draw returns. Colours and depths double as labels, so a test can tell from a draw
 * which object it came from.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Tests.Rendering;

public sealed class MaterialAndPipelineTests : RenderFixture
{
    [Fact]
    public void A_shared_material_changes_every_renderer_and_a_copy_stays_apart()
    {
        var shared = new Material("road");
        var a = Make<MeshRenderer>("a", new Vector3(0, 0, 5));
        var b = Make<MeshRenderer>("b", new Vector3(0, 0, 6));
        a.Mesh = b.Mesh = Mesh.Grid(2, 2, 1, 1);
        a.Material = b.Material = shared;
        // Copied before the shared material is changed below, so the copy must keep the white
        // colour and zero offset it had at this point.
        var copy = new Material(shared);
        var c = Make<MeshRenderer>("c", new Vector3(0, 0, 7));
        c.Mesh = a.Mesh;
        c.Material = copy;

        shared.Color = Color.Red;
        shared.SetTextureOffset("_MainTex", new Vector2(0, 0.25f));
        var draws = Draw().Where(d => d.Kind == DrawKind.Mesh).ToList();

        Assert.Equal(3, draws.Count);
        Assert.All(draws.Where(d => d.Material == shared), d => Assert.Equal(Color.Red, d.Color));
        // Renderers a and b point to one material object, so both draws carry it; the third draw
        // uses the copy.
        Assert.Equal(2, draws.Count(d => d.Material == shared));
        Assert.Equal(Color.White, copy.Color);
        Assert.Equal(Vector2.Zero, copy.MainTextureOffset);
    }

    [Fact]
    public void Parameters_never_set_read_as_their_defaults_and_changes_bump_the_version()
    {
        var m = new Material("m");
        Assert.Null(m.GetTexture("_SecondTex"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_MainTex"));
        Assert.Equal(Color.White, m.GetColor("_Color"));
        Assert.Equal(0f, m.GetFloat("_CrossFade"));

        // The same value is set twice but the version may rise by just one: writing an equal value
        // is no change.
        var v = m.Version;
        m.SetFloat("_CrossFade", 0.5f);
        m.SetFloat("_CrossFade", 0.5f);
        Assert.Equal(v + 1, m.Version);
        Assert.True(m.HasFloat("_CrossFade"));
    }

    [Fact]
    public void Opaque_draws_come_first_then_transparent_by_order_and_farthest_first()
    {
        var texture = Texture2D.Solid(Color.White);
        WorldSprite Sprite(string name, float z, int order)
        {
            var s = Make<WorldSprite>(name, new Vector3(0, 0, z));
            s.Texture = texture;
            s.SortingOrder = order;
            // The red channel carries the depth, so a draw can be recognised later: z = 20 gives
            // 0.2.
            s.Color = Color.White with { R = z / 100f };
            return s;
        }
        Sprite("near", 5, 0);
        Sprite("far", 20, 0);
        Sprite("on top", 30, 1);
        // Made last and yet expected first, which rules out creation order as the reason.
        var road = Make<MeshRenderer>("road", new Vector3(0, 0, 10));
        road.Mesh = Mesh.Grid(1, 1, 1, 1);
        road.Material = new Material("road");

        var draws = Draw();
        Assert.Equal(DrawKind.Mesh, draws[0].Kind);
        // Within order 0 the far sprite (0.2) comes before the near one (0.05). The sprite at 30
        // is the farthest but has order 1, so it is drawn last: the sorting order outranks
        // distance.
        Assert.Equal([0.2f, 0.05f, 0.3f], draws.Skip(1).Select(d => d.Color.R).ToArray());
    }

    [Fact]
    public void Many_transparent_draws_come_back_to_front()
    {
        var texture = Texture2D.Solid(Color.White);
        // A fixed seed gives the same depths on each run. They range from 1 to 100 and may repeat,
        // which does no harm because just the depths are compared.
        var random = new Random(7);
        for (var i = 0; i < 60; i++)
            Make<WorldSprite>("s" + i, new Vector3(0, 0, 1 + random.Next(100))).Texture = texture;
        var z = Draw().Select(d => d.Position.Z).ToArray();
        Assert.Equal(60, z.Length);
        Assert.Equal(z.OrderByDescending(v => v), z);
    }

    [Fact]
    public void A_camera_fog_overrides_the_scene_fog_for_its_draws()
    {
        var road = Make<MeshRenderer>("road", new Vector3(0, 0, 10));
        road.Mesh = Mesh.Grid(1, 1, 1, 1);
        road.Material = new Material("road");
        var sceneFog = new FogSettings(true, Color.Blue, 10, 50);
        RenderSettings.Fog = sceneFog;
        Assert.Equal(sceneFog, Draw().Single().Fog);

        var own = new FogSettings(true, Color.Red, 2, 8);
        // The scene fog is still set at this point, so the camera's own fog must take precedence
        // over it.
        Camera.Fog = own;
        Assert.Equal(own, Draw().Single().Fog);
    }

    /// <summary>
    /// The fog runs from 10 to 50, so 30 gives (30 - 10) / 40 = 0.5. Distances before the start or
    /// past the end are held at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(30f, 0.5f)]
    [InlineData(80f, 1f)]
    public void Linear_fog_covers_by_distance(float distance, float expected) =>
        Assert.Equal(expected, new FogSettings(true, Color.Gray, 10, 50).Amount(distance), 3);

    [Fact]
    public void Projection_puts_the_view_axis_at_the_centre_and_right_to_the_right()
    {
        // The camera is raised to y = 1, so the point straight ahead has y = 1 too.
        Camera.Transform.Position = new Vector3(0, 1, 0);
        Assert.Equal(new Vector2(270, 480), Camera.WorldToScreenPoint(new Vector3(0, 1, 10))!.Value);
        var right = Camera.WorldToScreenPoint(new Vector3(1, 1, 10))!.Value;
        var up = Camera.WorldToScreenPoint(new Vector3(0, 2, 10))!.Value;
        // Screen y grows downwards, so a higher point has a smaller y.
        Assert.True(right.X > 270 && up.Y < 480);
        // A point behind the camera has no screen position and gives null, not a mirrored one.
        Assert.Null(Camera.WorldToScreenPoint(new Vector3(0, 1, -3)));
    }

    [Fact]
    public void A_billboard_faces_the_camera_and_a_flip_swaps_its_texture_edges()
    {
        var s = Make<WorldSprite>("star", new Vector3(0, 0, 10));
        s.Texture = Texture2D.Solid(Color.White);
        s.Size = new Vector2(2, 1);
        s.Billboard = true;
        // The camera is turned so that a quad left in its unrotated plane would fail the check
        // below.
        Camera.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var q = s.BuildQuad(Camera.View);
        // The cross product of two edges gives the quad's normal. Its sign depends on the winding,
        // so just the absolute value of the dot product is compared.
        var normal = Vector3.Normalize(Vector3.Cross(q.BottomRight - q.BottomLeft, q.TopLeft - q.BottomLeft));
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(normal, Camera.Transform.Forward)), 3);
        Assert.Equal(2f, Vector3.Distance(q.BottomLeft, q.BottomRight), 3);

        s.FlipX = true;
        var flipped = s.BuildQuad(Camera.View);
        // The flip swaps the texture coordinates, with the left edge now reading u = 1.
        Assert.Equal((1f, 0f), (flipped.UvTopLeft.X, flipped.UvBottomRight.X));
    }

    [Fact]
    public void Grid_meshes_index_every_cell_and_stay_valid_when_edited_in_place()
    {
        var g = Mesh.Grid(10, 4, 10, 40);
        // Ten by four cells need 11 by 5 corners, which makes 55 vertices, and two triangles per
        // cell make 80.
        Assert.Equal(11 * 5, g.VertexCount);
        Assert.Equal(80, g.TriangleCount);
        Assert.True(g.IsValid);
        var rev = g.Revision;
        g.Vertices[3].Y = 1f;
        // Writing into the vertex array goes unnoticed by the mesh, so the caller must report the
        // edit for the revision to rise.
        g.MarkChanged();
        Assert.True(g.Revision > rev);
        // With 55 vertices the highest valid index is 54, so 999 points outside the array.
        g.Indices[0] = 999;
        Assert.False(g.IsValid);
    }

    [Fact]
    public void Shaders_load_from_the_assets_and_declare_the_parameters_materials_set()
    {
        // Empties the library first, so the shaders are not ones kept from an earlier test.
        ShaderLibrary.Clear();
        var road = Shader.Find("road")!;
        // A parameter may be declared in either stage, so the two sources are searched as one
        // text.
        var source = road.VertexSource + road.FragmentSource;
        foreach (var name in new[] { "_SecondTex", "_LightTex", "_LightTex2", "_CrossFade", "_CurvatureZ", "_CurvatureX", "_CurvatureBorder",
                     "_MainTex_ST", "_FogColor", "_FogStart", "_FogEnd" })
            Assert.Contains(name, source);
        Assert.NotNull(Shader.Find("sprite"));
        Assert.NotNull(Shader.Find("blur"));
    }

    [Fact]
    public void A_missing_or_escaping_shader_name_is_logged_and_null()
    {
        ShaderLibrary.Clear();
        var errors = new List<string>();
        Debug.EntryLogged += e => errors.Add(e.Text);
        Assert.Null(Shader.Find("no-such-shader"));
        // A name that climbs out of the shader folder must fail just like an unknown one, with
        // null and a log entry instead of an exception.
        Assert.Null(Shader.Find("../../etc/passwd"));
        Assert.Equal(2, errors.Count(e => e.Contains("shader")));
    }
}

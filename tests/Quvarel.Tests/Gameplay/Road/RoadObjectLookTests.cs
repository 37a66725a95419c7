/*
 * Checks whether a road object is drawn with its kit's frame and shadow or with its plain shape
 * renderers. PaintedObstacle puts a kit in use, builds an obstacle with both shape renderers,
 * attaches the looks and gives it an id. Frames then lets the object update, and Draw renders once
 * into a NullRenderer whose records tell the texture, material and colour of each quad. The first
 * test reads those records and the quad's proportions, the second the visibility before and after
 * a reset.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Visuals;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Gameplay.Road;

public sealed class RoadObjectLookTests : RoadFixture
{
    private static Sprite Frame(int w, int h) =>
        new(new Texture2D(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0f), w, name: "frame");

    private (ObstacleScript Obstacle, Sprite Frame, Sprite Shadow) PaintedObstacle(bool withFrame = true)
    {
        // Each sprite gets a texture of its own, so that its quad can be picked out of the records
        // by reference. The frame is twice as high as it is wide.
        var frame = Frame(64, 128);
        var shadow = Frame(64, 32);
        var e = Element();
        e.enableShadow = true;
        e.shadowColor = new Color(0f, 0f, 0f, 0.5f);
        // The scale is uneven on purpose of the ratio check: applied to both axes, it would turn
        // the 64 by 128 frame into a square.
        e.scale = e.scaleMax = new Vector3(2f, 1f, 1f);
        if (withFrame) e.baseVisual = new ElementVisual { sprites = [frame] };
        UseKit(KitWith(k =>
        {
            k.ObstaclesFrontSmall = [e];
            k.shadow = shadow;
        }));
        var go = new GameObject("Obstacle");
        var o = go.AddComponent<ObstacleScript>();
        o.spriteRenderer = new GameObject("Look").AddComponent<PrimitiveRenderer>();
        o.spriteRenderer.Transform.SetParent(go.Transform, false);
        o.shadowSprite = new GameObject("Shadow").AddComponent<PrimitiveRenderer>();
        o.shadowSprite.Transform.SetParent(go.Transform, false);
        RoadObjectLooks.Attach(o, RoadObjectLooks.Obstacles);
        // CIRCLE with size 1 draws from ObstaclesFrontSmall, the list filled in the kit above.
        o.type = ObstacleType.CIRCLE;
        o.size = 1;
        o.objectTime = 3f;
        o.trackPosition = 2.5f;
        o.objectSize = 0.5f;
        // The id is given last, when the kit, the looks, the type and the size are already in
        // place.
        o.initId(1);
        return (o, frame, shadow);
    }

    private static IReadOnlyList<DrawRecord> Draw()
    {
        // The camera stands 3 up and 8 back from the origin, which brings the obstacle ahead into
        // view.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -8f);
        var renderer = new NullRenderer();
        RenderPipeline.RenderFrame(renderer);
        return renderer.Records;
    }

    [Fact]
    public void A_road_object_draws_its_kit_frame_and_shadow_through_the_shared_object_material()
    {
        var (o, frame, shadow) = PaintedObstacle();
        Frames(40);

        var quads = Draw().Where(r => r.Kind == DrawKind.WorldQuads).ToList();
        var body = Assert.Single(quads, r => ReferenceEquals(r.Texture, frame.Texture));
        Assert.Same(RoadObjectLooks.Obstacles, body.Material);
        Assert.Equal(1f, body.Color.A, 3);
        var under = Assert.Single(quads, r => ReferenceEquals(r.Texture, shadow.Texture));
        Assert.Same(RoadObjectLooks.Obstacles, under.Material);
        // The shadow takes its half opacity from the element's shadowColor, while the body is
        // fully opaque.
        Assert.Equal(0.5f, under.Color.A, 3);
        // The painted frame replaces the shape stand-ins, and keeps its proportions at the element's width.
        Assert.False(o.spriteRenderer!.Visible);
        Assert.False(o.shadowSprite!.Visible);
        // The quad is built for the view left by Draw. Its edges are measured in space, so a tilt
        // towards the camera does not change the ratio.
        var q = o.spriteLook!.BuildQuad(RenderPipeline.CurrentView);
        var width = Vector3.Distance(q.BottomLeft, q.BottomRight);
        var height = Vector3.Distance(q.BottomLeft, q.TopLeft);
        Assert.Equal(2f, height / width, 3);
    }

    [Fact]
    public void An_element_without_frames_keeps_its_shape_and_a_pooled_object_forgets_its_frame()
    {
        var (bare, _, _) = PaintedObstacle(withFrame: false);
        Frames(40);
        Assert.True(bare.spriteRenderer!.Visible);
        Assert.False(bare.spriteLook!.Visible);

        // This call puts a second kit in use, now with a frame.
        var (painted, _, _) = PaintedObstacle();
        Frames(2);
        // The look must be showing before the reset, or its absence afterwards would prove
        // nothing.
        Assert.True(painted.spriteLook!.Visible);
        painted.Reset();
        Assert.False(painted.spriteLook.Visible);
        Assert.Null(painted.spriteLook.Sprite);
        // The plain shape returns with the reset, so a reused object has something to show until
        // it gets a new frame.
        Assert.True(painted.spriteRenderer!.Visible);
    }
}

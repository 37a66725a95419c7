/*
 * Opens the previewer scene with two hand-made kits and checks which kit the engine is given next,
 * how long the crossfade lasts and where the road values come from. Open assigns the kits after
 * the scene is loaded but before its two frames run, so the previewer starts up with them. The
 * tests then move on through ChangeKit and ReloadKits.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Scenes;
using Quvarel.Tests.Gameplay;

namespace Quvarel.Tests.Content.Kits;

public sealed class KitPreviewerTests : VisualFixture
{
    /// <summary>
    /// The tilt of 9 is a marker: the metadata below sets 3 or 7, so reading 9 means the asset's
    /// own value was kept.
    /// </summary>
    private static KitAsset Asset(string name, float duration, string? metadata) => new()
    {
        name = name,
        transitionDuration = duration,
        roadCenter = Texture2D.Solid(Color.Red),
        roadLeftConf = new RoadConfig { scale = Vector3.One, tiling = new Vector2(1f, 8f), tilt = 9f },
        metaData = metadata,
    };

    private (KitPreviewer Previewer, LevelTransitions Fx) Open(KitAsset a, KitAsset b)
    {
        KitPreviewerScene.Register();
        SceneManager.LoadSceneNow(KitPreviewerScene.Name);
        var previewer = GameObject.FindObjectOfType<KitPreviewer>()!;
        previewer.kitA = a;
        previewer.kitB = b;
        Frames(2);
        return (previewer, GameObject.FindObjectOfType<LevelTransitions>()!);
    }

    [Fact]
    public void Kit_a_comes_at_once_and_each_switch_plays_the_transition_of_the_kit_it_goes_to()
    {
        var (p, _) = Open(Asset("A", 1.5f, null), Asset("B", 4f, null));
        Assert.True(p.ready);
        Assert.Equal("A", p.engine!.nextKit!.name);
        Assert.False(p.firstKit);
        p.ChangeKit();
        Assert.Equal("B", p.engine.nextKit!.name);
        Assert.Equal(4f, p.CrossfadeTextureDuration);
        // Two kits form a ring, so the second switch returns to A and takes A's 1.5 instead of
        // keeping B's 4.
        p.ChangeKit();
        Assert.Equal("A", p.engine.nextKit!.name);
        Assert.Equal(1.5f, p.CrossfadeTextureDuration);
    }

    [Fact]
    public void Road_values_come_from_the_metadata_and_a_reload_reads_an_edited_text_only_for_the_next_switch()
    {
        var b = Asset("B", 2f, """{"Road":{"Left":{"Tilt":3,"Tiling":[2,4],"Curve":[0,1,2,3,4,5,6,7,8,9,10]},"Curvature":[0.003,0.001,0.002]}}""");
        var (p, _) = Open(Asset("A", 2f, null), b);
        // Without metadata the kit keeps its own road settings.
        Assert.Equal(9f, p.kits[0].roadLeftConf.tilt);
        var kitB = p.kits[1];
        Assert.Equal(3f, kitB.roadLeftConf.tilt);
        Assert.Equal(new Vector2(2f, 4f), kitB.roadLeftConf.tiling);
        // The eleven curve points 0 to 10 become ten steps between neighbours, each 1.
        Assert.Equal(Enumerable.Repeat(1f, 10), kitB.roadLeftConf.FirstCurve());
        Assert.Equal(new Vector3(0.003f, 0.001f, 0.002f), kitB.curvature);
        // The asset still has 9, so the metadata went into the previewer's own kit and not into
        // the asset.
        Assert.Equal(9f, b.roadLeftConf.tilt);

        b.metaData = """{"Road":{"Left":{"Tilt":7}}}""";
        p.ReloadKits();
        Assert.Equal("A", p.engine!.nextKit!.name);
        p.ChangeKit();
        Assert.Equal(7f, p.engine.nextKit!.roadLeftConf.tilt);
    }
}

/*
 * Checks the kit's data classes: the defaults of new assets, the pickers that return obstacles and
 * props, the random scale and offset of an element, and how a Kit is filled from an asset and
 * cleared. Warnings are part of the expected behaviour, so the constructor subscribes to the
 * static log event and Dispose unsubscribes. xUnit creates a new instance for each test, so every
 * test starts with an empty warning list.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Content.Kits;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters here
/// because the log settings and the element's Random are static.
/// </summary>
[Collection("Bundles")]
public sealed class KitModelTests : IDisposable
{
    private readonly List<string> _warnings = new();

    public KitModelTests()
    {
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
    }

    public void Dispose()
    {
        Debug.EntryLogged -= Capture;
        Debug.EchoToConsole = true;
    }

    private void Capture(LogEntry e)
    {
        // Other kinds of entry are left out, so tests can compare the whole list exactly. List
        // does not support concurrent adds, so each one takes the lock in case entries arrive from
        // several threads.
        if (e.Kind == LogKind.Warning) lock (_warnings) _warnings.Add(e.Text);
    }

    [Fact]
    public void A_new_element_and_a_new_kit_asset_carry_the_documented_defaults()
    {
        var e = new KitElementAsset();
        (object Actual, object Expected, string Field)[] element =
        [
            (e.frameTime, 0.1f, "frameTime"), (e.stopAfterHit, false, "stopAfterHit"), (e.shakeOnHit, false, "shakeOnHit"),
            (e.elementSize, 0, "elementSize"), (e.forceCenter, false, "forceCenter"), (e.type, ObstacleType.NO_OBSTACLE, "type"),
            (e.colorOverride, Color.White, "colorOverride"), (e.flippable, true, "flippable"),
            (e.scale, Vector3.One, "scale"), (e.scaleMax, Vector3.One, "scaleMax"), (e.uniformScale, true, "uniformScale"),
            (e.offset, Vector3.Zero, "offset"), (e.offsetMax, Vector3.Zero, "offsetMax"), (e.horizontalFactor, 1f, "horizontalFactor"),
            (e.speedFactor, 1f, "speedFactor"), (e.speedDelta, 0f, "speedDelta"),
            (e.fadeOverrideDistance, false, "fadeOverrideDistance"), (e.fadeDistance, 110f, "fadeDistance"),
            (e.fadeOverrideTime, false, "fadeOverrideTime"), (e.fadeTime, 20f, "fadeTime"),
            (e.dontFadeOnCollision, false, "dontFadeOnCollision"), (e.syncOffset, 3f, "syncOffset"), (e.enableShadow, false, "enableShadow"),
            (e.shadowColor, new Color(1f, 1f, 1f, 1f), "shadowColor"), (e.shadowOffset, new Vector3(0f, 0.025f, 0f), "shadowOffset"),
            (e.shadowSizeScale, Vector3.One, "shadowSizeScale"), (new ElementVisual().loop, true, "ElementVisual.loop"),
        ];
        var k = new KitAsset();
        var r = new RoadConfig();
        (object Actual, object Expected, string Field)[] kit =
        [
            (k.transitionDuration, 2.2f, "transitionDuration"), (k.transitionDurationStory, 3f, "transitionDurationStory"),
            (k.ritualColor, Color.White, "ritualColor"), (k.fogColor, new Color(0.31f, 0.388f, 0.451f, 1f), "fogColor"),
            (k.fogStart, 20f, "fogStart"), (k.fogEnd, 200f, "fogEnd"), (k.dustColor, new Color(0f, 0f, 0f, 0f), "dustColor"),
            (k.dustSize, 0f, "dustSize"), (k.curvature, new Vector3(0.0015f, 0f, 0.002f), "curvature"), (k.loopAnim, false, "loopAnim"),
            (k.musicNumber, 0, "musicNumber"), (r.scale, Vector3.Zero, "RoadConfig.scale"), (r.tiling, Vector2.Zero, "RoadConfig.tiling"),
            (r.tilt, 0f, "RoadConfig.tilt"), (r.offset, Vector3.Zero, "RoadConfig.offset"), (r.speedFactor, 1f, "RoadConfig.speedFactor"),
            (r.scalePreset.Count, 0, "RoadConfig.scalePreset"), (r.curvePresets.Count, 0, "RoadConfig.curvePresets"),
        ];
        // The values are boxed, and Equals is true only for the same type, so an expected value
        // must be written in the field's own type: 110f matches a float field, 110 would not.
        // Assert.All goes through every row before failing, so one run reports all wrong defaults.
        Assert.All(element.Concat(kit), c => Assert.True(Equals(c.Expected, c.Actual), c.Field + ": " + c.Actual));
    }

    /// <summary>
    /// Names run from e0, so a picked element's name tells its index.
    /// </summary>
    private static KitElementAsset[] Elements(int n) => Enumerable.Range(0, n).Select(i => new KitElementAsset { name = "e" + i }).ToArray();

    [Fact]
    public void Indexed_pickers_fall_back_to_the_first_element_and_warn_with_their_own_text_on_an_empty_list()
    {
        var kit = new Kit { ObstaclesFrontMedium = Elements(3) };
        // Size 2 reads the medium list. Index 7 is beyond its three elements and gives the first,
        // while index 2 is the last valid one.
        Assert.Equal("e0", kit.SpecificSmallObstacle(7, 2)!.name);
        Assert.Equal("e2", kit.SpecificSmallObstacle(2, 2)!.name);
        (Func<Kit, KitElementAsset?> Pick, string Text)[] empty =
        [
            (k => k.SpecificSmallObstacle(7, 1), "Obstacle index out of range! 7"),
            (k => k.SpecificBigObstacle(7, 2), "Obstacle index out of range! 7"),
            (k => k.SpecificMovingObstacle(7), "Moving obstacle index out of range! 7"),
            (k => k.SpecificPropSmall(7), "Prop small index out of range! 7"),
            (k => k.SpecificPropLarge(7), "Prop large out of range! 7"),
            (k => k.SpecificPropMoving(7), "Prop moving index out of range! 7"),
            (k => k.SpecificGiantElement(7), "Big Element index out of range! 7"),
        ];
        foreach (var (pick, text) in empty)
        {
            // Cleared for each picker, so the comparison demands exactly one warning. The new Kit
            // is made after this and must therefore log nothing itself, unlike a Kit built from a
            // null asset.
            _warnings.Clear();
            Assert.Null(pick(new Kit()));
            Assert.Equal([text], _warnings);
        }
    }

    /// <summary>
    /// The two lists use different names, so the name shows the source. The pick is random, hence
    /// twenty draws for size 5; the other sizes tested must never give "large".
    /// </summary>
    [Fact]
    public void Random_front_obstacles_of_size_five_come_only_from_the_large_list()
    {
        var kit = new Kit { ObstaclesFrontSmall = Elements(2), ObstaclesFrontLarge = [new KitElementAsset { name = "large" }] };
        for (var i = 0; i < 20; i++) Assert.Equal("large", kit.RandomSmallObstacle(5)!.name);
        foreach (var size in new[] { 0, 1, 3, 4 }) Assert.StartsWith("e", kit.RandomSmallObstacle(size)!.name);
    }

    [Fact]
    public void Uniform_scales_share_one_factor_and_equal_offset_bounds_give_that_offset()
    {
        var e = new KitElementAsset { scale = Vector3.One, scaleMax = new Vector3(2f), offset = new Vector3(1, 2, 3), offsetMax = new Vector3(1, 2, 3) };
        // A fixed seed makes the draws repeatable, so the test cannot pass or fail by chance.
        KitElementAsset.Random = new Random(4);
        for (var i = 0; i < 20; i++)
        {
            // Reading Scale draws a new value each time, so it is stored once before its
            // components are compared.
            var s = e.Scale;
            Assert.True(s.X == s.Y && s.Y == s.Z && s.X is >= 1f and <= 2f);
            Assert.Equal(new Vector3(1, 2, 3), e.Offset);
        }
        e.uniformScale = false;
        // Without the shared factor each axis is drawn by itself, so among twenty draws at least
        // one must have differing X and Y.
        Assert.Contains(Enumerable.Range(0, 20).Select(_ => e.Scale), s => s.X != s.Y);
    }

    [Fact]
    public void A_kit_from_no_asset_warns_and_stays_empty_and_clear_drops_the_asset()
    {
        var empty = new Kit(null);
        // Compared before the second Kit is made, so the warning can only come from the null
        // asset.
        Assert.Equal(["Invalid Kit"], _warnings);
        Assert.Null(empty.asset);
        var kit = new Kit(new KitAsset { name = "n", metaData = """{"Road":{"Curvature":[0.001]}}""", fogEnd = 90f });
        Assert.Equal(90f, kit.fogEnd);
        Assert.Equal(new Vector3(0.001f, 0f, 0f), kit.kitMetadata!.GetCurvature());
        // Clear must drop the parsed metadata along with the asset, or the kit would go on
        // answering with the old curvature.
        kit.Clear();
        Assert.Null(kit.asset);
        Assert.Null(kit.kitMetadata);
    }
}

/*
 * Runs the told scenes and both hubs against pictures painted into a temporary folder, and checks
 * what ends up on screen. The constructor points the static StoryArt.Folder at that folder and
 * installs an image codec, and Dispose puts both back, because later tests share these statics. A
 * test that needs art calls Paint first, then loads the scene, then steps time with Frames before
 * it reads positions, sprites or alpha. Leaving one picture out of the set is how the tests reach
 * the drawing in plain shapes.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Core.Save;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Story;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Story;

/// <summary>The told scenes and the second hub with the story painter's pictures, and without them.</summary>
public sealed class StoryCutsceneArtTests : MenuFixture
{
    /// <summary>
    /// File names without extension that make up a full set. The range adds hub_01 to hub_12, one
    /// backdrop for each entry the second hub is expected to hold.
    /// </summary>
    private static readonly string[] Pictures =
    [
        "cut_sky", "cut_far", "cut_near", "cut_ground", "lantern", "glow", "rider", "fin_sky", "fin_sun", "fin_far", "fin_near",
        "fin_ground", "end_sky", "end_city", "end_roof", "end_crown", "hub_ridge",
        .. Enumerable.Range(1, 12).Select(n => $"hub_{n:00}"),
        .. VettoAdventureScene.RoomLayers, .. JapanAdventureScene.IconLayers, "avatar_ilme",
    ];

    /// <summary>
    /// The Guid gives each test instance a folder of its own, so pictures painted by one case
    /// cannot complete the set of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quvarel-story-art-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the codec below hold the
    /// values from before they are replaced.
    /// </summary>
    private readonly string _saved = StoryArt.Folder;
    private readonly IImageCodec? _codec = ImageCodec.Current;

    public StoryCutsceneArtTests()
    {
        // Paint encodes its files through ImageCodec, so a working codec has to be in place before
        // any test body runs.
        Platform.Backends.Raylib.Imaging.RaylibImageCodec.Install();
        Directory.CreateDirectory(_folder);
        StoryArt.Folder = _folder;
    }

    public override void Dispose()
    {
        // The statics go back before the folder is deleted, so they are restored whatever the
        // deletion does. An IOException, for instance from a file still open, is ignored and
        // leaves only a leftover temp folder.
        StoryArt.Folder = _saved;
        ImageCodec.Current = _codec;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
        base.Dispose();
    }

    private void Paint(params string[] names)
    {
        foreach (var name in names)
        {
            // Four white pixels are enough, since the tests look at which sprite is shown and
            // where, not at what it depicts.
            var t = new Texture2D(4, 4);
            t.Fill(Color.White);
            // A failed write must stop the test here; otherwise the missing file would turn the
            // scene to shapes and the failure would show up far from its cause.
            Assert.True(ImageCodec.SaveFile(t, Path.Combine(_folder, name + ".png")));
        }
    }

    private static Image Picture(string name) => GameObject.Find(name)!.GetComponent<Image>()!;

    [Theory]
    [InlineData("JapanCutscene", "Far")]
    [InlineData("JapanFinale", "Near")]
    [InlineData("Ending_Cutscene", "Roof")]
    public void Painted_scenes_pan_their_layers_at_their_own_depths_and_play_to_the_end(string scene, string layer)
    {
        Paint(Pictures);
        // Gameplay is registered as one bare object, so a told scene that moves on to it does not
        // build a real level.
        SceneManager.Register(SceneNames.Gameplay, _ => new GameObject("Level"));
        SceneManager.LoadSceneNow(scene);
        Frames(5);
        var sky = (RectTransform)Picture("Sky").Transform;
        var near = (RectTransform)Picture(layer).Transform;
        Assert.NotNull(Picture("Sky").Sprite);
        // Both layers are measured from the same frame, so their distances cover the same 200
        // frames and can be compared.
        var (sky0, near0) = (sky.AnchoredPosition, near.AnchoredPosition);
        Frames(200);
        var skyMove = Vector2.Distance(sky0, sky.AnchoredPosition);
        var nearMove = Vector2.Distance(near0, near.AnchoredPosition);
        Assert.True(skyMove > 0.5f, $"sky still ({skyMove})");
        // If the sky moved 10 units, the nearer layer must have moved more than 15.
        Assert.True(nearMove > skyMove * 1.5f, $"{layer} moved {nearMove}, the sky {skyMove}: no depth");
        var slides = GameObject.FindObjectOfType<StorySlides>()!;
        Frames(600);
        Assert.Equal(1f, slides.Progress);
        // The last caption has left the screen, not lingered faintly over the closing picture.
        Assert.Equal(0f, slides.captionGroup!.Alpha);
    }

    [Fact]
    public void The_intro_puts_its_lanterns_out_one_after_another()
    {
        Paint(Pictures);
        SceneManager.LoadSceneNow(SceneNames.JapanCutscene);
        Frames(5);
        // The glow is the first child of the lantern's first child, so a change to that nesting
        // breaks this lookup.
        Image Glow(int i) => GameObject.Find("Lantern" + i)!.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Image>()!;
        Assert.All(Enumerable.Range(0, 9), i => Assert.True(Glow(i).Color.A > 0.5f));
        // Only the two ends of the row are compared: by now lantern 0 must be out while lantern 8
        // is still above half alpha.
        Frames(150);
        Assert.True(Glow(0).Color.A < 0.01f, "the first lantern still glows");
        Assert.True(Glow(8).Color.A > 0.5f, "the last lantern went out with the first");
    }

    [Theory]
    [InlineData(SceneNames.JapanCutscene)]
    [InlineData(SceneNames.JapanFinale)]
    [InlineData("Ending_Cutscene")]
    public void A_missing_picture_leaves_the_scene_in_shapes(string scene)
    {
        // One absent file is enough to turn the whole scene to shapes.
        Paint(Pictures.Where(n => n != "glow").ToArray());
        SceneManager.LoadSceneNow(scene);
        Frames(30);
        // "World" exists only in the painted version, while "Sky" is there in both; progress above
        // zero shows that the slides run without pictures too.
        Assert.Null(GameObject.Find("World"));
        Assert.NotNull(GameObject.Find("Sky"));
        Assert.True(GameObject.FindObjectOfType<StorySlides>()!.Progress > 0);
    }

    [Fact]
    public void The_hub_cross_fades_from_one_painted_backdrop_to_the_next()
    {
        Paint(Pictures);
        SceneManager.LoadSceneNow(JapanAdventureScene.Name);
        Frames(20);
        var hub = JapanAdventure.instance!;
        Assert.Equal(12, hub.spritesBackground.Length);
        var (back, front) = (hub.imagesBackground[0]!, hub.imagesBackground[1]!);
        // The new sprite goes on the front image at once. When the fade is over the back image
        // holds it and the front is transparent again, ready for the next change.
        hub.UpdateBackground(3);
        Assert.Same(hub.spritesBackground[3], front.Sprite);
        Frames(30);
        Assert.Same(hub.spritesBackground[3], back.Sprite);
        Assert.Equal(0f, front.Color.A);
    }

    private static (float Left, float Top, float Right, float Bottom) Bounds(string name)
    {
        // Taking the extremes makes the result independent of the order of the corners; Top is the
        // smaller Y.
        var c = ((RectTransform)GameObject.Find(name)!.Transform).GetWorldCorners();
        return (c.Min(v => v.X), c.Min(v => v.Y), c.Max(v => v.X), c.Max(v => v.Y));
    }

    private static bool Overlap(string a, string b)
    {
        var (l1, t1, r1, b1) = Bounds(a);
        var (l2, t2, r2, b2) = Bounds(b);
        // The comparisons are strict, so rectangles that only share an edge, such as 0 to 10 and
        // 10 to 20, do not overlap.
        return l1 < r2 && l2 < r1 && t1 < b2 && t2 < b1;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hub_room_is_painted_round_its_hero_and_keeps_him_clear_of_the_level_panel(bool painted)
    {
        Paint(painted ? Pictures : Pictures.Where(n => n != "room_lamp").ToArray());
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Frames(60);
        Assert.Equal(painted, GameObject.Find("Wall") != null);
        // The phone's friend has her painted portrait whenever it exists.
        Assert.NotSame(MenuArt.Disc, GameObject.FindObjectOfType<VettoAdventure>()!.phone!.Transform.Find("Screen/TopBar/Face")!.GameObject.GetComponent<Image>()!.Sprite);
        var sleeper = GameObject.Find("Sleeper")!.Transform;
        var bed = GameObject.Find("Bed")!.Transform;
        // Drawn over his bed, never under the panel, whichever way the room is drawn.
        Assert.Same(bed.Parent, sleeper.Parent);
        // Sibling indices can be compared only under one parent, which is why the parents are
        // checked first.
        Assert.True(sleeper.GetSiblingIndex() > bed.GetSiblingIndex());
        Assert.False(Overlap("Sleeper", VettoAdventureScene.Names.Panel), $"{Bounds("Sleeper")} {Bounds(VettoAdventureScene.Names.Panel)}");
        Assert.True(GameObject.Find("Sleeper")!.ActiveInHierarchy);
        // The lamp is the developer spot.
        Assert.False(Overlap(VettoAdventureScene.Names.Cheat, VettoAdventureScene.Names.Panel));
    }

    [Fact]
    public void Dial_medallions_follow_their_tier_and_show_locks_orbs_and_played_rings_per_mode()
    {
        Paint(Pictures);
        // The save is written before the hub loads: level 2 has its first Normal star and a score,
        // and nothing on Hard.
        PlayerPrefsSerializer.SetInt("level_JapanL2_star0N", 1);
        PlayerPrefsSerializer.SetInt("level_JapanL2_scoreNormal", 500);
        SceneManager.LoadSceneNow(JapanAdventureScene.Name);
        Frames(20);
        var hub = JapanAdventure.instance!;
        // Levels count from 1 and levelIcons from 0. The checks below put levels 1 and 4 in one
        // tier, and 5 and 9 in two others.
        Sprite? Face(int level) => hub.levelIcons[level - 1].body!.GameObject.GetComponent<Image>()!.Sprite;
        Assert.Same(Face(1), Face(4));
        Assert.NotSame(Face(4), Face(5));
        Assert.NotSame(Face(5), Face(9));
        var two = hub.levelIcons[1];
        Assert.True(two.playedMark!.ActiveSelf);
        Assert.False(hub.levelIcons[0].playedMark!.ActiveSelf);
        Assert.Same(two.orbNormal, two.orbsNormal[0].Sprite);
        Assert.Same(two.orbEmpty, two.orbsNormal[1].Sprite);
        Assert.False(two.imgLocked!.ActiveSelf);
        Assert.True(hub.levelIcons[4].imgLocked!.ActiveSelf);
        // The Normal result must not carry over: on Hard, level 2 loses its ring and shows its
        // lock.
        hub.SwitchDifficultyMode();
        Frames(15);
        Assert.False(two.playedMark.ActiveSelf);
        Assert.True(two.imgLocked.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneNames.JapanFinale, 1)]
    [InlineData("Ending_Cutscene", 2)]
    public void The_finale_cast_acts_its_cues_and_ends_celebrating(string scene, int cast)
    {
        Paint(Pictures);
        SceneManager.LoadSceneNow(scene);
        Frames(3);
        var actors = GameObject.FindObjectsOfType<StoryActor>();
        Assert.Equal(cast, actors.Length);
        // The second adventure's finale stars the rider its levels force.
        if (cast == 1)
            Assert.Equal("Character " + Quvarel.Content.Characters.CharacterListAsset.Instance.charList[JapanAdventure.AdventureCharacter].internalName, actors[0].GameObject.Name);
        foreach (var actor in actors)
        {
            Assert.NotEmpty(actor.cues);
            Assert.All(actor.cues, c => Assert.True(actor.skeleton!.HasAnimation(c.Move), $"no move {c.Move}"));
            Assert.Equal("idle", actor.skeleton!.CurrentName(StoryActor.MainTrack));
        }
        // Names are collected on every frame, because a short move would be missed by looking only
        // at the end. Superset lets an actor play more than its cues, but not less.
        var seen = actors.ToDictionary(a => a, _ => new HashSet<string>());
        for (var f = 0; f < 420; f++)
        {
            Frames(1);
            foreach (var a in actors) seen[a].Add(a.skeleton!.CurrentName(StoryActor.MainTrack));
        }
        foreach (var a in actors)
        {
            Assert.Equal("ritual_loop", a.skeleton!.CurrentName(StoryActor.MainTrack));
            // Every move played, and a move played once went back to the resting loop.
            Assert.Superset(a.cues.Select(c => c.Move).Append("idle").ToHashSet(), seen[a]);
        }
    }

    [Fact]
    public void An_actor_plays_every_cue_passed_even_when_the_scene_jumps_ahead()
    {
        // The actor has no skeleton or scene here; Advance is called directly, so the outcome
        // depends on the cues alone.
        var actor = new GameObject("Actor").AddComponent<StoryActor>();
        actor.cues = [new(0.2f, "wave"), new(0.5f, "cheer"), new(0.8f, "dance", true)];
        actor.Advance(0.1f);
        Assert.Equal("", actor.Current);
        // This goes past both 0.2 and 0.5 in one call, and the later cue must win; 0.8 is not
        // reached yet.
        actor.Advance(0.6f);
        Assert.Equal("cheer", actor.Current);
        actor.Advance(1f);
        // Advancing again after the last cue must leave "dance" in place.
        actor.Advance(1f);
        Assert.Equal("dance", actor.Current);
    }
}

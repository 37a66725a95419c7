/*
 * Checks that AnimationLibrary turns JSON into clips, controllers and clip sets that really play.
 * The first test loads a small sound document and steps a rig through it, the second feeds in
 * faulty entries and looks at what survives and what is logged, and the third loads the animations
 * shipped with the assets. The Log inherited from the fixture is part of each result.
 */
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Tests.Ui;

namespace Quvarel.Platform.Tests.Animation;

[Collection(UiCollection.Name)]
public sealed class AnimationJsonTests : AnimationFixture
{
    /// <summary>
    /// Keys appear in both accepted forms, as pairs and as objects with t and v. The two clips move
    /// the same property to 100 and to 1000, so the position tells which one is playing.
    /// </summary>
    private const string Data = """
        [
          { "clip": "slide", "length": 1, "loop": true,
            "tracks": [
              { "path": "Panel", "component": "RectTransform", "property": "AnchoredPosition.x", "keys": [[0, 0], [1, 100]] },
              { "path": "Panel", "component": "Image", "property": "Color.a", "interpolation": "constant", "keys": [{ "t": 0, "v": 1 }, { "t": 0.5, "v": 0 }] }
            ],
            "events": [ { "time": 0.5, "function": "Say", "string": "half" } ] },
          { "clip": "slideFast", "length": 0.5, "loop": true,
            "tracks": [ { "path": "Panel", "component": "RectTransform", "property": "AnchoredPosition.x", "keys": [[0, 0], [0.5, 1000]] } ] },
          { "controller": "mover",
            "parameters": [ { "name": "Go", "type": "bool" }, { "name": "Rate", "type": "float", "default": 2 } ],
            "layers": [ { "name": "Base", "default": "Rest",
              "states": [ { "name": "Rest" }, { "name": "Slide", "clip": "slide", "speedParameter": "Rate" } ],
              "transitions": [ { "from": "Rest", "to": "Slide", "conditions": [ { "parameter": "Go", "mode": "if" } ] } ] } ] },
          { "clipSet": "fast", "replace": { "slide": "slideFast" } }
        ]
        """;

    [Fact]
    public void Clips_machines_and_clip_sets_come_from_json()
    {
        var lib = new AnimationLibrary();
        lib.AddJson(Data, "test");
        var (a, probe, panel) = Rig();
        a.Controller = lib.GetController("mover");
        a.Step(0.1f);
        Assert.Equal("Rest", a.GetCurrentStateInfo().Name);
        a.SetBool("Go", true);
        // This step only takes the transition: the position checked after the next one shows that
        // it adds no time to Slide.
        a.Step(0.1f);
        a.Step(0.125f); // at rate 2: 0.25 into the clip
        Assert.Equal(25f, Pos(panel).X, 2);
        Assert.Equal(1f, panel.Color.A);
        // Another 0.25 at rate 2 brings the clip to 0.75, past the alpha key and the event at 0.5.
        a.Step(0.25f);
        Assert.Equal(0f, panel.Color.A);
        Assert.Equal(["Say:half"], probe.Calls);

        a.ClipSet = lib.GetClipSet("fast");
        // A step of zero moves no time but applies the pose again, now from the replacement clip.
        a.Step(0f);
        Assert.Equal(500f, Pos(panel).X, 1); // 0.75 s into the state is half way through the 0.5 s loop
        Assert.DoesNotContain(Log, e => e.Kind is LogKind.Warning or LogKind.Error);
    }

    [Fact]
    public void Faulty_entries_are_logged_and_left_out()
    {
        var lib = new AnimationLibrary();
        // The same library is used for the next document, so a text that cannot be parsed must not
        // spoil later loads.
        lib.AddJson("{ not json", "broken.json");
        lib.AddJson("""
            [
              { "clip": "", "tracks": [] },
              { "clip": "ok", "length": 1, "tracks": [ { "component": "Image", "property": "Color.a", "keys": [["x", 1]] },
                                                       { "component": "Image", "property": "Color.a", "keys": [[0, 1]] } ],
                "events": [ { "time": 0.1 } ] },
              { "controller": "m", "parameters": [ { "name": "p", "type": "colour" } ],
                "layers": [ { "states": [ { "name": "A", "clip": "ok" }, { "name": "A" } ],
                              "transitions": [ { "from": "A", "to": "Nowhere" } ], "default": "Gone" } ] },
              { "something": "else" }
            ]
            """, "mixed.json");
        Assert.Equal(["ok"], lib.ClipNames);
        // Only the faulty track and the event without a function are dropped; the clip itself
        // stays with its good track.
        Assert.Single(lib.GetClip("ok")!.Tracks);
        Assert.Empty(lib.GetClip("ok")!.Events);
        var m = lib.GetController("m")!;
        Assert.Empty(m.Parameters);
        // The named default does not exist, so the layer falls back to its state A; the second A
        // is left out as a duplicate.
        Assert.Equal("A", m.Layers[0].DefaultState);
        Assert.Single(m.Layers[0].States);
        Assert.Null(lib.GetController("missing"));
        Assert.Contains(Log, e => e.Kind == LogKind.Error && e.Text.Contains("broken.json"));
        // The document holds eight faults: a nameless clip, a bad key, an event without a
        // function, an unknown parameter type, a repeated state, a missing transition target, a
        // missing default and an unknown entry. At least seven errors must name the file.
        Assert.True(Log.Count(e => e.Kind == LogKind.Error && e.Text.Contains("mixed.json")) >= 7);
        Assert.DoesNotContain(Log, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void The_shipped_animations_load_cleanly()
    {
        // Reads the real asset folder, so renaming or removing one of the entries named below
        // makes this test fail.
        var lib = AnimationLibrary.LoadFolder(Path.Combine(AppPaths.AssetsPath, "animation"));
        Assert.NotNull(lib.GetController("ButtonPress"));
        var panel = lib.GetController("GalleryPanel")!;
        // The order of the layers is compared as well as their names.
        Assert.Equal(["Base", "Star"], panel.Layers.Select(l => l.Name));
        Assert.Equal(3, panel.Clips.Count);
        Assert.NotNull(lib.GetClipSet("GalleryPanelCalm"));
        Assert.DoesNotContain(Log, e => e.Kind is LogKind.Warning or LogKind.Error);
    }
}

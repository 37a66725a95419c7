/*
 * Supplies the atlas and skeleton shared by the skeletal tests, as JSON text that is parsed again
 * on each call. Data reads the skeleton and passes MakeAtlas as the callback that provides its
 * atlas. Expected numbers in the tests are derived from these lengths, angles and key times, so a
 * change here moves results there.
 */
using Quvarel.Platform.Animation.Skeletal;

namespace Quvarel.Platform.Tests.Animation.Skeletal;

/// <summary>A small rider: a hip with a torso and a head, eyes that close, a jump with its airborne events.</summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// An attachment that names no region uses the one with its own name, as torso does; cap_red
    /// and board_long are reached through a skin's "region" value.
    /// </summary>
    public const string Atlas = """
    {"pages":[{"image":"rider.png","width":64,"height":64}],
     "regions":[{"name":"torso","x":0,"y":0,"w":20,"h":30},{"name":"head","x":20,"y":0,"w":16,"h":16},
                {"name":"eyes","x":40,"y":0,"w":8,"h":4},{"name":"eyes_shut","x":40,"y":8,"w":8,"h":2},
                {"name":"cap_red","x":0,"y":32,"w":18,"h":8},{"name":"board_long","x":0,"y":48,"w":60,"h":8}]}
    """;

    /// <summary>
    /// Keys are offsets from the setup pose: torso 90 plus idle's 10 gives 100, hip 40 plus the
    /// jump's 50 gives 90. The hat and board slots start empty and have pictures just in the cap
    /// and board skins. Idle to lean is the one pair with a mix; other changes are immediate
    /// because defaultMix is 0.
    /// </summary>
    public const string Json = """
    {
      "skeleton": {"name": "rider", "atlas": "rider.atlas.json", "defaultMix": 0},
      "bones": [
        {"name": "root"},
        {"name": "hip", "parent": "root", "y": 40},
        {"name": "torso", "parent": "hip", "length": 30, "rotation": 90},
        {"name": "head", "parent": "torso", "x": 30},
        {"name": "cap", "parent": "head", "x": 12, "inheritRotation": false}
      ],
      "slots": [
        {"name": "board", "bone": "root"},
        {"name": "torso", "bone": "torso", "attachment": "torso"},
        {"name": "head", "bone": "head", "attachment": "head"},
        {"name": "eyes", "bone": "head", "attachment": "eyes"},
        {"name": "hat", "bone": "cap"}
      ],
      "skins": {
        "default": {
          "torso": {"torso": {"x": 15, "rotation": -90, "width": 20, "height": 30}},
          "head": {"head": {"x": 6}},
          "eyes": {"eyes": {"x": 6, "y": 2}, "eyes_shut": {"x": 6, "y": 2}}
        },
        "cap": {"hat": {"hat": {"region": "cap_red"}}},
        "board": {"board": {"board": {"region": "board_long"}}}
      },
      "events": {"Jump start": {}, "Jump End": {"int": 2}},
      "animations": {
        "idle": {"duration": 1, "bones": {"torso": {"rotate": [{"time": 0, "angle": 0}, {"time": 0.5, "angle": 10}, {"time": 1, "angle": 0}]}}},
        "lean": {"duration": 1, "bones": {"torso": {"rotate": [{"time": 0, "angle": 40}]}, "hip": {"translate": [{"time": 0, "x": 8, "y": 0}]}}},
        "jump": {
          "duration": 0.6,
          "bones": {"hip": {"translate": [{"time": 0, "y": 0, "curve": "ease"}, {"time": 0.3, "y": 50}, {"time": 0.6, "y": 0}]}},
          "events": [{"time": 0.1, "name": "Jump start"}, {"time": 0.5, "name": "Jump End"}]
        },
        "blink": {"duration": 0.2, "slots": {"eyes": {"attachment": [{"time": 0, "name": "eyes_shut"}, {"time": 0.15, "name": "eyes"}],
                                                      "color": [{"time": 0, "color": "ffffffff"}, {"time": 0.2, "color": "ffffff00"}]}}},
        "swap": {"duration": 0.5, "drawOrder": [{"time": 0, "order": ["eyes", "board", "torso", "head", "hat"]}]}
      },
      "mixes": [{"from": "idle", "to": "lean", "duration": 0.2}]
    }
    """;

    public static TextureAtlas MakeAtlas() => TextureAtlas.Parse(Atlas, "rider", null);

    /// <summary>
    /// Null picks the fixture's own text, and a given text replaces it whole. The callback ignores
    /// its argument, so whatever atlas the skeleton names, it gets this one.
    /// </summary>
    public static SkeletonData Data(string? json = null) => SkeletonJson.Read(json ?? Json, "rider", _ => MakeAtlas());
}

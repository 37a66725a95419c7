/*
 * Plays a small generated level through the real gameplay scene and compares the speed of the
 * painted road with the speed of the objects on it. HandOverShapedLevel writes the song and
 * sequence and must run before OpenGameplay, which starts from the handed-over path. MarkingSpeed
 * then turns the movement of a texture offset into world units, with OneFrame as the step between
 * two readings. The same run checks that borders and side roads sit at the height of the bent
 * road's edges.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Visuals;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Visuals;

public sealed class RoadScrollTests : GameplayFixture
{
    /// <summary>A level on a bent road (its edges raised unevenly) that speeds up at 3 s.</summary>
    private void HandOverShapedLevel()
    {
        var dir = Path.Combine(Quvarel.Platform.Storage.AppPaths.DataPath, "levels");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "song.wav"), DemoLevel.Music(10f, 120f));
        var p = new SequenceParser();
        p.addHeaderEntry(SequenceParser.HEADER_TITLE, "Bend");
        p.addHeaderEntry(SequenceParser.PATH, "song.wav");
        for (int i = 0; i <= 10; i++)
            p.addHeaderEntry(SequenceParser.SHAPE + i, i == 0 ? "0.4" : i == 10 ? "0,2" : "0");
        var list = p.getListOfEvents();
        list.Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        list.Add(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = -20f });
        list.Add(new Event { typeOfEvent = EventType.KIT, time = 0, kit = 1 });
        list.Add(new Event { typeOfEvent = EventType.STAR, time = 2000, zone = 3 });
        // Event times are in milliseconds, so the speed doubles at 3 s of the song.
        list.Add(new Event { typeOfEvent = EventType.SPEED, time = 3000, speed = -40f });
        list.Add(new Event { typeOfEvent = EventType.END, time = 8000 });
        var path = Path.Combine(dir, "bend.nseq");
        Assert.True(p.writeToFile(path));
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, path);
        LoadSceneHelper.Instance.Add(HandOverKeys.Uid, "bend");
    }

    /// <summary>How fast (world units a second, negative towards the player) the road's painted marks travel.</summary>
    private static float MarkingSpeed(Transform piece, Material m, Func<float> step)
    {
        var look = piece.GetComponentInChildren<MeshRenderer>()!;
        var mesh = look.Mesh!;
        // The mesh's v against its z, in world units.
        int last = mesh.Vertices!.Length - 1;
        // How much v changes per world unit along the road. The mesh's z is in local units, so the
        // object's scale has to be included.
        float dvdz = (mesh.Uv![last].Y - mesh.Uv[0].Y) / ((mesh.Vertices[last].Z - mesh.Vertices[0].Z) * look.Transform.LocalScale.Z);
        float tiling = m.MainTextureScale.Y;
        // The offset must be read before step runs, as step is what moves the engine on and
        // returns the time that passed.
        float before = m.MainTextureOffset.Y;
        float seconds = step();
        float moved = m.MainTextureOffset.Y - before;
        // The offset wraps within 0 to 1, so a jump from 0.98 to 0.04 reads as -0.94 and is
        // corrected to 0.06. This only holds while the texture moves less than half its length per
        // step.
        if (moved > 0.5f) moved -= 1f;
        if (moved < -0.5f) moved += 1f;
        // A mark at tiled coordinate T sits where v * tiling + offset = T.
        return -moved / (tiling * dvdz) / seconds;
    }

    private static float OneFrame()
    {
        EngineLoop.Run(1);
        return Time.DeltaTime;
    }

    [Fact]
    public void Road_marks_travel_with_the_objects_at_every_speed_and_edges_meet_the_bent_road()
    {
        HandOverShapedLevel();
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var fx = GameObject.FindObjectOfType<LevelTransitions>()!;
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 0.5f, 100);

        foreach (float expected in new[] { -20f, -40f })
        {
            // The second speed is read at 3.2 s, a little after the change at 3 s, so that it is
            // in force for whole frames.
            if (expected == -40f) RunUntil(() => GameUtilities.GetCurrentAudioTime() > 3.2f, 200);
            Assert.Equal(expected, GameUtilities.moveScript!.speed);
            // MarkingSpeed runs a frame of its own each time, so the three surfaces are measured
            // one after another, with a tolerance of 1 unit per second.
            Assert.Equal(expected, MarkingSpeed(fx.roadCenterObject!, fx.roadCenter, OneFrame), 1f);
            Assert.Equal(expected, MarkingSpeed(fx.borderLeftObject!, fx.borderLeft, OneFrame), 1f);
            Assert.Equal(expected, MarkingSpeed(fx.noBorderRightObject!, fx.noBorderRight, OneFrame), 1f);
        }

        // The left edge stands 0.5 above the road's middle, the right one 0.25; the borders and side roads stand on them.
        var h = GameUtilities.trackShapeValues;
        Assert.Equal(0.5f, h[0], 3);
        Assert.Equal(0.25f, h[10], 3);
        Assert.Equal(h[0], fx.borderLeftObject!.Position.Y, 3);
        Assert.Equal(h[10], fx.borderRightObject!.Position.Y, 3);
        Assert.Equal(h[0], fx.roadLeftObject!.Position.Y, 3);
        Assert.Equal(h[10], fx.noBorderRightObject!.Parent!.Position.Y, 3);
    }
}

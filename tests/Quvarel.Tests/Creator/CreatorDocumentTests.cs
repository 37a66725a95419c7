/*
 * Checks the creator's track document by calling it directly: undo, copying an area, and saving to
 * and loading from a track file. The editing tests start from Open, which puts in two locked
 * events, and compare the item lists as they go. The file tests make a SaveTestEnv, then its data
 * directory, then hand the track's path over through the shared LoadSceneHelper, where TrackSave
 * finds it. A load is stepped to its end by hand and reports through the LoadResult passed in, so
 * results are read only after that loop.
 */
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Tests.Save;

namespace Quvarel.Tests.Creator;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters because the track path
/// is handed over in the single LoadSceneHelper.Instance.
/// </summary>
[Collection(SaveCollection.Name)]
public class CreatorDocumentTests
{
    /// <summary>
    /// Both events are locked and sit at time 0. They are not undo steps, so a test that undoes
    /// everything still finds two entries in others.
    /// </summary>
    private static CreatorDocument Open()
    {
        var doc = new CreatorDocument();
        doc.AddOther(4, 0, Other.TypeCustom.speed, 20, true);
        doc.AddOther(2, 0, Other.TypeCustom.kit, 3, true);
        doc.isUndoing = false;
        return doc;
    }

    [Fact]
    public void Undo_reverts_placements_removals_moves_and_mash_stars_one_step_each()
    {
        var doc = Open();
        doc.AddObstacle(2, 1000, TypeObstacle.circle, 0, 1);
        // The 12, against 0 for the first obstacle, is what makes HasOrbs true: it is false again
        // once this placement is undone, with the first obstacle still there.
        doc.AddObstacle(3, 2000, TypeObstacle.circle, 12, 1);
        Assert.True(doc.HasOrbs);
        doc.Remove(TypeItem.obstacle, 0);
        Assert.Single(doc.obstacles);
        doc.OnClickUndo();
        // Order counts: the restored obstacle must be back in front, because the move below takes
        // obstacles[0].
        Assert.Equal([1000, 2000], doc.obstacles.Select(o => o.timecode));

        doc.MoveItem(TypeItem.obstacle, doc.obstacles[0], 5, 1500);
        Assert.Equal((5, 1500), (doc.obstacles[0].position, doc.obstacles[0].timecode));
        doc.OnClickUndo();
        Assert.Equal((2, 1000), (doc.obstacles[0].position, doc.obstacles[0].timecode));

        // One call adds two entries, a start and an end. Only one is the master, and it carries
        // the duration, 4500 - 3000 = 1500.
        doc.AddNewMashableStar(3000, 4500, 7);
        doc.Remove(TypeItem.mashableStar, 1); // the end takes its start along, as one step
        Assert.Empty(doc.mashableStars);
        doc.OnClickUndo();
        Assert.Equal(2, doc.mashableStars.Count);
        Assert.Equal(1500, doc.mashableStars.Single(m => m.master).duration);

        doc.OnClickUndo(); // the mash star's placement
        doc.OnClickUndo(); // the orb
        Assert.False(doc.HasOrbs);
        doc.OnClickUndo();
        doc.OnClickUndo(); // nothing left: nothing happens
        Assert.Empty(doc.obstacles);
        Assert.Equal(2, doc.others.Count); // locked events survive everything
        doc.RemoveAllItem();
        Assert.Equal(2, doc.others.Count);
    }

    [Fact]
    public void Copy_and_paste_an_area_at_the_playhead()
    {
        var doc = Open();
        doc.AddObstacle(1, 10_000, TypeObstacle.square, 0, 2);
        doc.AddNewMashableStar(11_000, 12_000, 4);
        doc.SelectArea(12_500);
        doc.SelectArea(9_000); // closed backwards: the start is the playhead
        Assert.Equal((9_000, 12_500), (doc.areaSelectedBegin, doc.areaSelectedEnd));
        doc.Copy(false);
        Assert.True(doc.canPaste);
        // The area's start lands on the playhead, not its first item, so everything shifts by
        // 12,000 - 9,000 = 3,000: the obstacle at 10,000 is copied to 13,000.
        doc.Paste(12_000);
        Assert.Equal([10_000, 13_000], doc.obstacles.Select(o => o.timecode));
        Assert.Equal([11_000, 12_000, 14_000, 15_000], doc.mashableStars.Select(m => m.timecode));
        // The selection is still 9,000 to 12,500 after the paste, so the originals go and the
        // copies, from 13,000 on, stay.
        doc.RemoveAllItemsInSelectedArea();
        Assert.Equal([13_000], doc.obstacles.Select(o => o.timecode));
        Assert.Equal([14_000, 15_000], doc.mashableStars.Select(m => m.timecode));
    }

    [Fact]
    public void A_saved_track_loads_back_unchanged()
    {
        using var env = new SaveTestEnv();
        Directory.CreateDirectory(env.DataDir);
        // The handed-over name ends in .seq. Saving writes a .nseq file and replaces the
        // handed-over path, which the load then reads.
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/l42.seq");
        var doc = Open();
        doc.DefineBeginTrack(1000);
        doc.DefineEndTrack(50_000);
        doc.AddObstacle(3, 2000, TypeObstacle.triangle, 0, 1);
        doc.AddObstacle(1, 2500, TypeObstacle.circle, 0, 5);
        doc.AddStar(3000, 8, 0.25f, 9);
        doc.AddStardust(2.5f, 3100);
        doc.AddNewMashableStar(4000, 5500, 10);
        doc.AddLandscape(6, 4200, TypeObstacle.square, 2);
        doc.AddOther(1, 5000, Other.TypeCustom.border, (int)Other.StateBorder.left, false);
        doc.AddOther(1, 6000, Other.TypeCustom.border, (int)Other.StateBorder.all, false);
        doc.AddOther(3, 7000, Other.TypeCustom.speed, 24.5, false);
        var settings = new CreatorSettings();
        settings.setRoadShape(4);

        Assert.True(TrackSave.WriteToFile(TrackSave.BuildTree(doc, settings, "My song", 60.4), out var error), error);
        Assert.Equal("@DATA@/l42.nseq", LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, ""));
        Assert.True(File.Exists(Path.Combine(env.DataDir, "l42.nseq")));

        var back = new CreatorDocument();
        var loaded = new CreatorSettings();
        var result = new TrackSave.LoadResult();
        var task = TrackSave.LoadSEQ2(back, loaded, 60.4, result);
        while (task.MoveNext()) { }
        Assert.Null(result.refused);
        Assert.Equal((1000, 50_000), (result.begin, result.end));
        Assert.Equal("My song", result.header["Title"]);
        Assert.Equal(CreatorSettings.Preset(4), loaded.getRoadShape());
        // Events are sorted by time and kind, so their stored order does not matter; the other
        // lists are compared in stored order, which a load must keep.
        string Dump(CreatorDocument d) => string.Join("|",
            d.obstacles.Select(o => $"o{o.timecode},{o.position},{o.size},{o.type},{o.id}")
            .Concat(d.stars.Select(s => $"s{s.timecode},{s.position},{s.duration},{s.endPosition}"))
            .Concat(d.stardust.Select(s => $"d{s.timecode},{s.position}"))
            .Concat(d.mashableStars.Select(m => $"m{m.timecode},{m.position},{m.master},{m.duration}"))
            .Concat(d.landscapes.Select(l => $"l{l.timecode},{l.position},{l.type},{l.id}"))
            .Concat(d.others.OrderBy(o => o.timecode).ThenBy(o => o.custom).Select(o => $"e{o.timecode},{o.custom},{o.value},{o.isLocked}")));
        // The locked speed and kit follow the begin mark once the editor applies it.
        back.DefineBeginTrack(result.begin!.Value);
        Assert.Equal(Dump(doc), Dump(back));
    }

    [Fact]
    public void A_track_from_a_newer_version_is_refused_and_left_as_it_is()
    {
        using var env = new SaveTestEnv();
        Directory.CreateDirectory(env.DataDir);
        var path = Path.Combine(env.DataDir, "l7.nseq");
        // The file holds one event, so a count of 0 afterwards shows that nothing was taken from
        // it.
        var text = "{\"Header\":{\"Title\":\"Later\",\"Version\":\"9\"},\"Other\":[{\"Position\":3,\"Time\":0,\"Type\":418,\"Value\":0}]}";
        File.WriteAllText(path, text);
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/l7.nseq");
        var result = new TrackSave.LoadResult();
        var doc = new CreatorDocument();
        var task = TrackSave.LoadSEQ2(doc, new CreatorSettings(), 60, result);
        while (task.MoveNext()) { }
        Assert.Contains("newer version", result.refused);
        Assert.Equal(0, doc.TotalCount);
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void A_pipe_in_place_of_a_track_is_refused_without_waiting_for_a_writer()
    {
        using var env = new SaveTestEnv();
        Directory.CreateDirectory(env.DataDir);
        var path = Path.Combine(env.DataDir, "l8.nseq");
        // Where no pipe can be made, the test ends here and passes without checking anything.
        if (!Quvarel.TestSupport.SpecialFiles.MakeFifo(path)) return;
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "@DATA@/l8.nseq");
        var result = new TrackSave.LoadResult();
        var doc = new CreatorDocument();
        // The load gets its own background thread so that a blocked open fails the timed Join, and
        // the stuck thread cannot keep the test process alive.
        var load = new Thread(() =>
        {
            var task = TrackSave.LoadSEQ2(doc, new CreatorSettings(), 60, result);
            while (task.MoveNext()) { }
        }) { IsBackground = true };
        load.Start();
        // Opening a pipe for reading blocks until someone writes to it: the load must not even try.
        Assert.True(load.Join(TimeSpan.FromSeconds(10)), "the track load blocked on a pipe");
        Assert.Equal(0, doc.TotalCount);
    }
}

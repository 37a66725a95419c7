/*
 * Checks what the timeline draws for a generated track and how leaving the creator depends on
 * unsaved edits. The drawing test generates through the popup, moves the playhead, renders a frame
 * and reads the label boxes, line segments and tagged ids from the view. The leaving tests save
 * with the button, wait for saveFinished and look at which question going back brings up. The last
 * test hands the saved sequence over again to show that a track with nothing placed opens as an
 * old one.
 */
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Scenes;

namespace Quvarel.Tests.Creator;

/// <summary>What the creator's timeline shows of a generated track, and leaving once it is saved.</summary>
public class CreatorTimelineLookTests : CreatorFixture
{
    private static TimelineView Timeline => Get<TimelineView>(CreatorScene.Names.Timeline);

    /// <summary>
    /// Generation runs over several frames, so they are stepped while the popup is busy, up to 600.
    /// The decor check guarantees that the tag test has items to look at.
    /// </summary>
    private static void Generate()
    {
        Tap(CreatorScene.Names.Generate);
        Tap(CreatorScene.Names.GenerateGo);
        for (var i = 0; i < 600 && Editor.generatorPopup!.busy; i++) Frames(1);
        Assert.False(Editor.generatorPopup!.busy);
        Assert.NotEmpty(Editor.Document.landscapes);
    }

    /// <summary>
    /// A null renderer is enough, because the results are read from the view and not from pixels.
    /// Call it again after a change to the document or the playhead, before reading the view.
    /// </summary>
    private static void Draw() => RenderPipeline.RenderFrame(new NullRenderer());

    [Fact]
    public void A_generated_track_tags_only_edited_ids_and_no_line_runs_through_a_label()
    {
        OpenCreator(20);
        Generate();
        var doc = Editor.Document;
        // At 0:00 the begin line and the playhead lie on the speed and kit labels.
        Editor.SetPlayerTimecode(0);
        Draw();
        var view = Timeline;
        Assert.True(view.EventLabels.Count >= 2, "the speed and kit labels at 0:00");
        // Without a line to compare, the crossing check below would pass on nothing.
        Assert.NotEmpty(view.LineSegments);
        foreach (var line in view.LineSegments)
            foreach (var label in view.EventLabels)
                Assert.False(line.X < label.X + label.Width && label.X < line.X + line.Width && line.Y < label.Y + label.Height && label.Y < line.Y + line.Height,
                    $"a line at {line.Y} runs through the label at {label.X},{label.Y}");
        // Beside the labels the lines are still drawn across the strip.
        var size = ((Quvarel.Platform.Ui.RectTransform)view.Transform).Rect;
        // The playhead line is cut into pieces around the labels, so the widths of the pieces at
        // its height are added up, and more than half of the strip's width must remain.
        Assert.True(view.LineSegments.Where(l => Math.Abs(l.Y - (size.Height / 2 - 1)) < 0.01f).Sum(l => l.Width) > size.Width / 2, "the playhead is drawn");

        // The decor of a generated track all has id 0: none of it is tagged until an id is given.
        Tap(CreatorScene.Names.ModeSelector);
        Tap(CreatorScene.Names.Mode(2)); // the decor mode, third of the others
        Assert.True(Editor.modeLandscape, "decor mode");
        var near = doc.landscapes[doc.landscapes.Count / 2];
        Assert.All(doc.landscapes, l => Assert.Equal(0, l.id));
        Editor.SetPlayerTimecode(near.timecode);
        Draw();
        Assert.True(view.DrawnItems > 0);
        Assert.Empty(view.TaggedIds);
        near.id = 4;
        // The tags come from the last drawn frame, so the new id shows only after another one.
        Draw();
        Assert.Equal([4], view.TaggedIds);
    }

    [Fact]
    public void Leaving_right_after_a_save_asks_only_whether_to_leave()
    {
        OpenCreator(12);
        Tap(CreatorScene.Names.Save);
        for (var i = 0; i < 60 && !Editor.saveFinished; i++) Frames(1);
        Assert.True(Editor.saveFinished);
        Frames(2);
        Tap(CreatorScene.Names.Back);
        Assert.True(Shown("QuitLeave"), $"{Shown(CreatorScene.Names.SaveQuit)} {Editor.HasUnsavedChanges}");
        Assert.False(Shown("SaveAndExit") || Shown("ExitWithoutSaving"));
        Tap("QuitCancel");

        // An edit after the save brings the question back.
        Tap(CreatorScene.Names.Item(0));
        TapAt(OnTimeline(2.5f, Editor.GetPlayerTimecode() + 1000));
        Assert.NotEmpty(Editor.Document.obstacles);
        Back();
        Assert.True(Shown("SaveAndExit") && Shown("ExitWithoutSaving"));
        Assert.False(Shown("QuitLeave"));
        Tap("QuitCancel");

        Tap(CreatorScene.Names.Save);
        Frames(3);
        Back();
        Tap("QuitLeave");
        Frames(40);
        Assert.NotEqual(CreatorScene.Name, SceneManager.GetActiveScene().Name);
        Assert.Equal(SceneNames.CreatorMenus, LoadSceneHelper.Instance.GetData(HandOverKeys.CancelScene, ""));
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.Sequence));
    }

    [Fact]
    public void A_track_saved_before_anything_is_placed_opens_again_and_saves()
    {
        OpenCreator(12);
        Tap(CreatorScene.Names.Save);
        for (var i = 0; i < 60 && !Editor.saveFinished; i++) Frames(1);
        Assert.True(Editor.saveFinished);
        // Taken before leaving, because leaving removes the sequence key and the track could not
        // be handed over again.
        var stored = LoadSceneHelper.Instance.GetData(HandOverKeys.Sequence, "");
        Frames(2);
        Tap(CreatorScene.Names.Back);
        Tap("QuitLeave");
        Frames(40);

        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, stored);
        SceneManager.LoadSceneNow(CreatorScene.Name);
        Frames(2);
        for (var i = 0; i < 300 && (CreatorUIV2.Instance is null || Editor.Loading || Editor.Clip is null); i++) Frames(1);
        Assert.True(Editor.Clip != null, Editor.customErrorPopUpTxt?.Value);
        Assert.Null(Editor.saveBlocked);
        // Even with nothing placed, the reopened track must have its first speed event.
        Assert.NotNull(Editor.Document.GetFirstSpeed());
        Assert.False(Shown(CreatorScene.Names.SettingsPopup)); // an old track, not a new one
    }
}

using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Input;

namespace Quvarel.Tests.Creator;

/// <summary>Gestures on the creator's timeline: moving items, and what is never picked up.</summary>
public class CreatorTimelineTests : CreatorFixture
{
    [Fact]
    public void Pressing_a_locked_event_or_stardust_drags_the_strip_and_an_obstacle_is_moved_as_one_step()
    {
        OpenCreator();
        var doc = Editor.Document;
        var kit = doc.GetFirstKit()!;
        doc.AddStardust(1.5f, 300);
        var steps = doc.actionUndo.Count;
        Assert.Equal(0, Editor.GetPlayerTimecode());

        DragScreen(OnTimeline(2.5f, kit.timecode), OnTimeline(2.5f, kit.timecode) + new System.Numerics.Vector2(0, 120));
        Assert.Equal(2, doc.others.Count);
        Assert.All(doc.others, o => Assert.True(o.isLocked));
        Assert.Same(kit, doc.GetFirstKit());
        Assert.Equal((2, 0), (kit.column, kit.timecode));
        Assert.Equal(steps, doc.actionUndo.Count);
        Assert.True(Editor.GetPlayerTimecode() > 200, "the strip scrolled instead");

        var scrolled = Editor.GetPlayerTimecode();
        DragScreen(OnTimeline(2.5f, 300), OnTimeline(2.5f, 300) + new System.Numerics.Vector2(0, 120));
        Assert.Equal((1.5f, 300), (doc.stardust.Single().position, doc.stardust.Single().timecode));
        Assert.True(Editor.GetPlayerTimecode() > scrolled);

        var t = Editor.GetPlayerTimecode();
        doc.AddObstacle(3, t, TypeObstacle.circle, 0, 1);
        steps = doc.actionUndo.Count;
        DragScreen(OnTimeline(3.5f, t), OnTimeline(5.5f, t));
        Assert.Equal((5, t), (doc.obstacles.Single().position, doc.obstacles.Single().timecode));
        Assert.Equal(steps + 1, doc.actionUndo.Count);
        Editor.OnClickUndo();
        Assert.Equal(3, doc.obstacles.Single().position);
    }
}

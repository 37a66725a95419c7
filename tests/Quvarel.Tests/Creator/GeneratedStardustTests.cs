using Quvarel.Creator.Editor;
using Quvarel.Creator.Generator;
using Quvarel.Level;

namespace Quvarel.Tests.Creator;

/// <summary>What the generator leaves out so that a rider on lane centres can take every grain and orb it lays.</summary>
public sealed class GeneratedStardustTests
{
    // A front obstacle meets the rider 0.15 s before its time, a back one 0.15 s after it.
    [Theory]
    [InlineData(TypeObstacle.square, 2, 1, 1.5f, 1050, false)]
    [InlineData(TypeObstacle.square, 2, 1, 1.5f, 1250, false)]
    [InlineData(TypeObstacle.square, 2, 1, 2.5f, 1050, true)]
    [InlineData(TypeObstacle.square, 2, 2, 2.5f, 1050, false)]
    [InlineData(TypeObstacle.square, 2, 1, 1.5f, 1350, true)]
    [InlineData(TypeObstacle.square, 2, 1, 1.5f, 900, true)]
    [InlineData(TypeObstacle.circle, 2, 1, 1.5f, 1000, true)]
    [InlineData(TypeObstacle.triangle, 1, 1, 4.5f, 1000, true)]
    [InlineData(TypeObstacle.triangle, 1, 1, 1.5f, 1000, false)]
    public void The_generator_lays_no_stardust_under_a_wall_that_cannot_be_jumped(TypeObstacle type, int column, int size, float dustAt, int dustTime, bool laid)
    {
        var doc = new CreatorDocument();
        var generator = new RideableItems(doc);
        generator.AddObstacle(column, 1000, type, 0, size);
        generator.AddStardust(dustAt, dustTime);
        generator.Flush();
        Assert.Equal(laid, doc.stardust.Count == 1);
        Assert.Single(doc.obstacles);
    }

    // A trail in lane 2 with a front obstacle over it at 1 s, and a second one over it some time later: one jump clears
    // both when they come together, two jumps when they are far enough apart, and in between the second is a wall.
    [Theory]
    [InlineData(50, true)]
    [InlineData(350, false)]
    [InlineData(600, false)]
    [InlineData(800, true)]
    public void Front_obstacles_over_the_trail_keep_their_stardust_only_where_a_jump_can_clear_them(int gap, bool kept)
    {
        var doc = new CreatorDocument();
        var generator = new RideableItems(doc);
        for (var t = 500; t < 2500; t += 100) generator.AddStardust(1.5f, t);
        generator.AddObstacle(2, 1000, TypeObstacle.circle, 0, 1);
        generator.AddObstacle(2, 1000 + gap, TypeObstacle.circle, 0, 1);
        generator.Flush();
        var laid = doc.stardust.Select(d => d.timecode).ToHashSet();
        Assert.Contains(900, laid);
        Assert.Equal(kept, laid.Contains((1000 + gap - 150) / 100 * 100));
        Assert.Equal(2, doc.obstacles.Count);
    }

    // An orb in lane 3 at 2 s: an obstacle meeting the rider in that lane within 0.4 s of it goes, the orb stays.
    [Theory]
    [InlineData(TypeObstacle.circle, 3, 1, 2140, false)]
    [InlineData(TypeObstacle.circle, 2, 2, 1900, false)]
    [InlineData(TypeObstacle.circle, 4, 1, 2140, true)]
    [InlineData(TypeObstacle.circle, 3, 1, 2600, true)]
    [InlineData(TypeObstacle.square, 3, 1, 1700, false)]
    [InlineData(TypeObstacle.square, 3, 1, 1400, true)]
    [InlineData(TypeObstacle.triangle, 5, 1, 2300, false)]
    public void An_obstacle_over_an_orb_close_to_it_is_left_out(TypeObstacle type, int column, int size, int time, bool kept)
    {
        var doc = new CreatorDocument();
        var generator = new RideableItems(doc);
        generator.AddObstacle(column, time, type, 0, size);
        generator.AddObstacle(3, 2000, TypeObstacle.circle, SeqExport.FirstOrbId, 1);
        generator.Flush();
        Assert.Contains(doc.obstacles, o => o.id == SeqExport.FirstOrbId);
        Assert.Equal(kept, doc.obstacles.Count == 2);
    }
}

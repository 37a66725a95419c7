using Quvarel.Creator.Editor;
using Quvarel.Creator.Generator;
using Quvarel.Level;

namespace Quvarel.Tests.Creator;

public sealed class GeneratedStardustTests
{
    [Theory]
    [InlineData(TypeObstacle.square, 2, 1, 1.5f, 1050, false)]
    [InlineData(TypeObstacle.square, 2, 1, 2.5f, 1050, true)]
    [InlineData(TypeObstacle.square, 2, 2, 2.5f, 1050, false)]
    [InlineData(TypeObstacle.square, 2, 1, 1.5f, 1300, true)]
    [InlineData(TypeObstacle.circle, 2, 1, 1.5f, 1000, true)]
    [InlineData(TypeObstacle.triangle, 1, 1, 4.5f, 1000, true)]
    [InlineData(TypeObstacle.triangle, 1, 1, 1.5f, 1000, false)]
    public void The_generator_lays_no_stardust_under_a_wall_that_cannot_be_jumped(TypeObstacle type, int column, int size, float dustAt, int dustTime, bool laid)
    {
        var doc = new CreatorDocument();
        var generator = new RideableDust(doc);
        generator.AddObstacle(column, 1000, type, 0, size);
        generator.AddStardust(dustAt, dustTime);
        Assert.Equal(laid, doc.stardust.Count == 1);
    }
}

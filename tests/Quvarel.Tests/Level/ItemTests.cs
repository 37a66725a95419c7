/*
 * Checks the playable items of a level: how they compare, how they sort and what their copy
 * constructors share. Each test builds its items directly, and the copy tests use reference checks
 * to tell a shared object from an equal one.
 */
using Quvarel.Level;

namespace Quvarel.Tests.Level;

public class ItemTests
{
    [Fact]
    public void Obstacle_equality_compares_all_five_fields_but_records_stay_distinct()
    {
        var a = new Obstacle(TypeObstacle.square, 1000, 3, 2, 1);
        var b = new Obstacle(a);
        Assert.True(a.Equals(b));
        Assert.False(ReferenceEquals(a, b));
        // The cast selects Equals(object), which still goes by identity, so collections that use
        // it keep two equal obstacles apart.
        Assert.False(((object)a).Equals(b));
        Assert.False(a.Equals(new Obstacle(TypeObstacle.circle, 1000, 3, 2, 1)));
        Assert.False(a.Equals(new Obstacle(TypeObstacle.square, 1001, 3, 2, 1)));
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void Items_order_by_time_alone()
    {
        var early = new Stardust(1000, 2);
        var late = new Stardust(2000, 1);
        Assert.Equal(-1, early.CompareTo(late));
        Assert.Equal(1, late.CompareTo(early));
        Assert.Equal(0, early.CompareTo(new Stardust(1000, 5)));
        // Compare looks at its two arguments and not at the item it is called on: late comes after
        // early, hence 1.
        Assert.Equal(1, early.Compare(late, early));

        var stars = new List<Star> { new(3000, 1, 0, 0, false, true, null), new(1000, 2, 0, 0, false, true, null), new(2000, 3, 0, 0, false, true, null) };
        stars.Sort();
        Assert.Equal([1000, 2000, 3000], stars.Select(s => s.timecode));
        // Two different item types in one list still sort, because only the timecode counts.
        var items = new List<Item> { new Other(Other.TypeCustom.kit, 500, 3, 2, false), new Landscape(TypeObstacle.circle, 100, 1, 0) };
        items.Sort();
        Assert.Equal([100, 500], items.Select(i => i.timecode));
    }

    [Fact]
    public void Copied_star_shares_view_partner_and_link()
    {
        var link = new List<int>();
        var partner = new Star(0, 0, 0, 0, false, false, null);
        var s = new Star(1000, 4, 0.5f, 6, false, true, partner) { link = link, viewer = "view" };
        var copy = new Star(s);
        Assert.Same(link, copy.link);
        Assert.Same(partner, copy.otherStar);
        Assert.Equal("view", copy.viewer);
        ((List<int>)copy.link!).Add(1);
        // The element was added through the copy, so finding it here proves that both stars hold
        // the same list.
        Assert.Single(link);
        Assert.Equal((1000, 4, 0.5f, 6, true), (copy.timecode, copy.position, copy.duration, copy.endPosition, copy.master));
    }

    [Fact]
    public void AddMashableStar_moves_only_the_time()
    {
        var link = new object();
        // The position comes before the time here, unlike in Star: 5 is the position and 3000 the
        // timecode.
        var m = new MashableStar(5, 3000, true, 7, link, 2000);
        m.AddMashableStar(5000);
        // Only the timecode went from 3000 to 5000; the argument replaces the old time and is not
        // added to it.
        Assert.Equal((5000, 5, true, 7, 2000f), (m.timecode, m.position, m.master, m.id, m.duration));
        Assert.Same(link, m.link);
        var copy = new MashableStar(m);
        Assert.Equal((5000, 5, 7), (copy.timecode, copy.position, copy.id));
    }
}

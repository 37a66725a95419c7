namespace Quvarel.Level;

/// <summary>Base of the track creator's items: timed in whole milliseconds, ordered by time alone.</summary>
public class Item : IComparable<Item>, IComparer<Item>
{
    /// <summary>Milliseconds of music time ("Time" of the item's .nseq entry).</summary>
    public int timecode;

    public Item() { }

    /// <summary>1 when this item is later, −1 when earlier, 0 at the same time.</summary>
    public int CompareTo(Item? other) => other is null ? 1 : Order(timecode, other.timecode);

    public int Compare(Item? x, Item? y) => x is null ? (y is null ? 0 : -1) : x.CompareTo(y);

    internal static int Order(int a, int b) => a > b ? 1 : a < b ? -1 : 0;
}

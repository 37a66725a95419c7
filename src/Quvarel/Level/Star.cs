namespace Quvarel.Level;

/// <summary>A star of the creator ("Star" entry). A held pair is saved as one entry, from its master item.</summary>
public class Star : Item, IComparable<Star>, IComparer<Star>
{
    /// <summary>Star slot ("Zone").</summary>
    public int position;
    /// <summary>Hold length in seconds; 0 for a tap star (saved in milliseconds as "Duration").</summary>
    public float duration;
    /// <summary>Slot where a held star ends ("Zone_end").</summary>
    public int endPosition;
    public bool deleted;
    /// <summary>The creator's view of this star; owned by the creator.</summary>
    public object? viewer;
    /// <summary>Partner of a held pair.</summary>
    public Star? otherStar;
    public bool master;
    /// <summary>The star link drawn for this star; owned by the creator.</summary>
    public object? link;

    public Star(int time, int position, float duration, int endPosition, bool deleted, bool master, Star? otherStar)
    {
        timecode = time;
        this.position = position;
        this.duration = duration;
        this.endPosition = endPosition;
        this.deleted = deleted;
        this.master = master;
        this.otherStar = otherStar;
    }

    /// <summary>Copies every field; the copy points to the same view, partner and link.</summary>
    public Star(Star copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        timecode = copy.timecode;
        position = copy.position;
        duration = copy.duration;
        endPosition = copy.endPosition;
        deleted = copy.deleted;
        viewer = copy.viewer;
        otherStar = copy.otherStar;
        master = copy.master;
        link = copy.link;
    }

    public int CompareTo(Star? other) => CompareTo((Item?)other);

    public int Compare(Star? x, Star? y) => Compare((Item?)x, y);
}

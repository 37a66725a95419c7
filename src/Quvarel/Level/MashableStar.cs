namespace Quvarel.Level;

/// <summary>
/// One end of a mash star in the creator ("Mashable" entry). A mash is a pair with the same id and link:
/// the start (master) holds the length, the end sits at the end time; only the start is saved.
/// </summary>
public class MashableStar : Item, IComparable<MashableStar>, IComparer<MashableStar>
{
    /// <summary>Star slot ("Zone").</summary>
    public int position;
    public int id;
    public bool master;
    /// <summary>Mash length in milliseconds ("Duration"), on the start item.</summary>
    public float duration;
    public object? viewer;
    public object? link;

    public MashableStar(int position, int timecode, bool master, int id, object? link, float duration)
    {
        this.position = position;
        this.timecode = timecode;
        this.master = master;
        this.id = id;
        this.link = link;
        this.duration = duration;
    }

    public MashableStar(MashableStar copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        timecode = copy.timecode;
        position = copy.position;
        id = copy.id;
        master = copy.master;
        duration = copy.duration;
        viewer = copy.viewer;
        link = copy.link;
    }

    /// <summary>Moves this item to the end time of its mash.</summary>
    public void AddMashableStar(int timecodeEnd) => timecode = timecodeEnd;

    public int CompareTo(MashableStar? other) => CompareTo((Item?)other);

    public int Compare(MashableStar? x, MashableStar? y) => Compare((Item?)x, y);
}

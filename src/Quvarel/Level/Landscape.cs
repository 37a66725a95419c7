namespace Quvarel.Level;

/// <summary>A decor element of the creator ("Landscape" entry); shape bigElement marks a giant element numbered by id.</summary>
public class Landscape : Item, IComparable<Landscape>
{
    /// <summary>Element variant ("Id"), or the giant element's number.</summary>
    public int id;
    /// <summary>Column ("Position"); decor may stand beside the road.</summary>
    public int position;
    public TypeObstacle type;

    public Landscape(TypeObstacle type, int timecode, int id, int position)
    {
        this.type = type;
        this.timecode = timecode;
        this.id = id;
        this.position = position;
    }

    public Landscape(Landscape copy)
        : this(copy?.type ?? throw new ArgumentNullException(nameof(copy)), copy.timecode, copy.id, copy.position) { }

    public int CompareTo(Landscape? other) => CompareTo((Item?)other);
}

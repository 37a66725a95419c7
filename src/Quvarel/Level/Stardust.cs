namespace Quvarel.Level;

/// <summary>A stardust point of the creator ("Dust" entry).</summary>
public class Stardust : Item, IComparable<Stardust>
{
    /// <summary>Lane column ("Position"); lane n is centred at n − 0.5.</summary>
    public float position;

    public Stardust(int timecode, float position)
    {
        this.timecode = timecode;
        this.position = position;
    }

    public Stardust(Stardust copy) : this(copy?.timecode ?? throw new ArgumentNullException(nameof(copy)), copy.position) { }

    public int CompareTo(Stardust? other) => CompareTo((Item?)other);
}

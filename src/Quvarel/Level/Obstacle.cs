namespace Quvarel.Level;

/// <summary>An obstacle of the creator ("Obstacle" entry).</summary>
public class Obstacle : Item, IComparable<Obstacle>
{
    /// <summary>Obstacle kind ("Id").</summary>
    public int id;
    /// <summary>Lane column ("Position").</summary>
    public int position;
    /// <summary>Lanes covered ("Size").</summary>
    public int size;
    public TypeObstacle type;

    public Obstacle(TypeObstacle type, int timecode, int id, int position, int size)
    {
        this.type = type;
        this.timecode = timecode;
        this.id = id;
        this.position = position;
        this.size = size;
    }

    public Obstacle(Obstacle copy)
        : this(copy?.type ?? throw new ArgumentNullException(nameof(copy)), copy.timecode, copy.id, copy.position, copy.size) { }

    /// <summary>Same time, lane, width, kind and shape. General equality stays identity.</summary>
    public bool Equals(Obstacle? obstacle) =>
        obstacle is not null && timecode == obstacle.timecode && position == obstacle.position
        && size == obstacle.size && id == obstacle.id && type == obstacle.type;

    public int CompareTo(Obstacle? other) => CompareTo((Item?)other);
}

namespace Quvarel.Level;

/// <summary>A custom event of the creator ("Other" entry): speed, border, kit, animation and the rest.</summary>
public class Other : Item, IComparable<Other>
{
    /// <summary>Custom-event code stored in "Type".</summary>
    public enum TypeCustom
    {
        angle = 401,
        animation = 402,
        bigElement = 403,
        border = 404,
        curve = 405,
        daytime = 406,
        end = 407,
        fade = 408,
        kit = 409,
        no_border = 410,
        preset = 411,
        shake = 412,
        speed = 413,
        tilt = 414,
        turn = 415,
        tuto = 416,
        weather = 417,
        begin = 418,
        color = 419,
        none = 420,
    }

    /// <summary>Border value of border entries: which road borders are present.</summary>
    public enum StateBorder
    {
        all = 0,
        left = 1,
        right = 2,
        none = 3,
    }

    public TypeCustom custom;
    /// <summary>The event's parameter ("Value").</summary>
    public double value;
    /// <summary>Lane column ("Position").</summary>
    public int column;
    /// <summary>"Locked": the creator keeps the event fixed.</summary>
    public bool isLocked;

    public Other(TypeCustom custom, int timecode, int column, double value, bool isLocked)
    {
        this.custom = custom;
        this.timecode = timecode;
        this.column = column;
        this.value = value;
        this.isLocked = isLocked;
    }

    public Other(Other copy)
        : this(copy?.custom ?? throw new ArgumentNullException(nameof(copy)), copy.timecode, copy.column, copy.value, copy.isLocked) { }

    public int CompareTo(Other? other) => CompareTo((Item?)other);
}

namespace Quvarel.Level;

/// <summary>Which road borders a BORDER or NO_BORDER event concerns.</summary>
public enum BorderType
{
    NO_VALUE = 0,
    LEFT = 1,
    RIGHT = 2,
    BOTH_SIDES = 3,
    NONE = 4,
}

namespace Quvarel.Level;

/// <summary>Kind of a level event. Held in memory only; each sequence format stores its own codes.</summary>
public enum EventType
{
    NO_EVENT = 0,
    BEGIN = 1,
    END = 2,
    STAR = 3,
    DUST = 4,
    OBSTACLE = 5,
    SPEED = 6,
    BORDER = 7,
    NO_BORDER = 8,
    CUSTOM = 9,
    ANGLE = 10,
    DAYTIME = 11,
    WEATHER = 12,
    SHAKE = 13,
    TUTO = 14,
    MASHABLE = 15,
    ELEMENT = 16,
    KIT = 17,
    PREKIT = 18,
    BIG_ELEMENT = 19,
    ANIMATION = 20,
    TILT = 21,
    CURVE = 22,
    FADE = 23,
    TURN = 24,
    PRESET = 25,
    COLOR = 26,
    PRESTAR = 27,
}

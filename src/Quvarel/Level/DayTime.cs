/*
 * Lists the times of day an Event can carry, NO_DAY_TIME by default.
 */
namespace Quvarel.Level;

public enum DayTime
{
    NO_DAY_TIME = 0,
    MORNING = 1,
    NOON = 2,
    AFTERNOON = 3,
    TWILIGHT = 4,
    NIGHT = 5,
    SUNRISE = 6,
    SUNSET = 7,
}

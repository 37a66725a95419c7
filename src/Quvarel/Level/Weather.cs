/*
 * Gives weather kinds explicit numbers; a field left unset reads as NO_WEATHER.
 */
namespace Quvarel.Level;

public enum Weather
{
    NO_WEATHER = 0,
    FOG = 1,
    RAIN = 2,
    SNOW = 3,
    SUNNY = 4,
    HOT = 5,
    STORM = 6,
    CLOUDY = 7,
}

namespace Quvarel.Level;

/// <summary>
/// One level event: a flat record with a field for every parameter any kind may carry.
/// Which fields matter depends on <see cref="typeOfEvent"/>; <see cref="id"/> and <see cref="zone"/> mean different things per kind.
/// </summary>
public class Event
{
    /// <summary>Milliseconds of music time.</summary>
    public long time = -1;
    public EventType typeOfEvent = EventType.NO_EVENT;
    public ObstacleType typeOfObstacle = ObstacleType.NO_OBSTACLE;
    public BorderType typeOfBorder = BorderType.NO_VALUE;
    public DayTime dayTime = DayTime.NO_DAY_TIME;
    public Weather weather = Weather.NO_WEATHER;
    public float scale = 1f;
    /// <summary>Lane of road objects (3 is the middle lane), slot of stars and mash stars, position of custom events and decor.</summary>
    public float zone = 3f;
    public float speed;
    public float angle;
    public float height;
    public int kit = 1;
    public float animation;
    public float bigElement;
    /// <summary>Obstacle/element kind; hold or mash length in ms for stars read from .nseq; TUTO/PRESET number; value of other custom events.</summary>
    public int id;
    public float offsetX;
    public float offsetY;
    public float tilt;
    public float curve;
    public int fadeColor;
    public float fadeDuration;
    public float zTurn;
    public float xTurn;
    public float borderTurn;
    public int size = 1;
    public bool shake;
    public bool locked;
    /// <summary>
    /// The "Type" of a .nseq "Other" entry that plays as no event (the creator's angle and curve, and codes no
    /// reader knows), kept so that the creator and a rewrite of the file give the entry back instead of losing it.
    /// </summary>
    public int otherCode;

    public Event() { }

    public Event(Event other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CopyFrom(other);
    }

    /// <summary>Back to the new-record state (the text readers reuse one scratch record).</summary>
    public void clear() => CopyFrom(Blank);

    /// <summary>Every event the readers produce is valid; kept so a reader can drop a bad one.</summary>
    public bool validate() => true;

    /// <summary>True for the kinds that belong in a .seb decor file.</summary>
    public static bool ofSEBType(EventType t) => t switch
    {
        EventType.ELEMENT or EventType.KIT or EventType.BIG_ELEMENT or EventType.ANIMATION or EventType.TILT
            or EventType.CURVE or EventType.FADE or EventType.TURN or EventType.PRESET => true,
        _ => false,
    };

    private static readonly Event Blank = new();

    private void CopyFrom(Event o)
    {
        time = o.time;
        typeOfEvent = o.typeOfEvent;
        typeOfObstacle = o.typeOfObstacle;
        typeOfBorder = o.typeOfBorder;
        dayTime = o.dayTime;
        weather = o.weather;
        scale = o.scale;
        zone = o.zone;
        speed = o.speed;
        angle = o.angle;
        height = o.height;
        kit = o.kit;
        animation = o.animation;
        bigElement = o.bigElement;
        id = o.id;
        offsetX = o.offsetX;
        offsetY = o.offsetY;
        tilt = o.tilt;
        curve = o.curve;
        fadeColor = o.fadeColor;
        fadeDuration = o.fadeDuration;
        zTurn = o.zTurn;
        xTurn = o.xTurn;
        borderTurn = o.borderTurn;
        size = o.size;
        shake = o.shake;
        locked = o.locked;
        otherCode = o.otherCode;
    }

    public long getTime() => time;
    public void setTime(long value) => time = value;
    public EventType getType() => typeOfEvent;
    public void setType(EventType value) => typeOfEvent = value;
    public ObstacleType getObstacleType() => typeOfObstacle;
    public void setObstacleType(ObstacleType value) => typeOfObstacle = value;
    public BorderType getBorderType() => typeOfBorder;
    public void setBorderType(BorderType value) => typeOfBorder = value;
    public DayTime getDayTime() => dayTime;
    public void setDayTime(DayTime value) => dayTime = value;
    public Weather getWeather() => weather;
    public void setWeather(Weather value) => weather = value;
    public float getScale() => scale;
    public void setScale(float value) => scale = value;
    public float getZone() => zone;
    public void setZone(float value) => zone = value;
    public float getSpeed() => speed;
    public void setSpeed(float value) => speed = value;
    public float getAngle() => angle;
    public void setAngle(float value) => angle = value;
    public float getHeight() => height;
    public void setHeight(float value) => height = value;
    public int getKit() => kit;
    public void setKit(int value) => kit = value;

    /// <summary>The animation number rounded half up: the float plus 0.5, truncated toward zero.</summary>
    public int getAnimation() => (int)(animation + 0.5f);
    public void setAnimation(float value) => animation = value;

    public float getBigElement() => bigElement;
    public void setBigElement(float value) => bigElement = value;
    public int getID() => id;
    public void setID(int value) => id = value;
    public float getOffsetX() => offsetX;
    public void setOffsetX(float value) => offsetX = value;
    public float getOffsetY() => offsetY;
    public void setOffsetY(float value) => offsetY = value;
    public float getTilt() => tilt;
    public void setTilt(float value) => tilt = value;
    public float getCurve() => curve;
    public void setCurve(float value) => curve = value;
    public int getFadeColor() => fadeColor;
    public void setFadeColor(int value) => fadeColor = value;
    public float getFadeDuration() => fadeDuration;
    public void setFadeDuration(float value) => fadeDuration = value;
    public float getZTurn() => zTurn;
    public void setZTurn(float value) => zTurn = value;
    public float getXTurn() => xTurn;
    public void setXTurn(float value) => xTurn = value;
    public float getBorderTurn() => borderTurn;
    public void setBorderTurn(float value) => borderTurn = value;
    public int getSize() => size;
    public void setSize(int value) => size = value;
    public bool isStartShake() => shake;
    public void setStartShake(bool value) => shake = value;
    public bool getLocked() => locked;
    public void setLocked(bool value) => locked = value;
}

/*
 * Checks the event record of a level: its defaults, its copy constructor, the rounding of its
 * animation getter, the grouping of its kinds and the numbers behind the enumerations it uses.
 * Dirty builds a record with no field at its default, and the clear and copy tests start from it,
 * so a field that was not reset or not copied shows up as a difference. The comparisons go through
 * Events, which reads the fields by reflection.
 */
using Quvarel.Level;

namespace Quvarel.Tests.Level;

public class EventTests
{
    [Fact]
    public void New_record_has_the_documented_defaults_and_clear_restores_them()
    {
        var e = new Event();
        Assert.Equal("NO_EVENT", Events.Describe(e));
        Assert.Equal(-1, e.getTime());
        Assert.Equal((1f, 3f, 1, 1), (e.scale, e.zone, e.kit, e.size));

        var dirty = Dirty();
        dirty.clear();
        // Dirty has checked that each field was changed, so equality here means that clear put
        // each one back.
        Assert.True(Events.SameFields(new Event(), dirty));
    }

    [Fact]
    public void Copy_takes_all_28_fields_and_shares_nothing()
    {
        // A new public field changes this count; Dirty must then set the field too, or the copy
        // could miss it unseen.
        Assert.Equal(28, Events.AllFields.Count());
        var source = Dirty();
        var copy = new Event(source);
        Assert.True(Events.SameFields(source, copy));
        Assert.True(copy.isStartShake() && copy.getLocked());
        copy.setZone(9);
        copy.setStartShake(false);
        Assert.Equal(4f, source.getZone());
        Assert.True(source.isStartShake());
    }

    /// <summary>
    /// The cases separate this rule from its neighbours: -0.7 + 0.5 = -0.2 truncates to 0 where a
    /// floor gives -1, and 2.5 gives 3 where rounding to even gives 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(-1.5f, -1)]
    [InlineData(2.5f, 3)]
    [InlineData(2.49f, 2)]
    [InlineData(-0.7f, 0)]
    [InlineData(0f, 0)]
    public void Animation_getter_adds_half_and_truncates(float value, int expected)
    {
        var e = new Event();
        e.setAnimation(value);
        Assert.Equal(expected, e.getAnimation());
    }

    [Fact]
    public void Seb_kinds_are_16_to_25_without_prekit()
    {
        // GetValues returns these kinds in ascending order of number, so the list also shows the
        // gap at 18, PREKIT.
        var seb = Enum.GetValues<EventType>().Where(Event.ofSEBType).Select(t => (int)t);
        Assert.Equal([16, 17, 19, 20, 21, 22, 23, 24, 25], seb);
    }

    [Fact]
    public void Enumerations_keep_the_numbers_files_store()
    {
        // Joins name=number pairs in numeric order, so a renamed, renumbered or added member
        // changes the text.
        static string Table<T>() where T : struct, Enum =>
            string.Join(",", Enum.GetValues<T>().Select(v => v + "=" + Convert.ToInt32(v)));

        Assert.Equal("NO_EVENT=0,BEGIN=1,END=2,STAR=3,DUST=4,OBSTACLE=5,SPEED=6,BORDER=7,NO_BORDER=8,CUSTOM=9,ANGLE=10,"
            + "DAYTIME=11,WEATHER=12,SHAKE=13,TUTO=14,MASHABLE=15,ELEMENT=16,KIT=17,PREKIT=18,BIG_ELEMENT=19,ANIMATION=20,"
            + "TILT=21,CURVE=22,FADE=23,TURN=24,PRESET=25,COLOR=26,PRESTAR=27", Table<EventType>());
        Assert.Equal("NO_OBSTACLE=0,SQUARE=1,CIRCLE=2,TRIANGLE_UP=3,TRIANGLE_DOWN=4", Table<ObstacleType>());
        Assert.Equal("NO_VALUE=0,LEFT=1,RIGHT=2,BOTH_SIDES=3,NONE=4", Table<BorderType>());
        Assert.Equal("NO_DAY_TIME=0,MORNING=1,NOON=2,AFTERNOON=3,TWILIGHT=4,NIGHT=5,SUNRISE=6,SUNSET=7", Table<DayTime>());
        Assert.Equal("NO_WEATHER=0,FOG=1,RAIN=2,SNOW=3,SUNNY=4,HOT=5,STORM=6,CLOUDY=7", Table<Weather>());
        Assert.Equal("circle=0,square=1,triangle=2,triangleDown=3,bigElement=4,none=5", Table<TypeObstacle>());
        Assert.Equal("angle=401,animation=402,bigElement=403,border=404,curve=405,daytime=406,end=407,fade=408,kit=409,"
            + "no_border=410,preset=411,shake=412,speed=413,tilt=414,turn=415,tuto=416,weather=417,begin=418,color=419,none=420",
            Table<Other.TypeCustom>());
        Assert.Equal("all=0,left=1,right=2,none=3", Table<Other.StateBorder>());
    }

    /// <summary>A record with every field away from its default.</summary>
    private static Event Dirty()
    {
        var e = new Event();
        e.setTime(1234); e.setType(EventType.TURN); e.setObstacleType(ObstacleType.CIRCLE); e.setBorderType(BorderType.RIGHT);
        e.setDayTime(DayTime.NIGHT); e.setWeather(Weather.SNOW); e.setScale(2); e.setZone(4); e.setSpeed(5); e.setAngle(6);
        e.setHeight(7); e.setKit(8); e.setAnimation(9); e.setBigElement(10); e.setID(11); e.setOffsetX(12); e.setOffsetY(13);
        e.setTilt(14); e.setCurve(15); e.setFadeColor(16); e.setFadeDuration(17); e.setZTurn(18); e.setXTurn(19);
        e.setBorderTurn(20); e.setSize(21); e.setStartShake(true); e.setLocked(true); e.otherCode = 401;
        // This guards the tests above: a setter that wrote the wrong field, or a value equal to a
        // default, would leave fewer than 28 parts.
        Assert.Equal(28, Events.Describe(e).Split(' ').Length); // kind + 27 changed fields
        return e;
    }
}

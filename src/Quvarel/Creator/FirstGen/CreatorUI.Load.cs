using System.Collections;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Rendering;

namespace Quvarel.Creator.FirstGen;

// The track and its side file as markers, stars and stardust.
public sealed partial class CreatorUI
{
    /// <summary>
    /// Frame task: the track named by "sequence" as obstacle markers, event markers, stars and stardust. Events
    /// after the first END the music reaches are dropped; without one, an END is supplied one second before the
    /// music's end. Read at once, without pausing.
    /// </summary>
    public IEnumerator loadSEQ()
    {
        var parser = new SequenceParser { AllowEmptyLevel = true }; // a track being made may hold nothing to play yet
        var path = CreatorUIV2.Data(Keys.GetData(HandOverKeys.Sequence, ""));
        long? end = null;
        var flag = true;
        if (path.Length > 0 && File.Exists(path) && parser.readSEQ(path))
        {
            TrackSave.ApplyHeader(parser.getHeaderData(), settings, false);
            foreach (var e in parser.getListOfEvents())
            {
                if (end is { } stop && e.time >= stop) continue;
                switch (e.typeOfEvent)
                {
                    case EventType.END:
                        if (end is null && e.time <= ClipLength * 1000)
                        {
                            end = e.time;
                            Place(e, e.zone, e.typeOfEvent).setCustomText(e);
                        }
                        break;
                    case EventType.STAR:
                        if (starsCreator is null) break;
                        var hidden = !starsCreator.GameObject.ActiveSelf;
                        if (hidden) starsCreator.GameObject.SetActive(true);
                        starsCreator.addStar(e.time / 1000f, (int)e.zone, e.id, (int)(e.scale + 0.5f));
                        if (hidden) starsCreator.GameObject.SetActive(false);
                        break;
                    case EventType.DUST:
                        addDust(e.time, e.zone, flag);
                        flag = !flag;
                        break;
                    case EventType.OBSTACLE:
                        var lane = e.typeOfObstacle == ObstacleType.TRIANGLE_UP ? 1
                            : e.typeOfObstacle == ObstacleType.TRIANGLE_DOWN || e.typeOfObstacle == ObstacleType.CIRCLE && e.size == 5 ? 5
                            : e.zone;
                        var obstacle = Place(e, lane, EventType.OBSTACLE);
                        if (e.id > 0) obstacle.setCustomText(e);
                        break;
                    case EventType.SPEED when e.time == 0:
                        initialSpeed = (int)Math.Round(e.speed, MidpointRounding.ToEven);
                        settings.initialSpeed = initialSpeed;
                        break;
                    case EventType.SPEED or EventType.BORDER or EventType.NO_BORDER or EventType.ANGLE or EventType.DAYTIME
                        or EventType.WEATHER or EventType.SHAKE or EventType.TUTO:
                        Place(e, e.zone, e.typeOfEvent).setCustomText(e);
                        break;
                    // CUSTOM, BEGIN and every kind from MASHABLE on make nothing here.
                }
            }
        }
        else if (path.Length > 0 && File.Exists(path)) Logger.LogWarning("First-generation editor: the track cannot be read: " + (parser.LastError ?? path));
        if (end is null && SEQZone != null && waveform != null)
        {
            var supplied = new Event { typeOfEvent = EventType.END, time = (long)Math.Ceiling(ClipLength * 1000) - 1000, zone = 3 };
            var m = DraggableObject.Create(SEQZone, waveform, EventType.END, ObstacleType.NO_OBSTACLE, 1, false);
            m.eventObj = new Event(supplied);
            m.setPosition(supplied.time / 1000f, 3, EventType.END, ObstacleType.NO_OBSTACLE);
            m.setUpDragObj(true, false);
            m.setCustomText(m.eventObj);
        }
        finishedLoadingOfSEQ = true;
        if (!fastLoad)
            foreach (var star in Stars())
                star.img!.Color = new Color(grayCoef, grayCoef, grayCoef, star.img.Color.A);
        yield break;
    }

    /// <summary>A loaded event as a marker of the obstacle zone, at its time and on a lane.</summary>
    private DraggableObject Place(Event e, float lane, EventType type)
    {
        var m = DraggableObject.Create(SEQZone!, waveform!, type, e.typeOfObstacle, Math.Max(1, e.size), false);
        m.eventObj = new Event(e);
        m.setPosition(e.time / 1000f, lane, type, e.typeOfObstacle);
        m.setUpDragObj(true, true);
        if (!SEQMode) m.picture!.Color = new Color(grayCoef, grayCoef, grayCoef, 1);
        return m;
    }

    /// <summary>
    /// Frame task: the side file's scenery as landscape markers; a KIT at time 0 is the track's kit, not a marker.
    /// A track saved by this editor carries its scenery itself, so without a side file the track's own scenery is read.
    /// </summary>
    public IEnumerator loadSEB()
    {
        var parser = new SequenceParser();
        var side = Keys.GetData("seb", "");
        var path = side.Length == 0 ? null : TrackSave.InsideData(side);
        IEnumerable<Event> events = [];
        if (path != null && File.Exists(path) && parser.readSEB(path)) events = parser.getListOfEvents();
        else
        {
            var track = CreatorUIV2.Data(Keys.GetData(HandOverKeys.Sequence, ""));
            if (track.Length > 0 && File.Exists(track) && parser.readSEQ(track)) events = parser.getListOfEvents().Where(e => Event.ofSEBType(e.typeOfEvent));
        }
        foreach (var e in events.ToList())
        {
            if (e.typeOfEvent == EventType.KIT && e.time == 0)
            {
                indiceVisual = e.kit - 1;
                settings.indiceVisual = indiceVisual;
                continue;
            }
            if (SEBZone is null || waveform is null) break;
            var m = DraggableObject.Create(SEBZone, waveform, e.typeOfEvent, e.typeOfEvent == EventType.ELEMENT ? e.typeOfObstacle : ObstacleType.NO_OBSTACLE, 1, true);
            m.eventObj = new Event(e) { size = 1 };
            m.setPosition(e.time / 1000f, e.zone, e.typeOfEvent, m.obstacleType);
            m.setSize(true);
            m.setCustomText(m.eventObj);
            if (!sebEdition) m.picture!.Color = new Color(grayCoef, grayCoef, grayCoef, 1);
        }
        finishedLoadingOfSEB = true;
        yield break;
    }
}

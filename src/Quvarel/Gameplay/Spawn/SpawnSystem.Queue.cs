/*
 * Plays the level's events against the music clock. BuildQueue moves objects that need travel time
 * earlier by their look-ahead, handles what falls at or before zero and returns the rest in time
 * order. SpawnCoroutine then runs SpawnStep once a frame, which passes due events through
 * SafeProcess to ProcessEvent, and that drives the engine or fills copies taken from the pool. The
 * loop relies on nextEvent being the head of eventQueue, and on end to stop it. Spawn methods call
 * GetTime to get back the moment an object should reach the player.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Stars;
using Quvarel.Gameplay.Visuals;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Spawn;

// The queue ordered by look-ahead time, the spawn frame task and the dispatch of each event.
public partial class SpawnSystem
{
    /// <summary>
    /// SPEED events after time zero in time order, filled by BuildQueue and read when an object's
    /// average road speed is worked out. Events at or before zero have already been applied and are
    /// left out.
    /// </summary>
    public List<Event> speedChanges = new();

    // Templates set by the scene; each spawned object is a copy.
    public GameObject? obstacleSmallTemplate;
    public GameObject? obstacleBigTemplate;
    public GameObject? obstacleMoveTemplate;
    public GameObject? powerupTemplate;
    public GameObject? dustTemplate;
    public GameObject? starTemplate;
    public GameObject? starHoldTemplate;
    public GameObject? mashableStarTemplate;
    public GameObject? starLinkTemplate;
    /// <summary>Warning templates shown at the top of the screen; each removes itself (none: no warning).</summary>
    public GameObject? warningSimple;
    public GameObject? warningPowerup;
    public GameObject? warningMoveLeft;
    public GameObject? warningMoveRight;

    /// <summary>Raised for each dispatched event, before it is handled (reaction selectors, flashes).</summary>
    public event Action<Event>? EventDispatching;
    /// <summary>Raised for the kinds this class leaves to others: ELEMENT, BIG_ELEMENT, TUTO, CURVE, ANIMATION and links.</summary>
    public event Action<Event>? EventForwarded;
    /// <summary>Raised when a road object or star has been made from a template: the copy and its event.</summary>
    public event Action<GameObject, Event>? Spawned;

    /// <summary>
    /// Timed kinds are queued ahead of their written time. For animations the parity chooses: 102
    /// is dispatched early by eventTimeOffset, while 103 plays the same animation exactly at its
    /// own time, since ProcessAnimation rounds it down to 102.
    /// </summary>
    public static bool IsTimedEvent(EventType type, int animation) => type switch
    {
        EventType.STAR or EventType.DUST or EventType.OBSTACLE or EventType.MASHABLE or EventType.ELEMENT or EventType.BIG_ELEMENT => true,
        EventType.ANIMATION => animation % 2 == 0,
        _ => false,
    };

    public static bool IsTimedEvent(Event e) => IsTimedEvent(e.typeOfEvent, (int)MathF.Round(e.animation));

    /// <summary>
    /// In seconds, 0 for kinds that are not timed. Giants take the longer of the two offsets, so
    /// they are never queued later than ordinary road objects.
    /// </summary>
    private float LookAhead(Event e) =>
        !IsTimedEvent(e) ? 0f
        : e.typeOfEvent is EventType.STAR or EventType.MASHABLE ? starTimeOffset
        : e.typeOfEvent == EventType.BIG_ELEMENT ? MathF.Max(eventTimeOffset, giantTimeOffset)
        : eventTimeOffset;

    /// <summary>The event's own time in ms: with <paramref name="adjustTime"/>, its queue time plus its look-ahead.</summary>
    public long GetTime(Event e, bool adjustTime) =>
        adjustTime && IsTimedEvent(e) ? (long)(LookAhead(e) * 1000f + e.time) : e.time;

    /// <summary>
    /// The list is copied but its events are shared, so the shift below changes the caller's events
    /// too; a second call on the same events would shift them twice. With a star offset of 2 s, a
    /// star at 5000 ms is queued at 3000, and GetTime gives 5000 again. The method only returns the
    /// queue: eventQueue and nextEvent are left for the caller to set.
    /// </summary>
    public Queue<Event> BuildQueue(List<Event> list)
    {
        var copy = new List<Event>(list);
        foreach (var e in copy)
            if (IsTimedEvent(e)) e.time -= (long)(LookAhead(e) * 1000f);
        // Events due before the music starts are handled here, in list order rather than time
        // order. They run before speedChanges is refilled, and they are then removed so that they
        // are not dispatched twice.
        foreach (var e in copy.Where(e => e.time <= 0).ToList()) SafeProcess(e);
        copy.RemoveAll(e => e.time <= 0);
        speedChanges = copy.Where(e => e.typeOfEvent == EventType.SPEED).OrderBy(e => e.time).ToList();
        // OrderBy is stable: equal times keep their level order.
        return new Queue<Event>(copy.OrderBy(e => e.time));
    }

    public void StartSpawnCoroutine() => StartCoroutine(SpawnCoroutine());

    public IEnumerator SpawnCoroutine()
    {
        yield return null;
        while (true)
        {
            // The stop flag is checked after the step, so a stop raised by an event ends the task
            // in the same frame.
            SpawnStep();
            if (GameUtilities.stopped) yield break;
            yield return null;
        }
    }

    /// <summary>One frame of the spawn task: wrap the music, then dispatch every event the clock has passed.</summary>
    public void SpawnStep()
    {
        float t = GameUtilities.GetCurrentAudioTime();
        float t2 = GameUtilities.GetCurrentAudioTimeWithoutLoop();
        // Handling an event can clear audioSource, so the source is held here for the debug part
        // at the end.
        var source = audioSource;
        if (t2 > GameUtilities.loopTime && !end && source != null)
        {
            // The overshoot is kept so the beat does not slip: at 61.2 s with a loop of 61 s the
            // music goes on from 0.2 s, not from 0.
            source.Time = t2 - GameUtilities.loopTime;
            GameUtilities.loopCount++;
        }
        try
        {
            // Several events may fall due in one frame, so the loop goes on until the head lies at
            // or after the clock. An event is taken out before it is handled, so a failing one
            // cannot come round again.
            while (!end && nextEvent != null)
            {
                if (audioSource == null) break;
                if (!(nextEvent.time / 1000f < t)) break;
                var e = eventQueue.Dequeue();
                SafeProcess(e);
                if (eventQueue.Count == 0) end = true;
                else nextEvent = eventQueue.Peek();
                // The source is looked at again after each event, because an event that takes it
                // away also ends the dispatch.
                if (audioSource == null) end = true;
            }
        }
        catch (Exception ex)
        {
            // Errors inside an event are caught in SafeProcess, so what lands here comes from the
            // loop itself, such as taking from an empty queue. Ending the dispatch keeps the error
            // from repeating every frame.
            Logger.LogException(ex);
            end = true;
        }
        // Debug events are compared with the raw play position, after any wrap made above, and not
        // with the looped clock.
        if (debugEvent && source != null)
        {
            while (debugQueue.Count > 0 && debugQueue.Peek().time / 1000f < source.Time) DebugEvent(debugQueue.Dequeue());
        }
    }

    /// <summary>
    /// An event that throws is logged and skipped, and the ones after it still run. Anything it did
    /// before the error stays done.
    /// </summary>
    private void SafeProcess(Event e)
    {
        try { ProcessEvent(e); }
        catch (Exception ex)
        {
            Logger.LogWarning("Event dropped: " + e.typeOfEvent + " at " + e.time + " ms");
            Logger.LogException(ex);
        }
    }

    public void DebugEvent(Event e) =>
        GameUtilities.DebugText("Event{Type: " + e.typeOfEvent + " | Param: " + e.zone + " | Time: " + e.time + "}", Color.Green, Vector3.Zero);

    public void ProcessEvent(Event e)
    {
        // The companion's reaction selector sees every event first.
        Animators.IlmeYellAnimations.Instance?.ProcessEvent(e);
        // Listeners run before the switch, so one that throws keeps the event from being handled
        // at all.
        EventDispatching?.Invoke(e);
        // Without an engine the calls through it do nothing, while the spawn methods and listeners
        // still run.
        var engine = Engine;
        switch (e.typeOfEvent)
        {
            case EventType.END:
                end = true;
                engine?.LaunchScoreTransition();
                break;
            case EventType.STAR:
                AddStar(e);
                break;
            case EventType.DUST:
                AddDust(e);
                break;
            case EventType.OBSTACLE:
                // Ids 20 and 21 are commands carried by obstacle events. As OBSTACLE is a timed
                // kind, they too run eventTimeOffset ahead of their written time.
                if (e.id == 20)
                {
                    // Not an obstacle: the companion stops reacting.
                    if (Animators.IlmeYellAnimations.Instance is { } companion) companion.status = false;
                    break;
                }
                if (e.id == 21) { engine?.TrailerEnd(); break; }
                AddObstacle(e);
                break;
            case EventType.SPEED:
                // Road objects, texture and engine each hold their own speed and have to change
                // together. The texture takes a twentieth: a speed of 10 scrolls it at 0.5.
                if (GameUtilities.moveScript != null) GameUtilities.moveScript.speed = e.speed;
                Visuals.TextureScroll.speed = e.speed / 20f;
                engine?.ChangeSpeed(e.speed);
                break;
            case EventType.BORDER:
                if (engine == null) break;
                switch (e.typeOfBorder)
                {
                    case BorderType.LEFT: engine.BorderLStatus = true; break;
                    case BorderType.RIGHT: engine.BorderRStatus = true; break;
                    // NONE lowers both borders here, while an unlisted value raises both.
                    case BorderType.NONE: engine.BorderLStatus = false; engine.BorderRStatus = false; break;
                    default: engine.BorderLStatus = true; engine.BorderRStatus = true; break;
                }
                // A raised border keeps the steering goal on the road.
                if (e.typeOfBorder != BorderType.NONE) Player.PlayerMove.Instance?.CheckGoal();
                break;
            case EventType.NO_BORDER:
                if (engine == null) break;
                switch (e.typeOfBorder)
                {
                    case BorderType.LEFT: engine.BorderLStatus = false; break;
                    case BorderType.RIGHT: engine.BorderRStatus = false; break;
                    // The mirror of BORDER: taking away NONE raises both sides, so the steering
                    // goal has to be checked here too.
                    case BorderType.NONE: engine.BorderLStatus = true; engine.BorderRStatus = true; Player.PlayerMove.Instance?.CheckGoal(); break;
                    default: engine.BorderLStatus = false; engine.BorderRStatus = false; break;
                }
                break;
            case EventType.ANGLE:
                engine?.Tilt(e.angle);
                break;
            case EventType.SHAKE:
                engine?.ToggleShake(e.shake);
                break;
            case EventType.MASHABLE:
                AddMashable(e);
                break;
            case EventType.KIT:
                // Speed holds the kit's length in seconds, written by GetKitsList. A KIT at or
                // before zero reaches this point from BuildQueue and is passed over.
                if (e.time > 0) engine?.ApplyKit(e.time, e.speed);
                break;
            case EventType.PREKIT:
                // Kit numbers in events start at 1, while LoadKit takes a place counted from 0.
                engine?.LoadKit(e.kit - 1);
                break;
            case EventType.TILT:
                engine?.TiltBorders(e.tilt, e.tilt);
                break;
            case EventType.PRESET:
                engine?.ChangeBorderPreset(e.id);
                break;
            case EventType.ANIMATION:
                ProcessAnimation(e);
                break;
            case EventType.ELEMENT:
                AddElement(e);
                EventForwarded?.Invoke(e);
                break;
            case EventType.BIG_ELEMENT:
                AddGiantElement(e);
                EventForwarded?.Invoke(e);
                break;
            case EventType.TUTO:
                AddTutorial(e);
                EventForwarded?.Invoke(e);
                break;
            case EventType.CURVE:
                engine?.ChangeCurve(e.curve);
                EventForwarded?.Invoke(e);
                break;
            case EventType.BEGIN:
            case EventType.PRESTAR:
                // BEGIN sets where the music starts; PRESTAR only announces a star (the flashes listen).
                break;
            case EventType.COLOR:
                engine?.ChangeColor(e.id);
                EventForwarded?.Invoke(e);
                break;
            case EventType.CUSTOM:
                // The companion's idle cues (made for quiet stretches) carry no colour: the companion took them above.
            case EventType.DAYTIME:
            case EventType.WEATHER:
            case EventType.FADE:
            case EventType.TURN:
                // Kinds the level format keeps for the creator; they change nothing while playing.
                break;
            default:
                // The second argument is below zero for event kinds, so kind 30 gives -31. That
                // keeps it apart from animation codes, which are passed as they are.
                ReportUnknown("event kind " + (int)e.typeOfEvent, -1 - (long)(int)e.typeOfEvent);
                break;
        }
    }

    public void ProcessAnimation(Event e)
    {
        int code = (int)MathF.Round(e.animation);
        // An odd code plays the same animation as the even one below it: 103 becomes 102. The
        // parity has already done its work in the queue time.
        code -= code % 2;
        var engine = Engine;
        var animator = GameUtilities.characterAnimator;
        switch (code)
        {
            case 100: animator?.WarnSide(Animators.WarningSide.Back); break;
            case 102: animator?.WarnSide(Animators.WarningSide.Left); break;
            case 104: animator?.WarnSide(Animators.WarningSide.Right); break;
            case 106: animator?.WarnSide(Animators.WarningSide.Front); break;
            case 108: animator?.LookEachOther(); break;
            // StartCoroutine needs a running task to take, so the engine is checked first instead
            // of using a null-safe call.
            case 200: if (engine != null) StartCoroutine(engine.ZoomCamera(1f, 2f, 0.8f, Vector3.Zero)); break;
            case 202: if (engine != null) StartCoroutine(engine.DezoomCamera(1f, 2f, 1f)); break;
            case 210: engine?.ToggleShake(false); break;
            case 212: engine?.PlayShake("ShakeEarthquake"); break;
            case 214: engine?.PlayShake("ShakeCamNuclearExplosion"); break;
            case 216: engine?.PlayShake("ShakeCamDizzy"); break;
            default:
                if (!ProcessSpecialAnimation(code, e))
                {
                    // Codes unknown here go to the special handler first, then to listeners, and
                    // are reported only when nobody listens.
                    EventForwarded?.Invoke(e);
                    if (EventForwarded == null) ReportUnknown("animation code " + (int)MathF.Round(e.animation), code);
                }
                break;
        }
    }

    /// <summary>Average road speed over an object's trip, counting the speed changes still to come within it.</summary>
    public float GetAdjustedSpeed(long eventTime, List<Event> changes) => GetAdjustedSpeed(eventTime, changes, eventTimeOffset);

    /// <summary>
    /// The same over a trip of <paramref name="tripSeconds"/> ending at the event's time: giants are queued further
    /// ahead than the other road objects, and averaging their longer trip over the short one brought them in late.
    /// </summary>
    public float GetAdjustedSpeed(long eventTime, List<Event> changes, float tripSeconds)
    {
        // The average is weighted by time. For an event at 10000 ms with a trip of 2 s, a current
        // speed of 10 and a change to 20 at 9000 ms, the second half gives 1000 * 20 / 2000 = 10
        // and the first half 1000 * 10 / 2000 = 5, so 15 in all. The trip must be longer than
        // zero, since w is the divisor.
        float w = tripSeconds * 1000f;
        long s = eventTime - (long)w;
        var pending = FindNextSpeedChanges(eventTime, changes);
        float total = 0f;
        float c = eventTime;
        // Going backwards, each change rules from its own time up to c, the start of the stretch
        // counted before it.
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            total += (c - pending[i].time) * pending[i].speed / w;
            c = pending[i].time;
        }
        // What is left, from the start of the trip to the earliest pending change, runs at the
        // current speed.
        total += GameUtilities.GetCurrentSpeed() * (c - s) / w;
        return total;
    }

    /// <summary>
    /// Shared by all calls to avoid a new list per object, so a result is valid only until the next
    /// call and should not be kept.
    /// </summary>
    private readonly List<Event> _pendingSpeeds = new();

    /// <summary>The speed changes between now and the end of an object's trip, in time order (the list is reused).</summary>
    public List<Event> FindNextSpeedChanges(long eventTime, List<Event> list)
    {
        float now = GameUtilities.GetCurrentAudioTime() * 1000f;
        _pendingSpeeds.Clear();
        foreach (var e in list)
            if (e.time < eventTime && e.time > now) _pendingSpeeds.Add(e);
        // speedChanges is already in time order, so the sort runs only for a list from elsewhere
        // that is not.
        if (!IsSortedByTime(_pendingSpeeds)) _pendingSpeeds.Sort(static (a, b) => a.time.CompareTo(b.time));
        return _pendingSpeeds;
    }

    private static bool IsSortedByTime(List<Event> l)
    {
        for (int i = 1; i < l.Count; i++)
            if (l[i].time < l[i - 1].time) return false;
        return true;
    }

    /// <summary>
    /// A negative trip means the usual eventTimeOffset. SpawnStep takes an event out before
    /// handling it, so the level's last event finds the queue empty and uses the current speed as
    /// it is.
    /// </summary>
    private float AdjustedSpeed(long time, float tripSeconds = -1f) =>
        eventQueue.Count == 0 ? GameUtilities.GetCurrentSpeed() : GetAdjustedSpeed(time, speedChanges, tripSeconds < 0f ? eventTimeOffset : tripSeconds);

    // Every road object, star, link and warning comes from the pool; they give themselves back.
    private static GameObject? Take(GameObject? template, Transform? parent) =>
        template == null ? null : RoadPool.Take(template, parent);

    /// <summary>A warning over the lanes an object will cover: its horizontal anchors follow lane and width.</summary>
    public void AddWarning(GameObject? template, float lane, bool powerUp, int size)
    {
        var copy = Take(template, warningContainer);
        if (copy?.Transform is not Quvarel.Platform.Ui.RectTransform rect) return;
        // With no screen height yet, a 9:16 portrait screen is assumed, which avoids dividing by
        // zero.
        float aspect = Quvarel.Platform.Input.Screen.Height > 0 ? (float)Quvarel.Platform.Input.Screen.Width / Quvarel.Platform.Input.Screen.Height : 0.5625f;
        // One lane's width as a share of the screen. At an aspect of 0.5625 it is about 0.474, so
        // a one-lane warning in lane 3 runs from 0.263 to 0.737, centred on the screen.
        float a = 1f / (aspect * 3.75f);
        // SpawnSimple passes the middle lane for a five-wide obstacle, but the anchors are counted
        // from the left edge, so the span has to start at lane 1.
        if (size == 5) lane = 1;
        // Power-up warnings are spread by a fifth away from lane 3: lane 5 is drawn at 5.4 and
        // lane 1 at 0.6.
        float l = powerUp ? (lane - 3f) * 1.2f + 3f : lane;
        float left = a * (l - 3.5f) + 0.5f;
        rect.AnchorMin = rect.AnchorMin with { X = left };
        rect.AnchorMax = rect.AnchorMax with { X = left + a * size };
    }

    public void AddWarning(bool leftToRight) => Take(leftToRight ? warningMoveRight : warningMoveLeft, warningContainer);

    public void AddObstacle(Event e)
    {
        // Obstacles need a loaded kit; without one the event is logged and nothing is spawned.
        if (Engine?.CurrentKit == null)
        {
            Logger.LogWarning("Invalid kit");
            return;
        }
        // The event still carries its earlier queue time. The spawn methods need the arrival time,
        // so the look-ahead is added back.
        long time = GetTime(e, true);
        var offset = new Vector3(e.offsetX, e.offsetY, 0f);
        switch (e.typeOfObstacle)
        {
            case ObstacleType.CIRCLE:
                SpawnSimple(e.zone, time, e.scale, offset, e.id, e.size, e);
                break;
            case ObstacleType.SQUARE:
                SpawnDouble(e.zone, time, e.scale, offset, e.id, e.size, e);
                Engine?.progressScript?.ProgressUpdate(ProgressEventType.ObstacleBackSpawn, 1f);
                break;
            case ObstacleType.TRIANGLE_UP:
            case ObstacleType.TRIANGLE_DOWN:
                SpawnMoving(e.zone, time, e.typeOfObstacle == ObstacleType.TRIANGLE_UP, e.scale, offset, e.id, e);
                Engine?.progressScript?.ProgressUpdate(ProgressEventType.ObstacleSideSpawn, 1f);
                break;
        }
    }

    private void Place(GameObject copy, float time, float trackPosition, float adjustedSpeed)
    {
        copy.Transform.Position = GameUtilities.GetSpawnCoordinates(time, trackPosition, 0f, 1f, adjustedSpeed);
    }

    public void SpawnSimple(float lane, long time, float scale, Vector3 offset, int id, int size, Event? source = null)
    {
        float adjusted = AdjustedSpeed(time);
        if (id < 9)
        {
            // Only widths of 1, 2 and 5 lanes exist here; any other size is treated as 1.
            int n = size == 2 ? 2 : size == 5 ? 5 : 1;
            if (n == 5) lane = 3;
            float shift = n == 2 ? 0.5f : 0f;
            var copy = Take(obstacleSmallTemplate, GameUtilities.movingObstacleContainer);
            if (copy == null) return;
            var o = copy.GetComponent<ObstacleScript>();
            // Lanes count from 1 and track positions from the road's left edge, so lane 1 has its
            // centre at 0.5. A two-wide obstacle in lane 2 is centred at 2 with a half width of 1
            // and covers lanes 2 and 3.
            float track = lane - 0.5f + shift;
            if (o != null)
            {
                o.seqScale = scale;
                o.seqOffset = offset;
                o.adjustedSpeed = adjusted;
                o.size = n;
                o.type = ObstacleType.CIRCLE;
                o.objectTime = time / 1000f;
                o.trackPosition = track;
                o.objectSize = n * 0.5f;
                o.jumpable = true;
                o.front = true;
                o.initId(id);
            }
            // Only a copy without the script is placed here; otherwise the script has been given
            // the time, track and speed it needs.
            if (o == null) Place(copy, time / 1000f, track, adjusted);
            AddWarning(warningSimple, lane, false, n);
            Engine?.progressScript?.ProgressUpdate(ProgressEventType.ObstacleFrontSpawn, 1f);
            if (source != null) Spawned?.Invoke(copy, source);
        }
        else if (id is 11 or 12 or 13 or 22)
        {
            // Just 11, 12, 13 and 22 make a power-up; other ids from 9 up spawn nothing.
            var copy = Take(powerupTemplate, GameUtilities.movingObstacleContainer);
            if (copy == null) return;
            Place(copy, time / 1000f, lane - 0.5f, adjusted);
            if (copy.GetComponent<Powerup>() is { } p)
            {
                p.powerupId = id - 11;
                // Whole-number division gives 11, 12 and 13 the type 0 and 22 the type 1, while
                // powerupId becomes 0, 1, 2 and 11.
                p.type = (PowerupType)(id / 11 - 1);
                p.seqScale = scale;
                p.seqOffset = offset;
                p.trackPosition = lane - 0.5f;
                p.objectTime = time / 1000f;
                p.objectSize = 0.5f;
                p.jumpable = true;
                p.adjustedSpeed = adjusted;
                // The orb was enabled by the take before its id was known.
                p.colorChange?.Init(Engine?.Difficulty == GameDifficulty.Hard, p.powerupId);
            }
            AddWarning(warningPowerup, lane, true, 1);
            Engine?.PlaySound("MegastarIncoming");
            if (source != null) Spawned?.Invoke(copy, source);
        }
    }

    public void SpawnDouble(float lane, long time, float scale, Vector3 offset, int id, int size, Event? source = null)
    {
        var copy = Take(obstacleBigTemplate, GameUtilities.movingObstacleContainer);
        if (copy == null) return;
        // Here two lanes is the normal width, and only a size of 1 makes the obstacle narrower.
        int n = size == 1 ? 1 : 2;
        float track = lane - 0.5f + (n == 1 ? 0f : 0.5f);
        if (copy.GetComponent<ObstacleScript>() is { } o)
        {
            o.type = ObstacleType.SQUARE;
            o.seqScale = scale;
            o.seqOffset = offset;
            o.trackPosition = track;
            o.objectSize = n * 0.5f;
            o.objectTime = time / 1000f;
            o.size = n;
            // True when the obstacle covers the middle lane: a two-wide one in lane 2 or 3, or a
            // one-wide one in lane 3. Those start fading without a wait. In lane 1 a two-wide one
            // gives 2 + 1 = 3, which is not above 3.1.
            if (n + track > 3.1f && track - n < 1.9f) o.fadeWait = 0f;
            o.fadeTime = 0.25f;
            o.adjustedSpeed = AdjustedSpeed(time);
            o.initId(id);
        }
        else Place(copy, time / 1000f, track, AdjustedSpeed(time));
        if (source != null) Spawned?.Invoke(copy, source);
    }

    public void SpawnMoving(float lane, long time, bool goingUp, float scale, Vector3 offset, int id, Event? source = null)
    {
        var copy = Take(obstacleMoveTemplate, GameUtilities.movingObstacleContainer);
        if (copy == null) return;
        // A copy from the pool may still stand where it was last used, so it is first put well
        // below the road.
        copy.Transform.Position = new Vector3(0f, -20f, 0f);
        if (copy.GetComponent<MovingObstacle>() is { } o)
        {
            o.seqScale = scale;
            o.seqOffset = offset;
            o.type = goingUp ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN;
            // The direction alone fixes the track: 2 when going up, 4 when going down, with a half
            // width of 1.5 for both.
            o.trackPosition = goingUp ? 2f : 4f;
            o.objectSize = 1.5f;
            o.objectTime = time / 1000f;
            o.travelTime = 1f;
            o.movingUp = goingUp;
            o.initId(id);
        }
        AddWarning(goingUp);
        if (source != null) Spawned?.Invoke(copy, source);
    }

    /// <summary>Grid cell of a star slot: 7 columns, 3 rows from the top, the top middle cell unused.</summary>
    public static (int x, int y) StarPosition(int p) => p < 6 ? (p > 2 ? p + 1 : p, 0) : ((p + 1) % 7, (p + 1) / 7);

    public void AddStar(Event e)
    {
        try { AddStarCore(e); }
        catch (Exception ex)
        {
            // One broken star must not stop the rest of the level.
            Logger.LogException(ex);
        }
    }

    private void AddStarCore(Event e)
    {
        // Slots 0 to 19 fill the grid around the unused cell: 2 gives (2, 0), 3 skips to (4, 0), 6
        // starts the second row at (0, 1) and 19 ends at (6, 2).
        var (x, y) = StarPosition((int)e.zone);
        // For a star the id is the hold time in ms. Without a hold template it is made as an
        // ordinary star.
        bool hold = e.id > 0 && starHoldTemplate != null;
        GameObject? copy;
        StarScript? star;
        if (hold)
        {
            copy = Take(starHoldTemplate, GameUtilities.starsContainer);
            if (copy == null) return;
            var container = copy.GetComponent<StarHoldContainer>();
            star = container?.starScript ?? copy.GetComponentInChildren<StarScript>();
            // The container outlives the hold by 3 s: a hold of 1500 ms gives 4.5 s. This is set
            // before Init runs.
            if (container?.destroy != null) container.destroy.lifespan = e.id / 1000f + 3f;
            container?.Init();
            if (star != null)
            {
                star.isHoldStar = true;
                star.starHoldTime = e.id;
                star.isMulti = false;
                star.SetColorNormal();
                star.starTime = GetTime(e, true);
            }
            copy.Transform.SetAsFirstSibling();
            // For a hold star, scale carries the slot where the hold ends.
            var (nx, ny) = StarPosition((int)e.scale);
            container?.SetPosition(new Vector2(x, y), new Vector2(nx, ny));
        }
        else
        {
            copy = Take(starTemplate, GameUtilities.starsContainer);
            if (copy == null) return;
            copy.Transform.SetAsFirstSibling();
            star = copy.GetComponent<StarScript>() ?? copy.GetComponentInChildren<StarScript>();
            if (star != null)
            {
                // A pooled star may have been a hold or multi-tap star before, so both flags and
                // the colour are set back.
                star.isHoldStar = false;
                star.isMulti = false;
                star.SetColorNormal();
                star.SetPosition(x, y);
                star.starTime = GetTime(e, true);
            }
        }
        if (star == null) return;
        // In both branches the flags and starTime are set before Init is called; keep new fields
        // above this line as well.
        star.Init();

        // Folds the sizes from ProcessStarEvents into four cases: 0 stands alone, 1 has a link to
        // the next star, 2 (and 7) is tapped together with the next, 3 (and 6) is the second of
        // such a pair and gets no link of its own.
        int code = e.size switch { 7 => 2, 4 => 0, 5 or 6 => 3, _ => e.size };
        StarLink? link = null;
        if (code is 1 or 2)
        {
            var linkCopy = Take(starLinkTemplate, linkContainer);
            link = linkCopy?.GetComponent<StarLink>();
            if (link != null)
            {
                linkCopy!.Transform.SetAsFirstSibling();
                link.Init();
                link.isMulti = code == 2;
                link.SetColorNormal();
                // ProcessStarEvents left the next star's slot in animation and the gap to it, in
                // seconds, in speed.
                var (nx, ny) = StarPosition((int)e.animation);
                link.SetPosition(new Vector2(x, y), new Vector2(nx, ny));
                link.goalTime = e.speed;
            }
        }
        // Only a link to a later star is handed to the star; a multi-tap link runs its own frame
        // task instead.
        if (code == 1 && link != null) star.links.Add(link);
        if (code is 2 or 3)
        {
            star.isMulti = true;
            star.SetColorMultitap();
        }
        if (code == 2 && link != null) RunFrameTask(link.SetMulti());
        // This comes last so that the combo colour replaces the normal and multi-tap colours set
        // above.
        if (Engine is { ComboMode: true })
        {
            star.SetColorCombo();
            link?.SetColorCombo();
        }
        Spawned?.Invoke(copy, e);
    }

    public void AddMashable(Event e)
    {
        var copy = Take(mashableStarTemplate, GameUtilities.starsContainer);
        if (copy == null) return;
        copy.Transform.SetAsFirstSibling();
        var (x, y) = StarPosition((int)e.zone);
        if (copy.GetComponent<MashableStarScript>() is { } mash)
        {
            mash.SetPosition(x, y);
            mash.mashableBeginTime = GetTime(e, true) / 1000f;
            // For a mashable star the id is its duration in ms, so 2500 lasts 2.5 s.
            mash.duration = e.id / 1000f;
            mash.Init();
        }
        Spawned?.Invoke(copy, e);
    }

    public void AddDust(Event e)
    {
        long time = GetTime(e, true);
        float adjusted = AdjustedSpeed(time);
        var copy = Take(dustTemplate, GameUtilities.fixedObstacleContainer);
        if (copy == null) return;
        // Dust uses the zone directly as its track position, without the half-lane shift of
        // obstacles, and floats 0.5 above the road. Its own speed factor goes into the placing.
        copy.Transform.Position = GameUtilities.GetSpawnCoordinates(time / 1000f, e.zone, 0f, DustScript.speedFactor, adjusted) + new Vector3(0f, 0.5f, 0f);
        if (copy.GetComponent<DustScript>() is { } dust)
        {
            dust.trackPosition = e.zone;
            dust.adjustedSpeed = adjusted;
            dust.dustTime = time / 1000f;
            dust.Init();
        }
        // The warning gets the arrival time in seconds, not the earlier time at which the dust was
        // queued.
        Engine?.StardustWarning(e.zone, time / 1000f);
        Spawned?.Invoke(copy, e);
    }
}

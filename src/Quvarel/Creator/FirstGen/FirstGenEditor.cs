using System.Collections;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The first-generation editor: the older creator that the game itself never opens. A track is shown as
/// markers in three modes (obstacles of the track file, scenery of its side file, stars on the 7 × 3 grid),
/// markers are placed from the palette, dragged, deleted and undone, and custom events are typed on the
/// command line. Nothing here writes the track back.
/// </summary>
public sealed class FirstGenEditor : Behaviour
{
    public static FirstGenEditor? Instance { get; private set; }

    /// <summary>One timeline marker and the event it stands for.</summary>
    public sealed class Marker(Event ev, bool seb)
    {
        public Event ev = ev;
        public readonly bool seb = seb;
        /// <summary>The marker's own type (its label): a line whose first word is no command leaves it as it was.</summary>
        public EventType type = ev.typeOfEvent;
        /// <summary>The text the marker shows (an obstacle's or element's id, an event in command form).</summary>
        public string label = "";
    }

    /// <summary>One undo record: a marker created, moved (with its old place) or removed, or a star.</summary>
    public sealed record CreatorAction(Marker? actionObj, long oldTime, float oldZone, bool actionCreation, bool actionIsStar, bool actionDestruction, Event? actionEvent);

    public bool SEQMode = true, sebEdition, addingStarsMode, deleteMode, playMode;
    public ObstacleType gdMode = ObstacleType.NO_OBSTACLE;
    public EventType gdModeEvent = EventType.NO_EVENT;
    public int currentSquareSize = 1, currentCircleSize = 1;
    public float grayCoef = 0.4f;
    public float displayedDuration = 4f;

    public readonly List<Marker> markers = [];
    public readonly List<Event> stars = [];
    /// <summary>Stardust handed to the dust recorder: its time (s) and the flag that alternates from true.</summary>
    public readonly List<(float time, bool flag)> dust = [];
    /// <summary>The track's initial speed, from its SPEED at time 0.</summary>
    public int initialSpeed = 20;
    /// <summary>The kit of the side file's KIT at time 0, minus 1.</summary>
    public int indiceVisual;
    public readonly Stack<CreatorAction> undoStack = new();
    public bool finishedLoadingOfSEQ, finishedLoadingOfSEB;

    public AudioSource? musicPlayer;
    public AudioClip? Clip { get; private set; }
    public WaveformPeaks? Waveform { get; private set; }
    public Text? songTitle, modeText;
    public GameObject? commandLine;
    public InputField? commandField;
    public GameObject? starGrid;
    private Marker? editing;
    /// <summary>The lane of the marker the command line edits (its event takes it when the command is valid).</summary>
    private float lastLane = 3;
    private double playhead;

    private static LoadSceneHelper Keys => LoadSceneHelper.Instance;

    protected override void Awake()
    {
        Instance = this;
        musicPlayer ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public float MusicPlayerTime() => (float)playhead;
    public double ClipLength => Clip?.LengthPrecise ?? 0;
    public void Scroll(double seconds) => playhead = Math.Clamp(playhead + seconds, 0, Math.Max(0, ClipLength));

    protected override void Start()
    {
        Keys.Remove("mp3");
        Keys.Remove("m4a");
        ScreenFade.Instance?.FadeOut(2f);
        var sequence = Keys.GetData<string?>(HandOverKeys.Sequence, null);
        string? music = null;
        if (sequence != null)
        {
            var parser = new SequenceParser();
            if (parser.readSEQ(CreatorUIV2.Data(sequence)))
            {
                var header = parser.getHeaderData();
                if (songTitle != null) songTitle.Value = header.TryGetValue("Title", out var t) ? t.Replace("'", "", StringComparison.Ordinal) : "";
                if (header.TryGetValue("seb", out var seb)) Keys.Add("seb", seb);
                if (header.TryGetValue("m4a", out var m4a)) music = CreatorUIV2.ResolveMusic(m4a);
                if ((music is null || !File.Exists(music)) && header.TryGetValue("mp3Path", out var mp3)) music = CreatorUIV2.ResolveMusic(mp3);
            }
        }
        music ??= Path.Combine(AppPaths.DataPath, "cache.mp3");
        if (music.EndsWith(".wav", StringComparison.Ordinal) && !File.Exists(music)) music = Path.ChangeExtension(music, ".mp3");
        StartCoroutine(LoadMusic(music));
    }

    private IEnumerator LoadMusic(string path)
    {
        var result = AudioClip.Load(path);
        yield return null;
        if (result.Clip is null)
        {
            Logger.LogWarning("First-generation editor: no music (" + result.Error + ")");
            finishedLoadingOfSEQ = finishedLoadingOfSEB = true;
            yield break;
        }
        Clip = result.Clip;
        musicPlayer!.Clip = Clip;
        Waveform = WaveformPeaks.For(Clip);
        StartCoroutine(Waveform.Compute());
        yield return StartCoroutine(LoadSEQ());
        LoadSEB();
    }

    /// <summary>
    /// The track file as markers: obstacles and the gameplay events as commands; stars to the grid, stardust to the
    /// recorder; nothing after the first END that the music reaches, and an END supplied one second before the
    /// music's end when the track has none. Read at once, without pausing.
    /// </summary>
    public IEnumerator LoadSEQ()
    {
        var parser = new SequenceParser();
        var path = CreatorUIV2.Data(Keys.GetData(HandOverKeys.Sequence, ""));
        long? end = null;
        var flag = true;
        if (path.Length > 0 && File.Exists(path) && parser.readSEQ(path))
        {
            foreach (var e in parser.getListOfEvents())
            {
                if (end is { } stop && e.time >= stop) continue;
                switch (e.typeOfEvent)
                {
                    case EventType.END:
                        if (end is null && e.time <= ClipLength * 1000)
                        {
                            end = e.time;
                            Add(e, e.zone);
                        }
                        break;
                    case EventType.STAR: stars.Add(new Event(e) { scale = e.scale + 0.5f }); break;
                    case EventType.DUST:
                        dust.Add((e.time / 1000f, flag));
                        flag = !flag;
                        break;
                    case EventType.OBSTACLE:
                        var lane = e.typeOfObstacle == ObstacleType.TRIANGLE_UP ? 1
                            : e.typeOfObstacle == ObstacleType.TRIANGLE_DOWN || e.typeOfObstacle == ObstacleType.CIRCLE && e.size == 5 ? 5
                            : e.zone;
                        Add(e, lane).label = e.id > 0 ? e.id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
                        break;
                    case EventType.SPEED when e.time == 0:
                        initialSpeed = (int)Math.Round(e.speed, MidpointRounding.ToEven);
                        break;
                    case EventType.SPEED or EventType.BORDER or EventType.NO_BORDER or EventType.ANGLE or EventType.DAYTIME
                        or EventType.WEATHER or EventType.SHAKE or EventType.TUTO:
                        Add(e, e.zone).label = CustomCommand.Show(e);
                        break;
                    // CUSTOM, BEGIN and every kind from MASHABLE on make nothing here.
                }
            }
        }
        if (end is null)
        {
            var supplied = new Event { typeOfEvent = EventType.END, time = (long)Math.Ceiling(ClipLength * 1000) - 1000, zone = 3 };
            Add(supplied, 3).label = CustomCommand.Show(supplied);
        }
        finishedLoadingOfSEQ = true;
        yield break;

        Marker Add(Event e, float lane)
        {
            var m = new Marker(new Event(e) { zone = lane }, false);
            markers.Add(m);
            return m;
        }
    }

    /// <summary>The side file's scenery as landscape markers; a KIT at time 0 is the track's kit, not a marker.</summary>
    public void LoadSEB()
    {
        var parser = new SequenceParser();
        var path = CreatorUIV2.Data(Keys.GetData("seb", ""));
        if (path.Length > 0 && File.Exists(path) && parser.readSEB(path))
            foreach (var e in parser.getListOfEvents())
            {
                if (e.typeOfEvent == EventType.KIT && e.time == 0)
                {
                    indiceVisual = e.kit - 1;
                    continue;
                }
                var m = new Marker(new Event(e) { size = 1 }, true);
                m.label = e.typeOfEvent == EventType.ELEMENT ? (e.id > 0 ? e.id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") : CustomCommand.Show(e);
                markers.Add(m);
            }
        finishedLoadingOfSEB = true;
    }

    // ---- Modes ----

    public void modeChanged(int mode)
    {
        SEQMode = mode == 0;
        addingStarsMode = mode == 1;
        sebEdition = mode == 2;
        deleteMode = false;
        gdMode = ObstacleType.NO_OBSTACLE;
        gdModeEvent = EventType.NO_EVENT;
        if (mode != 0) undoStack.Clear();
        starGrid?.SetActive(addingStarsMode);
        if (modeText != null) modeText.Value = mode switch { 0 => "SEQ", 1 => "STARS", _ => "SEB" };
    }

    public void switchDeleteMode()
    {
        deleteMode = !deleteMode;
        gdMode = ObstacleType.NO_OBSTACLE;
        gdModeEvent = EventType.NO_EVENT;
    }

    /// <summary>Arms placing mode with a shape or an event type; the same choice again disarms it.</summary>
    public void GDAddingMode(EventType eventType, ObstacleType obstacleType)
    {
        if (eventType == EventType.CUSTOM && gdModeEvent == EventType.CUSTOM) { gdModeEvent = EventType.NO_EVENT; return; }
        if (obstacleType != ObstacleType.NO_OBSTACLE && obstacleType == gdMode) { gdMode = ObstacleType.NO_OBSTACLE; return; }
        deleteMode = false;
        gdMode = obstacleType;
        gdModeEvent = eventType;
    }

    public bool isGDMode() => gdMode != ObstacleType.NO_OBSTACLE || gdModeEvent == EventType.CUSTOM;

    // ---- Markers ----

    public IEnumerable<Marker> Visible(bool seb) => markers.Where(m => m.seb == seb);

    private Marker? lastPressed;
    private double lastPressAt = double.NegativeInfinity;

    /// <summary>A tap on the timeline at a lane (1 to 5, 0 and 6 beside) and a time (ms).</summary>
    public void Tap(float lane, long time)
    {
        var hit = markers.Where(m => m.seb == sebEdition && Math.Abs(m.ev.time - time) < 150 && Math.Abs(m.ev.zone - lane) < 0.7f).OrderBy(m => Math.Abs(m.ev.time - time)).FirstOrDefault();
        if (deleteMode)
        {
            if (hit != null) RemoveMarker(hit);
            return;
        }
        if (hit != null)
        {
            // An event opens at once; an obstacle on its second press; in the landscape mode any marker opens.
            var second = ReferenceEquals(lastPressed, hit) && Time.UnscaledTime - lastPressAt < 0.5;
            lastPressed = hit;
            lastPressAt = Time.UnscaledTime;
            if (sebEdition || second || hit.type is not (EventType.OBSTACLE or EventType.ELEMENT)) OpenCommandLine(hit);
            return;
        }
        if (!isGDMode()) return;
        var e = new Event { time = time, zone = (int)Math.Clamp(MathF.Round(lane), sebEdition ? 0 : 1, sebEdition ? 6 : 5) };
        if (gdModeEvent == EventType.CUSTOM) e.typeOfEvent = EventType.CUSTOM;
        else
        {
            e.typeOfEvent = sebEdition ? EventType.ELEMENT : EventType.OBSTACLE;
            e.typeOfObstacle = gdMode;
            e.size = gdMode == ObstacleType.SQUARE ? currentSquareSize : gdMode == ObstacleType.CIRCLE ? currentCircleSize : 1;
        }
        var marker = new Marker(e, sebEdition);
        markers.Add(marker);
        addAction(new CreatorAction(marker, e.time, e.zone, true, false, false, null));
        if (e.typeOfEvent == EventType.CUSTOM) OpenCommandLine(marker);
    }

    public void MoveMarker(Marker marker, float lane, long time)
    {
        if (lane < -0.5f || lane > 7f)
        {
            RemoveMarker(marker);
            return;
        }
        addAction(new CreatorAction(marker, marker.ev.time, marker.ev.zone, false, false, false, null));
        marker.ev.time = Math.Max(0, time);
        marker.ev.zone = (int)Math.Clamp(MathF.Round(lane), 0, 6);
    }

    public void RemoveMarker(Marker marker)
    {
        markers.Remove(marker);
        addAction(new CreatorAction(marker, marker.ev.time, marker.ev.zone, false, false, true, new Event(marker.ev)));
    }

    public void addAction(CreatorAction record) => undoStack.Push(record);

    public void undo()
    {
        if (!undoStack.TryPop(out var a)) return;
        if (a.actionIsStar)
        {
            if (a.actionCreation && a.actionEvent != null) stars.Remove(stars.FirstOrDefault(s => s.time == a.actionEvent.time && s.zone == a.actionEvent.zone)!);
            else if (a.actionDestruction && a.actionEvent != null) stars.Add(a.actionEvent);
            return;
        }
        if (a.actionObj is null) return;
        if (a.actionCreation) markers.Remove(a.actionObj);
        else if (a.actionDestruction) markers.Add(new Marker(a.actionEvent!, a.actionObj.seb));
        else
        {
            a.actionObj.ev.time = a.oldTime;
            a.actionObj.ev.zone = a.oldZone;
        }
    }

    // ---- Stars ----

    /// <summary>A press on the star grid: a star in that slot at the playhead, or the one there removed.</summary>
    public void starClick(int slot)
    {
        var t = (long)Math.Round(playhead * 1000);
        var here = stars.FirstOrDefault(s => (int)s.zone == slot && Math.Abs(s.time - t) < 50);
        if (here != null)
        {
            stars.Remove(here);
            addAction(new CreatorAction(null, here.time, slot, false, true, true, here));
            return;
        }
        var star = new Event { typeOfEvent = EventType.STAR, time = t, zone = slot };
        stars.Add(star);
        addAction(new CreatorAction(null, t, slot, true, true, false, star));
    }

    // ---- Command line ----

    /// <summary>Opens the command line on a marker, showing its event in command form (an obstacle's or element's id).</summary>
    public void OpenCommandLine(Marker marker)
    {
        editing = marker;
        lastLane = marker.ev.zone;
        commandLine?.SetActive(true);
        commandField?.SetTextWithoutNotify(marker.type is EventType.OBSTACLE or EventType.ELEMENT
            ? marker.ev.id.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : CustomCommand.Show(marker.ev));
        // Selected, not only focused: the keys typed reach the field.
        if (commandField != null) EventSystem.SetSelectedGameObject(commandField.GameObject);
    }

    /// <summary>
    /// The edit ended: an obstacle or element takes the typed id; an empty line removes the marker; a command
    /// replaces its event; a first word that is no command removes a new marker and leaves a placed one with a
    /// blank event; a command with the wrong arguments removes the marker.
    /// </summary>
    public void EndEdit(string text)
    {
        // The edit ends once: hiding the line below must not end it again.
        if (editing is not { } m)
        {
            commandLine?.SetActive(false);
            return;
        }
        editing = null;
        commandLine?.SetActive(false);
        text ??= "";
        if (m.type is EventType.OBSTACLE or EventType.ELEMENT)
        {
            m.ev.id = int.TryParse(text.TrimStart(' ', '\t'), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;
            m.label = m.ev.id > 0 ? m.ev.id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            return;
        }
        if (text.Length == 0)
        {
            markers.Remove(m);
            return;
        }
        var outcome = CustomCommand.Parse(text, CreatorKits.IsKitAllowed, out var e);
        var time = m.ev.time;
        e.time = time;
        m.ev = e;
        switch (outcome)
        {
            case CustomCommand.Outcome.UnknownWord:
                if (m.type == EventType.CUSTOM) markers.Remove(m);
                break;
            case CustomCommand.Outcome.Invalid:
                markers.Remove(m);
                break;
            default:
                m.type = e.typeOfEvent;
                e.zone = (int)Math.Clamp(MathF.Round(lastLane), 0, 6);
                m.label = CustomCommand.Show(e);
                addAction(new CreatorAction(m, time, e.zone, false, false, false, null));
                break;
        }
    }

    /// <summary>The command line's cancel: nothing applied; a new command marker never confirmed goes.</summary>
    public void cancelInput()
    {
        var m = editing;
        editing = null;
        commandLine?.SetActive(false);
        if (m is { type: EventType.CUSTOM }) markers.Remove(m);
    }

    public void preview()
    {
        if (Clip is null || musicPlayer is null) return;
        playMode = !playMode;
        if (playMode)
        {
            musicPlayer.Play();
            musicPlayer.Time = (float)playhead;
        }
        else musicPlayer.Pause();
    }

    protected override void Update()
    {
        if (playMode)
        {
            if (musicPlayer is { IsPlaying: true }) playhead = musicPlayer.Time;
            else playhead += Time.DeltaTime;
            if (playhead >= ClipLength) preview();
        }
    }
}

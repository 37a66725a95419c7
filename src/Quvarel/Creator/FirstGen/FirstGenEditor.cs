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
    public readonly List<float> dust = [];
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

    /// <summary>The track file as markers: obstacles and custom commands; stars to the grid, stardust to the recorder.</summary>
    public IEnumerator LoadSEQ()
    {
        var parser = new SequenceParser();
        var path = CreatorUIV2.Data(Keys.GetData(HandOverKeys.Sequence, ""));
        if (path.Length > 0 && File.Exists(path) && parser.readSEQ(path))
        {
            var count = 0;
            foreach (var e in parser.getListOfEvents())
            {
                switch (e.typeOfEvent)
                {
                    case EventType.STAR: stars.Add(new Event(e)); break;
                    case EventType.DUST: dust.Add(e.time / 1000f); break;
                    case EventType.BEGIN or EventType.ELEMENT or EventType.BIG_ELEMENT or EventType.NO_EVENT or EventType.MASHABLE: break;
                    default: markers.Add(new Marker(new Event(e), false)); break;
                }
                if (++count % 51 == 0) yield return null;
            }
        }
        finishedLoadingOfSEQ = true;
    }

    /// <summary>The side file's scenery as landscape markers (a new or .nseq track has none).</summary>
    public void LoadSEB()
    {
        var parser = new SequenceParser();
        var path = CreatorUIV2.Data(Keys.GetData("seb", ""));
        if (path.Length > 0 && File.Exists(path) && parser.readSEB(path))
            foreach (var e in parser.getListOfEvents()) markers.Add(new Marker(new Event(e), true));
        // Scenery kept in the track file itself shows in landscape mode too.
        var seq = new SequenceParser();
        var track = CreatorUIV2.Data(Keys.GetData(HandOverKeys.Sequence, ""));
        if (track.Length > 0 && File.Exists(track) && seq.readSEQ(track))
            foreach (var e in seq.getListOfEvents().Where(e => e.typeOfEvent is EventType.ELEMENT or EventType.BIG_ELEMENT)) markers.Add(new Marker(new Event(e), true));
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
            if (hit.ev.typeOfEvent is not (EventType.OBSTACLE or EventType.ELEMENT)) OpenCommandLine(hit);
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

    public void OpenCommandLine(Marker marker)
    {
        editing = marker;
        commandLine?.SetActive(true);
        commandField?.SetTextWithoutNotify(CustomCommand.Show(marker.ev));
        // The line takes the keyboard at once, its text selected, so typing replaces it.
        if (commandField != null)
        {
            EventSystem.SetSelectedGameObject(commandField.GameObject);
            commandField.ActivateInputField();
        }
    }

    /// <summary>The edit ended: a valid command replaces the marker's event, an empty or invalid one removes the marker.</summary>
    public void EndEdit(string text)
    {
        // Hiding the line ends the field's edit, which calls here again: that second call finds nothing to apply.
        var marker = editing;
        editing = null;
        commandLine?.SetActive(false);
        if (marker is null) return;
        var parsed = CustomCommand.Parse(text, marker.ev.time);
        if (parsed is null) markers.Remove(marker);
        else
        {
            parsed.zone = marker.ev.zone;
            marker.ev = parsed;
        }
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

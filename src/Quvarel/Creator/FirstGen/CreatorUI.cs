using System.Collections;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Sound;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The shell of the first-generation editor, the older creator that the game itself never opens. A track shows
/// as markers in three modes, each with its zone: obstacles and gameplay events of the track file, scenery of its
/// side file, and stars on the 7 × 3 grid. Markers are dragged from the palette and along the lanes, typed on the
/// command line, deleted and undone; stardust is recorded with the cursor while the preview plays.
/// </summary>
public sealed partial class CreatorUI : Behaviour
{
    public static CreatorUI? Instance { get; private set; }

    // ---- Modes ----
    public bool SEQMode = true, sebEdition, addingStarsMode, playMode, deleteMode, addingDustMode, removingDustMode;
    public ObstacleType gdMode = ObstacleType.NO_OBSTACLE;
    public EventType gdModeEvent = EventType.NO_EVENT;
    public int currentSquareSize = 1, currentCircleSize = 1;
    public bool firstClick, firstClickDust;
    public double firstClickTime, firstClickTimeDust;
    public float blinkingRECTime;
    public readonly Stack<CreatorAction> undoStack = new();
    public readonly Stack<CreatorAction> redoStack = new();
    public MoveSkate.MovementType moveMode = MoveSkate.MovementType.Classic;
    public bool streammed;
    public float grayCoef = 0.4f;
    public float doubleClickSensivitySec = 0.4f;

    // ---- Settings of the track ----
    public readonly CreatorSettings settings = new();
    public int initialSpeed = 20;
    public int indiceVisual;
    public float syncOffset;
    public Dictionary<string, string> seqHeaders = [];
    public bool finishedLoadingOfSEQ, finishedLoadingOfSEB, fastLoad, saveFinished;
    public string title = "";

    // ---- Scene ----
    public AudioSource? musicPlayer;
    public AudioClip? Clip { get; private set; }
    public SoundWaveform? waveform;
    public RectTransform? SEQZone, SEBZone, DustZone, starsParent, placementBar;
    public GameObject? obstaclePalette, landscapePalette, starGrid, sebBackground, sebBackground2, dustButtons, bigPlayButton, smallPlayButton, titleZone, progressionBar;
    public GameObject? squareSizePanel, circleSizePanel;
    public Text? squareSizeLabel, circleSizeLabel;
    public GameObject[] moveModes = [];
    public StarsCreator? starsCreator;
    public MoveSkate? skate;
    public CustomInputField? inputField;
    public Text? songTitle, modeText, deleteLayoutPopUpText, customErrorPopUpTxt;
    public GameObject? deleteLayoutPopUP, removeAllDustPopUp, errorPopUp, loadingPopUp, savePopUp, saveQuitPopUp;
    public Graphic? trashIcon, addDustButton, removeDustButton;
    public PreviewIcon? previewButton;
    /// <summary>The 7 × 3 cells of the star grid, where the preview's pops are anchored.</summary>
    public Transform? starCells;
    /// <summary>The 20 grid buttons and the three sets of still stars shown over them.</summary>
    public RectTransform?[] starButtons = new RectTransform?[20];
    public StarPicture?[] staticStars = new StarPicture?[20], staticHoldStars = new StarPicture?[20], staticEndStars = new StarPicture?[20];
    public Color buttonWhite = Color.White;

    private double playhead;
    private bool dragScroll;
    private float lastDustTime = float.NaN, lastRemoveTime = -1;
    /// <summary>Recorded stardust lies this far apart (s).</summary>
    public float frequencyDust = 0.1f;

    private static LoadSceneHelper Keys => LoadSceneHelper.Instance;

    public double ClipLength => Clip?.LengthPrecise ?? 0;

    protected override void Awake()
    {
        Instance = this;
        musicPlayer ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Quvarel.Core.Services.GlobalScript.Instance?.backButton?.Remove(BackButton);
    }

    /// <summary>The music's time less the sync offset (s): where the playhead stands.</summary>
    public float MusicPlayerTime() => (float)playhead;

    /// <summary>Moves the playhead by a number of seconds, within the music.</summary>
    public void Scroll(double seconds)
    {
        playhead = Math.Clamp(playhead + seconds, 0, Math.Max(0, ClipLength));
        if (musicPlayer is { IsPlaying: false, Clip: not null } player) player.Time = (float)Math.Clamp(playhead + syncOffset, 0, ClipLength);
    }

    public void beginDrag() => dragScroll = true;
    public void endDrag() => dragScroll = false;
    public bool isDragging() => dragScroll;

    // ---- Start-up ----

    protected override void Start()
    {
        Instance = this;
        Quvarel.Core.Services.GlobalScript.Instance?.backButton?.Add(BackButton);
        skate?.SetMode(moveMode);
        syncOffset = PlayerPrefs.GetFloat("globalSyncOffset", 0f);
        if (CreatorKits.AllowedKits.Count > 0) indiceVisual = CreatorKits.AllowedKits[new Random().Next(CreatorKits.AllowedKits.Count)] - 1;
        Quvarel.Core.Notifications.NotificationScheduler.Current?.ScheduleTrackShareNotification();
        ScreenFade.Instance?.FadeOut(2f);
        MenuSounds.Instance?.MainMusicStop(3f);
        MenuSounds.Instance?.StopAll();
        Time.TimeScale = 1f;
        streammed = false;
        Keys.Remove("mp3");
        Keys.Remove("m4a");
        Keys.Remove("seb");
        string music;
        var sequence = Keys.GetData<string?>(HandOverKeys.Sequence, null);
        if (sequence != null) music = OpenSaved(sequence);
        else
        {
            title = Keys.GetData("title", "No title").Replace("'", "", StringComparison.Ordinal);
            var n = CreatorUIV2.NewTrackNumber(new Random());
            Keys.Add(HandOverKeys.Sequence, $"@DATA@/l{n}.seq");
            Keys.Add("seb", $"@DATA@/l{n}.seb");
            Keys.Add("mp3", "file://@DATA@/cache.mp3");
            if (Keys.GetData<string?>("SC_ID", null) is { } sc && int.TryParse(sc, out var id) && id > 0) Keys.Add("SC_ID", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else Keys.Remove("SC_ID");
            music = Path.Combine(AppPaths.DataPath, "cache.mp3");
        }
        if (songTitle != null) songTitle.Value = title;
        loadingPopUp?.SetActive(true);
        StartCoroutine(downloadAudioData(music, title));
        StarsCreator.ClearLists();
        if (Keys.KeyExists(HandOverKeys.EditOffset)) playhead = Keys.GetData(HandOverKeys.EditOffset, 0f);
        Keys.Remove(HandOverKeys.EditOffset);
    }

    /// <summary>The music of a saved track: its own copy, else its stored path, else the song handed over, else the cache.</summary>
    private string OpenSaved(string sequence)
    {
        var parser = new SequenceParser { AllowEmptyLevel = true }; // a track being made may hold nothing to play yet
        seqHeaders = parser.readSEQ(CreatorUIV2.Data(sequence)) ? new Dictionary<string, string>(parser.getHeaderData()) : [];
        title = seqHeaders.TryGetValue("Title", out var t) ? t.Replace("'", "", StringComparison.Ordinal) : "";
        if (seqHeaders.TryGetValue("seb", out var seb)) Keys.Add("seb", seb);
        string? music = null;
        if (seqHeaders.TryGetValue("m4a", out var m4a) && CreatorUIV2.ResolveMusic(m4a) is { } own && File.Exists(own))
        {
            music = own;
            Keys.Add("m4a", m4a);
        }
        if (music is null && seqHeaders.TryGetValue("mp3Path", out var mp3) && CreatorUIV2.ResolveMusic(mp3) is { } stored)
        {
            if (!File.Exists(stored) && stored.EndsWith(".wav", StringComparison.Ordinal)) stored = Path.ChangeExtension(stored, ".mp3");
            if (File.Exists(stored)) music = stored;
            Keys.Add("mp3", mp3);
        }
        if (music is null && Keys.GetData<string?>(HandOverKeys.MusicFile, null) is { } handed && File.Exists(handed)) music = handed;
        // A track named on the command line finds its song beside it, as the level does when it plays it.
        if (music is null && seqHeaders.TryGetValue(SequenceParser.PATH, out var named)
            && Gameplay.Spawn.SpawnSystem.ResolveLevelPath(named, Path.GetDirectoryName(Path.GetFullPath(CreatorUIV2.Data(sequence)))) is { } beside
            && File.Exists(beside)) music = beside;
        return music ?? Path.Combine(AppPaths.DataPath, "cache.mp3");
    }

    /// <summary>Frame task: the music file into the player; the fixed step then builds the timeline.</summary>
    public IEnumerator downloadAudioData(string fileToLoad, string clipTitle)
    {
        var result = AudioClip.Load(fileToLoad);
        yield return null;
        if (result.Clip is null)
        {
            displayPopUpError(result.Error ?? "1");
            finishedLoadingOfSEQ = finishedLoadingOfSEB = true;
            yield break;
        }
        musicPlayer!.Clip = result.Clip;
        streammed = true;
    }

    private IEnumerator BuildTimeline()
    {
        Clip = musicPlayer!.Clip;
        if (songTitle != null) songTitle.Value = title;
        if (waveform != null)
        {
            waveform.peaks = WaveformPeaks.For(Clip!);
            StartCoroutine(waveform.peaks.Compute());
            if (waveform.data != null) waveform.data.SizeDelta = new Vector2(waveform.getXPositionByTime((float)ClipLength) + 200, 0);
        }
        StartCoroutine(loadSEB());
        yield return StartCoroutine(loadSEQ());
        loadingPopUp?.SetActive(false);
        // Loading is not an edit: nothing of it is undone.
        undoStack.Clear();
        redoStack.Clear();
        // Screenshots of a filled timeline: QUVAREL_FIRSTGEN scrolls to 20 s and picks a mode.
        if (Environment.GetEnvironmentVariable("QUVAREL_FIRSTGEN") is { } setting)
        {
            var parts = setting.Split(':');
            var look = parts[0];
            Scroll(parts.Length > 1 && float.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var at) ? at : 20);
            if (look == "stars") modeChanged(1);
            else if (look == "seb") modeChanged(2);
            else if (look == "dust") switchAddDust();
        }
    }

    // ---- Steps ----

    protected override void Update()
    {
        if (streammed)
        {
            streammed = false;
            if (musicPlayer?.Clip is null) displayPopUpError("Failed to load track (clip : null)");
            else StartCoroutine(BuildTimeline());
        }
        if (playMode)
        {
            if (musicPlayer is { IsPlaying: true } player) playhead = player.Time - syncOffset;
            else playhead += Time.DeltaTime;
            if (isRecordingMode())
            {
                blinkingRECTime += Time.DeltaTime;
                if (blinkingRECTime > 0.6f)
                {
                    blinkingRECTime = 0;
                    if (previewButton != null) previewButton.index = previewButton.index == 2 ? 3 : 2;
                }
            }
            RecordDust();
            if (playhead >= ClipLength) preview();
        }
        if (addingStarsMode) ShowStars();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && playMode) preview();
    }

    /// <summary>In star mode: stars near the playhead show on the grid, or pop there while the preview plays.</summary>
    private void ShowStars()
    {
        var t = MusicPlayerTime();
        static bool Near(float a, float b) => Math.Abs(a - b) < 0.05f;
        var times = StarsCreator.timeOfStars;
        for (var k = 0; k < staticStars.Length; k++)
        {
            staticStars[k]?.GameObject.SetActive(false);
            staticHoldStars[k]?.GameObject.SetActive(false);
            staticEndStars[k]?.GameObject.SetActive(false);
        }
        if (!playMode) popped.Clear();
        var before = lastStarsTime;
        lastStarsTime = playMode ? t : -1;
        bool Crossed(float at) => before >= 0 && at > before && at <= t;
        for (var i = 0; i < times.Count; i++)
        {
            var slot = StarsCreator.posOfStars[i];
            if (times[i] < 0 || slot < 0) continue;
            var duration = StarsCreator.durationOfStars[i];
            var finish = StarsCreator.finishOfStars[i];
            var endNear = duration > 0 && Near(times[i] + duration / 1000f, t);
            if (playMode)
            {
                // Passed since the last frame counts too, so a slow frame never skips a star.
                var end = times[i] + duration / 1000f;
                if ((Near(times[i], t) || Crossed(times[i])) && popped.Add((i, false))) Pop(slot, duration < 1 ? StarPicture.Look.Plain : StarPicture.Look.Hold);
                if (duration > 0 && (endNear || Crossed(end)) && popped.Add((i, true))) Pop(finish, StarPicture.Look.End);
                continue;
            }
            if (Near(times[i], t) && SlotIndex(slot) is { } k) (duration > 0 ? staticHoldStars : staticStars)[k]?.GameObject.SetActive(true);
            if (endNear && SlotIndex(finish) is { } e) staticEndStars[e]?.GameObject.SetActive(true);
        }
    }

    /// <summary>A pop is spawned once per star while its moment passes, not on every frame of it.</summary>
    private readonly HashSet<(int, bool)> popped = [];
    private float lastStarsTime = -1;

    /// <summary>A slot's index among the 20 grid buttons: the buttons are kept in slot order, 0 to 19.</summary>
    public static int? SlotIndex(int slot) => slot is >= 0 and <= 19 ? slot : null;

    private void Pop(int slot, StarPicture.Look look)
    {
        var parent = starCells ?? starGrid?.Transform;
        var (x, y) = Cell(slot);
        if (parent is null || x < 0) return;
        var rect = RectTransform.Create("StarAnim", parent);
        var picture = rect.GameObject.AddComponent<StarPicture>();
        picture.look = look;
        var anim = rect.GameObject.AddComponent<CreatorStarAnim>();
        anim.SetPosition(x, y);
    }

    /// <summary>The grid cell of a slot: 0..2 and 3..5 on the top row around its empty middle, then 6..12, 13..19.</summary>
    public static (int x, int y) Cell(int slot) => slot switch
    {
        >= 0 and <= 2 => (slot, 0),
        >= 3 and <= 5 => (slot + 1, 0),
        >= 6 and <= 12 => (slot - 6, 1),
        >= 13 and <= 19 => (slot - 13, 2),
        _ => (-1, -1),
    };

    // ---- Preview ----

    public bool isRecordingMode() => addingStarsMode || addingDustMode || removingDustMode || isGDMode();

    public void preview()
    {
        if (playMode)
        {
            if (addingDustMode) switchAddDust();
            if (removingDustMode) switchRemoveDust();
            foreach (var set in new[] { staticStars, staticHoldStars, staticEndStars })
                foreach (var s in set) s?.GameObject.SetActive(false);
        }
        if (Clip is null) return;
        waveform?.switchToPlayMode();
        switchPlayMode();
    }

    private void switchPlayMode()
    {
        EndDustRecording();
        blinkingRECTime = 0;
        playMode = !playMode;
        // A recording starts where the playhead stood when the music started.
        lastRemoveTime = playMode ? MusicPlayerTime() : -1;
        lastDustTime = playMode ? MusicPlayerTime() - frequencyDust : float.NaN;
        if (previewButton != null) previewButton.index = playMode ? isRecordingMode() ? 3 : 1 : isRecordingMode() ? 2 : 0;
    }

    private void ShowPreviewSprite() { if (previewButton != null) previewButton.index = isRecordingMode() ? playMode ? 3 : 2 : playMode ? 1 : 0; }

    // ---- Stardust ----

    /// <summary>
    /// While the preview plays: one stardust every 100 ms of music at the cursor, from where the recording began, or
    /// the stardust the playhead passes removed. A slow frame catches up, so a recording has no gaps.
    /// </summary>
    private void RecordDust()
    {
        var t = MusicPlayerTime();
        if (addingDustMode && skate != null)
        {
            if (float.IsNaN(lastDustTime)) lastDustTime = t - frequencyDust;
            while (lastDustTime + frequencyDust <= t + 0.0005f)
            {
                lastDustTime += frequencyDust;
                var at = (long)Math.Round(lastDustTime * 1000);
                foreach (var old in Dust().Where(d => d.time >= at - 49 && d.time <= at + 50).ToList()) GameObject.DestroyImmediate(old.GameObject);
                var dot = addDust(at, skate.pos, true);
                recorded.listOfDust.Add(at);
                recorded.listOfDustLanes.Add(dot.lane);
            }
        }
        else if (removingDustMode)
        {
            var from = lastRemoveTime < 0 ? t : lastRemoveTime;
            foreach (var old in Dust().Where(d => d.time / 1000f >= from && d.time / 1000f <= t).ToList()) GameObject.DestroyImmediate(old.GameObject);
            lastRemoveTime = t;
        }
    }

    /// <summary>The stardust of the recording under way, filed as one undo record when it ends.</summary>
    private CreatorAction recorded = CreatorAction.Dust([]);

    private void EndDustRecording()
    {
        if (recorded.listOfDust.Count > 0) addAction(recorded);
        recorded = CreatorAction.Dust([]);
    }

    /// <summary>Every stardust of the track, also while its zone is hidden outside obstacle mode.</summary>
    public IEnumerable<DustMarker> Dust() => DustZone == null ? [] : DustZone.GetComponentsInChildren<DustMarker>(true);

    /// <summary>A stardust on the dust zone at a time (ms) and a lane position (0 to 5).</summary>
    public DustMarker addDust(long time, float lane, bool flag)
    {
        var rect = RectTransform.Create("Dust", DustZone!);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(8, 8);
        var h = waveform?.getRealDataHeight() ?? 0;
        rect.AnchoredPosition = new Vector2(waveform?.getXPositionByTime(time / 1000f) ?? 0, (Math.Clamp(lane, 0, 5) / 5 - 0.5f) * h);
        var dot = rect.GameObject.AddComponent<DustMarker>();
        dot.time = time;
        dot.lane = lane;
        dot.flag = flag;
        return dot;
    }

    // ---- Popups and the placement bar ----

    public void displayPopUpError(string text)
    {
        Logger.LogWarning("First-generation editor: " + text);
        if (customErrorPopUpTxt != null) customErrorPopUpTxt.Value = text;
        // The error says why the loading stopped: the loading notice must not stay over it.
        loadingPopUp?.SetActive(false);
        errorPopUp?.SetActive(true);
    }

    public void displayPopUpLoading(string text) => loadingPopUp?.SetActive(true);

    public void ShowPlacementBar(Vector2 screen)
    {
        if (placementBar is null || waveform is null) return;
        placementBar.GameObject.SetActive(true);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(waveform.RectTransform, screen, out var local);
        placementBar.AnchoredPosition = new Vector2(local.X - waveform.RectTransform.Rect.X, 0);
    }

    public void HidePlacementBar() => placementBar?.GameObject.SetActive(false);
}

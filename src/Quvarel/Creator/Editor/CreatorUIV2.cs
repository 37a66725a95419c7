using System.Collections;
using System.Globalization;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Sound;
using Quvarel.Creator.Import;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The live editor of the creator scene: opens a new or saved track with its music, keeps the playhead,
/// plays and pauses, and carries the palette, placement, undo, area, stardust recording, saving, test play and
/// leaving. The item lists live in <see cref="Document"/>; the timeline and popups only show and ask.
/// </summary>
public sealed partial class CreatorUIV2 : Behaviour
{
    public static CreatorUIV2? Instance { get; private set; }

    // Fixed defaults.
    public float timingScroll = 0.1f;
    public float scrollSensibility = 20;
    public int visibilityOffset = 500;
    public int frequencyDust = 100;
    public static int defaultFeverFrequency = 5;
    /// <summary>Seconds of music one timeline height shows.</summary>
    public float displayedDuration = 4f;
    public float fadeTime = GenerateCommand.FadeTime;

    public CreatorDocument Document { get; private set; } = new();
    public CreatorSettings Settings { get; } = new();
    /// <summary>The pictures of the track's kits, for its decor.</summary>
    public CreatorKitArt KitArt { get; }
    public AudioSource? musicPlayer;
    public AudioClip? Clip { get; private set; }
    public WaveformPeaks? Waveform { get; private set; }

    public float syncOffset;
    public bool newTrack;
    public float editOffset;
    public string title = "";
    /// <summary>Loading or saving refused the track: the editor shows it but never writes over its file.</summary>
    public string? saveBlocked;
    public bool finishedLoadingOfSEQ;
    public bool fastLoad;
    public bool saveFinished;
    public bool Loading { get; private set; } = true;
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>A setting that is not an item changed (the road shape): the track needs saving.</summary>
    public void MarkChanged()
    {
        if (!Loading) HasUnsavedChanges = true;
    }

    // Scene objects, wired by the builder.
    public Text? songTitle;
    public Text? timeText;
    public Text? statusText;
    public GameObject? loadingPopUp;
    public Text? loadingText;
    public GameObject? errorPopUp;
    public Text? customErrorPopUpTxt;
    public GameObject? savePopUp;
    public GameObject? chooseMusicPanel;
    public GeneratePopUp? generatorPopup;
    public SettingsUI? settingsPopUp;
    public CreatorPlayMenu? playPopUp;
    public GameObject? saveQuitPopUp;
    public GameObject? popupErrorBegin;
    public ValuePopup? valuePopup;
    public StarZoneCreator? starsCreator;
    public Text? playButtonText;

    private double playhead;
    private bool isPlaying;
    private double previousPosition;
    public bool returnToPreviousPosition;
    private double? fadeOutAt;

    public CreatorUIV2() => KitArt = new CreatorKitArt(this);

    protected override void Awake()
    {
        Instance = this;
        Document = new CreatorDocument();
        Document.Changed += () => HasUnsavedChanges = !Loading;
        musicPlayer ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static LoadSceneHelper Keys => LoadSceneHelper.Instance;

    /// <summary>Where "@DATA@" stands in stored paths.</summary>
    public static string Data(string stored) => stored.Replace("@DATA@", AppPaths.DataPath, StringComparison.Ordinal);

    // ---- Time ----

    /// <summary>Music time less the player's sync offset, in seconds.</summary>
    public float MusicPlayerTime() => (float)playhead;

    /// <summary>The playhead in whole milliseconds (halves to the even neighbour).</summary>
    public int GetPlayerTimecode() => (int)Math.Round(playhead * 1000, MidpointRounding.ToEven);

    public bool IsPlaying => isPlaying;
    public double ClipLength => Clip?.LengthPrecise ?? 0;

    public void SetPlayerTimecode(int ms) => SetPlayhead(ms / 1000.0);

    public void SetPlayhead(double seconds)
    {
        playhead = Math.Clamp(seconds, 0, Math.Max(0, ClipLength));
        if (isPlaying && musicPlayer != null) musicPlayer.Time = (float)(playhead + syncOffset);
    }

    /// <summary>Scrolls by a time step (seconds), as a drag or the wheel does.</summary>
    public void Scroll(double seconds) => SetPlayhead(playhead + seconds);

    public void Zoom(float factor) => displayedDuration = Math.Clamp(displayedDuration * factor, 1.5f, 20f);

    public bool ItemIsVisible(int t) => AfterLowerBound(t) && BeforeHighBound(t);

    public bool AfterLowerBound(int t) => GetPlayerTimecode() - displayedDuration * 500 - visibilityOffset < t;

    public bool BeforeHighBound(int t) => t < GetPlayerTimecode() + displayedDuration * 500 + visibilityOffset;

    // ---- Opening ----

    /// <summary>A file dropped on another screen, taken in when the creator opens.</summary>
    public static string? PendingDrop;

    protected override void Start()
    {
        // Opened on its own (--scene, --import): read the configuration the splash would have, for the kits' prices.
        if (Quvarel.Core.Services.GlobalScript.Instance?.configManager is { configIsRead: false } config) config.LoadCachedConfig();
        if (PendingDrop is { } dropped)
        {
            PendingDrop = null;
            Loading = false;
            ShowChooseMusic();
            StartCoroutine(ImportAndRestart(dropped));
            return;
        }
        editOffset = Keys.GetData(HandOverKeys.EditOffset, 0f);
        Keys.Remove(HandOverKeys.EditOffset);
        syncOffset = PlayerPrefs.GetFloat("globalSyncOffset", 0f);
        ScreenFade.Instance?.FadeOut(2f);
        MenuSounds.Instance?.MainMusicStop(3f);
        MenuSounds.Instance?.StopAll();
        Time.TimeScale = 1f;
        Keys.Remove("mp3");
        // A test play's music choice is for that play only.
        Keys.Remove(HandOverKeys.MusicFile);
        var sequence = Keys.GetData<string?>(HandOverKeys.Sequence, null);
        var copied = Keys.GetData<string?>("m4a", null);
        Keys.Remove("m4a");
        Keys.Remove("seb");
        if (sequence != null) OpenSaved(sequence);
        else if (Keys.KeyExists("iTunes") || File.Exists(Path.Combine(AppPaths.DataPath, MusicImport.CacheFile)) && Keys.KeyExists("title")) OpenNew(copied);
        else ShowChooseMusic();
    }

    /// <summary>No track and no song: the player picks music (or a saved track) first.</summary>
    public void ShowChooseMusic()
    {
        Loading = false;
        loadingPopUp?.SetActive(false);
        chooseMusicPanel?.SetActive(true);
        chooseMusicPanel?.GetComponent<TrackPicker>()?.Refresh();
    }

    private void OpenSaved(string sequence)
    {
        var path = Data(sequence);
        if (TrackSave.NewerVersion(path) is { } newer)
        {
            // Nothing of it is read, so nothing can be saved over it.
            saveBlocked = newer;
            ShowChooseMusic();
            DisplayPopUpError(newer);
            return;
        }
        var parser = new SequenceParser { AllowEmptyLevel = true }; // a track being made may hold nothing to play yet
        var header = parser.readSEQ(path) ? parser.getHeaderData() : new Dictionary<string, string>();
        title = header.TryGetValue("Title", out var t) ? t.Replace("'", "", StringComparison.Ordinal) : "";
        if (Path.GetExtension(sequence) == ".seq" && header.TryGetValue("seb", out var seb)) Keys.Add("seb", seb);
        if (header.TryGetValue("m4a", out var m4a)) Keys.Add("m4a", m4a);
        string? music = null;
        if (header.TryGetValue("m4a", out var own) && ResolveMusic(own) is { } ownFile && File.Exists(ownFile))
        {
            // The track's own copy: the cache holds whatever song came in last.
            music = ownFile;
            Keys.Add("mp3", "file://@DATA@/cache.wav");
        }
        else if (header.TryGetValue("mp3Path", out var mp3))
        {
            Keys.Add("mp3", mp3);
            music = ResolveMusic(mp3);
            if (music != null && !File.Exists(music) && music.EndsWith(".wav", StringComparison.Ordinal)) music = Path.ChangeExtension(music, ".mp3");
            // An older track whose music is its own file: the saver keeps it as the track's own copy, so it is not lost
            // to whichever song is in the cache then.
            if (music != null && File.Exists(music) && !Path.GetFileName(music).StartsWith("cache.", StringComparison.Ordinal) && !Keys.KeyExists("m4a"))
                Keys.Add("m4a", "file://@DATA@/" + Path.GetRelativePath(AppPaths.DataPath, music).Replace('\\', '/'));
        }
        if (header.TryGetValue("SoundCloudID", out _)) Keys.Add("mp3", "file://@DATA@/cache.mp3");
        StartCoroutine(DownloadAudioData(music, title));
    }

    private void OpenNew(string? copied)
    {
        newTrack = true;
        title = Keys.GetData("title", "No title").Replace("'", "", StringComparison.Ordinal);
        if (title.Length == 0) title = "No title";
        var n = NewTrackNumber(new Random());
        Keys.Add(HandOverKeys.Sequence, $"@DATA@/l{n}.seq");
        Keys.Add("seb", $"@DATA@/l{n}.seb");
        string music;
        var cache = Path.Combine(AppPaths.DataPath, MusicImport.CacheFile);
        if (Keys.KeyExists("iTunes") && File.Exists(cache))
        {
            // The song is copied beside the track, so the track keeps its music when another song comes in.
            var own = Path.Combine(AppPaths.DataPath, $"l{n}.mp3");
            try { AtomicFile.Copy(cache, own); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Creator: music not copied beside the track: " + e.Message); }
            Keys.Add("m4a", $"file://@DATA@/l{n}.mp3");
            Keys.Add("mp3", "file://@DATA@/cache.wav");
            music = File.Exists(own) ? own : cache;
        }
        else
        {
            Keys.Add("mp3", "file://@DATA@/cache.mp3");
            music = cache;
        }
        Keys.Remove("iTunes");
        if (Keys.GetData<string?>("SC_ID", null) is { } sc && int.TryParse(sc, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id >= 1)
            Keys.Add("SC_ID", id.ToString(CultureInfo.InvariantCulture));
        _ = copied;
        StartCoroutine(DownloadAudioData(music, title));
    }

    /// <summary>A number from 0 to 99999 whose .seq and .nseq are both free in the data folder.</summary>
    public static int NewTrackNumber(Random random)
    {
        for (var tries = 0; tries < 100_000; tries++)
        {
            var n = random.Next(0, 100_000);
            if (!File.Exists(Path.Combine(AppPaths.DataPath, $"l{n}.seq")) && !File.Exists(Path.Combine(AppPaths.DataPath, $"l{n}.nseq"))) return n;
        }
        throw new IOException("no free track number in the data folder");
    }

    /// <summary>
    /// A stored music path ("file://@DATA@/...", or relative to the track's folder as the generate command writes it)
    /// as a file inside the data folder, or null.
    /// </summary>
    public static string? ResolveMusic(string stored)
    {
        var p = stored.Replace("@DATA@", AppPaths.DataPath, StringComparison.Ordinal);
        if (p.StartsWith("file://", StringComparison.Ordinal)) p = p["file://".Length..];
        try
        {
            var full = Path.GetFullPath(p, Path.GetFullPath(AppPaths.DataPath));
            var root = Path.GetFullPath(AppPaths.DataPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Frame task: loads the music, then the track, then makes the editor ready.</summary>
    public IEnumerator DownloadAudioData(string? file, string clipTitle)
    {
        Loading = true;
        loadingPopUp?.SetActive(true);
        if (file is null || !File.Exists(file))
        {
            DisplayPopUpError(CreatorTexts.T("CREATOR_ERROR_NO_MUSIC", "The music of this track is missing.") + (file is null ? "" : " (" + Path.GetFileName(file) + ")"));
            saveBlocked = "no music";
            Loading = false;
            loadingPopUp?.SetActive(false);
            yield break;
        }
        AudioClipLoadResult result;
        if (Application.IsHeadless) result = AudioClip.Load(file);
        else
        {
            var op = AudioClip.LoadAsync(file);
            yield return op;
            result = op.Result;
        }
        if (result.Clip is null)
        {
            DisplayPopUpError(CreatorTexts.T("CREATOR_ERROR_MUSIC", "The music cannot be played:") + " " + result.Error);
            saveBlocked = "music";
            Loading = false;
            loadingPopUp?.SetActive(false);
            yield break;
        }
        Clip = result.Clip;
        musicPlayer!.Clip = Clip;
        if (songTitle != null) songTitle.Value = clipTitle;
        Waveform = WaveformPeaks.For(Clip);
        StartCoroutine(Waveform.Compute());
        yield return StartCoroutine(FinishOpening());
    }

    private IEnumerator FinishOpening()
    {
        var result = new TrackSave.LoadResult();
        var task = TrackSave.LoadSEQ2(Document, Settings, ClipLength, result);
        while (task.MoveNext()) yield return null;
        // An older track keeps its decor in a side file; it joins the items and is saved with them.
        if (result.refused is null && Path.GetExtension(Keys.GetData(HandOverKeys.Sequence, "")) == ".seq")
        {
            var side = TrackSave.LoadSEB2(Document, Settings);
            while (side.MoveNext()) yield return null;
        }
        finishedLoadingOfSEQ = true;
        if (result.refused != null)
        {
            saveBlocked = result.refused;
            DisplayPopUpError(result.refused);
        }
        if (newTrack)
        {
            Document.AddOther(4, 0, Other.TypeCustom.speed, 20, true);
            Document.AddOther(2, 0, Other.TypeCustom.kit, CreatorKits.Random(new Random()), true);
            newTrack = false;
            Document.DefineBeginTrack(0);
            Document.DefineEndTrack(Math.Max(0, (int)((ClipLength - fadeTime) * 1000)));
            // The settings come first: shown last, they lie over the generator, which waits beneath.
            generatorPopup?.Show();
            settingsPopUp?.Show();
        }
        else
        {
            if (result.begin is { } begin)
            {
                Document.beginTimecode = begin;
                Document.DefineBeginTrack(begin);
                if (editOffset > begin / 1000) SetPlayhead(editOffset);
                else SetPlayerTimecode(begin);
            }
            var end = result.end ?? 0;
            Document.DefineEndTrack(end == 0 ? Math.Max(0, (int)((ClipLength - fadeTime) * 1000)) : end);
        }
        Document.isUndoing = false;
        Loading = false;
        HasUnsavedChanges = false;
        loadingPopUp?.SetActive(false);
        settingsPopUp?.Refresh();
        // Screenshots of a filled timeline: QUVAREL_CREATOR=generate closes the settings and fills the track at once.
        if (Environment.GetEnvironmentVariable("QUVAREL_CREATOR") is "generate" or "dust" or "stars" or "modes" or "decor" or "events" or "devtools" && generatorPopup != null)
        {
            settingsPopUp?.Close();
            generatorPopup.Show();
            generatorPopup.Generate();
            SetPlayhead(Math.Min(20, ClipLength / 2));
            // QUVAREL_CREATOR=dust: the stardust mode with the add switch on, the skate at the foot.
            if (Environment.GetEnvironmentVariable("QUVAREL_CREATOR") == "dust")
            {
                SetMode(2);
                OnClickAddDust();
            }
            // QUVAREL_CREATOR=stars: the star zone slid down, showing the stars around the playhead.
            if (Environment.GetEnvironmentVariable("QUVAREL_CREATOR") == "stars") SetMode(1);
            // QUVAREL_CREATOR=decor: the decor mode. QUVAREL_CREATOR=events: the events mode, three events sharing a time.
            if (Environment.GetEnvironmentVariable("QUVAREL_CREATOR") == "decor") SetMode(3);
            if (Environment.GetEnvironmentVariable("QUVAREL_CREATOR") == "events")
            {
                SetMode(4);
                StartCoroutine(AddShowcaseEvents());
            }
            // QUVAREL_CREATOR=devtools: the dev tools' mode, an angle and a curve by the playhead.
            if (Environment.GetEnvironmentVariable("QUVAREL_CREATOR") == "devtools")
            {
                SetMode(5);
                StartCoroutine(AddShowcaseDevTools());
            }
            // QUVAREL_CREATOR=modes: the events mode with the mode drop-down open.
            if (Environment.GetEnvironmentVariable("QUVAREL_CREATOR") == "modes")
            {
                SetMode(4);
                GameObject.Find("Palette")?.GetComponent<DropDownModeSelector>()?.downed();
            }
        }
        // Screenshots of the value popups: QUVAREL_CREATOR=colour, =speed, =border or =kit places that event and opens its popup.
        if (Environment.GetEnvironmentVariable("QUVAREL_CREATOR") is "colour" or "speed" or "border" or "kit" && valuePopup != null)
        {
            settingsPopUp?.Close();
            var (custom, value) = Environment.GetEnvironmentVariable("QUVAREL_CREATOR") switch
            {
                "colour" => (Other.TypeCustom.color, 255_128_000d),
                "border" => (Other.TypeCustom.border, 1d),
                "kit" => (Other.TypeCustom.kit, 4d),
                _ => (Other.TypeCustom.speed, 30d),
            };
            valuePopup.Open(Document.AddOther(3, 1000, custom, value, false));
        }
    }

    /// <summary>For the events screenshot: once the generator is done, events that share a time near the playhead.</summary>
    private IEnumerator AddShowcaseEvents()
    {
        while (generatorPopup is { busy: true }) yield return null;
        var at = GetPlayerTimecode() + 600;
        Document.AddOther(2, at, Other.TypeCustom.speed, 32, false);
        Document.AddOther(2, at, Other.TypeCustom.border, 1, false);
        Document.AddOther(3, at, Other.TypeCustom.color, 40_200_255, false);
        Document.AddOther(1, at - 900, Other.TypeCustom.tilt, 350, false);
        Document.AddOther(4, at + 1200, Other.TypeCustom.tuto, 2, false);
    }

    /// <summary>For the dev tools screenshot: once the generator is done, an angle and a curve by the playhead.</summary>
    private IEnumerator AddShowcaseDevTools()
    {
        while (generatorPopup is { busy: true }) yield return null;
        Document.AddOther(2, GetPlayerTimecode() + 600, Other.TypeCustom.angle, 12.5, false);
        Document.AddOther(4, GetPlayerTimecode() + 600, Other.TypeCustom.curve, 1, false);
    }

    public void DisplayPopUpError(string text)
    {
        Logger.LogWarning("Creator: " + text);
        if (customErrorPopUpTxt != null) customErrorPopUpTxt.Value = text;
        errorPopUp?.SetActive(true);
    }

    // ---- Every frame ----

    protected override void Update()
    {
        foreach (var dropped in Input.DroppedFiles) OnFileDropped(dropped);
        if (Clip is null || Loading) return;
        if (isPlaying)
        {
            if (musicPlayer is { IsPlaying: true }) playhead = musicPlayer.Time - syncOffset;
            else playhead += Time.DeltaTime;
            // Past the end mark the music fades out over the fade time, then pauses.
            if (fadeOutAt is null && Document.timecodeEndTrack > 0 && GetPlayerTimecode() > Document.timecodeEndTrack) fadeOutAt = Time.GameTime + fadeTime;
            if (fadeOutAt is { } end && musicPlayer != null)
            {
                musicPlayer.Volume = (float)Math.Clamp((end - Time.GameTime) / fadeTime, 0, 1);
                if (musicPlayer.Volume < 0.1f) PlayPreview();
            }
            if (isPlaying && playhead >= ClipLength) PlayPreview();
            RecordDust();
        }
        if (!AnyPopupOpen) HandleKeys();
        Document.kitDefault ??= Document.GetFirstKit();
        Document.speedDefault ??= Document.GetFirstSpeed();
        if (timeText != null) timeText.Value = FormatTime(GetPlayerTimecode());
    }

    public bool AnyPopupOpen =>
        (generatorPopup?.GameObject.ActiveSelf ?? false) || (settingsPopUp?.GameObject.ActiveSelf ?? false) || (playPopUp?.GameObject.ActiveSelf ?? false)
        || (saveQuitPopUp?.ActiveSelf ?? false) || (errorPopUp?.ActiveSelf ?? false) || (valuePopup?.GameObject.ActiveSelf ?? false)
        || (chooseMusicPanel?.ActiveSelf ?? false) || (valueIdPopup?.ActiveSelf ?? false) || AnyConfirmOpen;

    private void HandleKeys()
    {
        if (Input.GetKeyDown(Key.Space)) PlayPreview();
        var ctrl = Input.GetKey(Key.LeftControl);
        if (ctrl && Input.GetKeyDown(Key.Z)) OnClickUndo();
        if (ctrl && Input.GetKeyDown(Key.C)) { if (Document.isAreaSelected) Copy(); }
        if (ctrl && Input.GetKeyDown(Key.V)) Paste();
        if (ctrl && Input.GetKeyDown(Key.S)) Save();
        if (!isPlaying)
        {
            if (Input.GetKeyDown(Key.Up)) Scroll(-0.1);
            if (Input.GetKeyDown(Key.Down)) Scroll(0.1);
        }
        if (Input.BackPressed) DisplaySaveQuit();
    }

    public static string FormatTime(int ms)
    {
        var t = Math.Max(0, ms);
        return string.Create(CultureInfo.InvariantCulture, $"{t / 60000}:{t / 1000 % 60:00}.{t % 1000:000}");
    }

    /// <summary>The play and pause button: plays from the playhead; pausing goes back when asked.</summary>
    public void PlayPreview()
    {
        if (Clip is null || musicPlayer is null) return;
        if (!isPlaying)
        {
            // Nothing plays from the end mark on; from before the begin mark the music starts at the begin mark.
            if (Document.timecodeEndTrack > 0 && GetPlayerTimecode() >= Document.timecodeEndTrack) return;
            if (GetPlayerTimecode() < Document.timecodeStartTrack) playhead = Document.timecodeStartTrack / 1000.0;
            isPlaying = true;
            previousPosition = playhead;
            musicPlayer.Time = (float)Math.Clamp(playhead + syncOffset, 0, ClipLength);
            musicPlayer.Play();
            musicPlayer.Time = (float)Math.Clamp(playhead + syncOffset, 0, ClipLength);
            if (recordingDust) PrepareDust();
        }
        else
        {
            isPlaying = false;
            musicPlayer.Pause();
            musicPlayer.Volume = 1;
            fadeOutAt = null;
            if (returnToPreviousPosition) playhead = previousPosition;
            ResetDust();
        }
        if (playButtonText != null) playButtonText.Value = isPlaying ? "II" : ">";
    }

    public Image? btnReturnPosition;
    public Color colorReturnPositionEnabled = new(0.95f, 0.6f, 0.2f, 1f);
    public Color colorReturnPositionDisabled = new(0.22f, 0.24f, 0.38f, 1f);

    /// <summary>The return button: when on, pausing puts the playhead back where the play started.</summary>
    public void OnClickReturnPosition()
    {
        returnToPreviousPosition = !returnToPreviousPosition;
        if (btnReturnPosition != null) btnReturnPosition.Color = returnToPreviousPosition ? colorReturnPositionEnabled : colorReturnPositionDisabled;
    }

    /// <summary>A music file dropped onto the window starts a new track on it (the current one is saved first).</summary>
    public void OnFileDropped(string path)
    {
        if (!MusicImport.IsMusicFile(path) && !File.Exists(path))
        {
            DisplayPopUpError(CreatorTexts.T("CREATOR_ERROR_NOT_FOUND", "This file cannot be found:") + " " + Path.GetFileName(path));
            return;
        }
        StartCoroutine(ImportAndRestart(path));
    }

    /// <summary>Checks the song, saves the current track when there is one, and reopens the creator on the song.</summary>
    public IEnumerator ImportAndRestart(string path)
    {
        var check = MusicImport.Check(path);
        if (!check.Ok)
        {
            DisplayPopUpError(check.Message);
            yield break;
        }
        if (Clip != null && saveBlocked is null && HasUnsavedChanges) yield return StartCoroutine(SaveTrack());
        var imported = MusicImport.Import(path);
        if (!imported.Ok)
        {
            DisplayPopUpError(imported.Message);
            yield break;
        }
        musicPlayer?.Stop();
        SceneManager.LoadScene(SceneNames.CreatorV2);
    }

    /// <summary>Opens a saved track of the data folder.</summary>
    public void OpenTrack(string storedPath)
    {
        Keys.Add(HandOverKeys.Sequence, storedPath);
        Keys.Remove("iTunes");
        SceneManager.LoadScene(SceneNames.CreatorV2);
    }
}

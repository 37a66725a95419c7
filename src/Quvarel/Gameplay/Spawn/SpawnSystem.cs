using System.Collections;
using System.Globalization;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;

namespace Quvarel.Gameplay.Spawn;

/// <summary>Reads the level, keeps its queue of events and dispatches each one when the music clock reaches it.</summary>
public partial class SpawnSystem : Behaviour
{
    public const string DataToken = "@DATA@";
    public const float MinimumClipLength = 3f;
    public const float LoopMargin = 0.15f;

    public static SpawnSystem? Instance { get; set; }

    public Queue<Event> eventQueue = new();
    public Event? nextEvent;
    public bool end;
    public bool debugEvent;
    public Queue<Event> debugQueue = new();
    public Event? nextEventDebug;
    public float musicBegin;
    public float musicEnd;
    public Transform? warningContainer;
    public Transform? linkContainer;
    /// <summary>What stands beyond each road edge (border, open edge, side road); raised to the edge's height.</summary>
    public Transform? roadContainerLeft, roadContainerRight;
    public LevelTrack? track;
    public List<int> kitsList = new();
    public List<float> collectibleStars = new();
    public float starTimeOffset = 1f;
    public float eventTimeOffset = 2f;
    /// <summary>
    /// Look-ahead of giant scenery: it appears far down the road, where its fade-in happens small and in the fog,
    /// instead of two seconds out, where a giant fades in over a third of the screen.
    /// </summary>
    public float giantTimeOffset = 5f;
    public string seqPath = "";
    public string sebPath = "";
    public string musicPath = "";
    /// <summary>The working event list after preprocessing; the queue is built from copies of it.</summary>
    public List<Event> levelEvents = new();
    public SequenceInfo info;
    /// <summary>Set when the level could not be read; nothing is queued.</summary>
    public bool failed;
    public GameObject? debugTemplate;
    /// <summary>Seeds the idle cues so a test can predict them.</summary>
    public int randomSeed = Environment.TickCount;

    public AudioSource? audioSource => GameUtilities.audioObject;

    private GameplayEngine? Engine => GameUtilities.engine;

    protected override void Start()
    {
        Instance = this;
        // Shared by every scroller: a new level starts at rest until its first speed event.
        Visuals.TextureScroll.speed = Visuals.TextureScroll.DefaultSpeed;
        GameUtilities.debugTextTemplate = debugTemplate;
        GameUtilities.eventOffset = eventTimeOffset;
        GameUtilities.starOffset = starTimeOffset;
        StartCoroutine(InitSeqFile());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The borders and side roads meet the bent road at its edges.</summary>
    private void RaiseEdges()
    {
        var h = GameUtilities.trackShapeValues;
        if (h == null || h.Length < 11) return;
        Raise(roadContainerLeft, h[0]);
        Raise(roadContainerRight, h[10]);

        static void Raise(Transform? t, float y)
        {
            if (t == null) return;
            var p = t.LocalPosition;
            t.LocalPosition = new System.Numerics.Vector3(p.X, float.IsFinite(y) ? y : 0f, p.Z);
        }
    }

    private bool Hard => ReadDifficulty() == GameDifficulty.Hard;

    private static GameDifficulty ReadDifficulty()
    {
        var hand = LoadSceneHelper.Instance;
        if (!hand.KeyExists(HandOverKeys.Difficulty)) return GameDifficulty.Normal;
        return hand.Data[HandOverKeys.Difficulty] switch
        {
            GameDifficulty d => d,
            int i when Enum.IsDefined(typeof(GameDifficulty), i) => (GameDifficulty)i,
            _ => GameDifficulty.Normal,
        };
    }

    /// <summary>The loading task: read, shape, count, preprocess, then queue once the kits are built.</summary>
    public IEnumerator InitSeqFile()
    {
        GameUtilities.seqLoaded = false;
        // One frame first, so the level controller's start steps (its score above all) are done.
        yield return null;
        var hand = LoadSceneHelper.Instance;
        var parser = new SequenceParser();
        var side = new SequenceParser();
        bool fromMemory = false;
        string bundle = hand.GetData(HandOverKeys.TrackBundle, "error") ?? "error";
        if (PlayerPrefsSerializer.GetInt("useTrackBundle", 1) == 1 && bundle != "error" && hand.KeyExists(HandOverKeys.TrackBundle))
        {
            if (track == null)
            {
                track = GameObject.AddComponent<LevelTrack>();
                yield return StartCoroutine(track.InitFromAssetBundle(bundle, Hard));
            }
            fromMemory = true;
            if (track.nseqData == null && track.seqData.Length == 0)
            {
                // No bundle gave a level: play the level file handed over with it, when there is one.
                Logger.LogWarning("Track bundle " + bundle + " gave no level; reading the level file instead");
                GameObject.Destroy(track);
                track = null;
                fromMemory = false;
            }
        }

        seqPath = hand.GetData(HandOverKeys.Sequence, "error") ?? "error";
        if (!ReadLevel(parser, side, fromMemory, initial: true))
        {
            FailLoading();
            yield break;
        }
        var header = parser.getHeaderData();

        if (fromMemory && track != null)
        {
            if (track.clip != null) UseClip(track.clip);
        }
        else
        {
            StartMusic(header);
        }

        var heights = RoadShape(header);
        GameUtilities.trackShapeValues = (float[])heights.Clone();
        GameUtilities.trackShapeDerivative = GameUtilities.HeightToDerivative(heights);
        // The main road's bender shapes the drawn road from the profile and publishes the heights it drew.
        (GameUtilities.planeTransform as Visuals.PlaneTransform)?.TransformShape();
        RaiseEdges();

        info = parser.GetInfo();
        bool hard = Hard;
        int orbs = hard ? info.powerUpHard : info.powerUp;
        if (Engine?.progressScript is { } bar)
        {
            bar.seqTotalDust = info.totalDust;
            bar.seqTotalStar = info.totalStar + info.totalStarHold;
            bar.totalObstFront = info.obstacleFront + (hard ? info.obstacleFrontHard : 0);
            bar.totalObstBack = info.obstacleBack + (hard ? info.obstacleBackHard : 0);
            bar.totalObstSide = info.obstacleSide + (hard ? info.obstacleSideHard : 0);
            bar.totalOrbs = orbs;
        }
        Engine?.score.CalculateMaxScore(info.totalDust, info.totalStar - info.totalStarHold, info.totalStarHold, info.totalStarMash, orbs, info.duration, 0);

        var list = parser.getListOfEvents();
        TowardsPlayer(list);
        ProcessHardMode(list, hard);
        collectibleStars = FindCollectibleStars(list);
        ProcessStarEvents(list);
        GenerateIlmeEvent(list, new Random(randomSeed));
        musicEnd = FindEnd(list);
        musicBegin = FindBegin(list);
        if (float.IsNaN(musicEnd))
        {
            // A level without an END event ends with its last event.
            long last = list.Count == 0 ? 0 : list.Max(e => e.time);
            Logger.LogWarning("Sequence has no END event; ending after its last event");
            list.Add(new Event { typeOfEvent = EventType.END, time = last + 1000 });
            musicEnd = (last + 1000) / 1000f;
        }
        list.AddRange(side.getListOfEvents());
        ProcessSpecialEvents(list);
        kitsList = GetKitsList(list, musicEnd, l => { if (Engine != null) Engine.firstKitLength = l; });
        levelEvents = list;

        int lane = StartLane(header);
        if (Engine != null) Engine.defaultLane = lane - 0.5f;
        if (GameUtilities.playerObject is { } player)
            player.Transform.Position = new System.Numerics.Vector3(GameUtilities.GetLaneCoord(lane - 0.5f), 0f, 0f);

        GameUtilities.seqLoaded = true;
        DropBeforeOffset(levelEvents);

        while (Engine == null || !Engine.kitsLoaded || Engine.waitingContinue) yield return null;

        eventQueue = BuildQueue(CloneList(levelEvents));
        nextEvent = eventQueue.Count > 0 ? eventQueue.Peek() : null;
        if (debugEvent) debugQueue = new Queue<Event>(CloneList(levelEvents).OrderBy(e => e.time));
        GameUtilities.lastSeb = sebPath;
        GameUtilities.lastSeq = seqPath;
        StartSpawnCoroutine();
        hand.Remove(HandOverKeys.TrackBundle);
    }

    /// <summary>
    /// Road speeds are stored as magnitudes by the track creator (10 to 50) and as signed values by older files;
    /// on this road objects come towards the player along negative speeds, so every speed is taken that way.
    /// </summary>
    public static void TowardsPlayer(List<Event> list)
    {
        foreach (var e in list)
            if (e.typeOfEvent == EventType.SPEED && e.speed > 0f) e.speed = -e.speed;
    }

    private void DropBeforeOffset(List<Event> list)
    {
        float offset = Engine?.musicOffset ?? 0f;
        if (offset > 0f) list.RemoveAll(e => IsTimedEvent(e) && e.time < offset * 1000f);
    }

    /// <summary>Reads the sequence (and its side file) from the bundle or from the path handed over.</summary>
    private bool ReadLevel(SequenceParser parser, SequenceParser side, bool fromMemory, bool initial)
    {
        try
        {
            bool ok;
            if (fromMemory && track != null)
            {
                if (track.nseq && track.nseqData != null)
                {
                    using var stream = new MemoryStream(track.nseqData);
                    ok = parser.ReadNseqFromMemory(stream, track.nseqData);
                }
                else ok = parser.ReadSeqFromMemory(track.seqData);
                if (ok && !track.nseq && track.sebData.Length > 0) side.ReadSebFromMemory(track.sebData);
            }
            else
            {
                var resolved = initial ? ResolveLevelPath(seqPath) : seqPath;
                if (resolved == null)
                {
                    Logger.LogError("Sequence path is outside the game's folders: " + seqPath);
                    return false;
                }
                seqPath = resolved;
                ok = parser.readSEQ(seqPath);
                if (ok && initial)
                {
                    LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, seqPath);
                    if (!seqPath.EndsWith(".nseq", StringComparison.OrdinalIgnoreCase))
                    {
                        var seb = parser.GetHeaderOrValue("seb", "");
                        sebPath = seb.Length == 0 ? "" : ResolveLevelPath(seb) ?? "";
                    }
                }
                if (ok && sebPath.Length > 0 && !side.readSEB(sebPath)) Logger.LogWarning("Side file could not be read: " + sebPath);
            }
            if (!ok || parser.getListOfEvents().Count < 2)
            {
                Logger.LogError("Failed to load sequence " + seqPath + (parser.LastError is { } err ? ": " + err : ""));
                return false;
            }
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("Failed to load sequence " + seqPath);
            Logger.LogException(e);
            return false;
        }
    }

    /// <summary>
    /// A level or music path from a hand-over or a level header, with "@DATA@" replaced; only files inside the
    /// data, cache or assets folders are accepted, so a level file never makes the game read elsewhere.
    /// </summary>
    /// <summary>Folders the player named on the command line (--play, --music): trusted like the game's own.</summary>
    public static readonly List<string> TrustedFolders = new();

    public static string? ResolveLevelPath(string path, string? relativeTo = null)
    {
        if (string.IsNullOrWhiteSpace(path) || path == "error") return null;
        var p = path.Replace("file://@", "file:///@").Replace(DataToken, AppPaths.DataPath);
        if (p.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) p = p.Substring("file://".Length);
        if (!Path.IsPathRooted(p))
        {
            if (relativeTo == null) return null;
            p = Path.Combine(relativeTo, p);
        }
        string full;
        try { full = Path.GetFullPath(p); }
        catch (Exception) { return null; }
        foreach (var root in new[] { AppPaths.DataPath, AppPaths.CachePath, AppPaths.AssetsPath }.Concat(TrustedFolders))
        {
            if (string.IsNullOrEmpty(root)) continue;
            var r = Path.GetFullPath(root);
            if (full.StartsWith(r.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full;
        }
        return null;
    }

    private void StartMusic(Dictionary<string, string> header)
    {
        header.TryGetValue(SequenceParser.PATH, out var raw);
        // The song the launcher found is for this play only: a later level must not inherit it.
        var chosen = LoadSceneHelper.Instance.GetData(HandOverKeys.MusicFile, "") ?? "";
        LoadSceneHelper.Instance.Remove(HandOverKeys.MusicFile);
        if (chosen.Length > 0) raw = chosen;
        var dir = Path.GetDirectoryName(seqPath);
        var path = raw == null ? null : ResolveLevelPath(raw, dir);
        if (path != null && !File.Exists(path))
        {
            var mp3 = Path.ChangeExtension(path, ".mp3");
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && File.Exists(mp3)) path = mp3;
        }
        musicPath = path ?? "";
        if (path == null) Logger.LogError("Music path is missing or outside the game's folders: " + (raw ?? "(none)"));
        var hand = LoadSceneHelper.Instance;
        if (hand.GetData<object?>(HandOverKeys.SoundCloudDownload, null) is WebRequest download)
        {
            var title = header.TryGetValue(SequenceParser.HEADER_TITLE, out var t) ? t : "";
            StartCoroutine(LoadMusic(download, audioSource, title, musicPath));
        }
        else
        {
            hand.Remove(HandOverKeys.SoundCloudDownload);
            StartCoroutine(LoadMusic(musicPath, audioSource));
        }
    }

    /// <summary>Shown while a level waits for its music download (tests read it).</summary>
    public string DownloadNotice { get; private set; } = "";

    /// <summary>
    /// The download loader: the level waits for the online music still on its way, showing its progress, stores
    /// it as the music cache and only then loads it. A failed download says so and leaves: the cache may hold
    /// another track's song, which must never play instead.
    /// </summary>
    public IEnumerator LoadMusic(WebRequest dl, AudioSource? source, string title, string path)
    {
        var hand = LoadSceneHelper.Instance;
        hand.Remove(HandOverKeys.SoundCloudDownload);
        var downloading = Terms.Get("SOCIAL_DOWNLOADING_TRACK", "Downloading the track...");
        while (!dl.IsDone)
        {
            if (Time.FrameCount % 30 == 0 || DownloadNotice.Length == 0)
            {
                DownloadNotice = downloading + " " + dl.Progress.ToString("p0", CultureInfo.CurrentCulture);
                ScreenFade.Instance?.SetText(title, DownloadNotice, "", "");
            }
            yield return null;
        }
        var cache = Path.Combine(AppPaths.DataPath, "cache.mp3");
        string? why = null;
        if (dl.Error) why = "the download failed (" + dl.ErrorText + ")";
        else
        {
            try { AtomicFile.WriteAllBytes(cache, dl.Bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = "the download was not stored (" + e.Message + ")"; }
        }
        dl.Dispose();
        if (why != null)
        {
            DownloadNotice = MusicFailed;
            yield return FailMusic(why);
            yield break;
        }
        DownloadNotice = "";
        // The download is this level's music, whatever path its header names.
        yield return LoadMusic(cache, source);
    }

    /// <summary>The first line of the loading screen when a level's music cannot be had.</summary>
    public const string MusicFailed = "Fail to load music.";

    /// <summary>Why the level's music could not be had, as the loading screen says it (tests read it).</summary>
    public string FailureReason { get; private set; } = "";

    private IEnumerator FailMusic(string why)
    {
        Logger.LogError("Fail to load music: " + why);
        FailureReason = why;
        ScreenFade.Instance?.SetText(MusicFailed, why, "", "");
        return FailureWait();
    }

    private void UseClip(AudioClip clip)
    {
        if (audioSource != null) audioSource.Clip = clip;
        GameUtilities.loopTime = clip.Length - LoopMargin;
        GameUtilities.trackLoaded = true;
    }

    /// <summary>The file loader: puts the level's music into the music source once it is decoded.</summary>
    public IEnumerator LoadMusic(string path, AudioSource? source)
    {
        AudioClip? clip = null;
        string? error = null;
        if (path.Length == 0) error = "no music file";
        else
        {
            AudioClipLoadResult result;
            if (Application.IsHeadless) result = AudioClip.Load(path); // deterministic frame count in tests
            else
            {
                var op = AudioClip.LoadAsync(path);
                yield return op;
                result = op.Result;
            }
            clip = result.Clip;
            error = result.Error;
        }
        if (clip == null)
        {
            yield return FailMusic(error ?? "no music");
            yield break;
        }
        source ??= audioSource;
        if (source != null) source.Clip = clip;
        if (clip.Length < MinimumClipLength)
        {
            Logger.LogWarning("AudioClip is too short");
            FailureReason = "the music lasts " + clip.Length.ToString("0.0", CultureInfo.InvariantCulture) + " s";
            ScreenFade.Instance?.SetText("AudioClip is too short!", FailureReason, "", "");
            yield return FailureWait();
            yield break;
        }
        GameUtilities.loopTime = clip.Length - LoopMargin;
        GameUtilities.trackLoaded = true;
    }

    /// <summary>Five seconds of real time on the message, then back to the screen the level was opened from.</summary>
    private IEnumerator FailureWait()
    {
        failed = true;
        ForgetPrices();
        return FailureWaitFrames();
    }

    private IEnumerator FailureWaitFrames()
    {
        float t = 0f;
        while (t < 5f)
        {
            t += Time.UnscaledDeltaTime;
            yield return null;
        }
        ReturnWhereFrom();
    }

    private void FailLoading()
    {
        failed = true;
        ForgetPrices();
        if (ScreenFade.Instance is { } fade)
        {
            fade.SetText("Error", "Failed to load sequence", "", "");
            ReturnWhereFrom();
        }
        else if (SceneManager.IsRegistered(SceneNames.LoadingScene)) SceneManager.LoadScene(SceneNames.LoadingScene);
    }

    /// <summary>
    /// Where a level that cannot start sends the player: a test play back into the creator on its track, a featured
    /// track to the featured screen, anything else to the screen its launcher named (the hub, a story hub), else the menus.
    /// </summary>
    public static string WayBack()
    {
        var hand = LoadSceneHelper.Instance;
        string back;
        if (hand.GetData<object?>(HandOverKeys.Editor, null) is true) back = SceneNames.CreatorV2;
        else if (hand.KeyExists(HandOverKeys.FeaturedMenu)) back = SceneNames.FeaturedArtists;
        else back = hand.GetData(HandOverKeys.CancelScene, SceneNames.Menus) ?? SceneNames.Menus;
        return SceneManager.IsRegistered(back) ? back : SceneNames.Menus;
    }

    // The previous screen hands the price over uncharged; a level that never starts must not leave it behind.
    private static void ForgetPrices()
    {
        LoadSceneHelper.Instance.Remove(HandOverKeys.RemoveCurrency);
        LoadSceneHelper.Instance.Remove(HandOverKeys.UserTrackCost);
    }

    private static void ReturnWhereFrom()
    {
        var back = WayBack();
        var hand = LoadSceneHelper.Instance;
        // The creator reopens the track it handed over, at the place the test play began.
        var sequence = back == SceneNames.CreatorV2 ? hand.GetData<object?>(HandOverKeys.Sequence, null) : null;
        var offset = hand.GetData(HandOverKeys.MusicOffset, 0f);
        ReleaseBundles();
        if (sequence != null)
        {
            hand.Add(HandOverKeys.Sequence, sequence);
            hand.Add(HandOverKeys.EditOffset, offset);
        }
        if (ScreenFade.Instance is { } fade) fade.FadeIn(0.5f, back);
        else if (SceneManager.IsRegistered(back)) SceneManager.LoadScene(back);
    }

    /// <summary>A level that cannot start lets its downloads go, releases every bundle and forgets the hand-over.</summary>
    private static void ReleaseBundles()
    {
        if (AssetBundleManager.Instance is not { } manager) return;
        manager.SoftCancelDownloads();
        manager.UnloadAll(true);
        LoadSceneHelper.Instance.Clean();
    }

    /// <summary>Reads the level again for a retry and rebuilds the queue.</summary>
    public void Reset()
    {
        StopAllCoroutines();
        var parser = new SequenceParser();
        var side = new SequenceParser();
        if (!ReadLevel(parser, side, track != null, initial: false))
        {
            end = true;
            return;
        }
        var list = parser.getListOfEvents();
        TowardsPlayer(list);
        ProcessHardMode(list, Hard);
        GenerateIlmeEvent(list, new Random(randomSeed));
        ProcessStarEvents(list);
        if (!list.Any(e => e.typeOfEvent == EventType.END))
            list.Add(new Event { typeOfEvent = EventType.END, time = (long)(musicEnd * 1000f) });
        list.AddRange(side.getListOfEvents());
        kitsList = GetKitsList(list, musicEnd, l => { if (Engine != null) Engine.firstKitLength = l; });
        DropBeforeOffset(list);
        levelEvents = list;
        eventQueue = BuildQueue(CloneList(list));
        nextEvent = eventQueue.Count > 0 ? eventQueue.Peek() : null;
        end = false;
    }
}

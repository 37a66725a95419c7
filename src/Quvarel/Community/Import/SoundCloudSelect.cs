/*
 * Runs the music search as coroutines and turns the reply into clickable rows cloned from a
 * template. A row's preview button streams the track to a cache file and plays it, with
 * currentSCPlaying naming the one row that owns the player. Its use button either answers a
 * pending match in the download script or imports the track: the music goes to a file, its details
 * go to LoadSceneHelper, and the creator scene opens. Network steps go through the shared client,
 * whose result fields are read after each awaited call.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quvarel.Community.Tracks;
using Quvarel.Core;
using Quvarel.Core.Menu;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community.Import;

/// <summary>
/// The online music search and picker: a typed search lists the streamable results; "use" either matches a
/// downloaded community track or takes the music into the track creator. Without a client id or a connection
/// it says so in its notice and lists nothing.
/// </summary>
public sealed class SoundCloudSelect : Behaviour
{
    public const int SearchLimit = 50;

    public InputField? soundtrackSearchInput;
    public RectTransform? data;
    public SoundCloudSearchResult? rowTemplate;
    public Text? notice;
    public GameObject? loadingPopUP;
    public CreatorLibrary? ui;
    public AudioSource? musicPlayer;
    public SoundCloudSearchResult? currentSCPlaying;
    public SoundCloudCommunication? client;
    public float rowHeight = 96f;
    public string soundtrackInput = "";

    public readonly List<SoundCloudSearchResult> rows = new();

    protected override void OnEnable()
    {
        // A client assigned beforehand is kept; otherwise one on this object is used, or added if
        // there is none. Enabling again reuses it.
        client ??= GetComponent<SoundCloudCommunication>() ?? GameObject.AddComponent<SoundCloudCommunication>();
        if (!SoundCloudCommunication.HasClientId) Say("ONLINE_MUSIC_NO_ID", "Online music search is not available: no client id is configured");
    }

    protected override void OnDisable()
    {
        // Without a previewed row there is nothing to undo. Clearing currentSCPlaying below also
        // makes a Preview that is still waiting fail its row check, so it cannot start playing
        // later.
        if (currentSCPlaying == null) return;
        musicPlayer?.Stop();
        if (musicPlayer != null) musicPlayer.Clip = null;
        SetIcon(currentSCPlaying, false);
        currentSCPlaying = null;
    }

    private void Say(string term, string fallback)
    {
        if (notice == null) return;
        notice.Value = Terms.Get(term, fallback);
        notice.GameObject.SetActive(true);
    }

    public void soundCloudSearch() => StartCoroutine(Search(soundtrackSearchInput?.Value ?? ""));

    public IEnumerator Search(string text)
    {
        // The old rows go before the text is checked, so a blank search simply empties the list
        // and hides the notice.
        foreach (var r in rows) GameObject.Destroy(r.GameObject);
        rows.Clear();
        notice?.GameObject.SetActive(false);
        if (string.IsNullOrWhiteSpace(text) || client == null) yield break;
        loadingPopUP?.SetActive(true);
        yield return StartCoroutine(client.SearchTracks(text, SearchLimit));
        loadingPopUP?.SetActive(false);
        // Null results mean the search failed, while an empty list falls through to the "nothing
        // found" notice at the end. The client's searchProblem serves as the translation term, and
        // the switch only picks the fallback text for it.
        if (client.searchResults is not { } results)
        {
            Say(client.searchProblem.Length > 0 ? client.searchProblem : "ONLINE_MUSIC_FAILED", client.searchProblem switch
            {
                "ONLINE_MUSIC_NO_ID" => "Online music search is not available: no client id is configured",
                "SOCIAL_NO_CONNEXION" => "No connection",
                _ => "The music search did not answer",
            });
            yield break;
        }
        // The height follows the number of results in the reply: 50 at a rowHeight of 96 give
        // 4800.
        if (data != null) data.SizeDelta = new Vector2(data.SizeDelta.X, rowHeight * results.GetArrayLength());
        foreach (var r in results.EnumerateArray())
        {
            if (rowTemplate == null || data == null) break;
            // Declared outside the try so that the catch can destroy a row that was cloned but not
            // completely filled.
            SoundCloudSearchResult? row = null;
            try
            {
                // Tested before cloning, so a skipped result leaves no object behind.
                if (TrackJson.Text(r, "streamable") != "true") continue;
                row = GameObject.Instantiate(rowTemplate, data);
                row.GameObject.SetActive(true);
                row.initialize(TrackJson.Long(r, "id").ToString(CultureInfo.InvariantCulture), TrackJson.Text(r, "title"), "Not yet", TrackJson.Text(r, "duration", "0"));
                row.GameObject.Name = "SoundCloud result " + rows.Count.ToString(CultureInfo.InvariantCulture);
                // rows.Count is still this row's index because the row is added last: the first
                // sits at 0, the third at -192 with a height of 96. Skipped results therefore
                // leave no gaps.
                if (row.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -rows.Count * rowHeight);
                setButtonToFunctions(row);
                rows.Add(row);
            }
            catch (FormatException e)
            {
                Logger.LogWarning("A music search result was skipped (" + e.Message + ")");
                if (row != null) GameObject.Destroy(row.GameObject);
            }
        }
        if (rows.Count == 0) Say("ONLINE_MUSIC_NOTHING", "No playable music found");
    }

    public void setButtonToFunctions(SoundCloudSearchResult row)
    {
        if (row.use != null)
        {
            // Clearing first keeps one handler per button, even if the same row is wired twice.
            row.use.OnClick.RemoveAllListeners();
            row.use.OnClick.AddListener(() => use(row));
        }
        if (row.preview != null)
        {
            row.preview.OnClick.RemoveAllListeners();
            row.preview.OnClick.AddListener(() => preview(row));
        }
    }

    private static void SetIcon(SoundCloudSearchResult row, bool playing)
    {
        if (row.previewImage != null) row.previewImage.Value = playing ? "II" : ">";
    }

    /// <summary>
    /// Works as a toggle: pressing the row that is current stops it, and pressing another moves the
    /// playing icon there and starts loading.
    /// </summary>
    public void preview(SoundCloudSearchResult row)
    {
        musicPlayer?.Stop();
        if (ReferenceEquals(row, currentSCPlaying))
        {
            SetIcon(row, false);
            currentSCPlaying = null;
            return;
        }
        if (currentSCPlaying != null) SetIcon(currentSCPlaying, false);
        SetIcon(row, true);
        // Must be set before the coroutine starts, since Preview compares its row with this field
        // once the download ends.
        currentSCPlaying = row;
        StartCoroutine(Preview(row));
    }

    private IEnumerator Preview(SoundCloudSearchResult row)
    {
        if (client == null || !int.TryParse(row.getID(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) yield break;
        yield return StartCoroutine(client.pushCommand("Track", id));
        if (client.json is not { } track || musicPlayer == null) yield break;
        var preview = Path.Combine(AppPaths.CachePath, "preview.mp3");
        yield return StartCoroutine(client.streamTrack(track, preview));
        // The player may have chosen another row, or stopped this one, during the download. If A
        // is loading and B is pressed, A no longer matches and ends here without touching the
        // player.
        if (!client.streamedFinished || !ReferenceEquals(row, currentSCPlaying)) yield break;
        var clip = AudioClip.Load(preview);
        if (clip.Clip == null) yield break;
        musicPlayer.Clip = clip.Clip;
        musicPlayer.Play();
    }

    public void use(SoundCloudSearchResult row)
    {
        var download = ui?.downloadScript;
        // While a downloaded track waits for its music, the click only delivers the chosen id to
        // the download script; no import starts.
        if (download is { scpending: true })
        {
            download.scMatchDone(row.getID());
            return;
        }
        if (currentSCPlaying != null)
        {
            musicPlayer?.Stop();
            SetIcon(currentSCPlaying, false);
            currentSCPlaying = null;
        }
        MenuSounds.Instance?.ValidSound();
        // Import reads the id from this field, so it is set before the coroutine starts.
        soundtrackInput = row.getID();
        loadingPopUP?.SetActive(true);
        StartCoroutine(Import());
    }

    /// <summary>
    /// Keys cleared before a new track is handed over. Artwork and contributor are only added when
    /// the reply has them, so without the clearing an earlier track's values could stay behind.
    /// </summary>
    private static readonly string[] ImportKeys =
    [
        HandOverKeys.Sequence, "mp3", HandOverKeys.Seb, HandOverKeys.ScId, HandOverKeys.Title, HandOverKeys.MusicOffset, HandOverKeys.Difficulty,
        HandOverKeys.ArtWorkUrl, HandOverKeys.ITunes, HandOverKeys.Artist, HandOverKeys.Album, HandOverKeys.Bpm, HandOverKeys.Genre,
        HandOverKeys.ITunesUrl, HandOverKeys.ITunesTrackId, HandOverKeys.ScContributor,
    ];

    private IEnumerator Import()
    {
        if (client == null) yield break;
        // An id that does not parse as an int is sent as 0.
        yield return StartCoroutine(client.pushCommand("Track", int.TryParse(soundtrackInput, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0));
        var hand = LoadSceneHelper.Instance;
        // CancelScene is not among ImportKeys, so the clearing below leaves it in place.
        hand.Add(HandOverKeys.CancelScene, SceneNames.CreatorMenus);
        if (client.json is not { } track)
        {
            ui?.showErrorPopUp("8.1");
            yield break;
        }
        yield return StartCoroutine(client.streamTrack(track, Path.Combine(AppPaths.DataPath, "cache.mp3")));
        if (client.streamedFailed)
        {
            ui?.showErrorPopUp("8.2");
            yield break;
        }
        foreach (var k in ImportKeys) hand.Remove(k);
        hand.Add(HandOverKeys.ScId, soundtrackInput);
        // The raw JSON text keeps its surrounding quotes and escapes, and the double quotes become
        // apostrophes: "My Song" is handed over as 'My Song', including the apostrophes. A missing
        // title gives a pair of apostrophes.
        var title = track.TryGetProperty("title", out var t) ? t.GetRawText().Replace("\"", "'").Trim() : "''";
        hand.Add(HandOverKeys.Title, title);
        if (track.TryGetProperty("user", out var user) && user.ValueKind == JsonValueKind.Object)
            hand.Add(HandOverKeys.ScContributor, TrackJson.Text(user, "username"));
        var art = TrackJson.Text(track, "artwork_url", "null");
        // The text "null" marks absent artwork, and the uploader's avatar is tried next. When
        // "user" is missing, TryGetProperty leaves an Undefined element, so the kind check is
        // still valid. If neither address exists, the key is not added.
        if (art == "null" && user.ValueKind == JsonValueKind.Object) art = TrackJson.Text(user, "avatar_url", "null");
        if (art != "null" && art.Length > 0) hand.Add(HandOverKeys.ArtWorkUrl, art);
        SceneFades.FadeTo(SceneNames.CreatorV2, 0.5f);
    }
}

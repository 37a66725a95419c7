/*
 * Shows the featured artist and track list for the player's country or the world, then prepares
 * the hand-over that starts gameplay on the chosen track. Start and ToggleMenu launch
 * RequestFeaturedArtists, which takes the JSON from a cache file or the server, fills the top
 * track, starts LoadImage for its artwork and passes the same text to trackList. PlayTrack plays
 * or downloads the top track through the shared CreatorLibrary. playWithDifficulty checks the
 * price and runs playCoroutine, which writes the track's values into LoadSceneHelper, streams the
 * music and changes scene last.
 */
using System.Collections;
using System.Text.Json;
using Quvarel.Community.Registration;
using Quvarel.Community.Tracks;
using Quvarel.Core;
using Quvarel.Core.Menu;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Community;

/// <summary>"FeaturedArtists": the featured track on top, all featured tracks below, for the player's country or the world.</summary>
public sealed class FeaturedMenu : Behaviour
{
    public const string CountryCache = "featuredCountry.cache", WorldCache = "featured.cache";
    /// <summary>
    /// Age from which a cache file counts as old. With a connection, a file written two hours ago
    /// is read without a request and one written four hours ago is requested again; offline, either
    /// is read.
    /// </summary>
    public static readonly TimeSpan CacheAge = TimeSpan.FromHours(3);

    public Image? img;
    public Text? artistName, musicTitle;
    public TrackLists? trackList;
    public CreatorLibrary? library;
    public Playtrack? mainTrack;
    public Text?[] navigation = [];
    public Color baseColor = new(0.72f, 0.7f, 0.86f), selectionColor = new(1f, 0.75f, 0.35f);
    public RegisterPopup? registerPopup;
    /// <summary>
    /// 0 stands for the player's country, any other value for the world. It has to agree with the
    /// list Start requests, because ToggleMenu loads nothing when the id equals it.
    /// </summary>
    public int currentSelection;
    public Texture2D? mainTexture;

    private static LoadSceneHelper Hand => LoadSceneHelper.Instance;

    protected override void Start()
    {
        ScreenFade.Instance?.FadeOut(0.5f);
        if (MenuSounds.Instance is { } sounds)
        {
            sounds.MainMusicStop(2f);
            sounds.sfx?.StopAll(2);
        }
        if (SaveUtilities.canRegister) registerPopup?.Show();
        StartCoroutine(RequestFeaturedArtists(true));
        if (navigation.Length > 0 && navigation[0] != null) navigation[0]!.Value = Terms.Get("SOCIAL_MUSIC_STYLE_08", "My Country");
        // With currentSelection still 0 this just colours the entries, as ToggleMenu returns
        // before its own request; the list comes from the coroutine started above.
        ToggleMenu(0);
    }

    public void ToggleMenu(int id)
    {
        for (var i = 0; i < navigation.Length; i++)
            if (navigation[i] != null) navigation[i]!.Color = i == id ? selectionColor : baseColor;
        if (id == currentSelection) return;
        currentSelection = id;
        StartCoroutine(RequestFeaturedArtists(id == 0));
    }

    public IEnumerator RequestFeaturedArtists(bool myCountry)
    {
        var cache = Path.Combine(AppPaths.CachePath, myCountry ? CountryCache : WorldCache);
        var online = SocialInitialization.isInternet();
        if (!online && !File.Exists(cache)) yield break;
        var country = PlayerCountry();
        string text;
        var old = !File.Exists(cache) || DateTime.UtcNow - File.GetLastWriteTimeUtc(cache) >= CacheAge;
        // A missing file gets here only when online, since the offline case without a cache has
        // already ended. An old file is replaced only when online, so offline players still see
        // the last list saved.
        if (!File.Exists(cache) || (old && online))
        {
            var response = new QuvServerCommunication.QuvServerResponse();
            // An iterator cannot have out parameters, so the reply comes back through the response
            // object, which must not be read before this wait ends.
            yield return StartCoroutine(myCountry ? QuvServerCommunication.Instance.GetFeaturedTracks(country, response) : QuvServerCommunication.Instance.GetFeaturedTracks(response));
            if (response.error) yield break;
            text = response.text;
            // A failed write costs just the cache: the reply is already in text and is still
            // displayed.
            try { AtomicFile.WriteAllText(cache, text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Featured cache not written: " + e.Message); }
        }
        else
        {
            if (!SafeFile.TryReadAllText(cache, QuvServerCommunication.MaxReplyBytes, out text, out var unreadable))
            {
                Logger.LogWarning("Featured cache unreadable: " + unreadable);
                yield break;
            }
        }
        var local = TrackLists.LocalTrackFiles();
        if (TrackJson.Array(text, out var error) is { } list)
        {
            // Fills the top of the screen from the first object whose featuringType is 0. Other
            // entries are passed over by continue; the break at the end of the body stops the
            // search after the first match, even if reading it threw a FormatException.
            foreach (var e in list.EnumerateArray())
            {
                try
                {
                    if (e.ValueKind != JsonValueKind.Object || TrackJson.Int(e, "featuringType", 0) != 0) continue;
                    var id = TrackJson.Text(e, "id_musicTrack");
                    // Local files are matched by full path, and either extension is enough: id 12
                    // counts as on the device with 12.seq or 12.nseq in DataPath.
                    var onDevice = local.Contains(Path.Combine(AppPaths.DataPath, id + ".seq")) || local.Contains(Path.Combine(AppPaths.DataPath, id + ".nseq"));
                    if (mainTrack != null)
                    {
                        mainTrack.socialPanel = library;
                        mainTrack.InitFeaturedFromJson(e, 0, onDevice);
                    }
                    if (artistName != null) artistName.Value = TrackJson.Text(e, "featuredArtistName");
                    if (musicTitle != null) musicTitle.Value = TrackJson.Text(e, "featuredMusicName");
                    StartCoroutine(LoadImage(TrackJson.Text(e, "featuredArtwork")));
                }
                catch (FormatException ex)
                {
                    Logger.LogWarning("Featured track unreadable (" + ex.Message + ")");
                }
                break;
            }
        }
        else Logger.LogWarning("Featured list unreadable (" + error + ")");
        // Gets the whole text, also when the parsing above failed, and runs on trackList's own
        // behaviour while this coroutine waits for it.
        if (trackList != null) yield return trackList.StartCoroutine(trackList.DisplayResultsCoroutine(text, false, true));
        Logger.Log("Featured: " + (text.Length > 200 ? text[..200] + "..." : text));
    }

    /// <summary>
    /// The player's country: the configuration's, else the one the sign-in gave, else the language's guess. A screen
    /// opened from the menu or a link before the configuration's look-up still asks for a real country.
    /// </summary>
    public static string PlayerCountry()
    {
        var config = GlobalScript.Instance?.configManager;
        // A code needs at least two characters, so an empty or one-letter value falls through to
        // the next source; "FR" is the answer when all of them fail.
        if (config?.countryCode is { Length: > 1 } code) return code;
        if (Hand.GetData(HandOverKeys.CountryCode, "") is { Length: > 1 } signedIn) return signedIn;
        return config?.GetCountryCodeByLanguage() is { Length: > 1 } guess ? guess : "FR";
    }

    public IEnumerator LoadImage(string url)
    {
        // The prefix test is case-sensitive and also ends on an empty url. Here, as after a failed
        // download or decoding, the previous picture and mainTexture stay in place.
        if (!(url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal))) yield break;
        var request = CacheProvider.CreateDownload(url);
        yield return request;
        if (request.Error) yield break;
        var texture = ImageCodec.Decode(request.Bytes);
        if (texture == null) yield break;
        mainTexture = texture;
        if (img != null) img.Sprite = Sprite.Create(texture);
    }

    public void PlayTrack()
    {
        if (mainTrack == null || library == null) return;
        // playCoroutine takes the fade's picture from the avatar of the track to play, so the
        // artwork is put there before the track is started.
        if (mainTexture != null && mainTrack.avatar != null) mainTrack.avatar.Sprite = Sprite.Create(mainTexture);
        if (mainTrack.trackDownloaded) library.play(mainTrack);
        else library.downloadScript?.downloadTrack(mainTrack);
    }

    public void OpenFeaturedLink()
    {
        var link = library?.downloadScript?.getTrackToPlay()?.featuredLink ?? "";
        if (link.Length > 0) Application.OpenURL(link);
    }

    public void playWithDifficulty()
    {
        if (library == null) return;
        library.playValidateSound();
        // A shared track costs 1 MusicNote, any other 0. Nothing is deducted in this method: the
        // price travels under RemoveCurrency, and a player who cannot afford it gets the shop
        // instead.
        var price = new CurrencyValue(Hand.GetData(HandOverKeys.TrackShared, false) ? 1 : 0, Currency.MusicNote);
        var currency = CreatorLibrary.Currencies;
        if (currency == null || currency.CanAfford(price))
        {
            Hand.Add(HandOverKeys.RemoveCurrency, price);
            library.diffucultyPopUp?.SetActive(false);
            StartCoroutine(playCoroutine(library.seqToLaunch, GameDifficulty.UserNormal));
        }
        else currency.DisplayShop(Currency.MusicNote);
    }

    public IEnumerator playCoroutine(string seqPath, GameDifficulty gd)
    {
        if (library == null) yield break;
        library.loadingPopUp?.SetActive(true);
        var nseq = Path.ChangeExtension(seqPath, ".nseq");
        // The .nseq beside the sequence wins when it exists: 12.seq becomes 12.nseq, and that path
        // is the one handed over and streamed.
        if (File.Exists(nseq)) seqPath = nseq;
        var pt = library.downloadScript?.getTrackToPlay();
        // Without a token the key is removed, otherwise the token of an earlier track would go
        // along with this one.
        if (pt == null || pt.token.Length == 0) Hand.Remove(HandOverKeys.SoundcloudToken);
        else Hand.Add(HandOverKeys.SoundcloudToken, "&secret_token=" + pt.token);
        if (ScreenFade.Instance is { } fade && pt != null)
        {
            if (pt.avatar?.Sprite is { } art) fade.SetImage(art);
            fade.SetText(pt.artistName + " - " + pt.getTitle(), Terms.Get("GAMEPLAY_BUILDING", "Building the track..."), "", "");
        }
        // Clears what an earlier launch left before the new values are added. Record shows why: it
        // is added further down only when the toggle is on, so an old true would otherwise
        // survive.
        foreach (var k in new[] { HandOverKeys.Sequence, "mp3", HandOverKeys.Seb, HandOverKeys.ScId, HandOverKeys.Title, HandOverKeys.MusicOffset,
                     HandOverKeys.Difficulty, HandOverKeys.M4a, HandOverKeys.Score, HandOverKeys.Uid, HandOverKeys.TrackAuthor, HandOverKeys.Record, HandOverKeys.MusicFile })
            Hand.Remove(k);
        Hand.Add(HandOverKeys.FeaturedTitle, pt?.getTitle() ?? "");
        Hand.Add(HandOverKeys.FeaturedArtist, pt?.artistName ?? "");
        Hand.Add(HandOverKeys.TrackAuthor, pt?.artistName ?? "");
        Hand.Add(HandOverKeys.Sequence, seqPath);
        Hand.Add(HandOverKeys.MusicOffset, 0f);
        Hand.Add(HandOverKeys.Difficulty, gd);
        Hand.Add(HandOverKeys.FeaturedMenu, true);
        // The folder and extension are dropped, so 12.seq and 12.nseq both give "user_12".
        Hand.Add(HandOverKeys.Uid, "user_" + Path.GetFileNameWithoutExtension(seqPath));
        if (library.recordToggle is { IsOn: true }) Hand.Add(HandOverKeys.Record, true);
        if (!SocialInitialization.isInternet())
        {
            library.showErrorPopUp(Terms.Get("SOCIAL_NO_CONNEXION", "No connection"));
            yield break;
        }
        ScreenFade.Instance?.FadeIn(0.5f, "", null, false, true);
        // The scene must not change before this wait ends, because streamError is judged
        // afterwards; on an error the fade and the loading popup are undone and the player stays
        // on this screen.
        yield return StartCoroutine(library.streamMusicInCache(seqPath));
        if (library.streamError)
        {
            ScreenFade.Instance?.FadeOut(1f);
            library.loadingPopUp?.SetActive(false);
            library.showErrorPopUp("31");
            yield break;
        }
        SaveUtilities.FirstSoundCloudQuery = false;
        Hand.Add(HandOverKeys.CancelScene, SceneNames.FeaturedArtists);
        Hand.Add(HandOverKeys.Featured, true);
        SceneFades.FadeTo(SceneNames.Gameplay, 0f);
    }
}

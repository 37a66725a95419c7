/*
 * Holds and shows one community track: a fill copies the track's data into fields and texts, then
 * switches the row's buttons by ownership, price and presence on the device. Server objects pass
 * through InitServer, which works out the price, calls setInfos and then adds progress and rating.
 * Callers that have only a file header use setInfos directly, and featured tracks go through
 * SetInfosFeaturedTrack. Rows can be refilled, which is why the fills hide controls as well as
 * show them. Artwork, genre, contributor and duration come from separate calls after the fill, and
 * downloaded() later rearranges the buttons from the stored flags.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Community.Tracks;

/// <summary>
/// One track entry of the community screens: a list row or the featured screen's main track. Fills itself from
/// a server track object, a featured object or a track file's header, and shows exactly the buttons that fit.
/// </summary>
public sealed class Playtrack : Behaviour
{
    // Wired by the row builder.
    public Text? number, title, author, payValue, numberOfDownloads, currencyDownload, currencyShare, highScore;
    public Button? edit, play, delete, download, pay, shareButton, duplicate, buyOniTunesButton, detailedInfo, artworkButton;
    /// <summary>
    /// Index 0 is shown for a price in Dust and index 1 for a price in another currency; ShowPay
    /// relies on this order.
    /// </summary>
    public Image?[] payIcon = new Image?[2];
    public Image? avatar, background;
    public Component? buyOnItunes, SCorigin, iTunesorigin;
    /// <summary>
    /// One marker per direction of progress: index 0 for a negative value, 1 for zero, 2 for a
    /// positive one. InitServer lights one of them and turns the others off.
    /// </summary>
    public GameObject?[] progression = new GameObject?[3];
    public Image?[] stars = new Image?[5];
    public CreatorLibrary? socialPanel;

    // The track.
    public string seqFile = "";
    public string? fullTitle;
    public string artistName = "";
    public ImportMusicMethod source = ImportMusicMethod.SOUNDCLOUD;
    public int soundcloudid;
    public string itunes = "";
    /// <summary>
    /// trackDownloaded and trackBought are worked out during a fill and read again by downloaded()
    /// and NeedsPurchase, so they must match the track the row currently shows.
    /// </summary>
    public bool inDataBase, brenkTrack, isMine, featured, canShare, trackDownloaded, trackBought;

    /// <summary>The track's files are on this device (its list says so); owning it is <see cref="trackBought"/>.</summary>
    public bool bought;
    public int bestScore;
    public string bestScoreUser = "";
    public int dls;
    /// <summary>
    /// InitServer sets this from the server object. setInfos and SetInfosFeaturedTrack do not touch
    /// it, so a row filled only from a file header keeps the zero price and counts as free.
    /// </summary>
    public CurrencyValue cost = new(0, Currency.Dust);
    public float rating;
    public string token = "";
    public string featuredLink = "";
    public float duration;
    public string genre = "";
    public string ScContributor = "";
    public string artworkURL = "";

    private static int gcCollect;

    protected override void Start() => ShowPrices();

    private void ShowPrices()
    {
        // The scene search runs only when nobody has assigned the panel. Without a panel or either
        // price text, the prices are left as they are.
        socialPanel ??= GameObject.FindObjectOfType<CreatorLibrary>();
        if (currencyDownload != null && currencyShare != null && socialPanel != null)
        {
            // The panel's prices may carry a sign, so the absolute value is what gets shown.
            currencyDownload.Value = Quvarel.Core.Utilities.Extensions.ToAmountText(Math.Abs(socialPanel.priceDownloadTrack));
            currencyShare.Value = Quvarel.Core.Utilities.Extensions.ToAmountText(Math.Abs(socialPanel.priceShareTrack));
        }
    }

    private static string RemoteName => LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteName, "") ?? "";

    // ------------------------------------------------------------------ filling

    public void setInfos(string strTitle, string strAuthor, string seqFilel, int num, bool shared, bool downloaded, ImportMusicMethod s,
        int nbDown, int hs, string userhs, bool mine, int soundcloud, bool inDatabase, bool brenksTracks, string itunesId)
    {
        // An empty title means the row has not been filled yet, possibly because Start has not
        // run, so the prices are written here too. The test has to come before the title is set
        // below.
        if (title == null || title.Value.Length == 0) ShowPrices();
        featured = false;
        // Origin 0, which is also what a server object without id_origine yields, is treated as
        // SoundCloud.
        source = (int)s == 0 ? ImportMusicMethod.SOUNDCLOUD : s;
        fullTitle = strTitle;
        Set(title, strTitle);
        Set(author, strAuthor);
        seqFile = seqFilel;
        Set(number, RankText(num));
        soundcloudid = soundcloud;
        inDataBase = inDatabase;
        brenkTrack = brenksTracks;
        bestScore = hs;
        bestScoreUser = userhs ?? "";
        itunes = itunesId ?? "";
        isMine = mine;
        dls = nbDown;
        Set(numberOfDownloads, PlaysText(nbDown));
        Set(highScore, BestText(hs, bestScoreUser));
        // The rating and stars of an earlier track are cleared here, so a caller that has a rating
        // must call SetRating after setInfos, as InitServer does.
        rating = 0;
        HideStars();

        // Built-in tracks end here with download, duplicate, delete, share price, rank and play
        // count hidden. The ownership and price steps below are skipped, so trackDownloaded,
        // trackBought and the pay button are not updated for them.
        if (brenksTracks)
        {
            Show(download, false);
            Show(duplicate, false);
            Show(delete, false);
            Show(currencyShare, false);
            Show(number, false);
            Show(numberOfDownloads, false);
            canShare = false;
            Paint(mine);
            return;
        }

        trackDownloaded = downloaded;
        // Cleared on each ordinary fill, so a list that knows the files are here has to call
        // isBought() after setInfos, not before.
        bought = false;
        // A pooled row is refilled for other tracks: only a track on this device offers deletion.
        Show(delete, downloaded);
        // The author owns a track without buying it.
        trackBought = mine || socialPanel != null && socialPanel.isTrackAlreadyPurchase(Path.GetFileNameWithoutExtension(seqFile));
        // Of pay, download and play, one is shown: a priced track shows pay even when its file is
        // already here, a free or owned one shows play if downloaded and download if not. With
        // cost 12, shared and not bought, both other buttons stay hidden until the track is owned.
        var priced = !trackBought && cost.value != 0 && shared;
        ShowPay(priced);
        Show(download, !priced && !downloaded);
        Show(play, !priced && downloaded);
        Show(edit, !shared);
        var hand = LoadSceneHelper.Instance;
        // Sharing needs a signed-in player. The fallbacks passed to GetData are the same values
        // the test rejects, so missing account data hides the button.
        Show(shareButton, !shared && hand.GetData(HandOverKeys.RemoteUid, "0") != "0"
                                  && hand.GetData(HandOverKeys.RemoteName, QuvServerCommunication.NoAccountName) != QuvServerCommunication.NoAccountName);
        Show(currencyShare, !shared);
        Show(number, shared);
        Show(numberOfDownloads, shared);
        Show(highScore, shared);
        // A copy can be made only of the player's own shared track, and only when its file is on
        // the device.
        Show(duplicate, downloaded && mine && shared);
        Show(SCorigin, source == ImportMusicMethod.SOUNDCLOUD);
        // The device-music badge belongs to the phone with a music library; the desktop takes the Android road.
        Show(iTunesorigin, false);
        Show(buyOnItunes, true);
        if (source == ImportMusicMethod.ITUNES && artworkButton != null)
        {
            // Listeners are removed first because a refilled row would otherwise collect one more
            // on each fill and open the purchase several times per click.
            artworkButton.OnClick.RemoveAllListeners();
            artworkButton.OnClick.AddListener(() => socialPanel?.buyOniTunes(this));
        }
        canShare = !shared && !brenksTracks;
        Paint(mine);
    }

    private void ShowPay(bool priced)
    {
        if (pay == null) return;
        pay.GameObject.SetActive(priced);
        // For an unpriced track the amount and icons keep their old content, which does not show
        // because the button's object is off.
        if (!priced) return;
        Set(payValue, cost.value.ToString(CultureInfo.InvariantCulture));
        Show(payIcon[0], cost.type == Currency.Dust);
        Show(payIcon[1], cost.type != Currency.Dust);
    }

    private void Paint(bool mine)
    {
        if (background != null && socialPanel != null)
            background.Color = mine ? socialPanel.colorMyPlaytracks : socialPanel.colorOthersPlaytraks;
    }

    /// <summary>
    /// The three entry points differ in what they state about the track: this one is not downloaded
    /// but in the database, InitFromJson2 is downloaded and not marked as in the database, and
    /// InitFromJson3 is both.
    /// </summary>
    public void InitFromJson(JsonElement j, int num) => InitServer(j, num, false, true, "");
    public void InitFromJson2(JsonElement j, int num, string link) => InitServer(j, num, true, false, link);
    public void InitFromJson3(JsonElement j, int num) => InitServer(j, num, true, true, "");

    private void InitServer(JsonElement j, int num, bool downloaded, bool inDatabase, string link)
    {
        // The price must be known before setInfos runs, because setInfos reads cost to choose
        // between pay, download and play.
        cost = SetPriceSong(j);
        var origin = TrackJson.Int(j, "id_origine");
        // The same "link" field is read by origin: for 2 it is kept as text in itunesId, for 1 it
        // must be a number and becomes the SoundCloud id. Other origins fill neither.
        var itunesId = origin == 2 ? TrackJson.Text(j, "link") : "";
        var sc = origin == 1 ? TrackJson.Int(j, "link") : 0;
        var creator = TrackJson.Text(j, "creatorName");
        var mine = RemoteName.ToLowerInvariant() == creator.ToLowerInvariant();
        // A link given by the caller replaces the one from the server object; an empty one leaves
        // it alone.
        if (link.Length > 0) itunesId = link;
        setInfos(TrackJson.Text(j, "musicName"), creator, TrackJson.Text(j, "id_musicTrack") + ".seq", num, true, downloaded,
            (ImportMusicMethod)origin, TrackJson.Int(j, "nbPlays"), TrackJson.Int(j, "bestScore"), TrackJson.Text(j, "bestName"), mine, sc,
            inDatabase, false, itunesId);

        var progress = TrackJson.Text(j, "progress");
        if (progress.Length > 0)
        {
            // "new" counts as 1 and numbers are reduced to their sign, so "-7" gives -1 and lights
            // marker 0, "0" lights marker 1 and "new" or "4" lights marker 2. Text that is not a
            // number counts as 0.
            var p = progress == "new" ? 1 : int.TryParse(progress, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? Math.Sign(v) : 0;
            for (var i = 0; i < 3; i++) progression[i]?.SetActive(i == p + 1);
        }

        // Ratings come either as an object with a "Fun" entry or as text such as
        // "Fun:3.5;Other:2", where only the "Fun" piece is used. This runs after setInfos, which
        // hides the stars; without a usable rating they stay hidden.
        if (j.TryGetProperty("ratings", out var r))
        {
            if (r.ValueKind == JsonValueKind.Object && r.TryGetProperty("Fun", out var fun) && fun.ValueKind == JsonValueKind.Object)
                SetRating((float)TrackJson.Double(fun, "rating"));
            else if (r.ValueKind == JsonValueKind.String && r.GetString() is { Length: > 0 } text && text != "null")
                foreach (var part in text.Split(';'))
                {
                    var pieces = part.Split(':');
                    if (pieces.Length >= 2 && pieces[0] == "Fun" &&
                        float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                        SetRating(value);
                }
        }
    }

    public void InitFeaturedFromJson(JsonElement j, int num, bool hasTrack)
    {
        featuredLink = "";
        SetInfosFeaturedTrack(TrackJson.Text(j, "featuredArtistName"), TrackJson.Text(j, "featuredMusicName"), TrackJson.Text(j, "id_musicTrack") + ".seq",
            hasTrack, TrackJson.Int(j, "link"), TrackJson.Text(j, "token"), TrackJson.Int(j, "bestScore"), TrackJson.Text(j, "bestName"),
            TrackJson.Text(j, "featuredGoogle"));
        // Set after the fill because SetInfosFeaturedTrack does not raise the flag itself.
        // NeedsPurchase and downloaded() use it to treat the track as free to play.
        featured = true;
    }

    public void SetInfosFeaturedTrack(string artist, string music, string seq, bool downloaded, int sc, string tok, int hs, string userhs, string link)
    {
        if (title == null || title.Value.Length == 0) ShowPrices();
        // The featured layout puts the artist in the title text and the music name in the author
        // text. fullTitle and artistName keep the plain meaning, so getTitle() still returns the
        // music name.
        Set(title, artist);
        Set(author, music);
        fullTitle = music;
        artistName = artist;
        seqFile = seq;
        brenkTrack = false;
        bestScore = hs;
        bestScoreUser = userhs;
        dls = 0;
        source = ImportMusicMethod.SOUNDCLOUD;
        soundcloudid = sc;
        inDataBase = true;
        isMine = false;
        token = tok ?? "";
        featuredLink = link ?? "";
        rating = 0;
        itunes = "";
        // Done after rating is reset, so that a reused row shows no stars from its earlier track.
        HideStars();
        Set(highScore, BestText(hs, userhs ?? ""));
        trackDownloaded = downloaded;
        bought = false;
        Show(download, !downloaded);
        Show(play, downloaded);
        // A featured track is never sold, so only download or play is offered, depending on
        // whether the file is here.
        ShowPay(false);
        // A featured track is nobody's own: none of the own-track actions, whatever the reused row showed before.
        Show(edit, false);
        Show(shareButton, false);
        Show(duplicate, false);
        Show(currencyShare, false);
        Show(delete, downloaded);
        Show(SCorigin, true);
        // Its music is online: no store to buy it from, whatever the reused row showed before.
        Show(buyOnItunes, false);
        canShare = false;
        Set(number, RankText(0));
        Set(numberOfDownloads, PlaysText(0));
    }

    // The row's numbers each say what they count.
    public static string RankText(int rank) => rank == 0 ? "-" : "#" + rank.ToString(CultureInfo.InvariantCulture);

    public static string PlaysText(int plays) => Terms.Get("SOCIAL_ROW_PLAYS", "Plays") + ": " + Quvarel.Core.Utilities.Extensions.ToAmountText(plays);

    /// <summary>
    /// The holder's name appears only with a real score: a score of 0 gives "-" even when a holder
    /// was passed in.
    /// </summary>
    public static string BestText(int score, string holder) =>
        Terms.Get("SOCIAL_ROW_BEST", "Best") + ": " + (score == 0 ? "-" : Quvarel.Core.Utilities.Extensions.ToAmountText(score) + (holder.Length > 0 ? " " + holder : ""));

    /// <summary>Fills the five stars by fraction: 3.5 gives three full, one half, one empty.</summary>
    public void SetRating(float value)
    {
        // Star k shows the part of the value above k, held between 0 and 1. For 3.5, star 3 gets
        // 0.5 and star 4 gets -0.5, which becomes 0. The backs are switched on too because
        // HideStars turns them off.
        rating = value;
        for (var k = 0; k < stars.Length; k++)
        {
            if (stars[k] is not { } s) continue;
            s.GameObject.SetActive(true);
            StarBack(s)?.SetActive(true);
            s.FillAmount = Math.Clamp(value - k, 0f, 1f);
        }
    }

    // An unrated track shows no stars at all: the empty backs go with the fills.
    private void HideStars()
    {
        foreach (var star in stars)
        {
            if (star == null) continue;
            star.GameObject.SetActive(false);
            StarBack(star)?.SetActive(false);
        }
    }

    /// <summary>
    /// The back is recognised by its object name, so renaming the parent of a star in the row
    /// template would leave the empty back standing when the stars are hidden.
    /// </summary>
    private static GameObject? StarBack(Image star) =>
        star.Transform.Parent is { } p && p.GameObject.Name.StartsWith("StarBack", StringComparison.Ordinal) ? p.GameObject : null;

    // ------------------------------------------------------------------ price and values

    public static CurrencyValue SetPriceSong(JsonElement n)
    {
        // Without a config manager the defaults apply: base 0, more than 5 votes for Orb, and no
        // additions, so the price comes out as 0.
        var config = GlobalScript.Instance?.configManager;
        int CInt(string k, int d) => config?.GetInt(k, d) ?? d;
        bool Has(string k) => config?.HasKey(k) ?? false;
        var basePrice = CInt("UGC_DUST_BASE", 0);
        var threshold = CInt("UGC_COUNT_RATING_ORB", 5);
        var currency = Currency.Dust;
        string lengthKey = "UGC_DUST_ADDED_LENGTH", densityKey = "UGC_DUST_ADDED_COMPLEXITY";
        // A track is priced in Orb when it has more than the threshold of votes and a "Fun" rating
        // of at least 4.0. With the default 5, six votes are enough and five are not. Only ratings
        // in object form are looked at here.
        if (n.TryGetProperty("ratings", out var r) && r.ValueKind == JsonValueKind.Object && r.TryGetProperty("Fun", out var fun)
            && TrackJson.Long(fun, "nbVotes") > threshold && TrackJson.Double(fun, "rating") >= 4.0)
        {
            // If no Orb base is configured, the Dust base stays in use while the currency still
            // changes.
            if (Has("UGC_ORB_BASE")) basePrice = CInt("UGC_ORB_BASE", basePrice);
            currency = Currency.Orb;
            lengthKey = "UGC_ORB_LENGTH";
            densityKey = "UGC_ORB_COMPLEXITY";
        }
        var seconds = ToSeconds(TrackJson.Text(n, "length", "0"));
        // Stars and obstacles per minute. A length of 0 makes this infinite, or NaN when there are
        // none of either; CalculatePriceSongVariables turns both into the full addition.
        var density = (TrackJson.Double(n, "nbStars") + TrackJson.Double(n, "nbObstacle")) / (seconds / 60.0);
        var value = basePrice + CalculatePriceSongVariables(lengthKey, "UGC_BEST_LENGTH", seconds)
                    + CalculatePriceSongVariables(densityKey, "UGC_BEST_COMPLEXITY", (float)density);
        return new CurrencyValue(value, currency);
    }

    public static int ToSeconds(string s)
    {
        // Pieces weigh 3600, 60 and 1 from the left, so hours come first: "00:03:25" gives 0 + 180
        // + 25 = 205. Unlike setDuration, a piece that is not a number throws, empty text
        // included, and the error ends the fill of that row.
        var total = 0;
        var parts = (s ?? "").Split(':');
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) throw new FormatException("length is not numbers");
            total += v * (int)(3600 / Math.Pow(60, i));
        }
        return total;
    }

    public static int CalculatePriceSongVariables(string added, string max, float valueSong)
    {
        var config = GlobalScript.Instance?.configManager;
        // Both settings must exist, otherwise this part adds nothing to the price.
        if (config == null || !config.HasKey(added) || !config.HasKey(max)) return 0;
        var a = config.GetFloat(added, 0);
        var m = config.GetFloat(max, 0);
        // The addition grows in proportion up to the configured best value and is then capped.
        // With 50 to add and a best of 300, 205 seconds give 50 * 0.683 = 34.17, cut to 34; 400
        // seconds give 50. A best value of 0 or a NaN gives the full addition.
        var ratio = m == 0 || float.IsNaN(valueSong) ? 1f : Math.Min(valueSong / m, 1f);
        if (float.IsInfinity(valueSong)) ratio = 1f;
        return (int)(a * ratio);
    }

    /// <summary>
    /// The position is the genre id, starting at "0", so new entries belong at the end; inserting
    /// one would shift the ids after it.
    /// </summary>
    private static readonly (string Term, string Text)[] Genres =
    [
        ("SOCIAL_MUSIC_STYLE_01", "Electro"), ("SOCIAL_MUSIC_STYLE_02", "Pop"), ("SOCIAL_MUSIC_STYLE_03", "Hip-hop"),
        ("SOCIAL_MUSIC_STYLE_04", "Rock"), ("SOCIAL_MUSIC_STYLE_05", "Games music"), ("SOCIAL_MUSIC_STYLE_06", "World"),
        ("SOCIAL_MUSIC_STYLE_07", "Kids"), ("SOCIAL_MUSIC_STYLE_08", "My country"),
    ];

    private static Dictionary<string, string>? _genres;

    public static string GenreIdToString(string id)
    {
        // Built on first use and kept, so the names stay in the wording Terms gave at that moment
        // until ResetGenres drops the table. An unknown id falls back to "Electro".
        _genres ??= Enumerable.Range(0, Genres.Length).ToDictionary(i => i.ToString(CultureInfo.InvariantCulture), i => Terms.Get(Genres[i].Term, Genres[i].Text));
        return _genres.TryGetValue(id ?? "", out var g) ? g : "Electro";
    }

    internal static void ResetGenres() => _genres = null;

    public void setGenre(string id) => genre = GenreIdToString(id);

    /// <summary>"00:03:25" gives 205 seconds; anything that is not numbers gives 0.</summary>
    public void setDuration(string? text)
    {
        // The field is zeroed first and written only after the last piece has been read, so text
        // that fails halfway leaves 0 and not a partial sum.
        duration = 0;
        if (string.IsNullOrEmpty(text)) return;
        var sum = 0f;
        foreach (var piece in text.Split(':'))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return;
            // Each step moves the sum up by a factor of 60, so hours are optional: "3:25" gives 3
            // * 60 + 25 = 205, just like "00:03:25".
            sum = sum * 60 + v;
        }
        duration = sum;
    }

    public void setDuration(float value) => duration = value;

    public void setSCContributor(string? c) => ScContributor = c ?? "";

    // ------------------------------------------------------------------ artwork

    public void setArtwork_file(string path, bool loadArt)
    {
        // Leading slashes are trimmed so that a path such as "/data/a.jpg" still ends up with
        // three slashes after "file:".
        artworkURL = "file:///" + path.TrimStart('/');
        if (loadArt) StartCoroutine(LoadArtwork());
    }

    public void setArtwork_url(string? url, bool loadArt)
    {
        artworkURL = url ?? "";
        if (!loadArt) return;
        // A picture saved under the track's file name is used before the network. This needs
        // seqFile, so the row must be filled before its artwork is set.
        var cached = Path.Combine(AppPaths.CachePath, seqFile + ".jpg");
        if (seqFile.Length > 0 && File.Exists(cached)) setArtwork_file(cached, true);
        else StartCoroutine(LoadArtwork());
    }

    private IEnumerator LoadArtwork()
    {
        // The address is copied because artworkURL may change while the download is waited for;
        // the log then names the one that was requested.
        var url = artworkURL;
        // Empty text or another scheme gives the panel's standard picture and no request.
        if (url.Length == 0 || !(url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal)
                                 || url.StartsWith("file://", StringComparison.Ordinal)))
        {
            if (avatar != null && socialPanel?.baseTrackArtwork is { } art) avatar.Sprite = art;
            yield break;
        }
        var request = CacheProvider.CreateDownload(url);
        yield return request;
        // A failed download or undecodable data is only logged, and the avatar keeps the picture
        // it had.
        if (request.Error)
        {
            Logger.Log((title?.Value ?? "") + " - loadArtwork failed (" + url + ") : " + request.ErrorText);
            yield break;
        }
        var texture = ImageCodec.Decode(request.Bytes);
        if (texture == null)
        {
            Logger.Log((title?.Value ?? "") + " - loadArtwork failed (" + url + ") : not an image");
            yield break;
        }
        if (avatar != null) avatar.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0, 0));
        if (gcCollect >= 51) gcCollect = 0;
        else gcCollect++;
    }

    // ------------------------------------------------------------------ after a download

    public void downloaded()
    {
        Show(download, false);
        trackDownloaded = true;
        // Ownership was settled when the row was filled: an owned or featured track can be played
        // at once, while another gets its pay button in place of play.
        if (trackBought || featured)
        {
            ShowPay(false);
            Show(play, true);
        }
        else
        {
            Show(play, false);
            if (pay != null) pay.GameObject.SetActive(true);
        }
        Show(edit, false);
        Show(delete, true);
        Show(shareButton, false);
        Show(currencyShare, false);
        Show(number, true);
        Show(numberOfDownloads, true);
        Show(duplicate, isMine);
        Show(highScore, true);
        // The open info window shows the same track actions, so it is told as well; a closed one
        // is left alone.
        if (socialPanel?.trackInfoPopUp is { } info && info.GameObject.ActiveSelf) info.downloaded();
    }

    // ------------------------------------------------------------------ reading

    public string getSEQFile() => seqFile;
    public void setSEQFile(string s) => seqFile = s;
    public string getTitle() => fullTitle ?? "";
    public Text? getAuthorText() => author;
    public Text? getNumber() => number;
    public string getSCContributor() => ScContributor;
    public Image? getThumbnail() => avatar;
    public float getDuration() => duration;
    public string getGenre() => genre;
    public int getDownloads() => dls;
    public int getScoreToBeat() => bestScore;
    public string getUserScoreToBeat() => bestScoreUser;
    public string getItunesID() => itunes;
    public int getSoundCloudID() => soundcloudid;
    public ImportMusicMethod getMusicSource() => source;
    public bool isItBought() => bought;
    public bool isInDataBase() => inDataBase;
    public bool isBrenksTrack() => brenkTrack;
    /// <summary>
    /// Despite its name this sets the flag and returns nothing; isItBought() reads it.
    /// </summary>
    public void isBought() => bought = true;
    public Button? getMyEditButton() => edit;
    public Button? getMyPlayButton() => play;
    public Button? getMyDeleteButton() => delete;
    public Button? getMyDownloadButton() => download;
    public Button? getMyPayButton() => pay;
    public Button? getMyShareButton() => shareButton;
    public Button? getDuplicateButton() => duplicate;
    public Button? getBuyiTunesButton() => buyOniTunesButton;
    public Button? getDetailledInfoButton() => detailedInfo;

    /// <summary>The author's name as the row shows it.</summary>
    public string AuthorName => author?.Value ?? "";

    /// <summary>Playing costs the track's price first: a priced track neither owned nor featured.</summary>
    public bool NeedsPurchase => !featured && !trackBought && cost.value != 0;

    private static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    /// <summary>
    /// Switches the whole object of the control, children included. Controls that the row builder
    /// did not wire are skipped, so one fill serves different layouts.
    /// </summary>
    private static void Show(Component? c, bool on) => c?.GameObject.SetActive(on);
}

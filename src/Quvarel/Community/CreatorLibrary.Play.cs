/*
 * Takes a community track from its play button to the gameplay scene. The play method records the
 * track in downloadScript, makes sure its music can be had and opens the difficulty popup;
 * playWithDifficulty or payAndPlayWithDifficulty then checks the price and starts playCoroutine.
 * That coroutine fills Hand with what the level reads, brings the song into cache.mp3 or starts
 * its stream, and fades to the level. The order matters, since the popup needs the recorded track
 * and the coroutine needs seqToLaunch, which the popup sets.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quvarel.Community.Tracks;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Menu;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Community;

// Playing a community track: the difficulty popup with its price, and the hand-over to the level.
public sealed partial class CreatorLibrary
{
    /// <summary>
    /// Cleared by playCoroutine so that no score, record flag or music file of an earlier run
    /// reaches the new level. The price keys are not listed, because they are set before the
    /// coroutine starts and have to survive it.
    /// </summary>
    private static readonly string[] PlayKeys =
    [
        HandOverKeys.Sequence, "mp3", HandOverKeys.Seb, HandOverKeys.ScId, HandOverKeys.Title, HandOverKeys.MusicOffset,
        HandOverKeys.Difficulty, HandOverKeys.M4a, HandOverKeys.Score, HandOverKeys.Uid, HandOverKeys.TrackAuthor, HandOverKeys.Record,
        HandOverKeys.MusicFile,
    ];

    /// <summary>
    /// Null when there is no GlobalScript; the play methods then treat each price as affordable.
    /// </summary>
    public static CurrencyManager? Currencies => GlobalScript.Instance?.currency;

    private static string Id(string seqFile) => Path.GetFileNameWithoutExtension(seqFile);

    /// <summary>
    /// Hands the parser back even when the file could not be read, after a warning. Callers
    /// therefore have to test for the header keys they need.
    /// </summary>
    private static SequenceParser Read(string path)
    {
        var parser = new SequenceParser();
        if (!parser.readSEQ(path)) Logger.LogWarning("Track " + path + " unreadable: " + parser.LastError);
        return parser;
    }

    public void play(Playtrack pt)
    {
        playValidateSound();
        Hand.Add(HandOverKeys.CanShare, pt.canShare);
        // The opposite of CanShare. PlayPrice reads it to decide whether a play costs anything.
        Hand.Add(HandOverKeys.TrackShared, !pt.canShare);
        // Recorded before either popup can open, because showDifficultyChoise gets its track back
        // from downloadScript.
        downloadScript?.setTrackToPlay(pt);
        var id = Id(pt.getSEQFile());
        var nseq = Data(id + ".nseq");
        var header = Read(File.Exists(nseq) ? nseq : Data(pt.getSEQFile())).getHeaderData();
        if (!header.ContainsKey(SequenceParser.SOUNDCOULD_ID))
        {
            // Music of the device: it must be here, under the track's id or the header's own name.
            if (DeviceMusic(header, id) == null)
            {
                downloadScript?.showMatchMyLibrary();
                return;
            }
        }
        else if (!Online)
        {
            noInternetPopUp?.SetActive(true);
            return;
        }
        // Passes on the name from the track, not the .nseq found above; playCoroutine makes that
        // choice again for itself.
        showDifficultyChoise(Data(pt.getSEQFile()));
    }

    /// <summary>
    /// The file holding a device-music track's song: the file "m4a" names or the ".mp3" beside it, the matched
    /// "{id}.mp3" or the shared "{id}.m4a", else the music file the header names, as an own track keeps it. The
    /// shared music cache never counts: it holds whichever song came last. Null when the song is not on this device.
    /// </summary>
    public static string? DeviceMusic(Dictionary<string, string> header, string id)
    {
        var candidates = new List<string?>();
        if (header.TryGetValue(SequenceParser.M4A, out var m4a) && SpawnSystemPaths.Resolve(m4a) is { } m)
        {
            // The order of adding is the order of preference. With an m4a entry for "song.m4a" and
            // the id "l5", the candidates are song.mp3, song.m4a, l5.mp3, l5.m4a and last the
            // header's own path.
            candidates.Add(Path.ChangeExtension(m, ".mp3"));
            candidates.Add(m);
        }
        candidates.Add(Data(id + ".mp3"));
        candidates.Add(Data(id + ".m4a"));
        if (header.TryGetValue(SequenceParser.PATH, out var p)) candidates.Add(SpawnSystemPaths.Resolve(p));
        // An unresolved path is null and skipped. The test includes the dot, so "cache.mp3" and
        // "Cache.wav" are refused while "cached.mp3" may be used.
        return candidates.FirstOrDefault(c => c != null && File.Exists(c) && !Path.GetFileName(c).StartsWith("cache.", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Fills the popup for the track recorded in downloadScript: price, links, follow buttons and
    /// score to beat. One popup serves each track in turn, so every part is set or cleared here, or
    /// the last track's values would show through.
    /// </summary>
    public void showDifficultyChoise(string seqPath)
    {
        var t = downloadScript?.getTrackToPlay();
        if (t == null) return;
        var pays = t.NeedsPurchase;
        difficultyPlayButton?.GameObject.SetActive(!pays);
        difficultyPayButton?.GameObject.SetActive(pays);
        if (!t.featured)
        {
            if (pays)
            {
                Hand.Add(HandOverKeys.UserTrackCost, t.cost);
                if (difficultyPopupIcon != null) difficultyPopupIcon.Sprite = Content.Shop.ShopArt.Icon(t.cost.type);
                if (difficultyPopupText != null) difficultyPopupText.Value = Quvarel.Core.Utilities.Extensions.ToAmountText(t.cost.value);
            }
            else Hand.Remove(HandOverKeys.UserTrackCost);
            // Icon and amount are shown together with the price and hidden for a track that is
            // free or already owned.
            difficultyPopupIcon?.GameObject.SetActive(pays);
            difficultyPopupText?.GameObject.SetActive(pays);
        }
        else
        {
            Hand.Remove(HandOverKeys.UserTrackCost);
            difficultyPopupIcon?.GameObject.SetActive(false);
            difficultyPopupText?.GameObject.SetActive(false);
            if (featuredLink != null)
            {
                // An empty link hides the button and drops the key, so the previous featured
                // track's link cannot be opened from here.
                if (t.featuredLink.Length == 0)
                {
                    featuredLink.GameObject.SetActive(false);
                    Hand.Remove(HandOverKeys.FeaturedLink);
                }
                else
                {
                    featuredLink.GameObject.SetActive(true);
                    Hand.Add(HandOverKeys.FeaturedLink, t.featuredLink);
                }
            }
        }
        if (infosButton != null)
        {
            // Old listeners go first. Without this, a click after three tracks had been shown
            // would act on all three.
            infosButton.OnClick.RemoveAllListeners();
            infosButton.OnClick.AddListener(() => showInfoTrack(t));
        }
        var author = t.AuthorName;
        // Starts from "not followed"; the checks further down correct it for the player's own
        // tracks, for authors without an account and for authors already followed.
        followButton?.GameObject.SetActive(true);
        unfollowButton?.GameObject.SetActive(false);
        if (followButton != null)
        {
            followButton.OnClick.RemoveAllListeners();
            followButton.OnClick.AddListener(() => follow(t));
            followButton.OnClick.AddListener(() => followButton.GameObject.SetActive(false));
            followButton.OnClick.AddListener(() => unfollowButton?.GameObject.SetActive(true));
        }
        if (unfollowButton != null)
        {
            unfollowButton.OnClick.RemoveAllListeners();
            unfollowButton.OnClick.AddListener(() => unfollow(t));
            // Needed because unfollow does not show the follow button itself.
            unfollowButton.OnClick.AddListener(() => followButton?.GameObject.SetActive(true));
            unfollowButton.OnClick.AddListener(() => unfollowButton.GameObject.SetActive(false));
        }
        if (author == Hand.GetData(HandOverKeys.RemoteName, QuvServerCommunication.NoAccountName) || author == QuvServerCommunication.NoAccountName)
        {
            followButton?.GameObject.SetActive(false);
            unfollowButton?.GameObject.SetActive(false);
        }
        else if (IsFollowed(author))
        {
            followButton?.GameObject.SetActive(false);
            unfollowButton?.GameObject.SetActive(true);
        }
        // Kept for playWithDifficulty, which takes no path of its own.
        seqToLaunch = seqPath;
        Hand.Add(HandOverKeys.SocialScore, t.getScoreToBeat());
        Hand.Add(HandOverKeys.SocialName, t.getUserScoreToBeat());
        if (scoreToBeatText != null)
            scoreToBeatText.Value = Terms.Get("SOCIAL_SCORE_BEAT", "Score to beat:") + " " + Quvarel.Core.Utilities.Extensions.ToAmountText(t.getScoreToBeat()) + " " + t.getUserScoreToBeat();
        diffucultyPopUp?.SetActive(true);
    }

    /// <summary>Whether "following.cache" lists this player; an unreadable cache counts as an empty list.</summary>
    public static bool IsFollowed(string author)
    {
        var text = LibraryCache.GetCacheFallBack(Path.Combine(AppPaths.CachePath, FollowingCache), "[]");
        // Text that is not a JSON array means nobody is followed.
        if (TrackJson.Array(text, out _) is not { } list) return false;
        foreach (var e in list.EnumerateArray())
        {
            try
            {
                // An entry without a readable name throws FormatException, which is swallowed so
                // that the search goes on with the next one.
                if (TrackJson.Text(e, "userName") == author) return true;
            }
            catch (FormatException) { }
        }
        return false;
    }

    /// <summary>
    /// One music note for a track with canShare false, nothing for one with canShare true. A
    /// missing key counts as not shared, so it is free too.
    /// </summary>
    public CurrencyValue PlayPrice() =>
        new(Hand.GetData(HandOverKeys.TrackShared, false) ? 1 : 0, Currency.MusicNote);

    public void playWithDifficulty()
    {
        playValidateSound();
        var price = PlayPrice();
        if (Currencies == null || Currencies.CanAfford(price))
        {
            // Nothing is deducted in this method: the price travels with the hand-over under
            // RemoveCurrency.
            Hand.Add(HandOverKeys.RemoveCurrency, price);
            diffucultyPopUp?.SetActive(false);
            StartCoroutine(playCoroutine(seqToLaunch, GameDifficulty.UserNormal));
        }
        else Currencies.DisplayShop(Currency.MusicNote);
    }

    /// <summary>
    /// Two prices are checked in turn: the track's own cost here, then the music note of PlayPrice
    /// inside playWithDifficulty. Failing either opens the shop for that currency.
    /// </summary>
    public void payAndPlayWithDifficulty()
    {
        var t = downloadScript?.getTrackToPlay();
        if (t == null) return;
        // An owned track is never asked for its price again.
        if (!t.NeedsPurchase || Currencies == null || Currencies.CanAfford(t.cost)) playWithDifficulty();
        else Currencies.DisplayShop(t.cost.type);
    }

    /// <summary>
    /// Prepares the hand-over, then splits on the header: a track without a SoundCloud id plays a
    /// file of this device, the others are streamed. Every failure hides the loading popup and
    /// leaves the player in the hub.
    /// </summary>
    public IEnumerator playCoroutine(string seqPath, GameDifficulty gd)
    {
        Hand.Add(HandOverKeys.CancelScene, SceneNames.CreatorMenus);
        loadingPopUp?.SetActive(true);
        var nseq = Path.ChangeExtension(seqPath, ".nseq");
        if (File.Exists(nseq)) seqPath = nseq;
        var parser = Read(seqPath);
        var header = parser.getHeaderData();
        var title = parser.GetHeaderOrValue(SequenceParser.HEADER_TITLE, "Playtrack");
        var fade = ScreenFade.Instance;
        var t = downloadScript?.getTrackToPlay();
        if (fade != null)
        {
            if (t?.avatar?.Sprite is { } art) fade.SetImage(art);
            fade.SetText(title, Terms.Get("GAMEPLAY_BUILDING", "Building the track..."), "", "");
        }
        // Runs before the adds below, which set several of these same keys again.
        foreach (var k in PlayKeys) Hand.Remove(k);
        Hand.Add(HandOverKeys.TrackAuthor, t?.AuthorName ?? "");
        Hand.Add(HandOverKeys.Sequence, seqPath);
        Hand.Add(HandOverKeys.Title, "<b>" + title + "</b>");
        Hand.Add(HandOverKeys.MusicOffset, 0f);
        Hand.Add(HandOverKeys.Difficulty, gd);
        // For "l5.nseq" the level gets the id "user_l5".
        Hand.Add(HandOverKeys.Uid, "user_" + Path.GetFileNameWithoutExtension(seqPath));
        // The key is absent when recording is off; it is not stored as false.
        if (recordToggle is { IsOn: true }) Hand.Add(HandOverKeys.Record, true);

        if (!header.ContainsKey(SequenceParser.SOUNDCOULD_ID))
        {
            // The desktop takes the Android road: the song found here goes to the music cache, and the level is
            // told to play that copy, whatever path the header still names (a share, a copy or a match moves songs).
            var pick = DeviceMusic(header, Path.GetFileNameWithoutExtension(seqPath));
            // The play method tested this before the popup opened, but the file may have gone
            // since, so it is tested again at the moment of use.
            if (pick == null)
            {
                loadingPopUp?.SetActive(false);
                downloadScript?.showMatchMyLibrary();
                yield break;
            }
            // CopyMusic has already hidden the loading popup and shown the error, so there is
            // nothing left to do here.
            if (!CopyMusic(pick)) yield break;
            Hand.Add(HandOverKeys.MusicFile, Data("cache.mp3"));
            SceneFades.FadeTo(SceneNames.Gameplay, 0.5f);
            yield break;
        }
        if (!Online)
        {
            showErrorPopUp(Terms.Get("SOCIAL_NO_CONNEXION", "No connection"));
            loadingPopUp?.SetActive(false);
            yield break;
        }
        // The screen is covered before the wait for SoundCloud begins, which is why the error
        // branch below has to uncover it again.
        fade?.FadeIn(0.5f, "", null, false, true);
        yield return StartCoroutine(streamMusicInCache(seqPath));
        if (streamError)
        {
            fade?.FadeOut(1f);
            loadingPopUp?.SetActive(false);
            showErrorPopUp("31");
            yield break;
        }
        SaveUtilities.FirstSoundCloudQuery = false;
        // The screen is covered already, so the scene changes without a fade time of its own.
        SceneFades.FadeTo(SceneNames.Gameplay, 0f);
    }

    /// <summary>
    /// Puts the song under the name the level is told to play. On an IO or access error it reports
    /// code 50 and returns false.
    /// </summary>
    private bool CopyMusic(string source)
    {
        try
        {
            AtomicFile.Copy(source, Data("cache.mp3"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Track music not copied: " + e.Message);
            loadingPopUp?.SetActive(false);
            showErrorPopUp("50");
            return false;
        }
    }

    /// <summary>
    /// Asks SoundCloud for the track and starts its stream into cache.mp3. The outcome is left in
    /// streamError, which the caller reads after waiting.
    /// </summary>
    public IEnumerator streamMusicInCache(string seqPath)
    {
        // The field keeps its value between plays, so an earlier failure has to be wiped first.
        streamError = false;
        var header = Read(seqPath).getHeaderData();
        var id = header.TryGetValue(SequenceParser.SOUNDCOULD_ID, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (scc == null)
        {
            streamError = true;
            yield break;
        }
        yield return StartCoroutine(scc.pushCommand("Track", id));
        if (scc.json is not { } track)
        {
            streamError = true;
            yield break;
        }
        // Started without waiting, so the level can open while the song is still loading.
        StartCoroutine(scc.streamTrack(track, Data("cache.mp3")));
        // A failure already known stops the play. Otherwise the running download goes into Hand,
        // where StopAll can find and dispose it.
        if (scc.streamedFailed) streamError = true;
        else if (scc.currentDownload != null) Hand.Add(HandOverKeys.SoundCloudDownload, scc.currentDownload);
    }
}

/*
 * Takes a community track from its server copy to a playable local one. downloadTrack or payTrack
 * starts downloadSEQ, which fetches the file if it is missing, has PrepareDownloaded rewrite its
 * header, and then either plays a SoundCloud track or opens the match popup. From that popup the
 * player picks a local file, visits the store, links a SoundCloud id or cancels. These roads share
 * trackToPlay, so it must be set before one of them starts; scpending and iTunesLaunched remember
 * a choice that is still under way.
 */
using System.Collections;
using System.Globalization;
using Quvarel.Community.Tracks;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community;

/// <summary>
/// Brings a community track onto the device: downloads it, points its header into the data folder, turns the
/// older two-file form into one ".nseq", and makes sure it has music (the match popup) before it is played.
/// </summary>
public sealed class TrackDownload : Behaviour
{
    public CreatorLibrary? ui;
    public GameObject? trackMatchPopUp, loadingPopUp, matchNotFoundText, soundcloudSelectPopUp;
    public Text? matchFoundSongText, matchFoundSongRelinkText;
    public Button? matchFoundButton;

    /// <summary>The creator's file browser: the "file on this computer" road.</summary>
    public Creator.Import.FileBrowser? browser;
    /// <summary>
    /// True from matchSoundCloud until scMatchDone or cancelMatchMyLibrary ends the choice.
    /// </summary>
    public bool scpending;

    /// <summary>
    /// The track the match popup is about. ReadTrack and the match methods take it from here
    /// instead of a parameter, and those that need it do nothing useful while it is null.
    /// </summary>
    private Playtrack? trackToPlay;
    public string iTunesTrackId = "", iTunesTrackTitle = "", foundTitle = "", foundArtist = "";
    public bool trackFoundByLocalSearch, iTunesLaunched;

    private static string Data(string name) => Path.Combine(AppPaths.DataPath, name);

    public Playtrack? getTrackToPlay() => trackToPlay;
    public void setTrackToPlay(Playtrack? pt) => trackToPlay = pt;

    /// <summary>
    /// Checks the connection before showing the progress popup; downloadSEQ then hides that popup
    /// on its success path and on both failure paths.
    /// </summary>
    public void downloadTrack(Playtrack pt)
    {
        if (!SocialInitialization.isInternet())
        {
            ui?.noInternetPopUp?.SetActive(true);
            return;
        }
        ui?.downloadingPopUp?.SetActive(true);
        StartCoroutine(downloadSEQ(pt.getSEQFile(), pt));
    }

    /// <summary>
    /// With no currency manager the price check is skipped and the track counts as affordable. A
    /// track already on the device goes straight to play, and one that costs too much opens the
    /// shop on the missing currency.
    /// </summary>
    public void payTrack(Playtrack pt)
    {
        var currency = CreatorLibrary.Currencies;
        if (currency == null || currency.CanAfford(pt.cost))
        {
            if (pt.trackDownloaded) ui?.play(pt);
            else downloadTrack(pt);
        }
        else currency.DisplayShop(pt.cost.type);
    }

    public IEnumerator downloadSEQ(string seq, Playtrack pt)
    {
        var id = Path.GetFileNameWithoutExtension(seq);
        var nseq = Data(id + ".nseq");
        // A stored ".nseq" spares the network call, but it still passes through PrepareDownloaded
        // below, so its header is checked on both routes.
        if (!File.Exists(nseq))
        {
            // The coroutine reports through this object, so error may be read only after the yield
            // has finished.
            var response = new QuvServerCommunication.QuvServerResponse();
            var uid = LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteUid, "0") ?? "0";
            yield return StartCoroutine(QuvServerCommunication.Instance.DownloadTrack(uid, id, response));
            if (response.error)
            {
                ui?.showErrorPopUp("10.1");
                ui?.downloadingPopUp?.SetActive(false);
                yield break;
            }
        }
        if (!PrepareDownloaded(id, seq))
        {
            ui?.showErrorPopUp("10.2");
            ui?.downloadingPopUp?.SetActive(false);
            yield break;
        }
        ui?.downloadingPopUp?.SetActive(false);
        trackToPlay = pt;
        // A SoundCloud track needs no match, so it is marked downloaded and played at once.
        // Another source first needs its music, and is marked downloaded only when a match
        // succeeds.
        if (pt.getMusicSource() == ImportMusicMethod.SOUNDCLOUD)
        {
            pt.downloaded();
            ui?.play(pt);
        }
        else
        {
            // The play price follows the track on this road too, which reaches the play popup without the hub's play.
            LoadSceneHelper.Instance.Add(HandOverKeys.CanShare, pt.canShare);
            LoadSceneHelper.Instance.Add(HandOverKeys.TrackShared, !pt.canShare);
            iTunesTrackId = pt.getItunesID();
            iTunesTrackTitle = pt.getTitle();
            showMatchMyLibrary();
        }
        loadingPopUp?.SetActive(false);
    }

    /// <summary>
    /// Points the header's paths into this device's data folder and stores the track as "{id}.nseq"; the music
    /// of a downloaded track is always the music cache, which the play flow fills. False (logged) when the
    /// downloaded track cannot be read: it is removed again.
    /// </summary>
    public static bool PrepareDownloaded(string id, string seq)
    {
        var nseq = Data(id + ".nseq");
        // An existing ".nseq" wins over the older ".seq". The flag also decides below whether the
        // side file is merged and the old pair removed.
        var fromSeq = !File.Exists(nseq);
        var parser = new SequenceParser();
        if (!parser.readSEQ(fromSeq ? Data(seq) : nseq))
        {
            Logger.LogError("Downloaded track " + id + " unreadable (" + parser.LastError + "); removed");
            foreach (var f in new[] { nseq, Data(id + ".seq"), Data(id + ".seb") })
            {
                try { if (File.Exists(f)) File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Not removed: " + e.Message); }
            }
            return false;
        }
        // NumberStyles.None accepts digits only, so "123" gives 123 and the path "123.m4a", while
        // an id with a letter or sign, or one too large for an int, gives 0.
        var n = int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        var header = parser.getHeaderData();
        var changed = false;
        if (header.ContainsKey(SequenceParser.M4A))
        {
            header[SequenceParser.M4A] = "file://@DATA@/" + n + ".m4a";
            changed = true;
        }
        const string Cache = "file://@DATA@/cache.mp3";
        // Rewrites only when the path differs. A ".nseq" without an M4A entry that already names
        // the cache leaves changed false, and the file is not written again.
        if (!header.TryGetValue(SequenceParser.PATH, out var path) || path != Cache)
        {
            header[SequenceParser.PATH] = Cache;
            changed = true;
        }
        if (fromSeq)
        {
            var seb = Data(id + ".seb");
            // An unreadable side file is only logged; the conversion goes on with what the main
            // file held.
            if (File.Exists(seb) && !parser.readSEB(seb)) Logger.LogWarning("Side file of track " + id + " unreadable: " + parser.LastError);
            header["seb"] = "@DATA@/" + n + ".seb";
            changed = true;
        }
        if (changed && !parser.writeToFile(fromSeq ? Data(id + ".seq") : nseq))
        {
            Logger.LogError("Downloaded track " + id + " not stored");
            return false;
        }
        if (fromSeq)
        {
            // The old pair goes only once the ".nseq" is really there, so the track's sole copy is
            // not deleted. A failed delete is logged and does not turn the result into a failure.
            foreach (var f in new[] { Data(id + ".seq"), Data(id + ".seb") })
            {
                try { if (File.Exists(f) && File.Exists(nseq)) File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Not removed: " + e.Message); }
            }
        }
        return true;
    }

    /// <summary>
    /// Opens trackToPlay's file, preferring the converted ".nseq" over the name the track lists.
    /// Gives null when no track is set or the file cannot be read, which callers must handle.
    /// </summary>
    private SequenceParser? ReadTrack()
    {
        if (trackToPlay == null) return null;
        var id = Path.GetFileNameWithoutExtension(trackToPlay.getSEQFile());
        var parser = new SequenceParser();
        var path = File.Exists(Data(id + ".nseq")) ? Data(id + ".nseq") : Data(trackToPlay.getSEQFile());
        return parser.readSEQ(path) ? parser : null;
    }

    /// <summary>
    /// Opens the popup in its "not found" state, clearing what an earlier track left there. The
    /// title comes from the iTunes entry, else the header title; an unreadable track leaves title
    /// and artist empty.
    /// </summary>
    public void showMatchMyLibrary()
    {
        matchFoundSongText?.GameObject.SetActive(false);
        matchFoundSongRelinkText?.GameObject.SetActive(false);
        matchFoundButton?.GameObject.SetActive(false);
        matchNotFoundText?.SetActive(true);
        trackFoundByLocalSearch = false;
        var parser = ReadTrack();
        var h = parser?.getHeaderData();
        foundTitle = h == null ? "" : h.TryGetValue(SequenceParser.ITUNES_TITLE, out var t) ? t : h.TryGetValue(SequenceParser.HEADER_TITLE, out var t2) ? t2 : "";
        foundArtist = h != null && h.TryGetValue(SequenceParser.HEADER_ARTIST, out var a) ? a : "";
        Logger.Log("Looking for match");
        trackMatchPopUp?.SetActive(true);
    }

    /// <summary>The device road: the file browser's choice is copied in as "{id}.mp3".</summary>
    public void matchMyLibrary()
    {
        LoadSceneHelper.Instance.Remove(HandOverKeys.ITunes);
        if (browser == null)
        {
            ui?.showErrorPopUp("match-file");
            return;
        }
        browser.filter = Creator.Import.MusicImport.IsMusicFile;
        // The callback is set before Open so that a choice has somewhere to go. It closes the
        // browser first, then starts the copy.
        browser.Picked = picked =>
        {
            browser.Close();
            StartCoroutine(PickMatch(picked));
        };
        browser.Open();
    }

    private IEnumerator PickMatch(string path)
    {
        loadingPopUp?.SetActive(true);
        var pt = trackToPlay;
        var global = GlobalScript.Instance;
        if (pt == null || global == null)
        {
            loadingPopUp?.SetActive(false);
            yield break;
        }
        // The path must be handed to the desktop picker before PickFileCoroutine runs, as the
        // browser has already made the choice. For a track "123.seq" the target name is
        // "/123.mp3".
        if (PlatformServices.FilePicker is DesktopFilePicker picker) picker.ChosenPath = path;
        var id = Path.GetFileNameWithoutExtension(pt.getSEQFile());
        yield return global.StartCoroutine(global.PickFileCoroutine("audio/*", "/" + id + ".mp3"));
        // fileResult is valid only after the coroutine above has ended. On failure the match popup
        // stays open, so the player can try another road.
        if (global.fileResult)
        {
            pt.downloaded();
            trackMatchPopUp?.SetActive(false);
            ui?.showDifficultyChoise(Data(pt.getSEQFile()));
        }
        loadingPopUp?.SetActive(false);
    }

    /// <summary>The found-song button: only after a library search found the song (a phone's music library; none here).</summary>
    public void playSearchedTrack()
    {
        if (!trackFoundByLocalSearch || trackToPlay == null) return;
        trackToPlay.downloaded();
        trackMatchPopUp?.SetActive(false);
        ui?.showDifficultyChoise(Data(trackToPlay.getSEQFile()));
    }

    public void matchiTunes() => StartCoroutine(MatchStore());

    private IEnumerator MatchStore()
    {
        var store = new MusicStore();
        var country = LoadSceneHelper.Instance.GetData(HandOverKeys.CountryCode, "FR") ?? "FR";
        yield return StartCoroutine(store.Search(iTunesTrackTitle, country));
        // Set before the browser opens, so that the return of focus is recognised as coming back
        // from the store. Without a product page the store's front page is used, with country "FR"
        // becoming "fr/".
        iTunesLaunched = true;
        Application.OpenURL(store.ProductPage is { } page
            ? page + "&at=" + MusicStore.Settings.AffiliateToken
            : MusicStore.Settings.FrontPage + country.ToLowerInvariant() + "/");
    }

    public void matchSoundCloud()
    {
        soundcloudSelectPopUp?.SetActive(true);
        scpending = true;
    }

    /// <summary>
    /// Ends the pending choice first, even if the track then proves unreadable. The M4A and iTunes
    /// entries are removed so the header names SoundCloud as its one source, and the path points to
    /// the music cache.
    /// </summary>
    public void scMatchDone(string scId)
    {
        soundcloudSelectPopUp?.SetActive(false);
        scpending = false;
        var parser = ReadTrack();
        if (parser == null || trackToPlay == null) return;
        var h = parser.getHeaderData();
        h.Remove(SequenceParser.M4A);
        h.Remove(SequenceParser.ITUNES_ID);
        h.Remove(SequenceParser.ITUNES_TITLE);
        h[SequenceParser.PATH] = "file://@DATA@/cache.mp3";
        h[SequenceParser.SOUNDCOULD_ID] = scId;
        var id = Path.GetFileNameWithoutExtension(trackToPlay.getSEQFile());
        parser.writeToFile(Data(id + ".nseq"));
        trackMatchPopUp?.SetActive(false);
        ui?.play(trackToPlay);
    }

    public void cancelMatchMyLibrary()
    {
        // Only someone else's download without its music goes; a track the player made is never deleted here.
        if (trackToPlay != null && !IsPlayersOwn(trackToPlay))
        {
            var id = Path.GetFileNameWithoutExtension(trackToPlay.getSEQFile());
            foreach (var f in new[] { Data(trackToPlay.getSEQFile()), Data(id + ".nseq"), Data(id + ".seb") })
            {
                try { if (File.Exists(f)) File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Not removed: " + e.Message); }
            }
        }
        scpending = false;
        trackMatchPopUp?.SetActive(false);
    }

    /// <summary>
    /// Decides whether cancelling may delete files, so any one sign of ownership is enough to keep
    /// them. The placeholder account name does not count as a match, or tracks by nameless authors
    /// would pass as the player's. A file name starting with "l", such as "l12.seq", marks a local
    /// track.
    /// </summary>
    private static bool IsPlayersOwn(Playtrack pt)
    {
        if (pt.isMine || pt.canShare) return true;
        var me = LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteName, QuvServerCommunication.NoAccountName) ?? "";
        if (me.Length > 0 && me != QuvServerCommunication.NoAccountName && pt.AuthorName == me) return true;
        var name = pt.getSEQFile();
        return name.Length > 0 && char.ToLowerInvariant(name[0]) == 'l';
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus || !iTunesLaunched) return;
        // Cleared before the popup reopens, so one store visit brings it back once and later focus
        // changes do nothing.
        iTunesLaunched = false;
        showMatchMyLibrary();
    }
}

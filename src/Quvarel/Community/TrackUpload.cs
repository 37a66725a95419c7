using System.Collections;
using System.Globalization;
using Quvarel.Community.Tracks;
using Quvarel.Core;
using Quvarel.Core.Notifications;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>
/// Publishes one of the player's own tracks: after one full play of it, sends it with its facts and files, then
/// moves the local files to the id the server gave it.
/// </summary>
public sealed class TrackUpload : Behaviour
{
    public CreatorLibrary? ui;
    public GameObject? sharingPopUp, validateTrackPopUp, trackShared;
    public int newID;
    public Playtrack? playtrackToValidate;

    /// <summary>The share text offered after the last successful share (tests and the developer screen).</summary>
    public string LastShareText { get; private set; } = "";

    private static LoadSceneHelper Hand => LoadSceneHelper.Instance;
    private static string Data(string name) => Path.Combine(AppPaths.DataPath, name);

    public void shareTrack(Playtrack pt)
    {
        if (!SocialInitialization.isInternet())
        {
            ui?.noInternetPopUp?.SetActive(true);
            return;
        }
        if (Hand.KeyExists(HandOverKeys.Score) && Hand.KeyExists(HandOverKeys.SharingValidation) && Hand.KeyExists(HandOverKeys.SharingSuccess))
        {
            Hand.Remove(HandOverKeys.SharingValidation);
            Hand.Remove(HandOverKeys.SharingSuccess);
            sharingPopUp?.SetActive(true);
            StartCoroutine(Sharing(pt.getSEQFile()));
            return;
        }
        validateTrackPopUp?.SetActive(true);
        playtrackToValidate = pt;
    }

    /// <summary>The validation play: the track is played once through before it may be shared.</summary>
    public void validate()
    {
        validateTrackPopUp?.SetActive(false);
        if (playtrackToValidate == null || ui == null) return;
        Hand.Add(HandOverKeys.SharingValidation, "1");
        Hand.Add(HandOverKeys.RemoveCurrency, new Content.CurrencyManager.CurrencyValue(0, Content.CurrencyManager.Currency.MusicNote));
        Hand.Add(HandOverKeys.CanShare, true);
        Hand.Add(HandOverKeys.TrackShared, false);
        ui.downloadScript?.setTrackToPlay(playtrackToValidate);
        ui.StartCoroutine(ui.playCoroutine(Data(playtrackToValidate.getSEQFile()), GameDifficulty.UserNormal));
    }

    /// <summary>The hub calls this on its return from a successful validation play.</summary>
    public void ShareTrack(string path)
    {
        Hand.Remove(HandOverKeys.SharingValidation);
        Hand.Remove(HandOverKeys.SharingSuccess);
        StartCoroutine(Sharing(path));
    }

    /// <summary>The fields of the upload, gathered from the track file (tests read them).</summary>
    public static Dictionary<string, string> ShareRecord(SequenceParser parser)
    {
        var h = parser.getHeaderData();
        string H(string k, string d) => h.TryGetValue(k, out var v) && v.Length > 0 ? v : d;
        var info = parser.GetInfo();
        var sc = h.ContainsKey(SequenceParser.SOUNDCOULD_ID);
        return new Dictionary<string, string>
        {
            ["musicName"] = H(SequenceParser.HEADER_TITLE, "Untitled"),
            ["length"] = H(SequenceParser.DURATION, "0"),
            ["artistName"] = h.TryGetValue(SequenceParser.SC_CONTRIBUTOR, out var c) ? c : h.TryGetValue(SequenceParser.HEADER_ARTIST, out var a) ? a : "Unknown",
            ["nbStars"] = info.totalStar.ToString(CultureInfo.InvariantCulture),
            ["nbObstacles"] = (info.obstacleFront + info.obstacleBack + info.obstacleSide).ToString(CultureInfo.InvariantCulture),
            ["genreId"] = H(SequenceParser.GENRE, "0"),
            ["origineId"] = sc ? "1" : "2",
            ["link"] = sc ? H(SequenceParser.SOUNDCOULD_ID, "") : H(SequenceParser.ITUNES_ID, ""),
            ["thumbnailLink"] = H(SequenceParser.ARTWORK, ""),
        };
    }

    private IEnumerator Sharing(string path)
    {
        // Only an own track's files directly in the data folder are ever read for an upload.
        if (path.Length == 0 || char.ToLowerInvariant(path[0]) != 'l' || !IsOwnTrackName(path))
        {
            ui?.showErrorPopUp("5");
            sharingPopUp?.SetActive(false);
            yield break;
        }
        var seq = Data(path).Trim();
        var nseqPath = Path.ChangeExtension(seq, ".nseq");
        var nseq = File.Exists(nseqPath);
        if (nseq) seq = nseqPath;
        var parser = new SequenceParser();
        if (!parser.readSEQ(seq))
        {
            Logger.LogError("Track to share unreadable: " + parser.LastError);
            ui?.showErrorPopUp("");
            sharingPopUp?.SetActive(false);
            yield break;
        }
        var r = ShareRecord(parser);
        var uid = Hand.GetData(HandOverKeys.RemoteUid, "0") ?? "0";
        var score = Hand.GetData<object?>(HandOverKeys.Score, 0)?.ToString() ?? "0";
        var response = new QuvServerCommunication.QuvServerResponse();
        yield return StartCoroutine(QuvServerCommunication.Instance.ShareTrack(uid, r["musicName"], r["length"], r["artistName"], r["nbStars"],
            r["nbObstacles"], r["genreId"], r["origineId"], r["link"], r["thumbnailLink"], seq, nseq ? "" : seq[..^1] + "b", score, response));
        if (response.error || uid == "0")
        {
            ui?.showErrorPopUp("");
            sharingPopUp?.SetActive(false);
            yield break;
        }
        newID = 0;
        if (TrackJson.Array(response.text, out _) is { } list && list.GetArrayLength() > 0)
        {
            try { newID = (int)TrackJson.Long(list[0], "id_musicTrack"); }
            catch (FormatException e) { Logger.LogWarning("Share reply without a track id: " + e.Message); }
        }
        if (newID <= 0)
        {
            // The files keep their local name rather than take the name of a track that does not exist.
            ui?.showErrorPopUp("7");
            sharingPopUp?.SetActive(false);
            yield break;
        }
        yield return StartCoroutine(copyToGoodIndex(path, false, nseq));
    }

    public IEnumerator copyToGoodIndex(string path, bool onlyUpload, bool nseq)
    {
        var id = newID.ToString(CultureInfo.InvariantCulture);
        // The upload stored a ".seq" track as ".nseq" already: the local file is the ".nseq" from here on.
        var local = Path.ChangeExtension(Data(path), ".nseq");
        var target = Data(id + ".nseq");
        if (Path.GetFullPath(local) != Path.GetFullPath(target) && File.Exists(local))
        {
            var parser = new SequenceParser();
            if (parser.readSEQ(local))
            {
                var h = parser.getHeaderData();
                if (OwnSong(h, path) is { } song)
                {
                    // The author keeps the song under the shared id, and the header says so: the track plays at once.
                    var moved = Data(id + ".m4a");
                    Delete(moved);
                    if (Move(song, moved))
                    {
                        h[SequenceParser.M4A] = "file://@DATA@/" + id + ".m4a";
                        if (h.TryGetValue(SequenceParser.PATH, out var named) && SpawnSystemPaths.Resolve(named) is { } n
                            && Path.GetFullPath(n) == Path.GetFullPath(song))
                            h[SequenceParser.PATH] = "file://@DATA@/" + id + ".m4a";
                    }
                }
                foreach (var art in new[] { id + ".seq.jpg", id + ".nseq.jpg" }) Delete(Path.Combine(AppPaths.CachePath, art));
                h["seb"] = "@DATA@/" + id + ".seb";
                parser.writeToFile(local);
            }
            Delete(Data(id + ".seq"));
            Move(local, target);
            var oldSeb = Path.ChangeExtension(Data(path), ".seb");
            Delete(Data(id + ".seb"));
            if (File.Exists(oldSeb)) Move(oldSeb, Data(id + ".seb"));
            Delete(Path.ChangeExtension(Data(path), ".seq"));
        }
        sharingPopUp?.SetActive(false);
        Delete(Data("myPlaytracks.tmp"));
        foreach (var name in new[] { TrackLists.MyPlaytracksCache, TrackLists.MyPlaytracksCache + ".date", TrackLists.Top100Cache, TrackLists.Top100Cache + ".date" })
            Delete(Path.Combine(AppPaths.CachePath, name));
        // The shared track is shown among the player's own, under that list's title and tab.
        if (ui != null) ui.ShowMyPlaytracks();
        trackShared?.SetActive(true);
        SaveUtilities.CompleteAchievement("first_created_track", true);
        LastShareText = Terms.Get("SOCIAL_SHARE_MY_PLAYTRACK", "SOCIAL_SHARE_MY_PLAYTRACK").Replace("{Playtracklink}", CreatorLibrary.TrackLink(id));
        CreatorLibrary.PlatformShare(LastShareText);
        NotificationScheduler.Current?.UnscheduleTrackShareNotification();
        yield return null;
    }

    /// <summary>
    /// The song an own track was made on: the file its "m4a" names, else its own music path, else "l{n}.mp3" beside it.
    /// The shared music cache is never taken for the track's own song.
    /// </summary>
    public static string? OwnSong(Dictionary<string, string> header, string path)
    {
        var candidates = new List<string?>();
        if (header.TryGetValue(SequenceParser.M4A, out var m4a)) candidates.Add(SpawnSystemPaths.Resolve(m4a));
        if (header.TryGetValue(SequenceParser.PATH, out var named)) candidates.Add(SpawnSystemPaths.Resolve(named));
        candidates.Add(Data(Path.GetFileNameWithoutExtension(path) + ".mp3"));
        foreach (var c in candidates)
        {
            if (c == null || !File.Exists(c)) continue;
            if (Path.GetFileName(c).StartsWith("cache.", StringComparison.OrdinalIgnoreCase)) continue;
            return c;
        }
        return null;
    }

    public static bool IsOwnTrackName(string path) =>
        System.Text.RegularExpressions.Regex.IsMatch(path, @"^[lL][0-9]{1,6}\.n?seq$");

    private static void Delete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.LogWarning("Not removed: " + e.Message); }
    }

    private static bool Move(string from, string to)
    {
        try
        {
            File.Move(from, to, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Not moved: " + e.Message);
            return false;
        }
    }
}

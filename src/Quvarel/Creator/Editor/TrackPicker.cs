using Quvarel.Creator.Import;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The creator's start panel when no song was handed over: the player's own tracks to open again, a song to
/// choose from their folders, or one to drop onto the window.
/// </summary>
public sealed class TrackPicker : Behaviour
{
    public CreatorUIV2? creator;
    public FileBrowser? browser;
    public Button[] rows = [];
    public Text[] rowTexts = [];
    public Text? emptyText;

    private readonly List<string> tracks = [];

    /// <summary>The player's own tracks ("l" + number) in the data folder, newest first.</summary>
    public static List<string> OwnTracks()
    {
        try
        {
            return Directory.EnumerateFiles(AppPaths.DataPath, "l*.*")
                .Where(f => Path.GetExtension(f) is ".nseq" or ".seq" && int.TryParse(Path.GetFileNameWithoutExtension(f)[1..], out _))
                .OrderByDescending(File.GetLastWriteTimeUtc).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    public void Refresh()
    {
        tracks.Clear();
        tracks.AddRange(OwnTracks());
        for (var r = 0; r < rows.Length; r++)
        {
            var show = r < tracks.Count;
            rows[r].GameObject.SetActive(show);
            if (!show || r >= rowTexts.Length) continue;
            var parser = new SequenceParser();
            var title = parser.readSEQ(tracks[r]) && parser.getHeaderData().TryGetValue("Title", out var t) && t.Length > 0 ? t : Path.GetFileNameWithoutExtension(tracks[r]);
            rowTexts[r].Value = title;
        }
        emptyText?.GameObject.SetActive(tracks.Count == 0);
    }

    public void Open(int row)
    {
        if (row < tracks.Count) creator?.OpenTrack("@DATA@/" + Path.GetFileName(tracks[row]));
    }

    public void BrowseMusic()
    {
        if (browser is null) return;
        browser.filter = MusicImport.IsMusicFile;
        browser.Picked = path =>
        {
            browser.Close();
            creator?.OnFileDropped(path);
        };
        browser.Open();
    }
}

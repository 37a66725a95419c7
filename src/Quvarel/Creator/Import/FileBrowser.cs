using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Import;

/// <summary>
/// An in-game file browser over the player's own folders: folders first, then the files a filter accepts,
/// a page of rows at a time. Hidden entries and unreadable folders are left out. Picking a file calls
/// <see cref="Picked"/>; nothing is opened or copied here. Any screen can host one (music, device import).
/// </summary>
public sealed class FileBrowser : Behaviour
{
    public Func<string, bool> filter = _ => true;
    public Action<string>? Picked;
    public Text? pathText;
    public Button[] rows = [];
    public Text[] rowTexts = [];
    /// <summary>Each row's mark: <see cref="folderMark"/> for a folder, <see cref="fileMark"/> for a file.</summary>
    public Image?[] rowMarks = [];
    public Sprite? folderMark, fileMark;
    public Text? pageText;

    public string CurrentFolder { get; private set; } = "";
    public IReadOnlyList<string> Entries => entries;
    public int Page { get; private set; }

    private readonly List<string> entries = [];

    /// <summary>The folders a player keeps music in that exist on this machine, home first.</summary>
    public static IReadOnlyList<string> Places()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var list = new List<string>();
        foreach (var p in new[] { home, Environment.GetFolderPath(Environment.SpecialFolder.MyMusic), Path.Combine(home, "Music"), Path.Combine(home, "Downloads"), Path.Combine(home, "Desktop") })
            if (!string.IsNullOrEmpty(p) && Directory.Exists(p) && !list.Contains(p)) list.Add(p);
        return list;
    }

    public void Open(string? folder = null)
    {
        GameObject.SetActive(true);
        Show(folder ?? (CurrentFolder.Length > 0 ? CurrentFolder : Places().FirstOrDefault() ?? Directory.GetCurrentDirectory()));
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Lists a folder; one that cannot be read keeps the previous listing.</summary>
    public void Show(string folder)
    {
        try
        {
            var dirs = Directory.EnumerateDirectories(folder).Where(d => !Path.GetFileName(d).StartsWith('.')).Order(StringComparer.OrdinalIgnoreCase);
            var files = Directory.EnumerateFiles(folder).Where(f => !Path.GetFileName(f).StartsWith('.') && filter(f)).Order(StringComparer.OrdinalIgnoreCase);
            var listed = dirs.Select(d => d + Path.DirectorySeparatorChar).Concat(files).Take(5000).ToList();
            entries.Clear();
            entries.AddRange(listed);
            CurrentFolder = folder;
            Page = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Logger.LogWarning("File browser: cannot list " + folder + " (" + e.Message + ")");
        }
        Refresh();
    }

    /// <summary>A folder as the path line shows it: the player's home folder as "~".</summary>
    public static string ShownPath(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd(Path.DirectorySeparatorChar);
        if (home.Length == 0 || !folder.StartsWith(home, StringComparison.Ordinal)) return folder;
        if (folder.Length == home.Length) return "~";
        return folder[home.Length] == Path.DirectorySeparatorChar ? "~" + folder[home.Length..] : folder;
    }

    public void Up()
    {
        var parent = Directory.GetParent(CurrentFolder.TrimEnd(Path.DirectorySeparatorChar));
        if (parent != null) Show(parent.FullName);
    }

    public void NextPlace()
    {
        var places = Places();
        if (places.Count == 0) return;
        var at = places.ToList().IndexOf(CurrentFolder);
        Show(places[(at + 1) % places.Count]);
    }

    public void StepPage(int delta)
    {
        var pages = Math.Max(1, (entries.Count + Math.Max(1, rows.Length) - 1) / Math.Max(1, rows.Length));
        Page = Math.Clamp(Page + delta, 0, pages - 1);
        Refresh();
    }

    /// <summary>A row was pressed: a folder opens, a file is picked.</summary>
    public void Choose(int row)
    {
        var index = Page * rows.Length + row;
        if (index < 0 || index >= entries.Count) return;
        var entry = entries[index];
        if (entry.EndsWith(Path.DirectorySeparatorChar)) Show(entry.TrimEnd(Path.DirectorySeparatorChar));
        else Picked?.Invoke(entry);
    }

    private void Refresh()
    {
        if (pathText != null) pathText.Value = ShownPath(CurrentFolder);
        for (var r = 0; r < rows.Length; r++)
        {
            var index = Page * rows.Length + r;
            var show = index < entries.Count;
            rows[r].GameObject.SetActive(show);
            if (show && r < rowTexts.Length)
            {
                var e = entries[index];
                var folder = e.EndsWith(Path.DirectorySeparatorChar);
                rowTexts[r].Value = Path.GetFileName(folder ? e.TrimEnd(Path.DirectorySeparatorChar) : e);
                if (r < rowMarks.Length && rowMarks[r] is { } mark) mark.Sprite = folder ? folderMark : fileMark;
            }
        }
        var pages = Math.Max(1, (entries.Count + Math.Max(1, rows.Length) - 1) / Math.Max(1, rows.Length));
        if (pageText != null) pageText.Value = $"{Page + 1}/{pages}";
    }
}

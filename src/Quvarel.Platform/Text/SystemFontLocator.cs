using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quvarel.Platform.Engine;
using Debug = Quvarel.Platform.Engine.Debug;

namespace Quvarel.Platform.Text;

/// <summary>
/// Finds the system font file for a script and style. The list of known files (and the fontconfig pattern to ask
/// when none of them is there) comes from "fonts.json" beside the term tables. A candidate counts only when it
/// parses and maps every sample character of its script, so a font without the glyphs is never picked.
/// </summary>
public sealed class SystemFontLocator
{
    public const string FileName = "fonts.json";
    private const string FontconfigCommand = "fc-match";
    private const int FontconfigTimeoutMs = 3000;

    private sealed class ScriptEntry
    {
        public string Samples = "";
        public string? Pattern;
        public readonly Dictionary<FontStyle, List<string>> Files = new();
    }

    private readonly Dictionary<FontScript, ScriptEntry> _scripts = new();
    private readonly Dictionary<(FontScript, FontStyle), FontFileRef?> _found = new();

    /// <summary>When false, only the listed files are tried (tests turn it off to stay independent of the machine).</summary>
    public bool UseFontconfig { get; set; } = true;

    /// <summary>A locator with no known files: every lookup fails unless fontconfig answers.</summary>
    public SystemFontLocator() { }

    /// <summary>Reads the list at <paramref name="jsonPath"/>; a missing or malformed list is logged and leaves fontconfig alone.</summary>
    public static SystemFontLocator FromFile(string jsonPath)
    {
        var locator = new SystemFontLocator();
        if (!File.Exists(jsonPath))
        {
            Debug.LogWarning("Fonts: no font list at " + jsonPath + "; asking fontconfig only");
            return locator;
        }
        try
        {
            locator.Load(File.ReadAllText(jsonPath));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Debug.LogError("Fonts: unreadable font list " + jsonPath + " (" + e.Message + "); asking fontconfig only");
            locator._scripts.Clear();
        }
        return locator;
    }

    /// <summary>Adds candidates in code (tests, or a game that ships its own font).</summary>
    public void AddCandidate(FontScript script, FontStyle style, FontFileRef file)
    {
        Entry(script).Files.TryAdd(style, []);
        Entry(script).Files[style].Add(file.ToString());
        _found.Clear();
    }

    /// <summary>The sample characters a file must map to serve <paramref name="script"/>.</summary>
    public void SetSamples(FontScript script, string samples)
    {
        Entry(script).Samples = samples;
        _found.Clear();
    }

    /// <summary>The first usable file for the script and style, or null. Answers are remembered.</summary>
    public FontFileRef? Find(FontScript script, FontStyle style)
    {
        if (_found.TryGetValue((script, style), out var known)) return known;
        FontFileRef? result = null;
        foreach (var candidate in Candidates(script, style))
        {
            if (Usable(script, candidate)) { result = candidate; break; }
        }
        _found[(script, style)] = result;
        return result;
    }

    private IEnumerable<FontFileRef> Candidates(FontScript script, FontStyle style)
    {
        _scripts.TryGetValue(script, out var entry);
        if (entry != null && entry.Files.TryGetValue(style, out var files))
            foreach (var f in files) yield return FontFileRef.Parse(f, style);
        if (UseFontconfig && entry?.Pattern is { Length: > 0 } pattern)
        {
            var fc = AskFontconfig(pattern, style);
            if (fc != null) yield return fc.Value;
        }
    }

    private bool Usable(FontScript script, FontFileRef file)
    {
        var sfnt = SfntFile.Get(file, out _);
        if (sfnt == null) return false;
        var samples = _scripts.TryGetValue(script, out var e) ? e.Samples : "";
        foreach (var rune in samples.EnumerateRunes())
            if (!sfnt.HasGlyph(rune.Value)) return false;
        return true;
    }

    private ScriptEntry Entry(FontScript script)
    {
        if (!_scripts.TryGetValue(script, out var e)) _scripts[script] = e = new ScriptEntry();
        return e;
    }

    private void Load(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("scripts", out var scripts) || scripts.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"scripts\" object");
        foreach (var prop in scripts.EnumerateObject())
        {
            if (!Enum.TryParse<FontScript>(prop.Name, ignoreCase: false, out var script) || !Enum.IsDefined(script))
            {
                Debug.LogWarning("Fonts: unknown script \"" + prop.Name + "\" in the font list, skipped");
                continue;
            }
            var entry = Entry(script);
            var v = prop.Value;
            if (v.TryGetProperty("samples", out var samples)) entry.Samples = samples.GetString() ?? "";
            if (v.TryGetProperty("fontconfig", out var pattern)) entry.Pattern = pattern.GetString();
            ReadFiles(entry, v, "regular", FontStyle.Normal);
            ReadFiles(entry, v, "bold", FontStyle.Bold);
            ReadFiles(entry, v, "italic", FontStyle.Italic);
            ReadFiles(entry, v, "boldItalic", FontStyle.BoldItalic);
        }
    }

    private static void ReadFiles(ScriptEntry entry, JsonElement v, string name, FontStyle style)
    {
        if (!v.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return;
        var files = entry.Files.TryGetValue(style, out var l) ? l : entry.Files[style] = [];
        foreach (var item in list.EnumerateArray())
            if (item.GetString() is { Length: > 0 } path) files.Add(path);
    }

    /// <summary>
    /// Asks fontconfig for its best match. The pattern comes from our own font list, never from players or servers.
    /// A match that lacks the asked weight or slant is refused so that the caller can fall back to the regular face.
    /// </summary>
    private static FontFileRef? AskFontconfig(string pattern, FontStyle style)
    {
        if ((style & FontStyle.Bold) != 0) pattern += ":weight=bold";
        if ((style & FontStyle.Italic) != 0) pattern += ":slant=italic";
        try
        {
            var psi = new ProcessStartInfo(FontconfigCommand)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}\n%{weight}\n%{slant}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Services.Desktop.QuitSignalMask.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(FontconfigTimeoutMs))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            if (p.ExitCode != 0) return null;
            var lines = output.Result.Split('\n');
            if (lines.Length < 4 || lines[0].Length == 0 || !Path.IsPathRooted(lines[0])) return null;
            var index = int.TryParse(lines[1], NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : 0;
            var weight = double.TryParse(lines[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) ? w : 80;
            var slant = double.TryParse(lines[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
            if ((style & FontStyle.Bold) != 0 && weight < 180) return null;
            if ((style & FontStyle.Italic) != 0 && slant <= 0) return null;
            return new FontFileRef(lines[0], index, style);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

using System.Globalization;
using Quvarel.Core;
using Quvarel.Level;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Storage;

namespace Quvarel.Story.Music;

/// <summary>
/// The story adventures' generated content: every level's music and its Normal and Hard level files, the second
/// adventure's preview clips and the hubs' music and ambience. The set-up writes it all into the content folder
/// (tools/StoryContent); the game copies a level from there into the data folder when it is first needed, and
/// renders it itself when the set-up has not run.
/// </summary>
public static class StoryContent
{
    /// <summary>Raised whenever the songs or the level writer change, so the set-up rewrites stale content.</summary>
    public const string Version = "story-content-8";
    public const string LevelsFolder = "Levels";
    public const string JapanFolder = "JapanLevels";
    public const string PreviewsFolder = "Previews";
    public const string SoundsFolder = "sounds";
    public const string RoomAmbience = "Amb_Vetto_Room";

    private static string? _folder;

    /// <summary>
    /// Where the set-up puts the content: $QUVAREL_STORY_CONTENT, else content/story of the checkout the game runs
    /// from, else "story" beside the shipped assets.
    /// </summary>
    public static string Folder
    {
        get => _folder ??= FindFolder();
        set => _folder = value;
    }

    private static string FindFolder()
    {
        var env = Environment.GetEnvironmentVariable("QUVAREL_STORY_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quvarel.slnx"))) return Path.Combine(d.FullName, "content", "story");
        return Path.Combine(AppPaths.AssetsPath, "story");
    }

    /// <summary>One story level: main story 1 to 13, 14 the alternative level 5; second adventure 1 to 12.</summary>
    public readonly record struct LevelId(bool Japan, int Number)
    {
        public SongPlan Song => Japan ? StorySongs.Japan(Number) : StorySongs.Vetto(Number);
        public string Folder => Japan ? JapanFolder : LevelsFolder;
        public string BaseName => Japan ? "JapanLevel" + N : Number == StorySongs.AltLevel ? "Level5_alt" : "Level" + N;
        public string FileName(bool hard) => BaseName + (hard ? "Hard" : "") + ".nseq";
        public string MusicName => BaseName + ".wav";
        private string N => Number.ToString(CultureInfo.InvariantCulture);
        public float Progress => Japan ? (Number - 1) / 11f : Number == StorySongs.AltLevel ? 0.4f : (Number - 1) / 12f;
    }

    public static IEnumerable<LevelId> AllLevels()
    {
        for (var n = 1; n <= StorySongs.AltLevel; n++) yield return new LevelId(false, n);
        for (var n = 1; n <= StorySongs.JapanLevels; n++) yield return new LevelId(true, n);
    }

    /// <summary>The hub sounds by file name (without extension) with the plan each is rendered from.</summary>
    public static IEnumerable<(string name, Func<float[]> render)> Sounds()
    {
        for (var k = 1; k <= StorySongs.HubClips; k++)
        {
            var plan = StorySongs.Hub(k);
            yield return ("vetto_music_" + k.ToString(CultureInfo.InvariantCulture), () => SongRenderer.Render(plan));
        }
        yield return (RoomAmbience, RenderAmbience);
        yield return ("japan_cutscene", () => SongRenderer.Render(StorySongs.Cutscene(false)));
        yield return ("japan_finale", () => SongRenderer.Render(StorySongs.Cutscene(true)));
    }

    public static string PreviewName(int level) => "japan_preview_" + level.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Writes everything missing (or everything, with <paramref name="force"/> or a stale version) into a folder, in parallel.</summary>
    public static int WriteAll(string folder, bool force, int parallelism) => WriteAll(folder, force, parallelism, out _);

    /// <summary>As <see cref="WriteAll(string, bool, int)"/>; <paramref name="rewritten"/> tells whether everything was written anew.</summary>
    public static int WriteAll(string folder, bool force, int parallelism, out bool rewritten)
    {
        var stamp = Path.Combine(folder, "version.txt");
        if (!force && (!File.Exists(stamp) || File.ReadAllText(stamp).Trim() != Version)) force = true;
        rewritten = force;
        var jobs = new List<Action>();
        foreach (var level in AllLevels())
        {
            var id = level;
            jobs.Add(() => WriteLevel(id, Path.Combine(folder, id.Folder), force, Path.Combine(folder, PreviewsFolder)));
        }
        foreach (var (name, render) in Sounds())
        {
            var path = Path.Combine(folder, SoundsFolder, name + ".wav");
            var r = render;
            jobs.Add(() =>
            {
                if (!force && File.Exists(path)) return;
                WriteWav(path, r());
            });
        }
        // The longest jobs first keeps the workers busy to the end.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) }, job => job());
        Directory.CreateDirectory(folder);
        File.WriteAllText(stamp, Version + "\n");
        return jobs.Count;
    }

    /// <summary>Writes one level's music and both level files (and, for the second adventure, its preview clip).</summary>
    public static void WriteLevel(LevelId id, string folder, bool force = true, string? previews = null)
    {
        var music = Path.Combine(folder, id.MusicName);
        var normal = Path.Combine(folder, id.FileName(false));
        var hard = Path.Combine(folder, id.FileName(true));
        var preview = previews == null || !id.Japan ? null : Path.Combine(previews, PreviewName(id.Number) + ".wav");
        var needMusic = force || !File.Exists(music) || preview != null && !File.Exists(preview);
        if (needMusic)
        {
            var samples = SongRenderer.Render(id.Song);
            WriteWav(music, samples);
            if (preview != null) WriteWav(preview, SongRenderer.Clip(samples, SongRenderer.SampleRate, StorySongs.PreviewStart(id.Song), 20));
        }
        if (force || !File.Exists(normal)) WriteLevelFile(id, normal, false);
        if (force || !File.Exists(hard)) WriteLevelFile(id, hard, true);
    }

    private static void WriteLevelFile(LevelId id, string path, bool hard)
    {
        var plan = id.Song;
        var p = new SequenceParser();
        p.addHeaderEntry(SequenceParser.HEADER_TITLE, plan.Title);
        p.addHeaderEntry(SequenceParser.HEADER_ARTIST, "Quvarel");
        p.addHeaderEntry(SequenceParser.PATH, id.MusicName);
        p.addHeaderEntry(SequenceParser.INITIAL_LANE, "3");
        p.addHeaderEntry(SequenceParser.DURATION, StoryLevelBuilder.Duration(plan));
        p.addHeaderEntry(SequenceParser.BPM, plan.Bpm.ToString(CultureInfo.InvariantCulture));
        var design = LevelDesign.For(id, hard);
        // The road's cross-section, in the header's units (the reader scales them by 2.5).
        for (var i = 0; i < design.RoadShape.Length; i++)
            p.addHeaderEntry(SequenceParser.SHAPE + i.ToString(CultureInfo.InvariantCulture), (design.RoadShape[i] / 2.5f).ToString("0.####", CultureInfo.InvariantCulture));
        p.getListOfEvents().AddRange(StoryLevelBuilder.Build(id, hard));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!p.writeToFile(path)) throw new IOException("Could not write story level " + path);
    }

    private static void WriteWav(string path, float[] mono)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllBytes(path, WavWriter.Encode16(mono, 1, SongRenderer.SampleRate));
    }

    /// <summary>The difficulty figures of every level, one line each, as the set-up prints them.</summary>
    public static IEnumerable<string> FigureLines()
    {
        yield return "level               difficulty  figures";
        foreach (var id in AllLevels())
            foreach (var hard in new[] { false, true })
                yield return $"{id.BaseName,-20}{(hard ? "Hard" : "Normal"),-12}{LevelFigures.Of(StoryLevelBuilder.Build(id, hard))}";
    }

    /// <summary>
    /// Makes sure a story level file exists in the data folder: copies it and its music from the content folder, or
    /// renders them when the set-up made none. Returns false (logged) when neither worked.
    /// </summary>
    public static bool EnsureLevel(LevelId id, bool hard, string target)
    {
        try
        {
            var dir = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(dir);
            var shipped = Path.Combine(Folder, id.Folder);
            var shippedLevel = Path.Combine(shipped, id.FileName(hard));
            var shippedMusic = Path.Combine(shipped, id.MusicName);
            var music = Path.Combine(dir, id.MusicName);
            if (File.Exists(shippedLevel) && File.Exists(shippedMusic))
            {
                if (!File.Exists(music)) CopyAtomic(shippedMusic, music);
                if (!File.Exists(target)) CopyAtomic(shippedLevel, target);
                return true;
            }
            Logger.Log("Story content not set up; rendering " + id.FileName(hard));
            WriteLevel(id, dir, force: false);
            return File.Exists(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Story level " + id.FileName(hard) + " could not be made");
            Logger.LogException(e);
            return false;
        }
    }

    private static void CopyAtomic(string from, string to) => Quvarel.Platform.Storage.AtomicFile.Copy(from, to);

    /// <summary>A hub sound from the content folder, or rendered into the cache folder on first need.</summary>
    public static string EnsureSound(string name)
    {
        var shipped = Path.Combine(Folder, SoundsFolder, name + ".wav");
        if (File.Exists(shipped)) return shipped;
        var cached = Path.Combine(AppPaths.CachePath, "story", name + ".wav");
        if (File.Exists(cached)) return cached;
        if (name.StartsWith("japan_preview_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan("japan_preview_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            && level is >= 1 and <= StorySongs.JapanLevels)
        {
            var plan = StorySongs.Japan(level);
            var shippedPreview = Path.Combine(Folder, PreviewsFolder, name + ".wav");
            if (File.Exists(shippedPreview)) return shippedPreview;
            WriteWav(cached, SongRenderer.Clip(SongRenderer.Render(plan), SongRenderer.SampleRate, StorySongs.PreviewStart(plan), 20));
            return cached;
        }
        foreach (var (n, render) in Sounds())
            if (n == name)
            {
                WriteWav(cached, render());
                return cached;
            }
        throw new ArgumentException("no story sound named " + name, nameof(name));
    }

    /// <summary>A quiet night: rain on the window and a slow clock, twenty seconds that loop.</summary>
    private static float[] RenderAmbience()
    {
        const int seconds = 20;
        var buf = new float[seconds * SongRenderer.SampleRate];
        var v = new SongVoices(buf, SongRenderer.SampleRate, 977);
        v.Rain(0, seconds, 0.25);
        for (var s = 0; s < seconds; s++) v.Wood(s + 0.02, s % 2 == 0 ? 0.05 : 0.035);
        // Fold the ends into each other so the loop has no seam.
        var fade = SongRenderer.SampleRate;
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            buf[i] = buf[i] * k + buf[buf.Length - fade + i] * (1 - k);
        }
        Array.Resize(ref buf, buf.Length - fade);
        SongRenderer.Normalize(buf, 0.5f);
        return buf;
    }
}

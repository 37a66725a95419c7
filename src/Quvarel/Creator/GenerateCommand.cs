using Quvarel.Creator.Editor;
using Quvarel.Creator.Generator;
using Quvarel.Creator.Import;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Storage;

namespace Quvarel.Creator;

/// <summary>
/// <c>--generate MUSIC OUT.nseq</c>: the creator's generator run without a window on a song, with the generate
/// popup's defaults, writing a playable track: begin and end marks, the locked speed and kit of a new track,
/// and the generated items.
/// </summary>
public static class GenerateCommand
{
    /// <summary>Fade time at the end of the music, as the creator's waveform strip uses.</summary>
    public const float FadeTime = 4f;

    /// <summary>Runs the command; <paramref name="seed"/> fixes the generator's choices (the command line leaves them random).</summary>
    public static int Run(string music, string output, TextWriter stdout, TextWriter stderr, int? seed = null)
    {
        if (!Platform.Backends.Raylib.Audio.RaylibAudioDecoder.TryRegister()) stderr.WriteLine("note: MP3 and Ogg Vorbis need the Raylib library");
        var load = AudioClip.Load(music);
        if (load.Clip is null)
        {
            stderr.WriteLine($"cannot generate: {load.Error}");
            return 1;
        }
        if (load.Clip.Length < MinimumPlay + FadeTime)
        {
            stderr.WriteLine($"cannot generate: {Path.GetFileName(music)} lasts {load.Clip.Length:0.0} s; a level needs at least {MinimumPlay + FadeTime:0} s of music " +
                $"({MinimumPlay:0} s of play before the {FadeTime:0} s fade-out)");
            return 1;
        }
        var tags = MusicTags.Read(music);
        var title = tags.Title.Length > 0 ? tags.Title : Path.GetFileNameWithoutExtension(music);
        var doc = Generate(load.Clip, new GeneratorSettings(), seed is { } fixedSeed ? new Random(fixedSeed) : new Random(), out var sections);
        var tree = TrackSave.BuildTree(doc, new CreatorSettings(), title, load.Clip.Length);
        var header = tree["Header"];
        if (tags.Artist.Length > 0) header.Add("Artist", tags.Artist);
        if (doc.obstacles.Count + doc.stars.Count == 0)
        {
            stderr.WriteLine($"cannot generate: no beats were found in {Path.GetFileName(music)} to place items on");
            return 1;
        }
        var written = Path.GetFullPath(Path.ChangeExtension(output, ".nseq"));
        if (MusicBeside(music, written, stderr) is not { } relative) return 1;
        header.Add(SequenceParser.PATH, relative);
        var parser = new SequenceParser();
        if (!parser.writeToFile(output, tree))
        {
            stderr.WriteLine($"cannot write {output}: {parser.LastError}");
            return 1;
        }
        stdout.WriteLine($"generated {written} (music: {relative}): {doc.obstacles.Count} obstacles, {doc.stars.Count} stars, " +
            $"{doc.stardust.Count} stardust, {doc.landscapes.Count} decor, {doc.others.Count} events, {sections} sections over {load.Clip.Length:0.0} s");
        return 0;
    }

    /// <summary>Seconds of play a generated level must have, before the fade-out.</summary>
    public const float MinimumPlay = 10f;

    /// <summary>
    /// The track's music as a path relative to the track's folder, so the file alone plays anywhere it is moved
    /// with its song. A song outside that folder is copied beside the track under the track's name; the level only
    /// reads music from the folders it trusts, and the track's own folder is one of them.
    /// </summary>
    private static string? MusicBeside(string music, string track, TextWriter stderr)
    {
        var song = Path.GetFullPath(music);
        var folder = Path.GetDirectoryName(track)!;
        var inside = Path.GetRelativePath(folder, song);
        if (!inside.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(inside)) return inside.Replace('\\', '/');
        var copy = Path.ChangeExtension(track, Path.GetExtension(song).ToLowerInvariant());
        try
        {
            Directory.CreateDirectory(folder);
            // Through a fresh file and a rename: a link planted under the copy's name is replaced, never written through.
            AtomicFile.Copy(song, copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cannot copy the music beside {track}: {e.Message}");
            return null;
        }
        return Path.GetFileName(copy);
    }

    /// <summary>A new track on the clip, filled by the generator the way the creator fills one.</summary>
    public static CreatorDocument Generate(AudioClip clip, GeneratorSettings settings, Random random, out int sections)
    {
        var doc = new CreatorDocument();
        doc.AddOther(4, 0, Other.TypeCustom.speed, 20, true);
        var kit = CreatorKits.Random(random);
        doc.AddOther(2, 0, Other.TypeCustom.kit, kit, true);
        doc.DefineBeginTrack(0);
        var end = (int)((clip.Length - FadeTime) * 1000);
        doc.DefineEndTrack(Math.Max(0, end));
        settings.baseKit = doc.GetKit(0);
        settings.otherKit = CreatorKits.Random(random);
        settings.seed ??= random.Next();
        var generator = new TrackGenerator();
        generator.RunToEnd(clip, 0, doc.timecodeEndTrack, settings, doc);
        sections = generator.Changes.Count + 1;
        return doc;
    }
}

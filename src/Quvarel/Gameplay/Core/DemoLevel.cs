using Quvarel.Level;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Storage;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// A short developer level made at run time: a synthesized beat and a level that follows it, written to the
/// cache folder. Lets the gameplay scene be opened on its own.
/// </summary>
public static class DemoLevel
{
    public const string FolderName = "DemoLevel";
    public const int SampleRate = 22050;

    /// <summary>Writes the level and its music (once) and returns the level's path.</summary>
    public static string Ensure(float seconds = 24f)
    {
        var dir = Path.Combine(AppPaths.CachePath, FolderName);
        Directory.CreateDirectory(dir);
        var wav = Path.Combine(dir, "demo.wav");
        var level = Path.Combine(dir, "demo.nseq");
        if (!File.Exists(wav)) AtomicFile.WriteAllBytes(wav, Music(seconds, 120f));
        if (!File.Exists(level) && !Write(level, "demo.wav", seconds))
            throw new IOException("Could not write the demo level");
        return level;
    }

    /// <summary>A level of <paramref name="seconds"/> at <paramref name="bpm"/> beats a minute: stars every other beat, dust between, obstacles in the middle lane and off it.</summary>
    public static bool Write(string path, string musicFile, float seconds, Action<List<Event>>? extra = null, float bpm = 120f)
    {
        var p = new SequenceParser();
        p.addHeaderEntry(SequenceParser.HEADER_TITLE, "Demo Drive");
        p.addHeaderEntry(SequenceParser.HEADER_ARTIST, "Quvarel");
        p.addHeaderEntry(SequenceParser.PATH, musicFile);
        p.addHeaderEntry(SequenceParser.INITIAL_LANE, "3");
        p.addHeaderEntry(SequenceParser.DURATION, ((int)seconds).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var list = p.getListOfEvents();
        list.Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        list.Add(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = -18f });
        list.Add(new Event { typeOfEvent = EventType.KIT, time = 0, kit = 1 });
        long endMs = (long)((seconds - 2f) * 1000f);
        // Each event sits on its exact beat: rounding every beat's length to whole milliseconds would drift.
        double beatMs = 60000.0 / bpm;
        for (int beat = 4; ; beat++)
        {
            long t = (long)Math.Round(beat * beatMs);
            if (t >= endMs - 1000) break;
            int k = beat - 4;
            if (k % 2 == 0) list.Add(new Event { typeOfEvent = EventType.STAR, time = t, zone = k / 2 % 20 });
            if (k % 2 == 1) list.Add(new Event { typeOfEvent = EventType.DUST, time = t, zone = 2.5f + MathF.Sin(k * 0.4f) * 1.5f });
            if (k % 8 == 6)
                list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = t, typeOfObstacle = k % 16 == 6 ? ObstacleType.CIRCLE : ObstacleType.SQUARE, zone = k % 16 == 6 ? 3 : 5, size = 1 });
            // Scenery of the kit beside the road, alternating sides, and now and then a giant far out.
            if (k % 4 == 1)
                list.Add(new Event { typeOfEvent = EventType.ELEMENT, time = t, zone = k % 8 == 1 ? 2 : 4, typeOfObstacle = k % 12 == 1 ? ObstacleType.CIRCLE : ObstacleType.SQUARE });
            if (k % 16 == 3)
                list.Add(new Event { typeOfEvent = EventType.BIG_ELEMENT, time = t, zone = k % 32 == 3 ? 1 : 5 });
        }
        extra?.Invoke(list);
        list.Add(new Event { typeOfEvent = EventType.END, time = endMs });
        return p.writeToFile(path);
    }

    /// <summary>A simple beat: a kick on every beat, a hat between, a low drone under it.</summary>
    public static byte[] Music(float seconds, float bpm)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float beatLength = 60f / bpm;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float inBeat = t % beatLength;
            float kick = MathF.Sin(2f * MathF.PI * (55f + 90f * MathF.Exp(-inBeat * 30f)) * inBeat) * MathF.Exp(-inBeat * 9f);
            float half = (t + beatLength / 2f) % beatLength;
            float hat = ((i * 1103515245 + 12345) >> 16 & 0x7fff) / 32768f - 0.5f;
            hat *= MathF.Exp(-half * 60f) * 0.3f;
            float drone = MathF.Sin(2f * MathF.PI * 110f * t) * 0.08f + MathF.Sin(2f * MathF.PI * 164.8f * t) * 0.05f;
            samples[i] = Math.Clamp(kick * 0.6f + hat + drone, -1f, 1f);
        }
        return WavWriter.Encode16(samples, 1, SampleRate);
    }
}

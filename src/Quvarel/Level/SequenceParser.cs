using System.Globalization;
using System.Text;
using Quvarel.Core;

namespace Quvarel.Level;

/// <summary>
/// One parsed level: a string header and its events, sorted by time after a successful read.
/// Reads .nseq (compressed tree or its JSON text), .seq and .seb from files or memory, writes .nseq,
/// and computes <see cref="SequenceInfo"/>. Readers never throw: a failure is logged, kept in
/// <see cref="LastError"/>, and the read returns false.
/// </summary>
public partial class SequenceParser
{
    public const string PARSER_VERSION = "1";
    public const string HEADER_VERSION = "Version";
    public const string HEADER_TITLE = "Title";
    public const string HEADER_ARTIST = "Artist";
    public const string HEADER_AUTHOR = "Author";
    public const string M4A = "m4a";
    public const string ALBUM = "Album";
    public const string BPM = "BPM";
    public const string GENRE = "Genre";
    public const string ITUNES_ID = "iTunesTrackID";
    public const string ITUNES_TITLE = "iTunesTitle";
    public const string SHARED = "Shared";
    public const string A_VISUAL = "AncientVisual";
    public const string VISUAL = "Visual";
    public const string PATH = "mp3Path";
    public const string SOUNDCOULD_ID = "SoundCloudID";
    public const string SOUNDCOULD_SHORT = "SC_ID";
    public const string ARTWORK = "artWorkURL";
    public const string SHAPE = "Shape";
    public const string DURATION = "Duration";
    public const string SC_CONTRIBUTOR = "SCContributor";
    public const string INITIAL_LANE = "InitialLane";
    public const string HEADER = "Header";
    public const string EVENT = "Event";
    public const string OBSTACLE = "Obstacle";
    public const string LANDSCAPE = "Landscape";
    public const string EVENT_STAR = "Star";
    public const string EVENT_DUST = "Dust";
    public const string OTHER = "Other";
    public const string MASHABLE = "Mashable";
    public const string OBSTACLE_TYPE = "Type";
    public const string OBSTACLE_SQUARE = "Square";
    public const string OBSTACLE_CIRCLE = "Circle";
    public const string OBSTACLE_TRIANGLE_UP = "TriangleUp";
    public const string OBSTACLE_TRIANGLE_DOWN = "TriangleDown";
    public const string OBSTACLE_POSITION = "Position";
    public const string EVENT_TIME = "Time";
    public const string SIZE = "Size";
    public const string VALUECUSTOM = "Value";
    public const string LOCKED = "Locked";
    public const string STAR_ZONE = "Zone";
    public const string STAR_ZONE_END = "Zone_end";
    public const string STAR_DURATION = "Duration";
    public const string EVENT_SPEED = "Speed";
    public const string EVENT_END = "End";
    public const string EVENT_ANGLE = "Angle";
    public const string EVENT_CINE = "Cine";
    public const string EVENT_BACKGROUND = "Background";
    public const string EVENT_DAYTIME = "Daytime";
    public const string EVENT_WEATHER = "Weather";
    public const string BORDER = "Border";
    public const string NOBORDER = "NoBorder";
    public const string BORDER_LEFT = "Left";
    public const string BORDER_RIGHT = "Right";
    public const string BORDER_BOTH_SIDES = "BothSides";
    public const string BORDER_NONE = "None";
    public const string DAYTIME_AFTERNOON = "Afternoon";
    public const string DAYTIME_MORNING = "Morning";
    public const string DAYTIME_NOON = "Noon";
    public const string DAYTIME_TWILIGHT = "Twilight";
    public const string DAYTIME_NIGHT = "Night";
    public const string DAYTIME_SUNRISE = "Sunrise";
    public const string DAYTIME_SUNSET = "Sunset";
    public const string WEATHER_FOG = "Fog";
    public const string WEATHER_RAIN = "Rain";
    public const string WEATHER_SNOW = "Snow";
    public const string WEATHER_SUNNY = "Sunny";
    public const string WEATHER_HOT = "Hot";
    public const string WEATHER_STORM = "Storm";
    public const string WEATHER_CLOUDY = "Cloudy";
    public const string TUTO = "Tuto";
    public const string PRESET = "Preset";
    public const string ELEMENT = "Element";
    public const string KIT = "Kit";
    public const string BIG_ELEMENT = "BigElement";
    public const string ANIMATION = "Animation";
    public const string BORDER_SHAPE = "BorderShape";
    public const string SEQ = "seq";
    public const string SCALE = "Scale";
    public const string TILT = "Tilt";
    public const string ID = "Id";
    public const string OFFSETX = "Offsetx";
    public const string OFFSETY = "Offsety";
    public const string CURVE = "Curve";
    public const string FADE_COLOR = "FadeColor";
    public const string FADE_DURATION = "FadeDuration";
    public const string TURN_Z = "TurnZ";
    public const string TURN_X = "TurnX";
    public const string TURN_BORDER = "TurnBorder";
    public const string CHECK = "Shake";
    public const char CHAR_KEY_VALUE_SEPARATION = ':';
    public const char CHAR_GROUP_BEGINNING = '{';
    public const char CHAR_GROUP_ENDING = '}';

    /// <summary>Preference (int, default 0): above 0 the writer stores .nseq as JSON text instead of compressed.</summary>
    public const string DISABLE_NSEQ_ZIP = "disableNseqZip";

    private List<Event> listOfEvents = [];
    private Dictionary<string, string> headerData = new(StringComparer.Ordinal);

    /// <summary>Whether the current .seq obstacle group has read a valid "Size".</summary>
    internal bool sizeReaded;

    public SequenceParser() { }

    /// <summary>Why the last read or write failed; null after one that succeeded.</summary>
    public string? LastError { get; private set; }

    public List<Event> getListOfEvents() => listOfEvents;

    /// <summary>Replaces the event list (no copy). A null list is ignored.</summary>
    public void setListOfEvents(List<Event> list)
    {
        if (list != null) listOfEvents = list;
    }

    public Dictionary<string, string> getHeaderData() => headerData;

    /// <summary>Replaces the header (no copy). A null map is ignored.</summary>
    public void setHeaderData(Dictionary<string, string> map)
    {
        if (map != null) headerData = map;
    }

    public void addHeaderEntry(string key, string value) => headerData[key] = value;

    public string GetHeaderOrValue(string key, string defaultValue) =>
        headerData.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The text without its leading blanks and tabs.</summary>
    public static string skipEspaces(string text)
    {
        int i = 0;
        while (i < text.Length && (text[i] == ' ' || text[i] == '\t')) i++;
        return i == 0 ? text : text[i..];
    }

    /// <summary>More events than any real level holds by far; a file asking for more is refused, not built.</summary>
    public const int MaxEvents = 200_000;

    /// <summary>Largest level text read (.seq, .seb or .nseq text); real ones are a few megabytes at most.</summary>
    public const long MaxTextBytes = 12L << 20;

    /// <summary>Largest compressed .nseq file read (what it inflates to is capped separately).</summary>
    public const long MaxCompressedBytes = 16L << 20;

    /// <summary>
    /// Off by default: a level must hold something to play (a star, a stardust trail or an obstacle). The creator
    /// turns it on to open tracks still being made.
    /// </summary>
    public bool AllowEmptyLevel { get; set; }

    /// <summary>
    /// Reads a level file of any kind: a compressed .nseq (told by its content), .nseq text, or .seq text; the
    /// extension is compared without case and may be missing. A .seb decor file is not a level and is refused.
    /// </summary>
    public bool readSEQ(string fileName)
    {
        LastError = null;
        if (fileName is null) return Fail("no file name");
        var ext = Path.GetExtension(fileName);
        if (ext.Equals(".seb", StringComparison.OrdinalIgnoreCase)) return Fail(fileName + " is a decor file (.seb), not a level");
        if (ext.Equals(".nseq", StringComparison.OrdinalIgnoreCase) || LooksCompressed(fileName)) return readNSEQ(fileName);
        if (!TryReadText(fileName, out var text)) return false;
        if (StartsWithHeader(text))
        {
            listOfEvents.Clear();
            return InterpretAndFinish(null, text, fileName, wholeLevel: true);
        }
        listOfEvents.Clear();
        return ParseText(text, seb: false, fileName, wholeLevel: true);
    }

    /// <summary>True when the file starts with the bzip2 signature of a compressed .nseq.</summary>
    private static bool LooksCompressed(string fileName)
    {
        if (Platform.Storage.SafeFile.Check(fileName, MaxCompressedBytes) != null) return false;
        try
        {
            using var fs = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            Span<byte> head = stackalloc byte[3];
            return fs.ReadAtLeast(head, 3, throwOnEndOfStream: false) == 3 && head[0] == (byte)'B' && head[1] == (byte)'Z' && head[2] == (byte)'h';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Appends the events of a .seb decor file.</summary>
    public bool readSEB(string fileName)
    {
        LastError = null;
        if (!TryReadText(fileName, out var text)) return false;
        return ParseText(text, seb: true, fileName, wholeLevel: false);
    }

    /// <summary>Appends the events of .seq text.</summary>
    public bool ReadSeqFromMemory(string buffer)
    {
        LastError = null;
        if (string.IsNullOrEmpty(buffer)) return Fail("empty .seq text");
        if (buffer.Length > MaxTextBytes) return Fail("memory: level text too large (" + buffer.Length.ToString(CultureInfo.InvariantCulture) + " characters)");
        return ParseText(buffer, seb: false, "memory", wholeLevel: true);
    }

    /// <summary>Appends the events of .seb text.</summary>
    public bool ReadSebFromMemory(string buffer)
    {
        LastError = null;
        if (string.IsNullOrEmpty(buffer)) return Fail("empty .seb text");
        if (buffer.Length > MaxTextBytes) return Fail("memory: decor text too large (" + buffer.Length.ToString(CultureInfo.InvariantCulture) + " characters)");
        return ParseText(buffer, seb: true, "memory", wholeLevel: false);
    }

    /// <summary>
    /// Reads a .nseq file: the compressed tree, or else its JSON text when the text begins {"Header.
    /// Replaces the events and the header; a file that is neither leaves the parser untouched.
    /// </summary>
    public bool readNSEQ(string fileName)
    {
        LastError = null;
        BinaryTreeData? data = null;
        string? text = null;
        string? compressedError = null;
        if (fileName is null) return Fail("no file name");
        var refused = Platform.Storage.SafeFile.Check(fileName, Math.Max(MaxCompressedBytes, MaxTextBytes));
        if (refused != null) return Fail(refused);
        try
        {
            using var fs = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            data = TreeCompression.Decompress(fs);
        }
        catch (Exception e) when (e is JsonTreeException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            compressedError = e.Message;
        }
        if (data == null)
        {
            if (!TryReadText(fileName, out var plain)) return false;
            if (!StartsWithHeader(plain))
                return Fail(fileName + " is neither a compressed level nor level text (" + compressedError + ")");
            text = plain;
        }
        listOfEvents.Clear();
        return InterpretAndFinish(data, text, fileName, wholeLevel: true);
    }

    /// <summary>
    /// Reads a .nseq body from memory: the compressed tree from the stream, or else JSON text (what is left of the
    /// stream when it begins {"Header, otherwise the whole of <paramref name="raw"/>). Keeps the existing events.
    /// </summary>
    public bool ReadNseqFromMemory(Stream stream, byte[]? raw)
    {
        LastError = null;
        BinaryTreeData? data = null;
        string? text = null;
        try
        {
            if (stream == null) throw new JsonTreeException("no stream");
            data = TreeCompression.Decompress(stream);
        }
        catch (Exception e) when (e is JsonTreeException or IOException or NotSupportedException or ObjectDisposedException)
        {
            string rest = "";
            try
            {
                if (stream != null && stream.CanRead)
                {
                    using var reader = new StreamReader(stream, Encoding.UTF8, true, 4096, leaveOpen: true);
                    rest = reader.ReadToEnd();
                }
            }
            catch (Exception re) when (re is IOException or NotSupportedException or ObjectDisposedException or DecoderFallbackException)
            {
                rest = "";
            }
            text = StartsWithHeader(rest) || raw == null ? rest : Encoding.UTF8.GetString(raw);
        }
        if (data == null && string.IsNullOrEmpty(text)) return Fail("empty .nseq body");
        if (data == null && text!.Length > MaxTextBytes) return Fail("memory: level text too large (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)");
        return InterpretAndFinish(data, text, "memory", wholeLevel: true);
    }

    /// <summary>Reads a .nseq tree already decompressed to its binary form; keeps the existing events.</summary>
    internal bool ReadNseqFromBinary(byte[] bytes, int length)
    {
        LastError = null;
        try
        {
            TreeBinaryReader.Validate(bytes, length);
        }
        catch (JsonTreeException e)
        {
            return Fail("memory: " + e.Message);
        }
        return InterpretAndFinish(new BinaryTreeData(bytes, length, pooled: false), null, "memory", wholeLevel: true);
    }

    /// <summary>The compressed tree of a .nseq file, or null (logged) when it cannot be loaded.</summary>
    public JsonTree? GetJSON(string fileName)
    {
        try
        {
            return JsonTree.LoadFromCompressedFile(fileName);
        }
        catch (Exception e) when (e is JsonTreeException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.LogWarning("SequenceParser: cannot load " + fileName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Statistics of the events between the first BEGIN and the first END (both included).</summary>
    public SequenceInfo GetInfo()
    {
        long begin = 0, end = long.MaxValue;
        bool haveBegin = false, haveEnd = false;
        foreach (var e in listOfEvents)
        {
            if (!haveBegin && e.typeOfEvent == EventType.BEGIN) { begin = e.time; haveBegin = true; }
            if (!haveEnd && e.typeOfEvent == EventType.END) { end = e.time; haveEnd = true; }
        }
        var info = new SequenceInfo();
        int circles = 0, circlesHard = 0;
        foreach (var e in listOfEvents)
        {
            if (e.time < begin || e.time > end) continue;
            switch (e.typeOfEvent)
            {
                case EventType.OBSTACLE:
                    bool hard = e.id >= 100;
                    switch (e.typeOfObstacle)
                    {
                        case ObstacleType.SQUARE:
                            if (hard) info.obstacleBackHard++; else info.obstacleBack++;
                            break;
                        case ObstacleType.TRIANGLE_UP or ObstacleType.TRIANGLE_DOWN:
                            if (hard) info.obstacleSideHard++; else info.obstacleSide++;
                            break;
                        case ObstacleType.CIRCLE:
                            if (hard)
                            {
                                circlesHard++;
                                if (e.id is 111 or 112 or 113 or 122) info.powerUpHard++;
                            }
                            else
                            {
                                circles++;
                                if (e.id is 11 or 12 or 13 or 22) info.powerUp++;
                            }
                            break;
                    }
                    break;
                case EventType.STAR:
                    info.totalStar++;
                    if (e.id > 0) info.totalStarHold++;
                    break;
                case EventType.MASHABLE:
                    info.totalStarMash++;
                    break;
                case EventType.DUST:
                    info.totalDust++;
                    break;
            }
        }
        info.obstacleFront = circles - info.powerUp;
        info.obstacleFrontHard = circlesHard - info.powerUpHard;
        // In double so that a level starting before 0 without an END cannot overflow.
        info.duration = (float)((double)end - begin) / 1000f;
        return info;
    }

    private bool ParseText(string text, bool seb, string source, bool wholeLevel)
    {
        try
        {
            new SequenceTextReader(this, seb).Parse(text);
        }
        catch (SequenceFormatException e)
        {
            return Fail(source + ": " + e.Message);
        }
        catch (LevelTooLargeException e)
        {
            listOfEvents.Clear();
            return Fail(source + ": " + e.Message);
        }
        return Finish(source, wholeLevel);
    }

    private bool InterpretAndFinish(BinaryTreeData? data, string? text, string source, bool wholeLevel)
    {
        try
        {
            if (data != null) InterpretNseq(data);
            else InterpretNseq(text);
        }
        catch (JsonTreeException e)
        {
            return Fail(source + ": " + e.Message);
        }
        catch (LevelTooLargeException e)
        {
            listOfEvents.Clear();
            return Fail(source + ": " + e.Message);
        }
        finally
        {
            data?.Dispose();
        }
        return Finish(source, wholeLevel);
    }

    /// <summary>
    /// The tail of every read: drop invalid events, need two of them and, for a whole level, one that can be
    /// played; sort by time.
    /// </summary>
    private bool Finish(string source, bool wholeLevel)
    {
        listOfEvents.RemoveAll(e => !e.validate());
        if (listOfEvents.Count < 2)
        {
            LastError = "fewer than 2 events";
            Logger.LogWarning("SequenceParser: the level holds " + listOfEvents.Count.ToString(CultureInfo.InvariantCulture) + " event(s); at least 2 are needed");
            return false;
        }
        if (wholeLevel && !AllowEmptyLevel && !listOfEvents.Exists(IsPlayable))
            return Fail(source + ": the level has nothing to play (no star, stardust or obstacle)");
        SortByTime(listOfEvents);
        return true;
    }

    private static bool IsPlayable(Event e) =>
        e.typeOfEvent is EventType.STAR or EventType.MASHABLE or EventType.DUST or EventType.OBSTACLE;

    /// <summary>Adds an event read from a file, refusing a file that asks for more than <see cref="MaxEvents"/>.</summary>
    internal void AddReadEvent(Event e)
    {
        if (listOfEvents.Count >= MaxEvents) throw new LevelTooLargeException(MaxEvents);
        // Later steps fill every gap between events and walk every hold, so a time or length far beyond any song
        // would cost without bound there.
        if (e.time is < -MaxTimeMs or > MaxTimeMs)
            throw new LevelTooLargeException("an event at " + e.time.ToString(CultureInfo.InvariantCulture) + " ms, outside the " + (MaxTimeMs / 3_600_000).ToString(CultureInfo.InvariantCulture) + " hours a level can span");
        if (e.typeOfEvent is EventType.STAR or EventType.MASHABLE && e.id is < -MaxTimeMs or > MaxTimeMs)
            throw new LevelTooLargeException("a star held for " + e.id.ToString(CultureInfo.InvariantCulture) + " ms, longer than a level can last");
        listOfEvents.Add(e);
    }

    /// <summary>A header holds a title, names and a few shapes; thousands of entries are no level's.</summary>
    public const int MaxHeaderEntries = 1000;

    /// <summary>Times and hold lengths beyond this (four hours, in ms) belong to no level: songs are at most 30 minutes.</summary>
    public const int MaxTimeMs = 4 * 3_600_000;

    internal sealed class LevelTooLargeException(string what) : Exception(what)
    {
        public LevelTooLargeException(int max) : this("more than " + max.ToString(CultureInfo.InvariantCulture) + " events") { }
    }

    /// <summary>
    /// Stable: events with equal times keep their file order. A read appends each group in time order,
    /// so the list is a few sorted runs that are merged pairwise.
    /// </summary>
    internal static void SortByTime(List<Event> list)
    {
        int n = list.Count;
        var runs = new List<int> { 0 };
        for (int i = 1; i < n; i++)
            if (list[i].time < list[i - 1].time) runs.Add(i);
        if (runs.Count == 1) return;
        runs.Add(n);

        var a = list.ToArray();
        var b = new Event[n];
        while (runs.Count > 2)
        {
            var merged = new List<int>(runs.Count / 2 + 2) { 0 };
            int r = 0;
            for (; r + 2 < runs.Count; r += 2)
            {
                Merge(a, b, runs[r], runs[r + 1], runs[r + 2]);
                merged.Add(runs[r + 2]);
            }
            if (r + 1 < runs.Count)
            {
                Array.Copy(a, runs[r], b, runs[r], runs[r + 1] - runs[r]);
                merged.Add(runs[r + 1]);
            }
            (a, b) = (b, a);
            runs = merged;
        }
        for (int i = 0; i < n; i++) list[i] = a[i];
    }

    private static void Merge(Event[] src, Event[] dst, int lo, int mid, int hi)
    {
        int i = lo, j = mid, k = lo;
        while (i < mid && j < hi) dst[k++] = src[j].time < src[i].time ? src[j++] : src[i++];
        while (i < mid) dst[k++] = src[i++];
        while (j < hi) dst[k++] = src[j++];
    }

    private bool TryReadText(string fileName, out string text)
    {
        // UTF-8 unless a byte-order mark names another encoding; only regular files, and never a huge one.
        if (fileName is null) { text = ""; return Fail("no file name"); }
        if (Platform.Storage.SafeFile.TryReadAllText(fileName, MaxTextBytes, out text, out var error)) return true;
        return Fail(error ?? "cannot read " + fileName);
    }

    private bool Fail(string message)
    {
        LastError = message;
        Logger.LogError("SequenceParser: " + message);
        return false;
    }

    /// <summary>The test a text .nseq must pass: characters 2 to 7 are "Header", as in {"Header.</summary>
    /// <summary>Level text opens with {"Header; JSON allows white space (a byte-order mark, tabs, CR LF) around both.</summary>
    private static bool StartsWithHeader(string text)
    {
        var i = SkipJsonSpace(text, 0);
        if (i >= text.Length || text[i] != '{') return false;
        i = SkipJsonSpace(text, i + 1);
        return i + 7 <= text.Length && text[i] == '"' && string.CompareOrdinal(text, i + 1, HEADER, 0, 6) == 0;
    }

    private static int SkipJsonSpace(string text, int i)
    {
        while (i < text.Length && text[i] is ' ' or '\t' or '\r' or '\n' or '\uFEFF') i++;
        return i;
    }
}

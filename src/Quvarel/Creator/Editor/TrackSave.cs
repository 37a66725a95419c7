using System.Globalization;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Level;
using Quvarel.Platform.Storage;

namespace Quvarel.Creator.Editor;

/// <summary>
/// Turns the creator's lists into a level tree and back. The tree has the header, the custom events framed by
/// the track's begin and end, then obstacles, stardust, mash stars, stars and decor; border items become the
/// border changes the file stores. Loading reads the same file into the editor's add operations.
/// </summary>
public static class TrackSave
{
    /// <summary>The newest track format this build reads; a header "Version" above it is refused, not half read.</summary>
    public const int NewestVersion = 1;

    public const string UnregisteredName = "Unregistred";
    public const string GuestName = "Verideruvur";

    /// <summary>Builds the tree of the track. <paramref name="title"/> is the title shown; the clip length gives "Duration".</summary>
    public static JsonTree BuildTree(CreatorDocument doc, CreatorSettings settings, string title, double clipSeconds)
    {
        var root = new JsonTreeObject();
        root.Add("Header", CreateHeader(settings, title, clipSeconds));
        var others = new JsonTreeArray();
        root.Add("Other", others);
        others.Add(OtherEntry(new Other(Other.TypeCustom.begin, doc.timecodeStartTrack, 3, 0, false)));
        if (doc.obstacles.Count > 0)
        {
            var a = new JsonTreeArray();
            foreach (var o in doc.obstacles)
                a.Add(Entry(("Position", o.position), ("Time", o.timecode), ("Size", o.size), ("Id", o.id), ("Type", (int)o.type)));
            root.Add("Obstacle", a);
        }
        if (doc.stardust.Count > 0)
        {
            var a = new JsonTreeArray();
            foreach (var d in doc.stardust)
            {
                var e = new JsonTreeObject();
                e.Add("Position", new JsonTreeScalar(d.position));
                e.Add("Time", new JsonTreeScalar(d.timecode));
                a.Add(e);
            }
            root.Add("Dust", a);
        }
        if (doc.mashableStars.Count > 0)
        {
            var a = new JsonTreeArray();
            foreach (var m in doc.mashableStars.Where(m => m.master))
            {
                var e = new JsonTreeObject();
                e.Add("Time", new JsonTreeScalar(m.timecode));
                e.Add("Zone", new JsonTreeScalar(m.position));
                e.Add("Duration", new JsonTreeScalar(m.duration));
                a.Add(e);
            }
            root.Add("Mashable", a);
        }
        if (doc.stars.Count > 0)
        {
            var a = new JsonTreeArray();
            foreach (var s in doc.stars.Where(s => s.otherStar is null || s.master))
            {
                var e = new JsonTreeObject();
                e.Add("Time", new JsonTreeScalar(s.timecode));
                e.Add("Zone", new JsonTreeScalar(s.position));
                e.Add("Duration", new JsonTreeScalar(s.duration * 1000));
                e.Add("Zone_end", new JsonTreeScalar(s.endPosition));
                a.Add(e);
            }
            root.Add("Star", a);
        }
        if (doc.others.Count > 0)
        {
            var current = Other.StateBorder.all;
            foreach (var o in doc.others)
            {
                if (o.custom != Other.TypeCustom.border)
                {
                    others.Add(OtherEntry(o));
                    continue;
                }
                var state = (Other.StateBorder)(int)o.value;
                foreach (var entry in BorderEntries(o, state, current)) others.Add(entry);
                current = state;
            }
        }
        if (doc.landscapes.Count > 0)
        {
            var a = new JsonTreeArray();
            foreach (var l in doc.landscapes)
                a.Add(Entry(("Position", l.position), ("Time", l.timecode), ("Id", l.id), ("Type", (int)l.type)));
            root.Add("Landscape", a);
        }
        others.Add(OtherEntry(new Other(Other.TypeCustom.end, doc.timecodeEndTrack, 3, 0, false)));
        return root;
    }

    private static IEnumerable<JsonTree> BorderEntries(Other item, Other.StateBorder state, Other.StateBorder current)
    {
        JsonTree NoBorder(int side) => OtherEntry(new Other(Other.TypeCustom.no_border, item.timecode, item.column, side, false));
        switch (state)
        {
            case Other.StateBorder.all:
                yield return OtherEntry(item);
                break;
            case Other.StateBorder.left:
                if (current == Other.StateBorder.all) yield return NoBorder(2);
                else if (current == Other.StateBorder.right) { yield return NoBorder(2); yield return OtherEntry(item); }
                else if (current == Other.StateBorder.none) yield return OtherEntry(item);
                break;
            case Other.StateBorder.right:
                if (current == Other.StateBorder.all) yield return NoBorder(1);
                else if (current == Other.StateBorder.left) { yield return NoBorder(1); yield return OtherEntry(item); }
                else if (current == Other.StateBorder.none) yield return OtherEntry(item);
                break;
            case Other.StateBorder.none:
                yield return NoBorder(0);
                break;
        }
    }

    private static JsonTreeObject Entry(params (string key, int value)[] values)
    {
        var e = new JsonTreeObject();
        foreach (var (k, v) in values) e.Add(k, new JsonTreeScalar(v));
        return e;
    }

    private static JsonTree OtherEntry(Other o)
    {
        var e = new JsonTreeObject();
        e.Add("Position", new JsonTreeScalar(o.column));
        e.Add("Time", new JsonTreeScalar(o.timecode));
        if (o.isLocked) e.Add("Locked", new JsonTreeScalar(true));
        e.Add("Type", new JsonTreeScalar((int)o.custom));
        if (o.custom is Other.TypeCustom.kit or Other.TypeCustom.preset or Other.TypeCustom.tuto) e.Add("Value", new JsonTreeScalar((int)(o.value + 0.5)));
        else e.Add("Value", new JsonTreeScalar(o.value));
        return e;
    }

    /// <summary>The player's name for the header: the registered name, or "Unregistred" for a guest.</summary>
    public static string PlayerName()
    {
        var name = Keys.GetData<string?>("Remote_Name", null);
        return string.IsNullOrEmpty(name) || name == GuestName ? UnregisteredName : name;
    }

    private static LoadSceneHelper Keys => LoadSceneHelper.Instance;

    private static string Text(string key) => Keys.Data.TryGetValue(key, out var v) && v is not null ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";

    public static JsonTreeObject CreateHeader(CreatorSettings settings, string title, double clipSeconds)
    {
        var h = new JsonTreeObject();
        void IfPresent(string key, string? name = null)
        {
            if (Keys.KeyExists(key)) h.Add(name ?? key, new JsonTreeScalar(Text(key)));
        }
        IfPresent("m4a");
        IfPresent("Album");
        IfPresent("BPM");
        IfPresent("Genre");
        h.Add("iTunesTrackID", new JsonTreeScalar(Text("iTunesTrackID")));
        IfPresent("iTunesTitle");
        if (Keys.KeyExists("Shared")) h.Add("Shared", new JsonTreeScalar("1"));
        h.Add("Artist", new JsonTreeScalar(Keys.KeyExists("Artist") ? Text("Artist") : PlayerName()));
        h.Add("Title", new JsonTreeScalar(title));
        h.Add("Author", new JsonTreeScalar(PlayerName()));
        if (Keys.KeyExists("AncientVisual"))
        {
            h.Add("Visual", new JsonTreeScalar(Text("AncientVisual")));
            Keys.Remove("AncientVisual");
        }
        var sequence = Keys.GetData(HandOverKeys.Sequence, "").Replace("@DATA@", AppPaths.DataPath, StringComparison.Ordinal);
        var story = sequence.StartsWith(AppPaths.DataPath + "/Levels/", StringComparison.Ordinal) || sequence.StartsWith(AppPaths.DataPath + "/JapanLevels/", StringComparison.Ordinal);
        h.Add("mp3Path", new JsonTreeScalar(story ? Text("mp3") : Keys.KeyExists("m4a") ? "file://@DATA@/cache.wav" : "file://@DATA@/cache.mp3"));
        IfPresent("SC_ID", "SoundCloudID");
        IfPresent("artWorkURL");
        var shape = new JsonTreeArray();
        foreach (var v in settings.getRoadShape()) shape.Add(new JsonTreeScalar(v));
        h.Add("Shape", shape);
        h.Add("Duration", new JsonTreeScalar(Math.Round(clipSeconds, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture)));
        IfPresent("SCContributor");
        IfPresent("InitialLane");
        return h;
    }

    /// <summary>
    /// Writes the tree under the name of the key "sequence" as .nseq (compressed unless "disableNseqZip" is on),
    /// switching the key to the .nseq name; the older .seq and .seb go only once the new file is written, so a
    /// failed write leaves the track as it was. False (logged) when writing failed.
    /// </summary>
    public static bool WriteToFile(JsonTree tree, out string error)
    {
        error = "";
        var key = Keys.GetData(HandOverKeys.Sequence, "");
        if (key.Length == 0)
        {
            error = "the track has no file name";
            return false;
        }
        var path = key.Replace("@DATA@", AppPaths.DataPath, StringComparison.Ordinal);
        if (!Path.GetExtension(key).Equals(".nseq", StringComparison.Ordinal)) Keys.Add(HandOverKeys.Sequence, Path.ChangeExtension(key, ".nseq"));
        var parser = new SequenceParser();
        if (!parser.writeToFile(path, tree))
        {
            error = parser.LastError ?? "the file could not be written";
            return false;
        }
        return true;
    }

    // ---- Loading ----

    /// <summary>What loading found: the begin and end events, or why the track cannot be edited.</summary>
    public sealed class LoadResult
    {
        public int? begin;
        public int? end;
        public string? refused;
        public Dictionary<string, string> header = [];
    }

    /// <summary>
    /// A track's header into the editor: the road shape (11 values or an older preset number), the genre, and the
    /// header keys the saver writes back. The first-generation editor leaves "InitialLane" out.
    /// </summary>
    public static void ApplyHeader(IReadOnlyDictionary<string, string> header, CreatorSettings settings, bool initialLane)
    {
        if (Enumerable.Range(0, 11).All(i => header.ContainsKey("Shape" + i)))
        {
            var values = new float[11];
            var ok = true;
            for (var i = 0; i < 11 && ok; i++) ok = float.TryParse(header["Shape" + i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]);
            if (ok) settings.setRoadShape(values); else settings.setRoadShape(1);
        }
        else if (header.TryGetValue("Shape", out var shape))
            settings.setRoadShape(int.TryParse(shape, NumberStyles.Integer, CultureInfo.InvariantCulture, out var preset) ? preset : 1);
        // The track's own genre: a key left over from the last track opened would give it another, and the saver
        // writes back only what the key holds.
        if (header.TryGetValue(SequenceParser.GENRE, out var genre)) Keys.Add("Genre", genre);
        settings.setGenre(Keys.GetData("Genre", "0"));
        foreach (var (h, k) in new[] { ("SoundCloudID", "SC_ID"), ("iTunesTrackID", "iTunesTrackID"), ("iTunesTitle", "iTunesTitle"), ("Artist", "Artist"), ("Visual", "AncientVisual"), ("SCContributor", "SCContributor"), ("artWorkURL", "artWorkURL"), ("InitialLane", "InitialLane") })
            if ((initialLane || k != "InitialLane") && header.TryGetValue(h, out var value)) Keys.Add(k, value);
        if (header.ContainsKey("Shared")) Keys.Add("Shared", "1");
    }

    /// <summary>
    /// Frame task: reads the track named by "sequence" into the editor, giving a frame back every 51 events.
    /// A missing file loads nothing (a new track); an unreadable one or one from a newer version is refused whole,
    /// so the editor does not save over it.
    /// </summary>
    public static System.Collections.IEnumerator LoadSEQ2(CreatorDocument doc, CreatorSettings settings, double clipSeconds, LoadResult result)
    {
        var path = Keys.GetData(HandOverKeys.Sequence, "").Replace("@DATA@", AppPaths.DataPath, StringComparison.Ordinal);
        var parser = new SequenceParser { AllowEmptyLevel = true }; // saved before anything was placed
        if (path.Length == 0 || !File.Exists(path)) yield break;
        if (NewerVersion(path) is { } newer)
        {
            result.refused = newer;
            yield break;
        }
        if (!parser.readSEQ(path))
        {
            result.refused = "This track file cannot be read (" + (parser.LastError ?? "not a level") + ").";
            yield break;
        }
        var header = parser.getHeaderData();
        result.header = new Dictionary<string, string>(header);
        ApplyHeader(header, settings, true);

        var add = AddTrackEvents(doc, settings, clipSeconds, parser.getListOfEvents(), result);
        while (add.MoveNext()) yield return add.Current;
    }

    /// <summary>
    /// Frame task: a track's events as the editor's items, giving a frame back every 51 items. Border events at one
    /// time become one border state; the first END the music reaches is the track's end.
    /// </summary>
    public static System.Collections.IEnumerator AddTrackEvents(CreatorDocument doc, CreatorSettings settings, double clipSeconds, IEnumerable<Event> events, LoadResult result)
    {
        var borders = new List<(int time, Other.StateBorder status, bool on)>();
        var counted = 0;
        var clipMs = clipSeconds * 1000;
        foreach (var source in events)
        {
            var e = new Event(source);
            var t = (int)e.time;
            var slot = (int)e.zone;
            var handled = true;
            switch (e.typeOfEvent)
            {
                case EventType.BEGIN: result.begin = t; break;
                case EventType.END:
                    if (result.end is null && t <= clipMs) result.end = t;
                    else handled = false;
                    break;
                case EventType.STAR: doc.AddStar(t, slot, e.id / 1000f, (int)(e.scale + 0.5f)); break;
                case EventType.DUST: doc.AddStardust(e.zone, t); break;
                case EventType.OBSTACLE:
                    var (type, column) = e.typeOfObstacle switch
                    {
                        ObstacleType.SQUARE => (TypeObstacle.square, slot),
                        ObstacleType.CIRCLE => (TypeObstacle.circle, slot),
                        ObstacleType.TRIANGLE_UP => (TypeObstacle.triangle, 1),
                        ObstacleType.TRIANGLE_DOWN => (TypeObstacle.triangle, 5),
                        _ => (TypeObstacle.none, 0),
                    };
                    if (type == TypeObstacle.none) handled = false;
                    else doc.AddObstacle(column, t, type, e.id, e.size);
                    break;
                case EventType.MASHABLE: doc.AddNewMashableStar(t, t + e.id, slot); break;
                case EventType.ELEMENT:
                    doc.AddLandscape(slot, t, e.typeOfObstacle switch
                    {
                        ObstacleType.SQUARE => TypeObstacle.square,
                        ObstacleType.TRIANGLE_UP => TypeObstacle.triangle,
                        ObstacleType.TRIANGLE_DOWN => TypeObstacle.triangleDown,
                        _ => TypeObstacle.circle,
                    }, e.id);
                    break;
                case EventType.BIG_ELEMENT: doc.AddLandscape(slot, t, TypeObstacle.bigElement, (int)e.bigElement); break;
                case EventType.SPEED:
                    var speedColumn = slot;
                    if (t == 0)
                    {
                        settings.initialSpeed = (int)Math.Round(e.speed, MidpointRounding.ToEven);
                        speedColumn = 4;
                    }
                    doc.AddOther(speedColumn, t, Other.TypeCustom.speed, e.speed, e.locked);
                    break;
                case EventType.ANGLE: doc.AddOther(slot, t, Other.TypeCustom.angle, e.angle, e.locked); break;
                // The angle and curve events the creator writes play as nothing, but they are the track's: keep them.
                case EventType.NO_EVENT when e.otherCode == (int)Other.TypeCustom.angle:
                    doc.AddOther(slot, t, Other.TypeCustom.angle, e.angle, e.locked);
                    break;
                case EventType.NO_EVENT when e.otherCode == (int)Other.TypeCustom.curve:
                    doc.AddOther(slot, t, Other.TypeCustom.curve, e.curve, e.locked);
                    break;
                case EventType.SHAKE: doc.AddOther(slot, t, Other.TypeCustom.shake, 0, e.locked); break;
                case EventType.TUTO: doc.AddOther(slot, t, Other.TypeCustom.tuto, e.id, e.locked); break;
                case EventType.KIT: doc.AddOther(slot, t, Other.TypeCustom.kit, e.kit, e.locked); break;
                case EventType.ANIMATION: doc.AddOther(slot, t, Other.TypeCustom.animation, e.getAnimation(), e.locked); break;
                case EventType.TILT: doc.AddOther(slot, t, Other.TypeCustom.tilt, e.tilt, e.locked); break;
                case EventType.PRESET: doc.AddOther(slot, t, Other.TypeCustom.preset, e.id, e.locked); break;
                case EventType.COLOR: doc.AddOther(slot, t, Other.TypeCustom.color, e.id, e.locked); break;
                case EventType.BORDER:
                    borders.Add((t, Side(e.typeOfBorder), e.typeOfBorder != BorderType.NONE));
                    break;
                case EventType.NO_BORDER:
                    borders.Add(e.typeOfBorder == BorderType.NONE ? (t, Other.StateBorder.all, true) : (t, Side(e.typeOfBorder), false));
                    break;
                default: handled = false; break;
            }
            if (!handled) continue;
            if (++counted == 51)
            {
                counted = 0;
                yield return null;
            }
        }
        var state = Other.StateBorder.all;
        for (var i = 0; i < borders.Count;)
        {
            var time = borders[i].time;
            for (; i < borders.Count && borders[i].time == time; i++) state = Combine(state, borders[i].status, borders[i].on);
            doc.AddOther(1, time, Other.TypeCustom.border, (int)state, false);
        }
    }

    /// <summary>
    /// Frame task: the decor and scenery of an older track, kept in the ".seb" side file named by "seb", added to the
    /// editor so that they show and are saved with the track. A missing or unreadable file adds nothing; a path
    /// outside the data folder is not read.
    /// </summary>
    public static System.Collections.IEnumerator LoadSEB2(CreatorDocument doc, CreatorSettings settings)
    {
        var stored = Keys.GetData("seb", "");
        var path = stored.Length == 0 ? null : InsideData(stored);
        var parser = new SequenceParser();
        if (path is null || !File.Exists(path)) yield break;
        if (!parser.readSEB(path))
        {
            Logger.LogWarning("Creator: side file unreadable, its decor is not loaded: " + (parser.LastError ?? path));
            yield break;
        }
        AddSideEvents(doc, settings, parser.getListOfEvents());
    }

    /// <summary>A side file's scenery events as the editor's decor and events; a kit at time 0 is the track's kit.</summary>
    public static void AddSideEvents(CreatorDocument doc, CreatorSettings settings, IEnumerable<Event> events)
    {
        foreach (var source in events)
        {
            var e = new Event(source);
            var t = (int)e.time;
            var column = (int)e.zone;
            switch (e.typeOfEvent)
            {
                case EventType.ELEMENT:
                    TypeObstacle? shape = e.typeOfObstacle switch
                    {
                        ObstacleType.SQUARE => TypeObstacle.square,
                        ObstacleType.CIRCLE => TypeObstacle.circle,
                        ObstacleType.TRIANGLE_UP => TypeObstacle.triangle,
                        ObstacleType.TRIANGLE_DOWN => TypeObstacle.triangleDown,
                        _ => null,
                    };
                    // A decor element of a shape the creator has no piece for is left out.
                    if (shape is { } decor) doc.AddLandscape(column, t, decor, e.id);
                    break;
                case EventType.BIG_ELEMENT: doc.AddLandscape(column, t, TypeObstacle.bigElement, (int)e.bigElement); break;
                case EventType.KIT:
                    if (t == 0)
                    {
                        column = 2;
                        settings.indiceVisual = e.kit - 1;
                    }
                    doc.AddOther(column, t, Other.TypeCustom.kit, (float)e.kit, false);
                    break;
                case EventType.ANIMATION: doc.AddOther(column, t, Other.TypeCustom.animation, (float)e.getAnimation(), false); break;
                case EventType.TILT: doc.AddOther(column, t, Other.TypeCustom.tilt, e.tilt, false); break;
                case EventType.CURVE: doc.AddOther(column, t, Other.TypeCustom.curve, e.curve, false); break;
                case EventType.PRESET: doc.AddOther(column, t, Other.TypeCustom.preset, (float)e.id, false); break;
            }
        }
    }

    /// <summary>A stored "@DATA@/..." path as a file inside the data folder, or null.</summary>
    public static string? InsideData(string stored)
    {
        var p = stored.Replace("@DATA@", AppPaths.DataPath, StringComparison.Ordinal);
        try
        {
            var full = Path.GetFullPath(p);
            var root = Path.GetFullPath(AppPaths.DataPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>The message for a track file of a newer format than this build reads; null when it is not one.</summary>
    public static string? NewerVersion(string path)
    {
        var version = HeaderVersion(path);
        if (version is null || (int.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v <= NewestVersion)) return null;
        return CreatorTexts.T("CREATOR_ERROR_NEWER", "This track was made by a newer version of the game; update the game to edit it.") + " (" + version + ")";
    }

    /// <summary>The "Version" of a .nseq header, which the level reader does not keep; null when there is none.</summary>
    private static string? HeaderVersion(string path)
    {
        try
        {
            // A track file is outside input: only a regular file of a level's size is opened (a FIFO would block).
            using var fs = Quvarel.Platform.Storage.SafeFile.TryOpenRead(path, Math.Max(SequenceParser.MaxTextBytes, SequenceParser.MaxCompressedBytes), out _);
            if (fs == null) return null;
            var first = fs.ReadByte();
            fs.Position = 0;
            JsonTree? tree;
            if (first == '{')
            {
                using var reader = new StreamReader(fs);
                tree = JsonTree.Parse(reader.ReadToEnd());
            }
            else tree = JsonTree.LoadFromCompressedStream(fs);
            var value = tree?["Header"]["Version"];
            return value is not null && value.Exists ? value.Value : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static Other.StateBorder Side(BorderType border) => border switch
    {
        BorderType.LEFT => Other.StateBorder.left,
        BorderType.RIGHT => Other.StateBorder.right,
        _ => Other.StateBorder.all,
    };

    /// <summary>Switches the change's sides on (union) or off in the state of present borders.</summary>
    public static Other.StateBorder Combine(Other.StateBorder state, Other.StateBorder change, bool on)
    {
        static (bool l, bool r) Sides(Other.StateBorder s) => s switch
        {
            Other.StateBorder.all => (true, true),
            Other.StateBorder.left => (true, false),
            Other.StateBorder.right => (false, true),
            _ => (false, false),
        };
        var (l, r) = Sides(state);
        var (cl, cr) = Sides(change);
        if (on) { l |= cl; r |= cr; } else { l &= !cl; r &= !cr; }
        return l && r ? Other.StateBorder.all : l ? Other.StateBorder.left : r ? Other.StateBorder.right : Other.StateBorder.none;
    }
}

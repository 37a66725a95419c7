/*
 * Turns skeleton JSON into a SkeletonData. Load reads the text and calls Read with a callback that
 * finds the atlas beside the file; Read takes the header, then runs one reader per section, each
 * resolving names against what earlier sections stored. A problem found on the way throws
 * SkeletonFormatException, so a half-filled SkeletonData is never returned. Load turns that into a
 * log line and null, while a direct caller of Read has to catch it. No state is kept between
 * calls.
 */
using System.Text.Json;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// Reads our skeleton files (JSON): bones, slots, skins of region attachments from an atlas, events, mixes and
/// animations with rotate, translate, scale, attachment, colour, draw-order and event keys. Anything inconsistent
/// (an unknown parent, bone, slot, region or event, keys out of order, a value of the wrong kind, sizes beyond the
/// limits) refuses the whole file with the reason; <see cref="Load"/> logs it.
/// </summary>
public static class SkeletonJson
{
    public const int MaxBones = 256;
    public const int MaxSlots = 256;
    public const int MaxAnimations = 512;
    /// <summary>
    /// Applies to each key list by itself, not to an animation as a whole.
    /// </summary>
    public const int MaxKeys = 4096;
    /// <summary>
    /// 8 &lt;&lt; 20 is 8,388,608 bytes.
    /// </summary>
    public const long MaxFileBytes = 8 << 20;

    /// <summary>Reads a skeleton file and the atlas it names beside it; a refused file is logged and gives null.</summary>
    public static SkeletonData? Load(string path)
    {
        try
        {
            // Only a regular file of bounded size: a FIFO or a link to a device in the folder must not hang or fill memory.
            if (!SafeFile.TryReadAllText(path, MaxFileBytes, out var text, out var error)) throw new SkeletonFormatException(error ?? "unreadable");
            var folder = Path.GetDirectoryName(path) ?? ".";
            // The file name serves only when the header gives no name: "hero.skel.json" loses its
            // extension, then ".skel", and becomes "hero".
            return Read(text, Path.GetFileNameWithoutExtension(path).Replace(".skel", ""), name =>
            {
                // Keeps the atlas in the skeleton's own folder. The backslash is tested by hand
                // because it is not a separator on every platform, and ".." is refused anywhere in
                // the name, even in "a..b".
                if (name.Contains("..") || Path.IsPathRooted(name) || name.IndexOfAny(['/', '\\']) >= 0)
                    throw new SkeletonFormatException($"atlas name \"{name}\" is not a plain file name");
                // A null atlas becomes an exception here, so the whole skeleton is refused instead
                // of loading with empty regions.
                return TextureAtlas.Load(Path.Combine(folder, name)) ?? throw new SkeletonFormatException($"atlas \"{name}\" cannot be read");
            });
        }
        catch (Exception e) when (e is SkeletonFormatException or JsonException or IOException or UnauthorizedAccessException)
        {
            // Only the four exception kinds in the filter end as a log line and null; others go on
            // to the caller.
            Debug.LogError($"Skeleton file {path} refused: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses skeleton text. <paramref name="atlasFor"/> gives the atlas the file names (null: none is read, regions stay empty).</summary>
    public static SkeletonData Read(string json, string name, Func<string, TextureAtlas>? atlasFor = null, TextureAtlas? atlas = null)
    {
        JsonDocument doc;
        // The format nests seven deep at most (root, animations, one animation, bones, one bone,
        // key list, key), so 32 leaves ample room. Parse errors are wrapped so callers see bad
        // JSON as the same exception type as bad content.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 }); }
        catch (JsonException e) { throw new SkeletonFormatException("not JSON: " + e.Message); }
        // The JsonElements read from the document's own buffer, so all reading must finish before
        // it is disposed; the returned data holds none of them.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException("the file is not an object");
            var head = JsonRead.Object(root, "skeleton");
            var data = new SkeletonData(head != null ? JsonRead.String(head.Value, "name", name) : name);
            if (head != null)
            {
                data.Scale = JsonRead.Float(head.Value, "scale", 1f);
                // The scale is checked and stored but not applied: the positions and sizes read
                // below go in as written.
                if (data.Scale <= 0f) throw new SkeletonFormatException("scale must be above 0");
                // A negative default mix is raised to 0, not refused.
                data.DefaultMix = Math.Max(0f, JsonRead.Float(head.Value, "defaultMix", 0f));
                var atlasName = JsonRead.NullableString(head.Value, "atlas");
                // An atlas passed in by the caller wins over the one the file names. When neither
                // gives one, regions stay null and every attachment must state its own width and
                // height.
                if (atlas == null && atlasName != null && atlasFor != null) atlas = atlasFor(atlasName);
            }
            data.Atlas = atlas;
            // The order matters: slots look up bones, skins look up slots, animations look up
            // bones, slots and events, and mixes look up animations. Draw-order keys also need the
            // final slot count.
            ReadBones(root, data);
            ReadSlots(root, data);
            ReadEvents(root, data);
            ReadSkins(root, data, atlas);
            ReadAnimations(root, data);
            ReadMixes(root, data);
            return data;
        }
    }

    private static void ReadBones(JsonElement root, SkeletonData data)
    {
        var bones = JsonRead.Array(root, "bones") ?? throw new SkeletonFormatException("no bones");
        if (bones.GetArrayLength() == 0) throw new SkeletonFormatException("no bones");
        if (bones.GetArrayLength() > MaxBones) throw new SkeletonFormatException($"more than {MaxBones} bones");
        foreach (var b in bones.EnumerateArray())
        {
            var n = JsonRead.String(b, "name", "");
            if (n.Length == 0) throw new SkeletonFormatException("a bone has no name");
            BoneData? parent = null;
            var pn = JsonRead.NullableString(b, "parent");
            // The first bone finds an empty list, so it cannot name a parent, and later ones must.
            // That leaves exactly one root, at index 0.
            if (pn != null)
            {
                // FindBone sees only the bones added so far, so a parent's index is always lower
                // than its child's. The Skeleton constructor and UpdateWorldTransform rely on this
                // parent-first order, and it also rules out cycles.
                parent = data.FindBone(pn) ?? throw new SkeletonFormatException($"bone \"{n}\": parent \"{pn}\" is not defined before it");
            }
            else if (data.Bones.Count > 0) throw new SkeletonFormatException($"bone \"{n}\" has no parent; only the first bone is the root");
            var bd = data.AddBone(n, parent);
            bd.Length = JsonRead.Float(b, "length", 0f);
            bd.X = JsonRead.Float(b, "x", 0f);
            bd.Y = JsonRead.Float(b, "y", 0f);
            bd.Rotation = JsonRead.Float(b, "rotation", 0f);
            bd.ScaleX = JsonRead.Float(b, "scaleX", 1f);
            bd.ScaleY = JsonRead.Float(b, "scaleY", 1f);
            bd.InheritRotation = JsonRead.Bool(b, "inheritRotation", true);
            bd.InheritScale = JsonRead.Bool(b, "inheritScale", true);
        }
    }

    private static void ReadSlots(JsonElement root, SkeletonData data)
    {
        var slots = JsonRead.Array(root, "slots");
        // Slots are optional; without them a skin or slot timeline that names a slot is refused
        // later.
        if (slots == null) return;
        if (slots.Value.GetArrayLength() > MaxSlots) throw new SkeletonFormatException($"more than {MaxSlots} slots");
        foreach (var s in slots.Value.EnumerateArray())
        {
            var n = JsonRead.String(s, "name", "");
            if (n.Length == 0) throw new SkeletonFormatException("a slot has no name");
            var bn = JsonRead.String(s, "bone", "");
            var bone = data.FindBone(bn) ?? throw new SkeletonFormatException($"slot \"{n}\": no bone \"{bn}\"");
            // The index AddSlot gives is the slot's place in the file, which is also its place in
            // the setup draw order. Skins, slot timelines and draw orders refer to the slot by
            // that index.
            var sd = data.AddSlot(n, bone);
            sd.Color = ReadColor(s, "color", Color.White);
            // The name is only stored, not looked up: skins are read later, and which attachment
            // it means depends on the skin worn.
            sd.AttachmentName = JsonRead.NullableString(s, "attachment");
        }
    }

    private static void ReadEvents(JsonElement root, SkeletonData data)
    {
        var events = JsonRead.Object(root, "events");
        if (events == null) return;
        foreach (var p in events.Value.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"event \"{p.Name}\" must be an object");
            // These are defaults that each SkeletonEvent copies when it is made. A repeated event
            // name replaces the earlier one, whereas a repeated bone or slot is refused.
            data.AddEvent(new EventData(p.Name)
            {
                Int = JsonRead.Int(p.Value, "int", 0),
                Float = JsonRead.Float(p.Value, "float", 0f),
                String = JsonRead.String(p.Value, "string", ""),
            });
        }
    }

    private static void ReadSkins(JsonElement root, SkeletonData data, TextureAtlas? atlas)
    {
        var skins = JsonRead.Object(root, "skins");
        if (skins == null) return;
        foreach (var sp in skins.Value.EnumerateObject())
        {
            if (sp.Value.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"skin \"{sp.Name}\" must be an object");
            // "default" fills the skin that SkeletonData already owns and that
            // Skeleton.GetAttachment falls back to. Any other name gets a new skin, registered
            // once all its slots are read.
            var skin = sp.Name == "default" ? data.DefaultSkin : new Skin(sp.Name);
            foreach (var slotProp in sp.Value.EnumerateObject())
            {
                var slot = data.FindSlot(slotProp.Name) ?? throw new SkeletonFormatException($"skin \"{sp.Name}\": no slot \"{slotProp.Name}\"");
                if (slotProp.Value.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"skin \"{sp.Name}\", slot \"{slot.Name}\" must be an object");
                foreach (var ap in slotProp.Value.EnumerateObject())
                {
                    var a = ap.Value;
                    if (a.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"attachment \"{ap.Name}\" must be an object");
                    var regionName = JsonRead.String(a, "region", ap.Name);
                    AtlasRegion? region = null;
                    if (atlas != null)
                        region = atlas.FindRegion(regionName) ?? throw new SkeletonFormatException($"attachment \"{ap.Name}\" of slot \"{slot.Name}\": the atlas has no region \"{regionName}\"");
                    // Size defaults to the region's untrimmed size, so a picture of 100 by 50
                    // packed as 80 by 40 still gets 100 by 50. Without a region the default is 0,
                    // which the size check below refuses unless the file gives both values.
                    var att = new RegionAttachment(ap.Name, region)
                    {
                        Path = regionName,
                        X = JsonRead.Float(a, "x", 0f),
                        Y = JsonRead.Float(a, "y", 0f),
                        Rotation = JsonRead.Float(a, "rotation", 0f),
                        ScaleX = JsonRead.Float(a, "scaleX", 1f),
                        ScaleY = JsonRead.Float(a, "scaleY", 1f),
                        Width = JsonRead.Float(a, "width", region?.OriginalWidth ?? 0f),
                        Height = JsonRead.Float(a, "height", region?.OriginalHeight ?? 0f),
                        Color = ReadColor(a, "color", Color.White),
                    };
                    // Negative sizes are refused too, but a negative scaleX or scaleY is accepted
                    // and mirrors the picture.
                    if (att.Width <= 0f || att.Height <= 0f) throw new SkeletonFormatException($"attachment \"{ap.Name}\" has no size");
                    // The corners are computed from the values set above and then kept, so this
                    // must come after them; without it all four corners would stay at the bone's
                    // origin.
                    att.UpdateOffset();
                    skin.SetAttachment(slot.Index, ap.Name, att);
                }
            }
            // FindSkin answers "default" without the dictionary, so the default skin is not
            // registered there and does not appear in Skins.
            if (skin != data.DefaultSkin) data.AddSkin(skin);
        }
    }

    private static void ReadMixes(JsonElement root, SkeletonData data)
    {
        var mixes = JsonRead.Array(root, "mixes");
        if (mixes == null) return;
        foreach (var m in mixes.Value.EnumerateArray())
        {
            var from = JsonRead.String(m, "from", "");
            var to = JsonRead.String(m, "to", "");
            var a = data.FindAnimation(from) ?? throw new SkeletonFormatException($"mix from unknown animation \"{from}\"");
            var b = data.FindAnimation(to) ?? throw new SkeletonFormatException($"mix to unknown animation \"{to}\"");
            // A mix holds for one direction only: walk to run says nothing about run to walk. A
            // missing duration is stored as 0, an immediate change, and does not fall back to
            // DefaultMix; SetMix raises negative values to 0, and a pair listed twice keeps the
            // last.
            data.SetMix(a, b, JsonRead.Float(m, "duration", 0f));
        }
    }

    private static void ReadAnimations(JsonElement root, SkeletonData data)
    {
        var anims = JsonRead.Object(root, "animations");
        if (anims == null) return;
        var count = 0;
        foreach (var ap in anims.Value.EnumerateObject())
        {
            // Counting before reading stops the work at the first animation over the limit.
            // Repeated names count as well, though the later one replaces the earlier.
            if (++count > MaxAnimations) throw new SkeletonFormatException($"more than {MaxAnimations} animations");
            if (ap.Value.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"animation \"{ap.Name}\" must be an object");
            // The readers below don't know which animation they are in, so the name is put in
            // front of their message here.
            try { data.AddAnimation(ReadAnimation(ap.Name, ap.Value, data)); }
            catch (SkeletonFormatException e) { throw new SkeletonFormatException($"animation \"{ap.Name}\": {e.Message}"); }
        }
    }

    private static SkeletalAnimation ReadAnimation(string name, JsonElement a, SkeletonData data)
    {
        // SkeletalAnimation.Apply runs the timelines in list order: bones, then slots, then draw
        // order.
        var timelines = new List<Timeline>();
        var bones = JsonRead.Object(a, "bones");
        if (bones != null)
        {
            foreach (var bp in bones.Value.EnumerateObject())
            {
                var bone = data.FindBone(bp.Name) ?? throw new SkeletonFormatException($"no bone \"{bp.Name}\"");
                if (bp.Value.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"bone \"{bp.Name}\" keys must be an object");
                foreach (var tp in bp.Value.EnumerateObject())
                {
                    // Keys guarantees at least one key, so no timeline is made with zero frames,
                    // and the loop below fills every frame it was made with.
                    var keys = Keys(tp.Value, tp.Name);
                    Timeline t = tp.Name switch
                    {
                        "rotate" => new RotateTimeline(bone.Index, keys.Count),
                        "translate" => new TranslateTimeline(bone.Index, keys.Count),
                        "scale" => new ScaleTimeline(bone.Index, keys.Count),
                        _ => throw new SkeletonFormatException($"bone \"{bp.Name}\": unknown timeline \"{tp.Name}\""),
                    };
                    var v = new float[2];
                    for (var i = 0; i < keys.Count; i++)
                    {
                        var k = keys[i];
                        // Rotation uses only the first value; an absent angle means 0 degrees away
                        // from the setup rotation.
                        if (tp.Name == "rotate") v[0] = JsonRead.Float(k, "angle", 0f);
                        else
                        {
                            // A missing x or y must leave the setup pose alone: scale keys are
                            // factors, so that is 1, and translate keys are offsets, so that is 0.
                            var def = tp.Name == "scale" ? 1f : 0f;
                            v[0] = JsonRead.Float(k, "x", def);
                            v[1] = JsonRead.Float(k, "y", def);
                        }
                        t.SetFrame(i, KeyTime(keys, i), Curve(k), v);
                    }
                    timelines.Add(t);
                }
            }
        }
        var slots = JsonRead.Object(a, "slots");
        if (slots != null)
        {
            foreach (var sp in slots.Value.EnumerateObject())
            {
                var slot = data.FindSlot(sp.Name) ?? throw new SkeletonFormatException($"no slot \"{sp.Name}\"");
                if (sp.Value.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"slot \"{sp.Name}\" keys must be an object");
                foreach (var tp in sp.Value.EnumerateObject())
                {
                    var keys = Keys(tp.Value, tp.Name);
                    switch (tp.Name)
                    {
                        case "attachment":
                            var at = new AttachmentTimeline(slot.Index, keys.Count);
                            // A key with no name, or a null one, passes null for no attachment. A
                            // curve on such a key is not read.
                            for (var i = 0; i < keys.Count; i++) at.SetFrame(i, KeyTime(keys, i), JsonRead.NullableString(keys[i], "name"));
                            timelines.Add(at);
                            break;
                        case "color":
                            var ct = new ColorTimeline(slot.Index, keys.Count);
                            var c = new float[4];
                            for (var i = 0; i < keys.Count; i++)
                            {
                                // A key without a colour counts as white, not as the slot's setup
                                // colour.
                                var col = ReadColor(keys[i], "color", Color.White);
                                c[0] = col.R; c[1] = col.G; c[2] = col.B; c[3] = col.A;
                                ct.SetFrame(i, KeyTime(keys, i), Curve(keys[i]), c);
                            }
                            timelines.Add(ct);
                            break;
                        default:
                            throw new SkeletonFormatException($"slot \"{sp.Name}\": unknown timeline \"{tp.Name}\"");
                    }
                }
            }
        }
        // The field is fetched directly, so an explicit null reaches Keys and is refused, whereas
        // null for "bones" or "slots" counts as absent. The same holds for "events" below.
        if (a.TryGetProperty("drawOrder", out var doe))
        {
            var keys = Keys(doe, "drawOrder");
            var dt = new DrawOrderTimeline(keys.Count);
            for (var i = 0; i < keys.Count; i++)
            {
                // A key without an "order" list leaves this null, which Skeleton.SetDrawOrder
                // takes as the setup order.
                int[]? order = null;
                var list = JsonRead.Array(keys[i], "order");
                if (list != null)
                {
                    // Entry i holds the index of the slot drawn i-th, back to front. With body as
                    // slot 0 and arm as slot 1, the list arm, body gives 1, 0 and puts the arm
                    // behind.
                    order = new int[data.Slots.Count];
                    var seen = new bool[order.Length];
                    var n = 0;
                    foreach (var s in list.Value.EnumerateArray())
                    {
                        if (s.ValueKind != JsonValueKind.String) throw new SkeletonFormatException("draw order entries must be slot names");
                        var slot = data.FindSlot(s.GetString()!) ?? throw new SkeletonFormatException($"draw order: no slot \"{s.GetString()}\"");
                        // The count test comes first and keeps the write below inside the array.
                        // Since every name is a known slot, an entry beyond the slot count has to
                        // be a repeat.
                        if (n >= order.Length || seen[slot.Index]) throw new SkeletonFormatException($"draw order names slot \"{slot.Name}\" twice");
                        seen[slot.Index] = true;
                        order[n++] = slot.Index;
                    }
                    // With repeats already refused, a full count means each slot appears exactly
                    // once. Skeleton.SetDrawOrder overwrites position by position, so a shorter
                    // list would leave old entries behind, drawing some slots twice and others not
                    // at all.
                    if (n != order.Length) throw new SkeletonFormatException("a draw order must name every slot once");
                }
                dt.SetFrame(i, KeyTime(keys, i), order);
            }
            timelines.Add(dt);
        }
        EventTimeline? events = null;
        if (a.TryGetProperty("events", out var ee))
        {
            var keys = Keys(ee, "events");
            var list = new List<SkeletonEvent>();
            for (var i = 0; i < keys.Count; i++)
            {
                var en = JsonRead.String(keys[i], "name", "");
                var ed = data.FindEvent(en) ?? throw new SkeletonFormatException($"no event \"{en}\"");
                // The constructor copies the event's default int, float and text, which the lines
                // below replace only for fields the key has.
                var ev = new SkeletonEvent(ed, KeyTime(keys, i));
                if (keys[i].TryGetProperty("int", out _)) ev.Int = JsonRead.Int(keys[i], "int", ed.Int);
                if (keys[i].TryGetProperty("float", out _)) ev.Float = JsonRead.Float(keys[i], "float", ed.Float);
                // A "string" that is present but null still yields the event's default text.
                if (keys[i].TryGetProperty("string", out _)) ev.String = JsonRead.String(keys[i], "string", ed.String);
                list.Add(ev);
            }
            // EventTimeline's sort is stable, so events keyed at the same time keep their order in
            // the file.
            events = new EventTimeline(list);
        }
        // The duration is a minimum, because SkeletalAnimation extends it to the last key: 1 with
        // an event at 1.5 gives 1.5. Left out, the length comes from the keys alone.
        var duration = JsonRead.Float(a, "duration", 0f);
        if (duration < 0f) throw new SkeletonFormatException("duration below 0");
        return new SkeletalAnimation(name, duration, timelines, events);
    }

    /// <summary>
    /// Checks a key list and copies it so callers can reach keys by index, as KeyTime does to
    /// compare neighbours. The result holds 1 to MaxKeys elements, all of them objects, which the
    /// JsonRead calls on them need.
    /// </summary>
    private static List<JsonElement> Keys(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new SkeletonFormatException($"\"{what}\" keys must be a list");
        var n = e.GetArrayLength();
        if (n == 0) throw new SkeletonFormatException($"\"{what}\" has no keys");
        if (n > MaxKeys) throw new SkeletonFormatException($"\"{what}\" has more than {MaxKeys} keys");
        var list = new List<JsonElement>(n);
        foreach (var k in e.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"\"{what}\" keys must be objects");
            list.Add(k);
        }
        return list;
    }

    /// <summary>
    /// Gives a key's time after checking it against the key before. Comparing neighbours is enough
    /// because callers go through every index in turn. Equal times pass, so 0, 0.5, 0.5 is accepted
    /// and 0, 0.5, 0.2 is refused; a missing time reads as 0 and is therefore refused after any
    /// later key.
    /// </summary>
    private static float KeyTime(List<JsonElement> keys, int i)
    {
        var t = JsonRead.Float(keys[i], "time", 0f);
        if (t < 0f) throw new SkeletonFormatException("a key time is below 0");
        if (i > 0 && t < JsonRead.Float(keys[i - 1], "time", 0f)) throw new SkeletonFormatException("key times go backwards");
        return t;
    }

    /// <summary>
    /// A key without a curve is linear. Names are matched exactly, so "Linear" with a capital is
    /// refused.
    /// </summary>
    private static CurveType Curve(JsonElement k) => JsonRead.String(k, "curve", "linear") switch
    {
        "linear" => CurveType.Linear,
        "stepped" => CurveType.Stepped,
        "ease" => CurveType.Ease,
        var c => throw new SkeletonFormatException($"unknown curve \"{c}\""),
    };

    /// <summary>
    /// Only an absent or null field gives the fallback; text that does not parse as a colour
    /// refuses the file.
    /// </summary>
    private static Color ReadColor(JsonElement e, string name, Color fallback)
    {
        var s = JsonRead.NullableString(e, name);
        if (s == null) return fallback;
        if (!Color.TryParseHex(s, out var c)) throw new SkeletonFormatException($"\"{name}\" is not a colour: \"{s}\"");
        return c;
    }
}

/*
 * Collects a skeleton in memory as JSON nodes and writes it out as one text file. Callers declare
 * bones, slots, attachments, events and mixes on Rig, then take an Anim from Animation and add
 * keys to it; the calls return their object so they chain. An Anim's JSON node already hangs in
 * the rig's tree, so its keys need no commit step. A bone has to be declared before an animation
 * keys it, and Write comes last because it moves the collected nodes into the output document.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quvarel.Tools.CastPainter;

/// <summary>Builds one skeleton file: bones, slots, skins, events and animations, written as our JSON.</summary>
public sealed class Rig
{
    private readonly JsonArray _bones = new();
    private readonly JsonArray _slots = new();
    /// <summary>
    /// Keyed by slot, then by attachment name. It is held apart from _skins, which has one more
    /// level for the skin name, and Write joins the two under "skins".
    /// </summary>
    private readonly JsonObject _default = new();
    private readonly JsonObject _skins = new();
    private readonly JsonObject _events = new();
    private readonly JsonObject _animations = new();
    private readonly JsonArray _mixes = new();
    /// <summary>
    /// Compared ordinally, so names that differ only in case are two different bones.
    /// </summary>
    private readonly HashSet<string> _boneNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float X, float Y)> _boneSetup = new(StringComparer.Ordinal);

    public Rig(string name, string atlas, float defaultMix = 0.1f)
    {
        Name = name;
        Atlas = atlas;
        DefaultMix = defaultMix;
    }

    public string Name { get; }
    public string Atlas { get; }
    public float DefaultMix { get; }
    /// <summary>
    /// Builds a new list on each read, so a list already handed out does not change when animations
    /// are added.
    /// </summary>
    public IReadOnlyCollection<string> AnimationNames => _animations.Select(a => a.Key).ToList();

    public bool HasBone(string name) => _boneNames.Contains(name);

    public Rig Bone(string name, string? parent, float x, float y, float length = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f)
    {
        if (!_boneNames.Add(name)) throw new InvalidOperationException("bone twice: " + name);
        var b = new JsonObject { ["name"] = name };
        if (parent != null) b["parent"] = parent;
        // Values equal to their default are left out, so a reader must take a missing x, y, length
        // or rotation as 0 and a missing scale as 1. The test sees the unrounded value: an x of
        // 0.0001 is still written, as 0.
        if (x != 0) b["x"] = R(x);
        if (y != 0) b["y"] = R(y);
        if (length != 0) b["length"] = R(length);
        if (rotation != 0) b["rotation"] = R(rotation);
        if (scaleX != 1) b["scaleX"] = R(scaleX);
        if (scaleY != 1) b["scaleY"] = R(scaleY);
        _bones.Add(b);
        _boneSetup[name] = (x, y);
        return this;
    }

    /// <summary>A slot showing one region attachment of the same name at an offset from its bone.</summary>
    public Rig Slot(string slot, string bone, string? attachment, (int W, int H) size, float x = 0, float y = 0, float rotation = 0, string? color = null)
    {
        var s = new JsonObject { ["name"] = slot, ["bone"] = bone };
        if (attachment != null) s["attachment"] = attachment;
        if (color != null) s["color"] = color;
        _slots.Add(s);
        // With a null attachment the slot starts with nothing to show, and size, offset and
        // rotation are not used.
        if (attachment != null) Attachment(slot, attachment, attachment, size, x, y, rotation);
        return this;
    }

    /// <summary>Another attachment the slot can show (keys switch to it), in the default skin.</summary>
    public Rig Attachment(string slot, string name, string region, (int W, int H) size, float x = 0, float y = 0, float rotation = 0)
    {
        // The first attachment of a slot creates the slot's object and later ones join it. Using a
        // name again replaces the earlier entry.
        if (_default[slot] is not JsonObject so) _default[slot] = so = new JsonObject();
        so[name] = AttachmentJson(region, size, x, y, rotation);
        return this;
    }

    public Rig SkinAttachment(string skin, string slot, string name, string region, (int W, int H) size, float x = 0, float y = 0, float rotation = 0)
    {
        if (_skins[skin] is not JsonObject sk) _skins[skin] = sk = new JsonObject();
        if (sk[slot] is not JsonObject so) sk[slot] = so = new JsonObject();
        so[name] = AttachmentJson(region, size, x, y, rotation);
        return this;
    }

    /// <summary>
    /// Makes a new node on each call, because a JsonNode can sit under only one parent.
    /// </summary>
    private static JsonObject AttachmentJson(string region, (int W, int H) size, float x, float y, float rotation)
    {
        var a = new JsonObject { ["region"] = region, ["width"] = size.W, ["height"] = size.H };
        if (x != 0) a["x"] = R(x);
        if (y != 0) a["y"] = R(y);
        if (rotation != 0) a["rotation"] = R(rotation);
        return a;
    }

    public Rig Event(string name)
    {
        _events[name] = new JsonObject();
        return this;
    }

    public Rig Mix(string from, string to, float duration)
    {
        _mixes.Add(new JsonObject { ["from"] = from, ["to"] = to, ["duration"] = R(duration) });
        return this;
    }

    /// <summary>
    /// Registers the animation's JSON at once and returns the Anim for keying. A second call with
    /// the same name replaces that JSON in the rig, so keys added to the earlier Anim no longer
    /// reach the output.
    /// </summary>
    public Anim Animation(string name, float duration)
    {
        var a = new Anim(this, name, duration);
        _animations[name] = a.Json;
        return a;
    }

    /// <summary>
    /// The bone timelines call this before they create any node, so a misspelt bone fails at the
    /// call that keys it.
    /// </summary>
    internal void CheckBone(string bone)
    {
        if (!_boneNames.Contains(bone)) throw new InvalidOperationException($"{Name}: animation keys unknown bone {bone}");
    }

    /// <summary>
    /// Call this once, as the last step: the collected nodes get the new root as their parent, and
    /// a JsonNode that has a parent cannot be added to a second one. The folder must exist; a file
    /// of the same name is overwritten.
    /// </summary>
    public void Write(string folder)
    {
        var root = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["name"] = Name, ["atlas"] = Atlas + ".atlas.json", ["defaultMix"] = R(DefaultMix) },
            ["bones"] = _bones,
            ["slots"] = _slots,
            ["skins"] = new JsonObject { ["default"] = _default },
            ["events"] = _events,
            ["animations"] = _animations,
            ["mixes"] = _mixes,
        };
        var skins = (JsonObject)root["skins"]!;
        // Each skin is taken out of _skins before it goes into the output, since it may not have
        // two parents. The loop runs over a copy because removing from the object being enumerated
        // would throw.
        foreach (var kv in _skins.ToList())
        {
            _skins.Remove(kv.Key);
            skins[kv.Key] = kv.Value;
        }
        File.WriteAllText(Path.Combine(folder, Name + ".skel.json"), root.ToJsonString());
    }

    /// <summary>
    /// Three decimals hide the noise of widening float to double: 0.1f would otherwise be written
    /// as 0.10000000149011612.
    /// </summary>
    internal static double R(float v) => Math.Round(v, 3);

    /// <summary>
    /// Gives rrggbbaa from channels in 0 to 1; values outside are clamped. Hex(1, 0.5, 0, 1) is
    /// "ff8000ff", as 127.5 rounds to the even 128.
    /// </summary>
    internal static string Hex(float r, float g, float b, float a) =>
        string.Create(CultureInfo.InvariantCulture, $"{B(r):x2}{B(g):x2}{B(b):x2}{B(a):x2}");

    private static int B(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>One animation being keyed.</summary>
public sealed class Anim
{
    private readonly Rig _rig;

    internal Anim(Rig rig, string name, float duration)
    {
        _rig = rig;
        Name = name;
        Json = new JsonObject { ["duration"] = Rig.R(duration) };
        Duration = duration;
    }

    public string Name { get; }
    public float Duration { get; }
    internal JsonObject Json { get; }

    /// <summary>
    /// Finds or creates group, then target, then adds an empty timeline array for the caller to
    /// fill. All keys of one timeline must therefore come in a single call, and even a call with no
    /// keys uses the timeline up.
    /// </summary>
    private JsonArray Keys(string group, string target, string timeline)
    {
        if (Json[group] is not JsonObject g) Json[group] = g = new JsonObject();
        if (g[target] is not JsonObject t) g[target] = t = new JsonObject();
        // Keying one timeline twice would write its keys out of order, which the game refuses.
        if (t[timeline] is JsonArray) throw new InvalidOperationException($"{Name}: {target} {timeline} keyed twice");
        var k = new JsonArray();
        t[timeline] = k;
        return k;
    }

    /// <summary>Rotation keys (time, degrees added to the setup), eased between keys.</summary>
    public Anim Rotate(string bone, params (float T, float A)[] keys)
    {
        _rig.CheckBone(bone);
        var k = Keys("bones", bone, "rotate");
        // Keys are written in argument order and not sorted, so callers list them by rising time.
        foreach (var (t, a) in keys) k.Add(new JsonObject { ["time"] = Rig.R(t), ["angle"] = Rig.R(a), ["curve"] = "ease" });
        return this;
    }

    public Anim Move(string bone, params (float T, float X, float Y)[] keys)
    {
        _rig.CheckBone(bone);
        var k = Keys("bones", bone, "translate");
        foreach (var (t, x, y) in keys) k.Add(new JsonObject { ["time"] = Rig.R(t), ["x"] = Rig.R(x), ["y"] = Rig.R(y), ["curve"] = "ease" });
        return this;
    }

    public Anim Scale(string bone, params (float T, float X, float Y)[] keys)
    {
        _rig.CheckBone(bone);
        var k = Keys("bones", bone, "scale");
        foreach (var (t, x, y) in keys) k.Add(new JsonObject { ["time"] = Rig.R(t), ["x"] = Rig.R(x), ["y"] = Rig.R(y), ["curve"] = "ease" });
        return this;
    }

    /// <summary>
    /// A null name gives a key with a time and no "name", which is how a slot is told to show
    /// nothing. These keys carry no curve, unlike those of the bone timelines.
    /// </summary>
    public Anim Show(string slot, params (float T, string? Name)[] keys)
    {
        var k = Keys("slots", slot, "attachment");
        foreach (var (t, n) in keys) k.Add(n == null ? new JsonObject { ["time"] = Rig.R(t) } : new JsonObject { ["time"] = Rig.R(t), ["name"] = n });
        return this;
    }

    public Anim Tint(string slot, params (float T, float R, float G, float B, float A)[] keys)
    {
        var k = Keys("slots", slot, "color");
        foreach (var (t, r, g, b, a) in keys) k.Add(new JsonObject { ["time"] = Rig.R(t), ["color"] = Rig.Hex(r, g, b, a) });
        return this;
    }

    public Anim Event(float time, string name)
    {
        // Events form one flat list per animation rather than a timeline per target, so this may
        // be called repeatedly; entries stay in call order.
        if (Json["events"] is not JsonArray e) Json["events"] = e = new JsonArray();
        e.Add(new JsonObject { ["time"] = Rig.R(time), ["name"] = name });
        return this;
    }
}

/*
 * Turns JSON text into clips, controller definitions and clip set definitions, which Read appends
 * to the caller's lists. Read hands each entry to ReadOne, which picks the reader by the key that
 * names the entry, and those readers go down through tracks, layers, states and transitions.
 * Controllers and clip sets refer to clips by name only, so nothing here needs another file to be
 * loaded first. Str, Num and Bool give null for a missing or wrongly typed value, and the readers
 * then use a default or log the fault and skip the part.
 */
using System.Text.Json;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Animation;

/// <summary>
/// Reads clips, state machines and clip sets from JSON. Faulty parts are logged and left out; a file that is not
/// JSON at all is logged and gives nothing.
/// </summary>
internal static class AnimationJson
{
    /// <summary>A state machine as read, before its clips are looked up by name.</summary>
    public sealed record ControllerDefinition(string Name, AnimatorParameter[] Parameters, AnimatorLayer[] Layers, string[] ClipNames, AnimationClip[] InlineClips);

    /// <summary>
    /// Maps the name of a clip to the name of its replacement; both are still plain names, and
    /// AnimationLibrary looks up the replacement.
    /// </summary>
    public sealed record ClipSetDefinition(string Name, Dictionary<string, string> Replacements);

    /// <summary>
    /// Appends to the three lists and does not clear them. On invalid JSON it logs and leaves them
    /// as they were.
    /// </summary>
    public static void Read(string json, string source, List<AnimationClip> clips, List<ControllerDefinition> controllers, List<ClipSetDefinition> sets)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Debug.LogError($"Animation data '{source}' is not valid JSON: {e.Message}");
            return;
        }
        // The document can be disposed here because the results hold strings, numbers and arrays
        // of their own and no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in root.EnumerateArray()) ReadOne(item, source, clips, controllers, sets);
            }
            else ReadOne(root, source, clips, controllers, sets);
        }
    }

    private static void ReadOne(JsonElement e, string source, List<AnimationClip> clips, List<ControllerDefinition> controllers, List<ClipSetDefinition> sets)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Debug.LogError($"Animation data '{source}': expected an object");
            return;
        }
        // The first key that holds a string decides, so an entry with both "clip" and "controller"
        // is read as a clip.
        if (Str(e, "clip") != null) { var c = ReadClip(e, source); if (c != null) clips.Add(c); }
        else if (Str(e, "controller") != null) { var c = ReadController(e, source); if (c != null) controllers.Add(c); }
        else if (Str(e, "clipSet") != null) { var s = ReadClipSet(e, source); if (s != null) sets.Add(s); }
        else Debug.LogError($"Animation data '{source}': an entry is neither a \"clip\", a \"controller\" nor a \"clipSet\"");
    }

    /// <summary>
    /// Reads top-level clips and also a controller's inline clips. The inline ones do not pass
    /// through ReadOne, so the name is checked here, and an entry that is not an object fails that
    /// check too.
    /// </summary>
    public static AnimationClip? ReadClip(JsonElement e, string source)
    {
        var name = Str(e, "clip");
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError($"Animation data '{source}': a clip has no name");
            return null;
        }
        var where = $"'{source}', clip '{name}'";
        var tracks = new List<AnimationTrack>();
        if (e.TryGetProperty("tracks", out var ts) && ts.ValueKind == JsonValueKind.Array)
        {
            foreach (var t in ts.EnumerateArray())
            {
                var track = ReadTrack(t, where);
                if (track != null) tracks.Add(track);
            }
        }
        var events = new List<AnimationEvent>();
        if (e.TryGetProperty("events", out var es) && es.ValueKind == JsonValueKind.Array)
        {
            foreach (var ev in es.EnumerateArray())
            {
                var fn = Str(ev, "function");
                // Num gives null for text or a missing value, so an event without a usable time is
                // logged and skipped while the rest of the clip is kept.
                var time = Num(ev, "time");
                if (string.IsNullOrEmpty(fn) || time is not { } tv || !float.IsFinite(tv))
                {
                    Debug.LogError($"Animation data {where}: an event needs a \"time\" and a \"function\"");
                    continue;
                }
                // The int parameter is read as a float and cut toward zero, so 2.7 becomes 2.
                events.Add(new AnimationEvent(tv, fn, Str(ev, "string") ?? "", Num(ev, "float") ?? 0f, (int)(Num(ev, "int") ?? 0f)));
            }
        }
        // A missing length is passed as 0, which makes AnimationClip use the time of the last key.
        return new AnimationClip(name, Num(e, "length") ?? 0f, Bool(e, "loop") ?? false, tracks, events);
    }

    /// <summary>
    /// Gives a track of sprite names when "sprites" is an array, otherwise a curve from "keys";
    /// null when the track cannot be used.
    /// </summary>
    private static AnimationTrack? ReadTrack(JsonElement t, string where)
    {
        var component = Str(t, "component");
        var property = Str(t, "property");
        if (string.IsNullOrEmpty(component) || string.IsNullOrEmpty(property))
        {
            Debug.LogError($"Animation data {where}: a track needs a \"component\" and a \"property\"");
            return null;
        }
        // From here on t is known to be an object, since Str would have given null for anything
        // else; TryGetProperty would throw on another kind. A missing path becomes the empty
        // string.
        var binding = new CurveBinding(Str(t, "path") ?? "", component, property);
        if (t.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Array)
        {
            var keys = new List<ObjectKeyframe>();
            foreach (var k in sprites.EnumerateArray())
            {
                // Exactly two elements are needed. A null name is accepted and stored as an empty
                // string: [0.5, null] becomes a key at 0.5 with "".
                if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() == 2 && k[0].ValueKind == JsonValueKind.Number && k[1].ValueKind is JsonValueKind.String or JsonValueKind.Null)
                    keys.Add(new ObjectKeyframe(k[0].GetSingle(), k[1].GetString() ?? ""));
                else Debug.LogError($"Animation data {where}: sprite keys are [time, \"name\"]");
            }
            return new AnimationTrack(binding, keys);
        }
        // The track's mode applies to each of its keys, except those written as objects with a
        // "mode" of their own.
        var mode = ParseMode(Str(t, "interpolation"), where);
        var list = new List<Keyframe>();
        if (t.TryGetProperty("keys", out var ks) && ks.ValueKind == JsonValueKind.Array)
        {
            foreach (var k in ks.EnumerateArray())
            {
                // The short form [time, value]; elements after the second are ignored.
                if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() >= 2 && k[0].ValueKind == JsonValueKind.Number && k[1].ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                {
                    // Curves hold only floats, so true is stored as 1 and false as 0: [0.2, true]
                    // becomes a key at 0.2 with the value 1.
                    var v = k[1].ValueKind == JsonValueKind.Number ? k[1].GetSingle() : k[1].GetBoolean() ? 1f : 0f;
                    list.Add(new Keyframe(k[0].GetSingle(), v, mode));
                }
                else if (k.ValueKind == JsonValueKind.Object && Num(k, "t") is { } time && Num(k, "v") is { } value)
                {
                    var m = Str(k, "mode") is { } ms ? ParseMode(ms, where) : mode;
                    // NaN marks a tangent that was not given; AnimationCurve replaces it with the
                    // slope between the neighbouring keys. A tangent of 0 is therefore different
                    // from a missing one.
                    list.Add(new Keyframe(time, value, m, Num(k, "in") ?? float.NaN, Num(k, "out") ?? float.NaN));
                }
                else Debug.LogError($"Animation data {where}: keys are [time, value] or {{\"t\", \"v\", \"in\", \"out\", \"mode\"}}");
            }
        }
        // Also reached when "keys" is there but each of its keys was faulty.
        if (list.Count == 0)
        {
            Debug.LogError($"Animation data {where}: track {binding} has no keys");
            return null;
        }
        return new AnimationTrack(binding, new AnimationCurve(list));
    }

    /// <summary>
    /// Ignores case. No mode at all means linear without a warning, while an unknown word gives
    /// linear with one.
    /// </summary>
    private static KeyInterpolation ParseMode(string? s, string where) => s?.ToLowerInvariant() switch
    {
        null or "linear" => KeyInterpolation.Linear,
        "constant" or "step" => KeyInterpolation.Constant,
        "smooth" => KeyInterpolation.Smooth,
        _ => Warn(KeyInterpolation.Linear, $"Animation data {where}: unknown interpolation '{s}', using linear"),
    };

    public static ControllerDefinition? ReadController(JsonElement e, string source)
    {
        // Never null here, because ReadOne calls this only after finding "controller" to be a
        // string.
        var name = Str(e, "controller")!;
        var where = $"'{source}', controller '{name}'";
        var parameters = new List<AnimatorParameter>();
        if (e.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in ps.EnumerateArray())
            {
                var pn = Str(p, "name");
                AnimatorParameterType? type = Str(p, "type")?.ToLowerInvariant() switch
                {
                    "float" => AnimatorParameterType.Float,
                    "int" or "integer" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    _ => null,
                };
                // Null stands for a type that is missing or unknown, so both cases end in the same
                // message.
                if (string.IsNullOrEmpty(pn) || type == null)
                {
                    Debug.LogError($"Animation data {where}: a parameter needs a \"name\" and a \"type\" (float, int, bool, trigger)");
                    continue;
                }
                // A default is kept as a float whatever the parameter's type: 3 gives 3, true
                // gives 1, and false, text or no default gives 0.
                var def = p.TryGetProperty("default", out var d) ? d.ValueKind switch
                {
                    JsonValueKind.Number => d.GetSingle(),
                    JsonValueKind.True => 1f,
                    _ => 0f,
                } : 0f;
                parameters.Add(new AnimatorParameter(pn, type.Value, def));
            }
        }

        var layers = new List<AnimatorLayer>();
        if (e.TryGetProperty("layers", out var ls) && ls.ValueKind == JsonValueKind.Array)
            foreach (var l in ls.EnumerateArray())
            {
                var layer = ReadLayer(l, where);
                if (layer != null) layers.Add(layer);
            }
        // Only a warning: the definition is still returned, with an empty array of layers.
        if (layers.Count == 0) Debug.LogWarning($"Animation data {where}: no layers");

        // Clips to load besides those the states name; AnimationLibrary joins the two lists when
        // it builds the controller.
        var clipNames = new List<string>();
        if (e.TryGetProperty("clips", out var cs) && cs.ValueKind == JsonValueKind.Array)
            foreach (var c in cs.EnumerateArray())
                if (c.ValueKind == JsonValueKind.String) clipNames.Add(c.GetString()!);
        // ReadClip logs a faulty inline clip and gives null, so only that clip is left out.
        var inline = new List<AnimationClip>();
        if (e.TryGetProperty("inlineClips", out var ic) && ic.ValueKind == JsonValueKind.Array)
            foreach (var c in ic.EnumerateArray())
                if (ReadClip(c, source) is { } clip) inline.Add(clip);
        return new ControllerDefinition(name, parameters.ToArray(), layers.ToArray(), clipNames.ToArray(), inline.ToArray());
    }

    /// <summary>
    /// Reads the states first and the transitions after them, so a transition may name a state
    /// listed anywhere in the layer. Gives null when no state is usable.
    /// </summary>
    private static AnimatorLayer? ReadLayer(JsonElement l, string where)
    {
        var name = Str(l, "name") ?? "Base";
        var states = new List<AnimatorState>();
        if (l.TryGetProperty("states", out var ss) && ss.ValueKind == JsonValueKind.Array)
            foreach (var s in ss.EnumerateArray())
            {
                var sn = Str(s, "name");
                // Names must be unique because the dictionary built below has the names as keys
                // and would throw on a second one. The first state with a name is kept.
                if (string.IsNullOrEmpty(sn) || states.Any(x => x.Name == sn))
                {
                    Debug.LogError($"Animation data {where}, layer '{name}': each state needs a name of its own");
                    continue;
                }
                states.Add(new AnimatorState(sn, Str(s, "clip"), Num(s, "speed") ?? 1f, Str(s, "speedParameter")));
            }
        if (states.Count == 0)
        {
            Debug.LogError($"Animation data {where}, layer '{name}': no states");
            return null;
        }

        // Collects the transitions leaving each state, and its keys double as the set of known
        // state names for the checks below.
        var own = states.ToDictionary(s => s.Name, _ => new List<AnimatorTransition>());
        var any = new List<AnimatorTransition>();
        if (l.TryGetProperty("transitions", out var tr) && tr.ValueKind == JsonValueKind.Array)
            foreach (var t in tr.EnumerateArray())
            {
                var from = Str(t, "from");
                var to = Str(t, "to");
                // "any" is accepted only as a source. It is tested by name before the states are,
                // so transitions from a state called "any" would go to the whole layer's list.
                if (from == null || to == null || (from != "any" && !own.ContainsKey(from)) || !own.ContainsKey(to))
                {
                    Debug.LogError($"Animation data {where}, layer '{name}': a transition from '{from}' to '{to}' names an unknown state");
                    continue;
                }
                var conditions = new List<AnimatorCondition>();
                if (t.TryGetProperty("conditions", out var cs) && cs.ValueKind == JsonValueKind.Array)
                    foreach (var c in cs.EnumerateArray())
                    {
                        var param = Str(c, "parameter");
                        // Words and signs are both accepted and case is ignored: "Greater" and ">"
                        // give the same mode.
                        AnimatorConditionMode? mode = Str(c, "mode")?.ToLowerInvariant() switch
                        {
                            "if" or "true" => AnimatorConditionMode.If,
                            "ifnot" or "false" => AnimatorConditionMode.IfNot,
                            "greater" or ">" => AnimatorConditionMode.Greater,
                            "less" or "<" => AnimatorConditionMode.Less,
                            "equals" or "==" => AnimatorConditionMode.Equals,
                            "notequal" or "!=" => AnimatorConditionMode.NotEqual,
                            _ => null,
                        };
                        if (string.IsNullOrEmpty(param) || mode == null)
                        {
                            Debug.LogError($"Animation data {where}: a condition needs a \"parameter\" and a \"mode\"");
                            continue;
                        }
                        conditions.Add(new AnimatorCondition(param, mode.Value, Num(c, "threshold") ?? 0f));
                    }
                // Kept nullable so that a missing exit time can be told from one of 0: HasValue is
                // passed on as a flag, with 1 as the time when none was given.
                var exit = Num(t, "exitTime");
                var transition = new AnimatorTransition(to, conditions, exit.HasValue, exit ?? 1f,
                    MathF.Max(0f, Num(t, "duration") ?? 0f), Num(t, "offset") ?? 0f, Bool(t, "canTransitionToSelf") ?? false);
                if (from == "any") any.Add(transition);
                else own[from].Add(transition);
            }
        // The states were created before their transitions were known, so each is copied with its
        // own list, in the order of the file.
        var withTransitions = states.Select(s => s with { Transitions = own[s.Name] }).ToArray();
        // Without a "default" the first usable state is taken. The list has at least one, as
        // checked above.
        var defaultState = Str(l, "default") ?? withTransitions[0].Name;
        if (!own.ContainsKey(defaultState))
        {
            Debug.LogError($"Animation data {where}, layer '{name}': default state '{defaultState}' is unknown; using '{withTransitions[0].Name}'");
            defaultState = withTransitions[0].Name;
        }
        return new AnimatorLayer(name, withTransitions, defaultState, Num(l, "weight") ?? 1f) { AnyStateTransitions = any };
    }

    public static ClipSetDefinition? ReadClipSet(JsonElement e, string source)
    {
        var name = Str(e, "clipSet")!;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // A name that occurs twice keeps its last replacement. Whether the clips exist is checked
        // later, when the set is built.
        if (e.TryGetProperty("replace", out var r) && r.ValueKind == JsonValueKind.Object)
            foreach (var p in r.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) map[p.Name] = p.Value.GetString()!;
                else Debug.LogError($"Animation data '{source}', clip set '{name}': replacement of '{p.Name}' must be a clip name");
        return new ClipSetDefinition(name, map);
    }

    /// <summary>
    /// The check for an object comes first because TryGetProperty throws on other kinds; callers
    /// can thus pass an element they have not checked.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Also null for a number too large for a float, such as 1e99, so callers never get an
    /// infinity.
    /// </summary>
    private static float? Num(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;

    private static bool? Bool(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    /// <summary>
    /// Logs and passes the value through, so that a switch expression can warn in one of its arms.
    /// </summary>
    private static T Warn<T>(T value, string message)
    {
        Debug.LogWarning(message);
        return value;
    }
}

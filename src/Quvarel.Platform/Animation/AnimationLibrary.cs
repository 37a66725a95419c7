/*
 * Keeps animation data by name and builds controllers and clip sets from it on demand. LoadFolder
 * feeds each file to AddJson, which stores clips and the definitions of the other two kinds.
 * GetController and GetClipSet look up the clips a definition names, build the object and cache
 * it. The caches must never outlive what they were built from, so adding a clip empties both, and
 * a new definition drops the object built from the old one.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Animation;

/// <summary>
/// Clips, state machines and clip sets read from JSON files (the game's own in assets/animation/), found by name.
/// A state machine's clips are looked up by name when it is first asked for, so files may come in any order.
/// </summary>
public sealed class AnimationLibrary
{
    /// <summary>
    /// Filled on the first use of Default and emptied by ResetDefault.
    /// </summary>
    private static AnimationLibrary? _default;

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationJson.ControllerDefinition> _controllerDefs = new(StringComparer.Ordinal);
    /// <summary>
    /// Built from _controllerDefs on request; an entry may be removed at any time and is then built
    /// again.
    /// </summary>
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationJson.ClipSetDefinition> _setDefs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClipSet> _sets = new(StringComparer.Ordinal);

    /// <summary>The game's animations: every JSON file under assets/animation/.</summary>
    public static AnimationLibrary Default => _default ??= LoadFolder(Path.Combine(AppPaths.AssetsPath, "animation"));

    public IEnumerable<string> ClipNames => _clips.Keys;
    public IEnumerable<string> ControllerNames => _controllerDefs.Keys;
    public IEnumerable<string> ClipSetNames => _setDefs.Keys;

    /// <summary>Largest animation file read.</summary>
    public const long MaxFileBytes = 8 << 20;

    /// <summary>
    /// A missing folder gives an empty library, and a file that cannot be read is skipped, each
    /// with a log message.
    /// </summary>
    public static AnimationLibrary LoadFolder(string folder)
    {
        var lib = new AnimationLibrary();
        if (!Directory.Exists(folder))
        {
            Debug.LogWarning($"Animation folder '{folder}' does not exist");
            return lib;
        }
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        // Later entries replace earlier ones of the same name, so a fixed order makes the outcome
        // the same wherever the files are read.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            if (!Storage.SafeFile.TryReadAllText(f, MaxFileBytes, out var text, out var error))
            {
                Debug.LogError($"Animation file '{f}' cannot be read: {error}");
                continue;
            }
            lib.AddJson(text, Path.GetRelativePath(folder, f));
        }
        return lib;
    }

    /// <summary>Adds what a JSON text holds: one entry, or an array of entries.</summary>
    public void AddJson(string json, string source = "json")
    {
        var clips = new List<AnimationClip>();
        var controllers = new List<AnimationJson.ControllerDefinition>();
        var sets = new List<AnimationJson.ClipSetDefinition>();
        AnimationJson.Read(json, source, clips, controllers, sets);
        foreach (var c in clips) Add(c);
        foreach (var c in controllers)
        {
            if (_controllerDefs.ContainsKey(c.Name)) Debug.LogWarning($"Animation data '{source}': controller '{c.Name}' replaces an earlier one");
            _controllerDefs[c.Name] = c;
            // Without this, GetController would go on returning the machine built from the
            // replaced definition.
            _controllers.Remove(c.Name);
        }
        foreach (var s in sets)
        {
            _setDefs[s.Name] = s;
            _sets.Remove(s.Name);
        }
    }

    public void Add(AnimationClip clip)
    {
        // A clip of the same name is replaced without a warning.
        _clips[clip.Name] = clip;
        // Machines built before may refer to it.
        _controllers.Clear();
        _sets.Clear();
    }

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>
    /// Gives the cached machine or builds it; null only when the name has no definition. Later
    /// calls return the same object until the cache is cleared.
    /// </summary>
    public AnimatorController? GetController(string name)
    {
        if (_controllers.TryGetValue(name, out var built)) return built;
        if (!_controllerDefs.TryGetValue(name, out var def))
        {
            Debug.LogWarning($"No animation controller '{name}'");
            return null;
        }
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in def.InlineClips) clips[c.Name] = c;
        // A set, because the "clips" list and several states may name the same clip.
        var wanted = new HashSet<string>(def.ClipNames, StringComparer.Ordinal);
        foreach (var l in def.Layers)
            foreach (var s in l.States)
                if (s.Clip != null) wanted.Add(s.Clip);
        foreach (var w in wanted)
        {
            // An inline clip takes precedence over a library clip of the same name.
            if (clips.ContainsKey(w)) continue;
            // A missing clip does not stop the build; the controller is made without it.
            if (_clips.TryGetValue(w, out var clip)) clips[w] = clip;
            else Debug.LogWarning($"Animation controller '{name}' uses missing clip '{w}'");
        }
        built = new AnimatorController(def.Name, def.Parameters, def.Layers, clips.Values);
        _controllers[name] = built;
        return built;
    }

    public AnimationClipSet? GetClipSet(string name)
    {
        if (_sets.TryGetValue(name, out var built)) return built;
        if (!_setDefs.TryGetValue(name, out var def))
        {
            Debug.LogWarning($"No animation clip set '{name}'");
            return null;
        }
        var map = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var (from, to) in def.Replacements)
        {
            // A replacement that is missing stays out of the map, so AnimationClipSet.Resolve
            // falls back to the controller's own clip.
            if (_clips.TryGetValue(to, out var clip)) map[from] = clip;
            else Debug.LogWarning($"Animation clip set '{name}' uses missing clip '{to}'");
        }
        built = new AnimationClipSet(def.Name, map);
        _sets[name] = built;
        return built;
    }

    /// <summary>Forgets the default library so the next use reads the folder again (tests, tools).</summary>
    public static void ResetDefault() => _default = null;
}

/*
 * Keeps the table of scene builders, the list of loaded scenes and the queue of pending loads and
 * unloads. A name must be registered before it can be loaded; LoadSceneAsync only queues the work,
 * and ProcessQueue carries it out through LoadNow and UnloadNow. While a builder runs, _building
 * points at its scene, so new objects land there and World holds back their Awake. The kept scene
 * stands outside the loaded list, so a single load does not destroy its objects.
 */
namespace Quvarel.Platform.Engine;

/// <summary>Scenes by name: each name maps to a builder that creates the scene's objects in code.</summary>
public static class SceneManager
{
    public const string KeptSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static readonly List<SceneLoadOperation> Queue = new();
    private static Scene? _active;
    private static Scene? _building;
    private static Scene? _kept;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    public static int SceneCount => Loaded.Count;

    internal static Scene KeptScene => _kept ??= new Scene(KeptSceneName) { IsLoaded = true };

    internal static Scene SceneForNewObjects
    {
        get
        {
            // The scene under construction wins over the active one, so an additive load collects
            // its own objects. With neither present, an "Untitled" scene is made active without
            // raising events.
            if (_building != null) return _building;
            if (_active != null) return _active;
            var s = new Scene("Untitled") { IsLoaded = true };
            Loaded.Add(s);
            _active = s;
            return s;
        }
    }

    internal static bool IsBuilding(Scene scene) => ReferenceEquals(scene, _building);

    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static Scene GetActiveScene() => _active ?? SceneForNewObjects;

    public static bool SetActiveScene(Scene scene)
    {
        // The kept scene has IsLoaded set but is not in Loaded, so the second test is what keeps
        // it from becoming active.
        if (!scene.IsLoaded || !Loaded.Contains(scene)) return false;
        var old = _active;
        _active = scene;
        if (!ReferenceEquals(old, scene)) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    public static Scene? GetSceneByName(string name)
    {
        // When a name has been loaded more than once, the earliest loaded scene is returned.
        foreach (var s in Loaded)
            if (s.Name == name) return s;
        return null;
    }

    public static Scene GetSceneAt(int index) => Loaded[index];

    /// <summary>Loads a scene right away, replacing every loaded one; for the first scene of a run.</summary>
    public static Scene LoadSceneNow(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        return LoadNow(name, LoadSceneMode.Single);
    }

    /// <summary>Loads at the end of this frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    /// <summary>Queues a load; it completes at the end of a frame. Unknown names are logged and complete at once without loading.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name ?? "", mode, unload: false);
        if (!Builders.ContainsKey(op.SceneName))
        {
            Debug.LogError($"Scene '{name}' is not registered");
            op.Finish();
            return op;
        }
        Queue.Add(op);
        return op;
    }

    public static SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name ?? "", LoadSceneMode.Additive, unload: true);
        Queue.Add(op);
        return op;
    }

    public static SceneLoadOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene.Name);

    /// <summary>Runs queued loads and unloads, in order; a held load blocks the ones behind it.</summary>
    internal static void ProcessQueue()
    {
        while (Queue.Count > 0)
        {
            var op = Queue[0];
            if (!op.IsUnload && !op.AllowSceneActivation)
            {
                // The operation stays at the front of the queue and is looked at again on the next
                // call.
                op.Hold();
                return;
            }
            // Removed before it runs, so requests queued by scene callbacks join the end of the
            // list and are still handled by this loop.
            Queue.RemoveAt(0);
            if (op.IsUnload)
            {
                var s = GetSceneByName(op.SceneName);
                if (s != null) UnloadNow(s);
                else Debug.LogWarning($"Scene '{op.SceneName}' is not loaded");
            }
            else LoadNow(op.SceneName, op.Mode);
            op.Finish();
        }
    }

    internal static Scene LoadNow(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // The copy is needed because UnloadNow removes scenes from Loaded.
            foreach (var s in Loaded.ToArray()) UnloadNow(s);
            Time.MarkLevelLoad();
        }
        var scene = new Scene(name) { IsLoaded = true };
        Loaded.Add(scene);
        // Read after the unloads, so a single load normally reports null as the old active scene.
        var previous = _active;
        if (mode == LoadSceneMode.Single || _active == null) _active = scene;

        // Saved and restored so that a builder which loads another scene gets its own scene back
        // afterwards. The restore must come before the wake loop, or behaviours attached from
        // Awake would be put in PendingWake instead of waking at once. A builder that throws is
        // logged, and the scene stays loaded with what was built so far.
        var outer = _building;
        _building = scene;
        try { Builders[name](scene); }
        catch (Exception e) { Debug.LogException(e); }
        finally { _building = outer; }

        // Every object of the scene wakes before any of them starts.
        for (var i = 0; i < scene.PendingWake.Count; i++) World.Wake(scene.PendingWake[i]);
        scene.PendingWake.Clear();

        if (!ReferenceEquals(previous, _active)) ActiveSceneChanged?.Invoke(previous, _active!);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    internal static void UnloadNow(Scene scene)
    {
        // Destroying a root takes it out of Roots, so the loop walks a copy.
        foreach (var root in scene.Roots.ToArray()) World.DestroyNow(root.GameObject);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        // The most recently loaded of the remaining scenes takes over, or null when none is left.
        if (ReferenceEquals(_active, scene)) _active = Loaded.Count > 0 ? Loaded[^1] : null;
        SceneUnloaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        // A new run registers its own scenes; nothing carries over from the last one.
        Builders.Clear();
        Loaded.Clear();
        Queue.Clear();
        _active = null;
        _building = null;
        _kept = null;
        // Static events outlive a run, so their subscribers are dropped here as well.
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    /// <summary>
    /// Runs lazily over the live list: loading or unloading a scene during the walk makes the
    /// enumerator throw.
    /// </summary>
    internal static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in Loaded) yield return s;
        if (_kept != null) yield return _kept;
    }
}

/*
 * Holds one node of the scene tree: its components, transform, scene and active state. A new
 * object takes its transform as first component, becomes a root of the scene that receives new
 * objects and is registered with World; a parent is set only after that. SetActive changes the
 * object's own flag, and RefreshActive carries the effect down the tree through ActiveCached and
 * tells World about objects whose state flipped. Lookups walk the same tree and pass over
 * components marked Removed. The static methods rely on World for searching and destruction and on
 * Cloner for copies.
 */
namespace Quvarel.Platform.Engine;

/// <summary>A scene object: a name, an active flag, a transform and the components attached to it.</summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> Components = new(4);
    internal Scene OwnerScene;
    /// <summary>
    /// The outcome of the last RefreshActive: own flag, parent's state and not destroyed, combined.
    /// It starts true, and code that changes one of these inputs has to refresh it.
    /// </summary>
    internal bool ActiveCached = true;
    internal bool DestroyPending;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; private set; }
    public Scene Scene => OwnerScene;
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// The extra test makes a destroyed object inactive even before its cached value is refreshed.
    /// </summary>
    public bool ActiveInHierarchy => ActiveCached && !IsDestroyed;

    /// <summary>Creates an object at the top of the scene being built, else of the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        // A transform serves one object only; Cloner clears Owner on its copied transform before
        // passing it in.
        if (Transform.Owner != null) throw new ArgumentException("transform already belongs to an object", nameof(transform));
        Transform.Owner = this;
        Components.Add(Transform);
        OwnerScene = SceneManager.SceneForNewObjects;
        OwnerScene.AddRoot(Transform);
        World.Register(this);
    }

    /// <summary>Creates an object under a parent, in the parent's scene.</summary>
    public GameObject(string name, Transform? parent, Transform? transform) : this(name, transform)
    {
        // The chained constructor has already made the object a scene root, so this moves it from
        // there; with a null parent it stays at the top.
        if (parent != null) Transform.SetParent(parent, false);
    }

    /// <summary>
    /// Under an inactive parent only the object's own flag changes: RefreshActive finds it inactive
    /// before and after, so World is told nothing. The new flag takes effect when the parent
    /// becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActive(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (wakes it at once unless its scene is still being built).</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed {Name}");
        if (component.Owner != null) throw new InvalidOperationException("component already attached");
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        // Owner and list entry are set before World.Attach, because a behaviour that wakes there
        // may already use GameObject or look up its neighbours.
        component.Owner = this;
        Components.Add(component);
        if (component is Behaviour b) World.Attach(b);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order of attachment, or null. T is only constrained to a
    /// reference type, so an interface works too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Removed) return t;
        return null;
    }

    /// <summary>
    /// When this returns false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.Removed) result.Add(t);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // The search is depth first: a match deep under the first child wins over one directly on
        // the second child.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The walk starts at the object itself, so its own component wins over an ancestor's.
        // Active state plays no part here.
        for (var t = Transform; t != null; t = t.ParentTransform)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// One list is passed down the recursion, so results come parent first, then child by child,
    /// without an array for each level.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && !c.Removed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        OwnerScene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes active-in-hierarchy below this object and fires enable/disable where it changed.</summary>
    internal void RefreshActive(bool wasActive)
    {
        // A root has no parent to switch it off, so a missing parent counts as active.
        var parentActive = Transform.ParentTransform?.GameObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        // The cache is written before World is told and before the children are visited, since
        // both may read ActiveInHierarchy and need the new value.
        ActiveCached = now;
        if (now != wasActive)
        {
            if (now) World.OnActivated(this);
            else World.OnDeactivated(this);
        }
        foreach (var child in Transform.Children)
        {
            var c = child.GameObject;
            // The child's cache still holds its old state and so serves as wasActive. When a
            // parent is switched off, a child that was active goes from true to false and is
            // reported, while a child with its own flag off stays false and is not.
            c.RefreshActive(c.ActiveCached && !c.IsDestroyed);
        }
    }

    /// <summary>
    /// Sets the flag without telling World or refreshing ActiveCached, so the caller must run
    /// RefreshActive afterwards, as Cloner.Clone does on the root of the copy.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    // ---- object-level statics ----

    public static GameObject? Find(string name) => World.FindByName(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making an array.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => World.FindObjectsOfType(results, includeInactive);

    /// <summary>Destroys an object at the end of this frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        // The null component stands for the whole object; the component overload passes one to
        // remove just that.
        World.QueueDestroy(obj, null, delay);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // object.
        if (component is Transform t) { Destroy(t.GameObject, delay); return; }
        World.QueueDestroy(component.GameObject, component, delay);
    }

    /// <summary>Destroys at once; for engine-owned teardown and tests.</summary>
    public static void DestroyImmediate(GameObject obj) => World.DestroyNow(obj);

    /// <summary>Keeps the object (a top-level one) across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Passing a child keeps its whole tree, because the move is made at the root and
        // SetSceneRecursive gives all descendants the same scene.
        var root = obj.Transform.Root.GameObject;
        if (ReferenceEquals(root.OwnerScene, SceneManager.KeptScene)) return;
        World.Detach(root.Transform);
        root.SetSceneRecursive(SceneManager.KeptScene);
        SceneManager.KeptScene.AddRoot(root.Transform);
    }

    /// <summary>Copies an object with its children and components; references inside the copy point at the copy.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(template.GameObject, parent, false);
        var index = template.GameObject.Components.IndexOf(template);
        return (T)copy.Components[index];
    }

    public override string ToString() => Name;
}

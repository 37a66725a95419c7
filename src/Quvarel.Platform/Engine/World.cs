/*
 * Tracks live objects and drives their behaviours from Awake and OnEnable through Start and
 * updates to OnDisable and OnDestroy. Attach enters a behaviour in the update lists and wakes it,
 * or leaves that to the scene load while its scene is being built; enabling it queues its Start
 * for RunStarts. Destruction is queued and carried out by RunDestroys. Removed behaviours are only
 * flagged and stay in the update lists until Compact drops them, so Compact must not run inside an
 * update loop. Flags on each behaviour keep callbacks from running twice, and exceptions they
 * throw are logged.
 */
namespace Quvarel.Platform.Engine;

/// <summary>Every live object and behaviour, and the lifecycle transitions between them.</summary>
internal static class World
{
    private static readonly List<GameObject> Objects = new(1024);
    private static readonly Dictionary<GameObject, int> ObjectIndex = new(1024, ReferenceEqualityComparer.Instance);
    private static readonly List<Behaviour> Updaters = new(1024);
    private static readonly List<Behaviour> LateUpdaters = new(256);
    private static readonly List<Behaviour> PendingStart = new(256);
    private static readonly List<(GameObject Target, Component? Part, double At)> DestroyQueue = new(64);
    private static readonly List<(GameObject Target, Component? Part, double At)> DestroyReady = new(64);
    private static bool _needsCompaction;

    public static int ObjectCount => Objects.Count;

    public static void Register(GameObject go)
    {
        ObjectIndex[go] = Objects.Count;
        Objects.Add(go);
    }

    private static void Unregister(GameObject go)
    {
        if (!ObjectIndex.Remove(go, out var i)) return;
        var last = Objects.Count - 1;
        // The last object fills the gap, which avoids shifting the list but changes its order:
        // removing B from A, B, C, D leaves A, D, C. The index entry of the moved object must
        // follow it.
        if (i != last)
        {
            var moved = Objects[last];
            Objects[i] = moved;
            ObjectIndex[moved] = i;
        }
        Objects.RemoveAt(last);
    }

    public static void Attach(Behaviour b)
    {
        // Entered even while inactive; the update loops skip behaviours that are not started and
        // enabled.
        if (b.Callbacks.HasUpdate) Updaters.Add(b);
        if (b.Callbacks.HasLateUpdate) LateUpdaters.Add(b);
        var go = b.Owner!;
        // During a build the wake waits, so that Awake can find objects the builder creates later.
        if (SceneManager.IsBuilding(go.OwnerScene)) go.OwnerScene.PendingWake.Add(b);
        else if (go.ActiveInHierarchy) Wake(b);
    }

    public static void Wake(Behaviour b)
    {
        if (b.Removed || b.Owner == null || !b.Owner.ActiveInHierarchy) return;
        if (!b.Awoken)
        {
            // Set before the call, so an Awake that throws or leads back here is not run again.
            b.Awoken = true;
            Call(b, static x => x.Awake());
        }
        // Checked after Awake, which may have disabled the behaviour or deactivated its object.
        if (b.IsActiveAndEnabled) EnableBehaviour(b);
    }

    public static void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledCalled || b.Removed) return;
        b.EnabledCalled = true;
        Call(b, static x => x.OnEnable());
        // The PendingStart flag stops a second entry when a behaviour is turned off and on before
        // its Start has run.
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            PendingStart.Add(b);
        }
    }

    public static void DisableBehaviour(Behaviour b)
    {
        // OnDisable only follows an OnEnable, so a behaviour that was never enabled gets neither.
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Call(b, static x => x.OnDisable());
    }

    public static void OnActivated(GameObject go)
    {
        // LoadNow wakes the collected behaviours once the builder is done.
        if (SceneManager.IsBuilding(go.OwnerScene)) return;
        var list = go.Components;
        // Walked by index because callbacks may add components, which would break a foreach.
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            if (!b.Awoken) Wake(b);
            else if (b.Enabled) EnableBehaviour(b);
        }
    }

    public static void OnDeactivated(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            DisableBehaviour(b);
            FrameTasks.StopAll(b);
        }
    }

    // ---- frame phases ----

    public static void RunStarts()
    {
        // Count is read again each round, so behaviours enabled from a Start get theirs in this
        // same pass.
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            b.PendingStart = false;
            // One that is inactive now leaves the queue unstarted; its next OnEnable queues it
            // again.
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Call(b, static x => x.Start());
        }
        PendingStart.Clear();
    }

    public static void RunUpdates()
    {
        // The count is fixed up front, so behaviours attached during the loop wait for the next
        // pass.
        var count = Updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = Updaters[i];
            if (!b.Started || !b.EnabledCalled || b.Removed) continue;
            try { b.Update(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    public static void RunLateUpdates()
    {
        var count = LateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = LateUpdaters[i];
            if (!b.Started || !b.EnabledCalled || b.Removed) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    public static void Broadcast(Action<Behaviour> call)
    {
        // Calls may create or destroy objects, which would break a walk over Objects, so the
        // receivers are collected first. One that is disabled by an earlier receiver still gets
        // the call.
        var snapshot = new List<Behaviour>();
        foreach (var go in Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is Behaviour { EnabledCalled: true } b) snapshot.Add(b);
        }
        foreach (var b in snapshot) Call(b, call);
    }

    // ---- destruction ----

    public static void QueueDestroy(GameObject go, Component? part, float delay)
    {
        if (go.IsDestroyed) return;
        // Only an undelayed destroy of a whole object sets the flag. Delayed requests may pile up;
        // once the object is gone, the later ones do nothing.
        if (part == null && delay <= 0f)
        {
            if (go.DestroyPending) return;
            go.DestroyPending = true;
        }
        // Due times are in scaled game time, so a delay stands still while the time scale is 0. At
        // time 10, a delay of 2 is due at 12 and a negative one at 10.
        DestroyQueue.Add((go, part, Time.GameTime + Math.Max(0f, delay)));
    }

    public static void RunDestroys()
    {
        // Destroys queued from OnDestroy run in the same pass; bounded so a loop of respawns cannot hang the frame.
        for (var pass = 0; pass < 16 && DestroyQueue.Count > 0; pass++)
        {
            DestroyReady.Clear();
            // Splits the queue in place and keeps its order. At time 10, due times 5, 12, 6 send 5
            // and 6 to DestroyReady, while 12 moves to index 0 and the tail is cut. The second
            // list lets OnDestroy queue more without disturbing the loop below.
            var w = 0;
            for (var r = 0; r < DestroyQueue.Count; r++)
            {
                var e = DestroyQueue[r];
                if (e.At <= Time.GameTime) DestroyReady.Add(e);
                else DestroyQueue[w++] = e;
            }
            DestroyQueue.RemoveRange(w, DestroyQueue.Count - w);
            if (DestroyReady.Count == 0) break;
            foreach (var (target, part, _) in DestroyReady)
            {
                if (part == null) DestroyNow(target);
                else RemoveComponentNow(part);
            }
        }
        // Lets go of the destroyed objects so that they can be collected.
        DestroyReady.Clear();
    }

    public static void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // The order matters: the whole subtree is disabled before the first OnDestroy, and the
        // callbacks still see the hierarchy linked. Only then is the object detached and flagged
        // as destroyed.
        DisableRecursive(go);
        DestroyCallbacksRecursive(go);
        Detach(go.Transform);
        MarkDestroyedRecursive(go);
    }

    private static void DisableRecursive(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b)
            {
                DisableBehaviour(b);
                FrameTasks.StopAll(b);
            }
        foreach (var child in go.Transform.Children.ToArray()) DisableRecursive(child.GameObject);
    }

    private static void DestroyCallbacksRecursive(GameObject go)
    {
        // A behaviour that never woke gets no OnDestroy. Removed is set before the call so that a
        // nested destroy does not repeat it, and tasks are stopped afterwards because OnDestroy
        // may have started some.
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour { Awoken: true, Removed: false } b)
            {
                b.Removed = true;
                Call(b, static x => x.OnDestroy());
                FrameTasks.StopAll(b);
            }
        foreach (var child in go.Transform.Children.ToArray()) DestroyCallbacksRecursive(child.GameObject);
    }

    private static void MarkDestroyedRecursive(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) MarkDestroyedRecursive(child.GameObject);
        go.IsDestroyed = true;
        go.ActiveCached = false;
        foreach (var c in go.Components)
        {
            // Also flags components that had no callback, such as behaviours that never woke.
            c.Removed = true;
            if (c is Behaviour b) FrameTasks.StopAll(b);
        }
        _needsCompaction = true;
        Unregister(go);
    }

    public static void RemoveComponentNow(Component c)
    {
        if (c.Removed || c.Owner == null) return;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            FrameTasks.StopAll(b);
            if (b.Awoken)
            {
                b.Removed = true;
                Call(b, static x => x.OnDestroy());
            }
            // Stops tasks that OnDestroy itself started.
            FrameTasks.StopAll(b);
        }
        c.Removed = true;
        c.Owner.Components.Remove(c);
        _needsCompaction = true;
    }

    /// <summary>
    /// Only unlinks. The caller must then add the transform to a new list, as SetParent does, or
    /// finish destroying it.
    /// </summary>
    public static void Detach(Transform t)
    {
        if (t.ParentTransform != null)
        {
            t.ParentTransform.Children.Remove(t);
            t.ParentTransform = null;
        }
        else t.GameObject.OwnerScene.Roots.Remove(t);
    }

    public static void Compact()
    {
        // Frame tasks are compacted on each call, the update lists only after a removal.
        FrameTasks.Compact();
        if (!_needsCompaction) return;
        CompactList(Updaters);
        CompactList(LateUpdaters);
        _needsCompaction = false;
    }

    private static void CompactList(List<Behaviour> list)
    {
        // Survivors slide down in their old order, so the update order is unchanged.
        var w = 0;
        for (var r = 0; r < list.Count; r++)
            if (!list[r].Removed) list[w++] = list[r];
        list.RemoveRange(w, list.Count - w);
    }

    // ---- queries ----

    public static GameObject? FindByName(string name)
    {
        // The first match in list order wins, and removals reorder that list, so duplicates of a
        // name have no fixed winner.
        foreach (var go in Objects)
            if (go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in Objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var go in Objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.Removed) result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>As <see cref="FindObjectsOfType{T}(bool)"/>, into a list the caller keeps (cleared first).</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        foreach (var go in Objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.Removed) results.Add(t);
        }
    }

    /// <summary>
    /// Empties the lists without running OnDisable or OnDestroy.
    /// </summary>
    public static void Clear()
    {
        Objects.Clear();
        ObjectIndex.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        PendingStart.Clear();
        DestroyQueue.Clear();
        _needsCompaction = false;
    }

    /// <summary>
    /// Logging here keeps a failing callback from cutting short the transition or the loop that
    /// called it.
    /// </summary>
    private static void Call(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Debug.LogException(e, b); }
    }
}

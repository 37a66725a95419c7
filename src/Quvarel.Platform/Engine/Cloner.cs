/*
 * Copies a template's tree in two passes, because a component may refer to an object that has not
 * been copied yet. CopyTree makes memberwise copies and records each source with its copy in a
 * map; Remap then redirects fields, arrays and lists that point into the template to the matching
 * copies, while references to things outside it stay as they were. The OnInstantiated hooks,
 * parenting and active state follow, and behaviours are attached to World last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quvarel.Platform.Engine;

/// <summary>Deep copies of object hierarchies for templates.</summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo ShallowCopy = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot be taken for
        // another one.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyTree(template, map, copies);
        root.Name = template.Name + "(Clone)";

        foreach (var (_, copy) in copies) Remap(copy, map);
        foreach (var (source, copy) in copies) copy.OnInstantiated(source);

        if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
        // SetActiveSilently leaves ActiveCached untouched, so it is recomputed down the tree
        // before World.Attach gets the behaviours.
        root.RefreshActive(true);

        // Wake in hierarchy order, once the whole copy is wired.
        foreach (var (_, copy) in copies)
            if (copy is Behaviour b) World.Attach(b);
        return root;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var t = (Transform)ShallowCopy.Invoke(source.Transform, null)!;
        // The memberwise copy still carries the source's Owner, and the GameObject constructor
        // throws for a transform that has one.
        t.Owner = null;
        t.Removed = false;
        t.ResetHierarchyForClone();
        var go = new GameObject(source.Name, t) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) go.SetActiveSilently(false);
        map[source] = go;
        map[source.Transform] = t;
        copies.Add((source.Transform, t));

        foreach (var c in source.Components)
        {
            if (c is Transform || c.Removed) continue;
            var copy = (Component)ShallowCopy.Invoke(c, null)!;
            copy.Owner = go;
            copy.Removed = false;
            if (copy is Behaviour b)
            {
                // These flags came over from the source; left set, the copy of an awake behaviour
                // would itself count as awake.
                b.Awoken = b.Started = b.EnabledCalled = b.PendingStart = false;
                b.RunningTasks = 0;
            }
            go.Components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, map, copies);
            // The GameObject constructor made the child copy a scene root, so it leaves that place
            // before it is linked under t.
            World.Detach(childCopy.Transform);
            childCopy.Transform.ParentTransform = t;
            t.Children.Add(childCopy.Transform);
        }
        return go;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                case GameObject or Component:
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(copy, mapped);
                    break;
                case Array arr when IsEngineRef(arr.GetType().GetElementType()!):
                    // The memberwise copy shares the template's array, so writing mapped elements
                    // into it would change the template as well.
                    var newArr = (Array)arr.Clone();
                    for (var i = 0; i < newArr.Length; i++)
                        if (newArr.GetValue(i) is { } e && map.TryGetValue(e, out var m)) newArr.SetValue(m, i);
                    f.SetValue(copy, newArr);
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                     && IsEngineRef(value.GetType().GetGenericArguments()[0]):
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list) newList.Add(e != null && map.TryGetValue(e, out var m2) ? m2 : e);
                    f.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static bool IsEngineRef(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject);

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var result = new List<FieldInfo>();
        // Stopping at the engine base classes leaves out Owner and the lifecycle state, which
        // CopyTree sets itself. Each level is read separately because GetFields does not return a
        // base class's private fields.
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(Transform); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) result.Add(f);
        return result.ToArray();
    });
}

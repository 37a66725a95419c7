using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>
/// Pooled copies of road templates. Taking a copy activates an idle one (or makes one) at the origin, so its enable
/// step runs before the caller fills it in; giving it back deactivates it until the next take.
/// </summary>
public static class RoadPool
{
    private static readonly Dictionary<GameObject, Stack<GameObject>> Idle = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<GameObject, GameObject> TemplateOf = new(ReferenceEqualityComparer.Instance);

    static RoadPool()
    {
        EngineLoop.ResetHooks += Clear;
    }

    public static GameObject Take(GameObject template, Transform? parent = null)
    {
        if (!Idle.TryGetValue(template, out var stack)) Idle[template] = stack = new Stack<GameObject>();
        GameObject? copy = null;
        while (stack.Count > 0 && copy == null)
        {
            var candidate = stack.Pop();
            if (!candidate.IsDestroyed) copy = candidate;
        }
        if (copy == null)
        {
            // Copies are made inactive so that their first enable happens at the take, like a reused one.
            var wasActive = template.ActiveSelf;
            if (wasActive) template.SetActive(false);
            copy = GameObject.Instantiate(template, parent);
            if (wasActive) template.SetActive(true);
            TemplateOf[copy] = template;
        }
        else if (parent != null) copy.Transform.SetParent(parent, false);
        // An interface copy keeps its template's place inside its anchors (zeroing its local position would move it
        // to the middle of its parent: the lane warnings came out as bars across the star grid).
        if (copy.Transform is Quvarel.Platform.Ui.RectTransform rect)
            rect.AnchoredPosition = template.Transform is Quvarel.Platform.Ui.RectTransform t ? t.AnchoredPosition : System.Numerics.Vector2.Zero;
        else copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.SetActive(true);
        return copy;
    }

    public static T Take<T>(T template, Transform? parent = null) where T : Component =>
        Take(template.GameObject, parent).GetComponent<T>()!;

    /// <summary>Gives a copy back; an object that did not come from the pool is only deactivated.</summary>
    public static void Release(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (!obj.ActiveSelf) return;
        obj.SetActive(false);
        if (TemplateOf.TryGetValue(obj, out var template))
        {
            if (!Idle.TryGetValue(template, out var stack)) Idle[template] = stack = new Stack<GameObject>();
            stack.Push(obj);
        }
    }

    public static int IdleCount(GameObject template) => Idle.TryGetValue(template, out var s) ? s.Count : 0;

    public static void Clear()
    {
        Idle.Clear();
        TemplateOf.Clear();
    }
}

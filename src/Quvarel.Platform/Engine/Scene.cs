/*
 * Holds a scene's name, load flag and ordered top-level transforms, plus the behaviours that wait
 * in PendingWake until the scene's builder has returned.
 */
namespace Quvarel.Platform.Engine;

/// <summary>A loaded scene: a name and its top-level objects.</summary>
public sealed class Scene
{
    internal readonly List<Transform> Roots = new();
    internal readonly List<Behaviour> PendingWake = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => Roots.Count;

    public GameObject[] GetRootGameObjects()
    {
        // A fresh array lets callers destroy or reparent objects while they walk it.
        var result = new GameObject[Roots.Count];
        for (var i = 0; i < result.Length; i++) result[i] = Roots[i].GameObject;
        return result;
    }

    internal void AddRoot(Transform t) => Roots.Add(t);

    public override string ToString() => Name;
}

/*
 * Answers, once per behaviour type, whether Update and LateUpdate are overridden; each Behaviour
 * asks through Of in its constructor, and the cached record is shared by instances of that type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quvarel.Platform.Engine;

/// <summary>Which frame callbacks a behaviour type overrides, so the loop only visits those that need it.</summary>
internal sealed class BehaviourKind
{
    private static readonly ConcurrentDictionary<Type, BehaviourKind> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static BehaviourKind Of(Type type) => Cache.GetOrAdd(type, t => new BehaviourKind
    {
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method that hides Update with new is its own base definition, so only a true override
        // counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

/*
 * Turns a textual curve binding into an object that reads and writes one property of a live
 * component as a float. Bind handles the active flag itself; otherwise it finds the component on
 * the target, splits the property into member and part, and wraps the member's accessor in the
 * BoundProperty subclass that fits its value type. Accessors come from Compile once per component
 * type and member and are then shared, with the component passed in at each call. Failures come
 * back as null plus an error text, and the assembly scan serves here only to word one of them.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation;

/// <summary>Finds component types by name and turns property names into fast getters and setters.</summary>
internal static class PropertyBinding
{
    /// <summary>
    /// Null is stored as well, so a name that matched nothing is not scanned for again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> Types = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<(Type, string), Accessor?> Accessors = new();

    /// <summary>
    /// Getter is a Func&lt;Component, ValueType&gt; and Setter an Action&lt;Component,
    /// ValueType&gt;. Bind casts them to exactly those types, so both ways of building an Accessor
    /// must keep to that shape.
    /// </summary>
    private sealed record Accessor(Type ValueType, Delegate Getter, Delegate Setter);

    public static Type? ResolveComponentType(string name)
    {
        return Types.GetOrAdd(name, static n =>
        {
            Type? found = null;
            // Components live in the engine and in assemblies built on it; the framework's thousands of types
            // are never looked at (scanning them cost a noticeable part of the start-up).
            foreach (var asm in ComponentAssemblies())
            {
                Type[] types;
                // When some types of an assembly fail to load, the exception still carries the
                // ones that did, with null in the failed places.
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (!typeof(Component).IsAssignableFrom(t) || (t.Name != n && t.FullName != n)) continue;
                    // Prefer the engine's own types when a game type shares the name.
                    if (found == null || t.Assembly == typeof(Component).Assembly) found = t;
                }
            }
            return found;
        });
    }

    /// <summary>
    /// The first of the object's components that is of the named type, found by walking the types of the components
    /// it has: loading every type of the game's assembly to find one name cost a tenth of a second at the first
    /// animated button. The engine's type wins over a game type of the same name, as in <see cref="ResolveComponentType"/>.
    /// </summary>
    private static Component? ComponentNamed(GameObject target, string name)
    {
        // The first pass settles which type the name means and the second picks the component. The
        // first can't stop at a match, because a later component may bring in the engine's type of
        // that name.
        var engine = typeof(Component).Assembly;
        Type? type = null;
        foreach (var c in target.Components)
        {
            if (c.Removed) continue;
            // Base types count too, so a binding that names a base class finds a component derived
            // from it.
            for (var t = c.GetType(); t != null && typeof(Component).IsAssignableFrom(t); t = t.BaseType)
            {
                if (t.Name != name && t.FullName != name) continue;
                if (type == null || (t.Assembly == engine && type.Assembly != engine)) type = t;
                break;
            }
        }
        if (type == null) return null;
        // Order on the object decides here: the first live component of the type or of a subclass
        // is taken, even if a later one matches the name exactly.
        foreach (var c in target.Components)
            if (!c.Removed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>
    /// Yields the engine's assembly and those that reference it directly; one that reaches it only
    /// through another assembly is not scanned.
    /// </summary>
    private static IEnumerable<Assembly> ComponentAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm == engine) yield return asm;
            else if (!asm.IsDynamic && asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) yield return asm;
        }
    }

    /// <summary>A bound property, or null (with the reason) when the target has no such thing.</summary>
    public static BoundProperty? Bind(GameObject target, CurveBinding binding, List<Sprite?> objects, out string? error)
    {
        error = null;
        if (binding.Component is "GameObject")
        {
            if (binding.Property is "Active" or "IsActive" or "ActiveSelf") return new ActiveProperty(target);
            error = $"GameObject has no animatable property '{binding.Property}'";
            return null;
        }
        var component = ComponentNamed(target, binding.Component);
        if (component == null)
        {
            // Only a binding that fails looks through the assemblies, to say which of the two it is.
            error = ResolveComponentType(binding.Component) == null
                ? $"no component type '{binding.Component}'"
                : $"{target.Name} has no {binding.Component}";
            return null;
        }

        // Only the first dot splits: "Color.a" gives member "Color" and part "a", "Alpha" gives an
        // empty part, and "A.b.c" gives part "b.c", which matches no part and ends in an error.
        var prop = binding.Property;
        var dot = prop.IndexOf('.');
        var member = dot < 0 ? prop : prop[..dot];
        var part = dot < 0 ? "" : prop[(dot + 1)..];
        // On a transform the short names mean local space, so "Position.x" drives LocalPosition.x.
        // This runs before the accessor lookup, so the cache key and the error text hold the
        // replaced name.
        if (component is Transform) member = member switch
        {
            "Position" => "LocalPosition",
            "Rotation" or "EulerAngles" => "LocalEulerAngles",
            "Scale" => "LocalScale",
            _ => member,
        };
        // The key uses the component's runtime type, so a subclass gets its own entry. A failed
        // lookup is kept as null and reported again without new reflection.
        var acc = Accessors.GetOrAdd((component.GetType(), member), static key => Compile(key.Item1, key.Item2));
        if (acc == null)
        {
            error = $"{component.GetType().Name} has no readable and writable '{member}'";
            return null;
        }

        var vt = acc.ValueType;
        // Without a part the value must be a single number, flag or sprite. A vector or colour
        // falls through to the error, since one float can't fill it.
        if (part.Length == 0)
        {
            if (vt == typeof(float)) return new FloatProperty(component, (Func<Component, float>)acc.Getter, (Action<Component, float>)acc.Setter);
            if (vt == typeof(double)) return new DoubleProperty(component, (Func<Component, double>)acc.Getter, (Action<Component, double>)acc.Setter);
            if (vt == typeof(int)) return new IntProperty(component, (Func<Component, int>)acc.Getter, (Action<Component, int>)acc.Setter);
            if (vt == typeof(bool)) return new BoolProperty(component, (Func<Component, bool>)acc.Getter, (Action<Component, bool>)acc.Setter);
            if (vt == typeof(Sprite)) return new SpriteProperty(component, (Func<Component, Sprite?>)acc.Getter, (Action<Component, Sprite?>)acc.Setter, objects);
            error = $"{component.GetType().Name}.{member} is a {vt.Name}; name one of its parts (\".x\", \".a\")";
            return null;
        }
        // Both naming sets give the same index, whatever the value type or letter case: "Color.x"
        // drives the red channel just as "Color.r" does.
        var index = part.ToLowerInvariant() switch
        {
            "x" or "r" => 0,
            "y" or "g" => 1,
            "z" or "b" => 2,
            "w" or "a" => 3,
            _ => -1,
        };
        // The index must also fit the type, so "z" on a Vector2 gives null and the error below.
        // The lambdas receive the value by copy, so assigning v[i] changes only the copy they
        // return.
        BoundProperty? result = index < 0 ? null
            : vt == typeof(Vector2) && index < 2 ? new PartProperty<Vector2>(component, acc, index, static (v, i) => i == 0 ? v.X : v.Y, static (v, i, f) => i == 0 ? v with { X = f } : v with { Y = f })
            : vt == typeof(Vector3) && index < 3 ? new PartProperty<Vector3>(component, acc, index, static (v, i) => v[i], static (v, i, f) => { v[i] = f; return v; })
            : vt == typeof(Vector4) ? new PartProperty<Vector4>(component, acc, index, static (v, i) => v[i], static (v, i, f) => { v[i] = f; return v; })
            : vt == typeof(Color) ? new PartProperty<Color>(component, acc, index, static (c, i) => i switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A },
                static (c, i, f) => i switch { 0 => c with { R = f }, 1 => c with { G = f }, 2 => c with { B = f }, _ => c with { A = f } })
            : null;
        if (result == null) error = $"{component.GetType().Name}.{member} has no part '{part}'";
        return result;
    }

    private static Accessor? Compile(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        // An exact name wins over one that differs in case, and within each round a property wins
        // over a field. Indexers, non-public setters, readonly fields and constants are passed
        // over.
        MemberInfo? member = type.GetProperty(name, flags) is { CanRead: true, CanWrite: true } p && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0 ? p : null;
        member ??= type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } f ? f : null;
        if (member == null)
        {
            member = type.GetProperties(flags).FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase) && x.CanRead && x.CanWrite && x.SetMethod!.IsPublic && x.GetIndexParameters().Length == 0);
            member ??= type.GetFields(flags).FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase) && !x.IsInitOnly && !x.IsLiteral);
        }
        if (member == null) return null;
        var valueType = member is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)member).FieldType;
        // A property's own accessors, bound as delegates: compiling an expression tree costs tens of milliseconds the
        // first time, and the first animated button of the start-up paid it.
        if (member is PropertyInfo property && property.GetMethod!.DeclaringType is { IsValueType: false } declaring)
        {
            try
            {
                return (Accessor)FromAccessorsMethod.MakeGenericMethod(declaring, valueType).Invoke(null, [property])!;
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException or NotSupportedException)
            {
                // Compiled below instead.
            }
        }
        // Fields come this way too, having no accessor methods to bind. The parameter is typed
        // Component and cast inside, which gives the delegate types Bind expects.
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(valueType, "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(c, type), member);
        var getter = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(Component), valueType), access, c).Compile();
        var setter = Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(Component), valueType), Expression.Assign(access, v), c, v).Compile();
        return new Accessor(valueType, getter, setter);
    }

    /// <summary>
    /// The lookup asks for a non-public static method, so changing that on FromAccessors would
    /// leave this null.
    /// </summary>
    private static readonly MethodInfo FromAccessorsMethod =
        typeof(PropertyBinding).GetMethod(nameof(FromAccessors), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Called through reflection because both type arguments are known only at run time. The cast
    /// goes through object since TOwner isn't constrained to Component.
    /// </summary>
    private static Accessor FromAccessors<TOwner, TValue>(PropertyInfo property) where TOwner : class
    {
        var get = property.GetMethod!.CreateDelegate<Func<TOwner, TValue>>();
        var set = property.SetMethod!.CreateDelegate<Action<TOwner, TValue>>();
        return new Accessor(typeof(TValue), new Func<Component, TValue>(c => get((TOwner)(object)c)),
            new Action<Component, TValue>((c, v) => set((TOwner)(object)c, v)));
    }

    private sealed class ActiveProperty(GameObject go) : BoundProperty
    {
        public override bool IsDiscrete => true;
        public override float Get() => go.ActiveSelf ? 1f : 0f;
        public override void Set(float value)
        {
            // The object can be destroyed while a binding still holds it; the write is then
            // dropped.
            if (!go.IsDestroyed) go.SetActive(value >= 0.5f);
        }
    }

    private sealed class FloatProperty(Component c, Func<Component, float> get, Action<Component, float> set) : BoundProperty
    {
        public override bool IsDiscrete => false;
        public override float Get() => get(c);
        public override void Set(float value) => set(c, value);
    }

    private sealed class DoubleProperty(Component c, Func<Component, double> get, Action<Component, double> set) : BoundProperty
    {
        public override bool IsDiscrete => false;
        /// <summary>
        /// Reading narrows to float, so digits beyond float precision are lost to the caller.
        /// </summary>
        public override float Get() => (float)get(c);
        public override void Set(float value) => set(c, value);
    }

    private sealed class IntProperty(Component c, Func<Component, int> get, Action<Component, int> set) : BoundProperty
    {
        public override bool IsDiscrete => true;
        public override float Get() => get(c);
        /// <summary>
        /// Halves move away from zero: 2.5 writes 3 and -2.5 writes -3.
        /// </summary>
        public override void Set(float value) => set(c, (int)MathF.Round(value, MidpointRounding.AwayFromZero));
    }

    private sealed class BoolProperty(Component c, Func<Component, bool> get, Action<Component, bool> set) : BoundProperty
    {
        public override bool IsDiscrete => true;
        public override float Get() => get(c) ? 1f : 0f;
        public override void Set(float value) => set(c, value >= 0.5f);
    }

    /// <summary>
    /// Stands for a sprite by its index in the list handed to Bind. The indices are only meaningful
    /// while that list keeps its order, so entries may be appended but not removed or moved.
    /// </summary>
    private sealed class SpriteProperty(Component c, Func<Component, Sprite?> get, Action<Component, Sprite?> set, List<Sprite?> objects) : BoundProperty
    {
        public override bool IsDiscrete => true;

        public override float Get()
        {
            var s = get(c);
            var i = objects.IndexOf(s);
            // Reading can grow the list: an unlisted sprite, or null, is appended so that the
            // returned index can later be written back to restore it.
            if (i < 0)
            {
                objects.Add(s);
                i = objects.Count - 1;
            }
            return i;
        }

        public override void Set(float value)
        {
            var i = (int)MathF.Round(value);
            // The unsigned comparison rejects negative and too large indices in one test, leaving
            // the sprite alone. The setter is also skipped when that same sprite is already shown.
            if ((uint)i < (uint)objects.Count && !ReferenceEquals(get(c), objects[i])) set(c, objects[i]);
        }
    }

    /// <summary>
    /// Drives one part of a vector or colour by reading the whole value, replacing the part and
    /// writing it back.
    /// </summary>
    private sealed class PartProperty<T> : BoundProperty
    {
        private readonly Component _c;
        private readonly Func<Component, T> _get;
        private readonly Action<Component, T> _set;
        private readonly int _index;
        private readonly Func<T, int, float> _part;
        /// <summary>
        /// Must return the changed value, because that result is what gets stored.
        /// </summary>
        private readonly Func<T, int, float, T> _with;

        public PartProperty(Component c, Accessor acc, int index, Func<T, int, float> part, Func<T, int, float, T> with)
        {
            _c = c;
            _get = (Func<Component, T>)acc.Getter;
            _set = (Action<Component, T>)acc.Setter;
            _index = index;
            _part = part;
            _with = with;
        }

        public override bool IsDiscrete => false;
        public override float Get() => _part(_get(_c), _index);

        public override void Set(float value)
        {
            // Reading afresh keeps what other bindings wrote to the other parts: with (1, 2, 3),
            // index 1 and value 5, the component gets (1, 5, 3). An unchanged part returns early
            // without calling the setter.
            var current = _get(_c);
            if (_part(current, _index) == value) return;
            _set(_c, _with(current, _index, value));
        }
    }
}

namespace Quvarel.Platform.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    internal GameObject? Owner;
    internal bool Removed;

    public GameObject GameObject => Owner ?? throw new InvalidOperationException("component is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => Owner?.Name ?? "";
    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => Removed || Owner == null || Owner.IsDestroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Called on the copy after <see cref="GameObject.Instantiate"/> has cloned this component and remapped its
    /// references; a component with mutable reference state (listener lists, buffers) gives the copy its own here.
    /// </summary>
    protected internal virtual void OnInstantiated(Component source) { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

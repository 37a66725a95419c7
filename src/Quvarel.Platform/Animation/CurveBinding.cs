namespace Quvarel.Platform.Animation;

/// <summary>
/// What a track animates: an object by its path under the animator's object ("" for that object itself, "Panel/Icon"
/// for a descendant), a component type by name ("RectTransform", "Image", "CanvasGroup", any component class, or
/// "GameObject" for the active flag) and a property ("LocalPosition.x", "Color.a", "Alpha", "Active", "Sprite", or any
/// public float, int, bool, vector or colour property or field of that component).
/// </summary>
public readonly record struct CurveBinding(string Path, string Component, string Property)
{
    public override string ToString() => $"{(Path.Length == 0 ? "." : Path)}:{Component}.{Property}";
}

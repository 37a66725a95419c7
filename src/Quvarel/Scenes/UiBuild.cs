/*
 * Creates interface objects and puts the needed components on them, handing back the piece that
 * callers go on to configure. Full and At make new child rectangles, while Panel, Label, Group and
 * Button add to an object the caller already has.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>Small helpers for building interface objects in code (the scenes have no editor).</summary>
internal static class UiBuild
{
    /// <summary>The portrait size the screens are laid out for.</summary>
    public static readonly Vector2 Reference = new(540, 960);

    public static Canvas Canvas(string name, int sortingOrder)
    {
        var rect = RectTransform.Create(name);
        var canvas = rect.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child filling its parent.</summary>
    public static RectTransform Full(string name, Transform parent)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>A child anchored at a point of its parent (0..1 each way), of a fixed size, offset in canvas units.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        // Equal minimum and maximum anchors make SizeDelta the real size, so the child keeps it
        // when the parent grows. Anchor (1, 0) with offset (-20, 20) lies 20 units in from the
        // bottom right corner.
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>
    /// Leaves RaycastTarget at its default, so callers clear it themselves on pure decoration.
    /// </summary>
    public static Image Panel(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(RectTransform rect, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// One flag sets both raycast blocking and interactability, so alpha 0 with false gives a group
    /// that is unseen and lets clicks through.
    /// </summary>
    public static CanvasGroup Group(GameObject go, float alpha, bool blocks)
    {
        var g = go.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        g.BlocksRaycasts = blocks;
        g.Interactable = blocks;
        return g;
    }

    /// <summary>
    /// The image and the button share the given object; a caption has to be added by the caller as
    /// a child.
    /// </summary>
    public static Button Button(RectTransform rect, Color color, Action onClick)
    {
        Panel(rect, color);
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static Camera Camera(Color background)
    {
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = background;
        return cam;
    }
}

/*
 * Creates the gallery's recurring widgets from a parent, a name, a size and a colour. Rect is the
 * base for Panel and Label, and Button and Toggle combine those with Fill, so a change to Rect or
 * Panel reaches nearly every widget in the gallery. The builders return the component they made,
 * or the rectangle for Rect and Row, and leave further settings to the caller. The colour fields
 * are the palette shared with the scene.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using Text = Quvarel.Platform.Ui.Text;

namespace Quvarel.Scenes;

/// <summary>Small builders for the gallery's widgets.</summary>
internal static class WidgetGalleryKit
{
    public static readonly Color Ink = new(0.12f, 0.1f, 0.22f);
    public static readonly Color Paper = new(0.97f, 0.96f, 1f);
    public static readonly Color Accent = new(0.98f, 0.55f, 0.22f);
    public static readonly Color Sky = new(0.35f, 0.6f, 0.98f);
    public static readonly Color Mint = new(0.3f, 0.82f, 0.6f);

    /// <summary>
    /// When no position is given, the anchored position is left as RectTransform.Create set it.
    /// Children of a layout group need none, because the group places them.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2? position = null)
    {
        var r = RectTransform.Create(name, parent);
        r.SizeDelta = size;
        if (position is { } p) r.AnchoredPosition = p;
        return r;
    }

    /// <summary>A row of the page: fixed height, children laid out left to right.</summary>
    public static RectTransform Row(Transform parent, string name, float height, float spacing = 16)
    {
        var r = RectTransform.Create(name, parent);
        // Tells the page's column how tall the row is. Without it the height would have to come
        // from the children.
        var e = r.GameObject.AddComponent<LayoutElement>();
        e.PreferredHeight = height;
        var h = r.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        // With expanding and size control both off, the group only places the children, and they
        // keep the sizes given to Rect.
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        h.ChildControlWidth = false;
        h.ChildControlHeight = false;
        h.ChildAlignment = TextAlignment.MiddleLeft;
        return r;
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Color color, Sprite? sprite = null, ImageType type = ImageType.Sliced)
    {
        var img = Rect(parent, name, size).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        // Without a sprite the type becomes Simple whatever was asked for, so a caller that wants
        // a filled bar with no sprite has to set Type afterwards.
        img.Type = sprite != null ? type : ImageType.Simple;
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Here size is the font size, and box is the size of the rectangle.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleLeft, FontStyle style = FontStyle.Normal)
    {
        var t = Rect(parent, name, box).GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Style = style;
        return t;
    }

    /// <summary>A label filling its parent with a margin.</summary>
    public static Text Fill(Transform parent, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, float margin = 6)
    {
        var r = RectTransform.Create("Label", parent);
        // The margin goes to two of the four edges only; the other two stay flush with the parent.
        r.Stretch(margin, 0, margin, 0);
        var t = r.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 size, Color color, Sprite rounded)
    {
        // The Button component sits on the background image's own object, and the caption is a
        // child stretched over it.
        var bg = Panel(parent, name, size, color, rounded);
        var b = bg.GameObject.AddComponent<Button>();
        Fill(bg.RectTransform, caption, 30, Paper).Style = FontStyle.Bold;
        return b;
    }

    /// <summary>
    /// Toggles given the same group form one choice; with no group a toggle stands alone.
    /// </summary>
    public static Toggle Toggle(Transform parent, string name, string caption, bool on, Sprite box, Sprite check, ToggleGroup? group = null)
    {
        var root = Rect(parent, name, new Vector2(190, 56));
        var bg = Panel(root, "Box", new Vector2(48, 48), Paper, box);
        bg.RectTransform.AnchorMin = bg.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        bg.RectTransform.AnchoredPosition = new Vector2(28, 0);
        var mark = Panel(bg.RectTransform, "Check", new Vector2(40, 40), Accent, check, ImageType.Simple);
        var label = Label(root, "Caption", caption, 26, Paper, new Vector2(130, 48));
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        // With the pivot on its left edge, x = 60 is where the caption begins. It then ends at 60
        // + 130 = 190, the full width of the row.
        label.RectTransform.Pivot = new Vector2(0, 0.5f);
        label.RectTransform.AnchoredPosition = new Vector2(60, 0);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole row takes the tap
        var t = root.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        t.Graphic = mark;
        // Sets the starting state without raising a change event. The check mark is assigned
        // first, so there is a graphic to show that state on.
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        return t;
    }
}

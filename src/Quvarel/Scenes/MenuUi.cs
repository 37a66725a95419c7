using System.Numerics;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>
/// A label's term and the text the code falls back to. Given to <see cref="MenuUi.Label(RectTransform, string, float, float, float, float, TermText, float, Color, TextAlignment)"/>
/// or <see cref="MenuUi.MenuButton(RectTransform, string, float, float, float, float, TermText, Action)"/> it keeps the label in the current
/// language; anywhere a text is wanted it reads as the current language's text.
/// </summary>
internal readonly record struct TermText(string Term, string Fallback)
{
    public override string ToString() => LocalizationService.Instance.GetTranslation(Term, Fallback);
    public static implicit operator string(TermText t) => t.ToString();
}

/// <summary>Building blocks of the menu screens: rectangles placed from the top-left, boxes, labels, icons and buttons.</summary>
internal static class MenuUi
{
    private static AnimatorController? _press;

    /// <summary>A button whose label follows the language.</summary>
    public static Button MenuButton(RectTransform parent, string name, float x, float y, float w, float h, TermText label, Action click)
    {
        var button = MenuButton(parent, name, x, y, w, h, label.ToString(), click);
        LocalizedText.Attach(button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, label.Term, label.Fallback);
        return button;
    }

    /// <summary>A label whose text follows the language.</summary>
    public static Text Label(RectTransform parent, string name, float x, float y, float w, float h, TermText value, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Label(parent, name, x, y, w, h, value.ToString(), size, color, alignment);
        LocalizedText.Attach(text, value.Term, value.Fallback);
        return text;
    }

    /// <summary>
    /// Makes a label shrink to fit its box, down to <paramref name="min"/>: on one line for numbers, prices and timers
    /// (which must never wrap), and ending in "…" when <paramref name="ellipsis"/> is set and even the smallest size is too wide.
    /// </summary>
    public static Text Fit(Text text, float min, bool oneLine = true, bool ellipsis = false)
    {
        text.BestFit = true;
        text.MinFontSize = min;
        text.Ellipsis = ellipsis;
        if (oneLine) text.HorizontalOverflow = TextWrapMode.Overflow;
        return text;
    }

    public static Button MenuButton(RectTransform parent, string name, float x, float y, float w, float h, string label, Action click) =>
        StyleButton(Place(parent, name, x, y, w, h), label, click);

    /// <summary>
    /// Makes a rectangle already placed (by anchors or <see cref="Place"/>) the game's button: a rounded box with its
    /// edge, a label filling it, the press bounce.
    /// </summary>
    public static Button StyleButton(RectTransform rect, string label, Action click, Color? fill = null)
    {
        Boxed(rect, fill ?? MenuArt.ButtonColor);
        Edge(rect, MenuArt.Accent.WithAlpha(0.6f));
        var text = UiBuild.Label(UiBuild.Full("Label", rect), label, rect.SizeDelta.Y >= 60 ? 26 : 21, MenuArt.Ink);
        text.RectTransform.Stretch(4, 0, 4, 0);
        // A long translation shrinks on one line rather than wrapping or spilling over the button's edge.
        Fit(text, 12, oneLine: true, ellipsis: true);
        return Clickable(rect.GameObject, click);
    }

    /// <summary>A popup's frame: the panel box with the accent edge every popup of the game has.</summary>
    public static void Framed(RectTransform frame)
    {
        Boxed(frame, MenuArt.Panel);
        Edge(frame, MenuArt.Accent);
    }

    /// <summary>The rounded edge drawn over a box, taking no taps.</summary>
    public static Image Edge(RectTransform rect, Color color)
    {
        var frame = UiBuild.Full("Edge", rect).GameObject.AddComponent<Image>();
        frame.Sprite = MenuArt.Frame;
        frame.Type = ImageType.Sliced;
        frame.Color = color;
        frame.RaycastTarget = false;
        return frame;
    }

    public static Button Clickable(GameObject go, Action click)
    {
        var button = go.AddComponent<Button>();
        var script = go.AddComponent<ButtonScript>();
        script.controller = go.AddComponent<Animator>();
        script.controller.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        script.controller.Controller = PressBounce();
        button.OnClick.AddListener(script.Press);
        button.OnClick.AddListener(click);
        return button;
    }


    public static AnimatorController PressBounce()
    {
        if (_press != null) return _press;
        static AnimationTrack Scale(string axis, params Keyframe[] keys) =>
            new(new CurveBinding("", "RectTransform", "LocalScale." + axis), new AnimationCurve(keys));
        var idle = new AnimationClip("Idle", 0.1f, false, [Scale("x", new Keyframe(0, 1)), Scale("y", new Keyframe(0, 1))]);
        Keyframe[] bounce = [new(0, 1), new(0.06f, 0.93f), new(0.16f, 1.02f), new(0.22f, 1)];
        var pressed = new AnimationClip("Pressed", 0.22f, false, [Scale("x", bounce), Scale("y", bounce)]);
        var layer = new AnimatorLayer("Base",
        [
            new AnimatorState("Idle", "Idle"),
            new AnimatorState("Pressed", "Pressed", Transitions: [new AnimatorTransition("Idle", [], HasExitTime: true, ExitTime: 1f)]),
        ], "Idle");
        return _press = new AnimatorController("ButtonPress", [], [layer], [idle, pressed]);
    }


    /// <summary>A child rectangle at (x, y) from its parent's top-left corner, y downwards, of a fixed size.</summary>
    public static RectTransform Place(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y - h), new Vector2(x + w, -y), new Vector2(0, 1));
        return rect;
    }

    /// <summary>Puts a rectangle made by <see cref="Place"/> somewhere else, or gives it another size.</summary>
    public static void Move(RectTransform rect, float x, float y, float w, float h) =>
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y - h), new Vector2(x + w, -y), new Vector2(0, 1));

    public static Image Panel(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Boxed(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = MenuArt.Box;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The game's one lock mark, the padlock of the second hub's dial, at (x, y) from the parent's top-left corner;
    /// drawn in code as a dark disc with a gold body when the story pictures were not painted.
    /// </summary>
    public static Image LockMark(RectTransform parent, string name, float x, float y, float size)
    {
        var rect = Place(parent, name, x, y, size, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (Story.StoryArt.Get("lock_mark") is { } painted) image.Sprite = painted;
        else
        {
            image.Sprite = MenuArt.Disc;
            image.Color = new Color(0.1f, 0.08f, 0.16f, 0.9f);
            var body = Place(rect, "Body", size * 0.3f, size * 0.42f, size * 0.4f, size * 0.32f).GameObject.AddComponent<Image>();
            body.Sprite = MenuArt.Box;
            body.Type = ImageType.Sliced;
            body.Color = new Color(0.94f, 0.75f, 0.38f);
            body.RaycastTarget = false;
        }
        return image;
    }

    public static void Icon(RectTransform parent, string name, float x, float y, float w, float h, MenuArt.Icon icon, Color color)
    {
        var image = Place(parent, name, x, y, w, h).GameObject.AddComponent<Image>();
        image.Sprite = MenuArt.IconSprite(icon);
        image.PreserveAspect = true;
        image.Color = color;
        image.RaycastTarget = false;
    }

    public static Text Label(RectTransform parent, string name, float x, float y, float w, float h, string value, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Place(parent, name, x, y, w, h).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}

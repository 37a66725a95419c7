using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Scenes;

/// <summary>Building blocks shared by the community screens: plain buttons for templates, popups, input fields.</summary>
internal static class CommunityUi
{
    public static string T(string term, string fallback) => LocalizationService.Instance.GetTranslation(term, fallback);

    /// <summary>A button with a label and no listener: templates are copied and bound afterwards.</summary>
    public static Button Plain(RectTransform parent, string name, float x, float y, float w, float h, string label, Color color, float size = 18)
    {
        var rect = Place(parent, name, x, y, w, h);
        Boxed(rect, color);
        var text = Label(rect, "Label", 0, 0, w, h, label, size, MenuArt.Ink);
        text.RaycastTarget = false;
        // A label breaks between its words only; a word too wide for the button shrinks instead.
        text.HorizontalOverflow = TextWrapMode.WrapAtSpaces;
        text.MinFontSize = 9;
        return rect.GameObject.AddComponent<Button>();
    }

    public static Button Action(RectTransform parent, string name, float x, float y, float w, float h, string label, Action click, Color? color = null, float size = 18)
    {
        var b = Plain(parent, name, x, y, w, h, label, color ?? MenuArt.ButtonColor, size);
        b.OnClick.AddListener(click);
        return b;
    }

    /// <summary>A hidden full-screen popup with a dimmed back and a centred frame; returns the frame.</summary>
    public static RectTransform Popup(RectTransform canvas, string name, float w, float h, out GameObject root)
    {
        var full = UiBuild.Full(name, canvas);
        full.GameObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0.6f);
        var frame = Place(full, "Frame", (540 - w) / 2, (960 - h) / 2, w, h);
        Framed(frame);
        full.GameObject.SetActive(false);
        // Whatever opened it, the popup shown last lies over the screen and every popup before it, and Escape closes it.
        Core.Popups.PopupLayer.Over(full.GameObject);
        root = full.GameObject;
        return frame;
    }

    /// <summary>A message popup with one button that closes it.</summary>
    public static GameObject Message(RectTransform canvas, string name, string text, out Text label, string button = "OK")
    {
        var frame = Popup(canvas, name, 420, 220, out var root);
        label = Label(frame, "Text", 20, 20, 380, 110, text, 22, MenuArt.Ink);
        Action(frame, "Close", 130, 146, 160, 52, T("POPUP_OK", button), () => root.SetActive(false));
        return root;
    }

    public static InputField Input(RectTransform parent, string name, float x, float y, float w, float h, string hint)
    {
        var box = Place(parent, name, x, y, w, h);
        // Opaque: a field shown over a row of buttons hides them.
        Panel(box, Color.White);
        var field = box.GameObject.AddComponent<InputField>();
        var placeholder = Label(box, "Placeholder", 10, 0, w - 20, h, hint, 18, new Color(0.45f, 0.45f, 0.55f), TextAlignment.MiddleLeft);
        placeholder.RaycastTarget = false;
        field.Placeholder = placeholder;
        var typed = Label(box, "Text", 10, 0, w - 20, h, "", 18, new Color(0.1f, 0.1f, 0.15f), TextAlignment.MiddleLeft);
        typed.RaycastTarget = false;
        field.TextComponent = typed;
        field.LineType = InputLineType.SingleLine;
        return field;
    }

    /// <summary>A vertical scroll view with a mask; returns the view, its content anchored to the top.</summary>
    public static ScrollRect Scroll(RectTransform parent, string name, float x, float y, float w, float h, out RectTransform content)
    {
        var view = Place(parent, name, x, y, w, h);
        Panel(view, Color.Black.WithAlpha(0.25f));
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        content = Content(view, "Content");
        scroll.Content = content;
        scroll.Viewport = view;
        return scroll;
    }

    public static RectTransform Content(RectTransform view, string name)
    {
        var content = RectTransform.Create(name, view);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        return content;
    }

    /// <summary>Five small stars whose fill shows a rating.</summary>
    public static Image?[] Stars(RectTransform parent, float x, float y, float size)
    {
        var stars = new Image?[5];
        for (var k = 0; k < 5; k++)
        {
            var back = Place(parent, "StarBack" + k, x + k * (size + 2), y, size, size).GameObject.AddComponent<Image>();
            back.Sprite = MenuArt.IconSprite(MenuArt.Icon.Star);
            back.Color = Color.White.WithAlpha(0.2f);
            back.RaycastTarget = false;
            var star = Place((RectTransform)back.Transform, "Star", 0, 0, size, size).GameObject.AddComponent<Image>();
            star.Sprite = MenuArt.IconSprite(MenuArt.Icon.Star);
            star.Type = ImageType.Filled;
            star.FillMethod = FillMethod.Horizontal;
            star.Color = new Color(1f, 0.8f, 0.3f);
            star.RaycastTarget = false;
            stars[k] = star;
        }
        return stars;
    }
}

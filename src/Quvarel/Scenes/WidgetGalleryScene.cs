/*
 * Builds a scrolling page that shows the interface toolkit, one section per kind of widget. Build
 * first makes the atlas, then the canvas, the title and the masked page, and passes the page's
 * content column to the section methods, whose call order is the order on screen. Each section
 * method adds a heading and a block with a preferred height, from which the column works out how
 * far the page scrolls. Widgets come from WidgetGalleryKit and sprites from the atlas, so the
 * atlas must exist before any section is built.
 */
using System.Numerics;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.WidgetGalleryKit;
using Text = Quvarel.Platform.Ui.Text;

namespace Quvarel.Scenes;

/// <summary>
/// The developer scene "WidgetGallery": one screen with every interface widget, texts in several languages and an
/// animated panel, for looking at the toolkit in the window and for the window test's screenshot.
/// </summary>
public static class WidgetGalleryScene
{
    public const string Name = "WidgetGallery";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var atlas = WidgetGalleryArt.Build();
        // The name belongs to the atlas built one line earlier, so the lookup is expected to
        // succeed. The same sprite serves most buttons, tracks and panels below.
        var rounded = atlas.GetSprite(WidgetGalleryArt.Rounded)!;

        var canvasRect = RectTransform.Create("Gallery Canvas");
        canvasRect.GameObject.AddComponent<Canvas>();

        // The background sits on the canvas object itself, so the widgets, being its children, are
        // drawn over it.
        var background = canvasRect.GameObject.AddComponent<RawImage>();
        background.Texture = WidgetGalleryArt.Gradient(new Color(0.2f, 0.12f, 0.4f), new Color(0.05f, 0.05f, 0.12f));

        // Set replaces the 760 × 70 box: the title spans the canvas width less 20 on both sides,
        // in a band from 10 to 80 units below the top.
        Label(canvasRect, "Title", "<b>Widget Gallery</b>  <size=22><color=#ffb070>Quvarel interface kit</color></size>", 44, Paper,
            new Vector2(760, 70), TextAlignment.MiddleCenter).RectTransform.Set(new(0, 1), new(1, 1), new(20, -80), new(-20, -10));

        // The page scrolls; everything sits in one column laid out top to bottom.
        var viewport = Panel(canvasRect, "Page", Vector2.Zero, new Color(1, 1, 1, 0.04f));
        // The larger inset of 90 keeps the page clear of the title, whose band ends at 80.
        viewport.RectTransform.Stretch(16, 16, 16, 90);
        viewport.GameObject.AddComponent<Mask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", viewport.RectTransform);
        // Anchored to the top edge with the pivot at the top, so the content grows downwards as
        // sections are added and its first row stays in place.
        content.Set(new(0, 1), new(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectPadding(16, 16, 12, 12);
        column.Spacing = 14;
        column.ChildForceExpandHeight = false;
        // Takes the height from what the column prefers, so the scroll range follows the sections
        // without a fixed number.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        Buttons(content, rounded, atlas);
        Toggles(content, atlas);
        Sliders(content, rounded);
        Inputs(content, rounded);
        Images(content, atlas);
        Languages(content);
        Animated(content, atlas, rounded);
        Lists(content, atlas, rounded);
    }

    private static void Section(RectTransform content, string title)
    {
        // The object keeps the title as written for its name; only the shown text is in capitals.
        var t = Label(content, title, title.ToUpperInvariant(), 20, new Color(1, 0.75f, 0.5f), new Vector2(700, 24));
        t.GameObject.AddComponent<LayoutElement>().PreferredHeight = 24;
    }

    private static void Buttons(RectTransform content, Sprite rounded, SpriteAtlas atlas)
    {
        Section(content, "Buttons");
        var row = Row(content, "Buttons", 84);
        var play = Button(row, "Play", "Play", new Vector2(200, 76), Accent, rounded);
        var press = play.GameObject.AddComponent<Animator>();
        press.Controller = AnimationLibrary.Default.GetController("ButtonPress");
        // A local variable captured by the listener, so the count lives as long as the button and
        // starts at 0 when the scene is built again.
        var clicks = 0;
        var counter = Label(row, "Clicks", "clicks 0", 24, Paper, new Vector2(120, 76));
        play.OnClick.AddListener(() =>
        {
            // Starting the state at time 0 replays the press from its beginning, even when the
            // last one has not finished.
            press.Play("Pressed", 0, 0f);
            counter.Value = "clicks " + ++clicks;
        });
        var off = Button(row, "Disabled", "Disabled", new Vector2(200, 76), Sky, rounded);
        // Shows the look of a button that cannot be used. No listener is added to it.
        off.Interactable = false;
        var arrow = atlas.GetSprite(WidgetGalleryArt.Arrow)!;
        Panel(row, "Next", new Vector2(60, 60), Mint, arrow, ImageType.Simple);
        var back = Panel(row, "Back", new Vector2(60, 60), Mint, arrow, ImageType.Simple);
        back.RectTransform.LocalScale = new Vector3(-1, 1, 1); // the same sprite, mirrored
    }

    private static void Toggles(RectTransform content, SpriteAtlas atlas)
    {
        Section(content, "Toggles");
        var row = Row(content, "Toggles", 60, 4);
        // The group lives on the row, but only the three difficulty toggles are given it. Sound
        // has none, so it switches without affecting them, and Normal is the only one of the three
        // that starts on.
        var group = row.GameObject.AddComponent<ToggleGroup>();
        var box = atlas.GetSprite(WidgetGalleryArt.Rounded)!;
        var check = atlas.GetSprite(WidgetGalleryArt.Check)!;
        Toggle(row, "Easy", "Easy", false, box, check, group);
        Toggle(row, "Normal", "Normal", true, box, check, group);
        Toggle(row, "Hard", "Hard", false, box, check, group);
        Toggle(row, "Sound", "Sound", true, box, check);
    }

    private static void Sliders(RectTransform content, Sprite rounded)
    {
        Section(content, "Slider and scrollbar");
        var row = Row(content, "Sliders", 50, 24);
        var track = Panel(row, "Slider", new Vector2(360, 24), new Color(1, 1, 1, 0.25f), rounded);
        var fillArea = RectTransform.Create("Fill Area", track.RectTransform);
        fillArea.Stretch();
        var fill = Panel(fillArea, "Fill", Vector2.Zero, Accent, rounded);
        fill.RectTransform.Stretch();
        var handleArea = RectTransform.Create("Handle Area", track.RectTransform);
        // The handle's area is 14 units shorter at both ends, so on a 360-unit track it is 332
        // wide. This limits how far the 40-unit handle sticks out past the track, while the fill
        // area uses the full length.
        handleArea.Stretch(14, 0, 14, 0);
        var handle = Panel(handleArea, "Handle", new Vector2(40, 40), Paper, rounded);
        var slider = track.GameObject.AddComponent<Slider>();
        // The slider gets its fill, handle and target graphic before the value is set below, so
        // the parts are in place when it changes.
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        var value = Label(row, "Value", "", 24, Paper, new Vector2(70, 40));
        slider.OnValueChanged.AddListener(v => value.Value = $"{v:0.00}");
        slider.Value = 0.65f;
        // Written directly as well, so the label is right at the start whether or not the
        // assignment above raised the change event.
        value.Value = "0.65";

        var bar = Panel(row, "Scrollbar", new Vector2(200, 20), new Color(1, 1, 1, 0.2f), rounded);
        var barHandle = Panel(bar.RectTransform, "Handle", Vector2.Zero, Sky, rounded);
        // Stretched over the bar here; the scrollbar then takes it over as its handle, with Size
        // as the handle's share of the bar.
        barHandle.RectTransform.Stretch();
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = barHandle.RectTransform;
        scrollbar.TargetGraphic = barHandle;
        scrollbar.Size = 0.3f;
        scrollbar.Value = 0.4f;
    }

    private static void Inputs(RectTransform content, Sprite rounded)
    {
        Section(content, "Input fields");
        var row = Row(content, "Inputs", 64);
        Field(row, "Name", "Type your name", InputContentType.Name, rounded, "");
        Field(row, "Password", "Password", InputContentType.Password, rounded, "hunter2");
    }

    /// <summary>
    /// Builds a box holding two texts, the hint and the typed text, and an input field that is told
    /// which is which.
    /// </summary>
    private static InputField Field(RectTransform row, string name, string placeholder, InputContentType type, Sprite rounded, string value)
    {
        var box = Panel(row, name, new Vector2(330, 60), Paper, rounded);
        var field = box.GameObject.AddComponent<InputField>();
        var hint = Fill(box.RectTransform, placeholder, 26, new Color(0.5f, 0.5f, 0.6f), TextAlignment.MiddleLeft, 16);
        hint.Style = FontStyle.Italic;
        field.Placeholder = hint;
        // Same font size, alignment and margin as the hint, so typed text appears exactly where
        // the hint stood.
        field.TextComponent = Fill(box.RectTransform, "", 26, Ink, TextAlignment.MiddleLeft, 16);
        field.ContentType = type;
        field.CharacterLimit = 24;
        // Filled in last, when the content type and the limit of 24 characters are already set,
        // and without raising a change event.
        field.SetTextWithoutNotify(value);
        return field;
    }

    private static void Images(RectTransform content, SpriteAtlas atlas)
    {
        Section(content, "Images: filled, sliced, tiled, raw");
        var row = Row(content, "Images", 110, 18);
        var circle = atlas.GetSprite(WidgetGalleryArt.Circle)!;
        // The dial and the half disc use the same circle sprite and differ only in how it is
        // filled.
        var dial = Panel(row, "Dial", new Vector2(100, 100), Accent, circle, ImageType.Filled);
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.FillAmount = 0.7f;
        var half = Panel(row, "Half", new Vector2(100, 100), Sky, circle, ImageType.Filled);
        half.FillMethod = FillMethod.Radial180;
        half.FillAmount = 0.5f;
        var bar = Panel(row, "Bar", new Vector2(30, 100), Mint, null);
        // Set after the call because Panel turns an image without a sprite into a Simple one, and
        // the fill settings below need Filled.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Vertical;
        bar.FillAmount = 0.6f;
        var sliced = Panel(row, "Sliced", new Vector2(150, 90), new Color(0.8f, 0.7f, 1f), atlas.GetSprite(WidgetGalleryArt.Rounded));
        Fill(sliced.RectTransform, "9-slice", 24, Ink);
        var tiled = Panel(row, "Tiled", new Vector2(130, 90), Color.White, atlas.GetSprite(WidgetGalleryArt.Checker), ImageType.Tiled);
        tiled.PixelsPerUnitMultiplier = 1.5f;
        var raw = Rect(row, "Raw", new Vector2(90, 90)).GameObject.AddComponent<RawImage>();
        raw.Texture = atlas.Texture; // the whole atlas
    }

    private static void Languages(RectTransform content)
    {
        Section(content, "Texts in several languages, rich text");
        var block = RectTransform.Create("Texts", content);
        // Ten cells, made of eight languages and two sample texts, fill five rows of two, and 5 ×
        // 34 = 170. Another language or sample would need a sixth row and a larger height here.
        block.GameObject.AddComponent<LayoutElement>().PreferredHeight = 170;
        var grid = block.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(356, 34);
        grid.Spacing = new Vector2(12, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var loc = LocalizationService.Instance;
        foreach (var code in new[] { "en", "fr", "de", "ru", "ja", "zh", "ko", "ar" })
        {
            var lang = loc.FindLanguage(code);
            // A language that is not available is left out, and the cells after it move up to
            // close the gap.
            if (lang == null) continue;
            // The last argument is the text to use when the language has no entry for the term.
            var text = loc.GetTranslation(lang, "GAMEPLAY_NEW_RECORD", "New record");
            // Right-to-left texts come fixed for display; their name is fixed the same way and goes on the right.
            var line = lang.RightToLeft
                ? $"{text}  <color=#ffb070>{RtlFixer.Fix(lang.NativeName)}</color>"
                : $"<color=#ffb070>{lang.NativeName}</color>  {text}";
            // The size is zero because the grid gives its children the cell size of 356 × 34.
            var t = Label(block, lang.Code, line, 26, Paper, Vector2.Zero, lang.RightToLeft ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft);
            // Lets a long translation run past its cell on one line, as wrapping would push it
            // into the row below.
            t.HorizontalOverflow = TextWrapMode.Overflow;
        }
        var rich = Label(block, "Rich", "<b>bold</b> <i>italic</i> <color=#7fe0ff>colour</color> <size=34>big</size>", 26, Paper, Vector2.Zero);
        rich.HorizontalOverflow = TextWrapMode.Overflow;
        // Unlike the cells before it, this one keeps the label's own overflow setting, since
        // wrapping is what it shows. The smaller font leaves room for two lines in the 34-unit
        // cell.
        Label(block, "Wrapped", "A long line wraps at word ends inside its box.", 17, new Color(0.8f, 0.8f, 0.9f), Vector2.Zero, TextAlignment.UpperLeft);
    }

    private static void Animated(RectTransform content, SpriteAtlas atlas, Sprite rounded)
    {
        Section(content, "Animated panel (state machine, layers, events)");
        var row = Row(content, "Animated", 150, 20);

        var panel = Panel(row, "Panel", new Vector2(300, 140), new Color(0.3f, 0.22f, 0.55f), rounded);
        // Created before the star, badge and counter, so it lies behind them. The inset of 6
        // leaves a rim of the panel visible.
        var glow = Panel(panel.RectTransform, "Glow", Vector2.Zero, Accent, rounded);
        glow.RectTransform.Stretch(6, 6, 6, 6);
        var star = Panel(panel.RectTransform, "Star", new Vector2(90, 90), Color.Yellow, atlas.GetSprite(WidgetGalleryArt.Star), ImageType.Filled);
        star.FillMethod = FillMethod.Radial360;
        star.RectTransform.AnchoredPosition = new Vector2(-80, 0);
        var badge = Panel(panel.RectTransform, "Badge", new Vector2(120, 44), Mint, rounded);
        badge.RectTransform.AnchoredPosition = new Vector2(60, 28);
        Fill(badge.RectTransform, "NEW", 24, Ink).Style = FontStyle.Bold;
        var counter = Label(panel.RectTransform, "Counter", "", 20, Paper, new Vector2(170, 30), TextAlignment.MiddleCenter);
        counter.RectTransform.AnchoredPosition = new Vector2(60, -30);

        // Placed on the same object as the animator, so the events of the animation find OnPulse
        // and OnPopped here. The counter is assigned at once, in time for Start to write the first
        // text.
        var events = panel.GameObject.AddComponent<WidgetGalleryPanel>();
        events.Counter = counter;
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.Controller = AnimationLibrary.Default.GetController("GalleryPanel");

        // This block has no layout group, so its children are placed by hand from its centre. The
        // row around it treats it as one item of 320 × 140.
        var side = RectTransform.Create("Controls", row);
        side.SizeDelta = new Vector2(320, 140);
        var pop = Button(side, "Pop", "Pop!", new Vector2(150, 64), Accent, rounded);
        pop.RectTransform.AnchoredPosition = new Vector2(-82, 34);
        // Only sets the trigger; when the pop plays is up to the controller's state machine.
        pop.OnClick.AddListener(() => animator.SetTrigger("Pop"));
        var calm = Toggle(side, "Calm", "Calm", false, rounded, atlas.GetSprite(WidgetGalleryArt.Check)!);
        calm.RectTransform.AnchoredPosition = new Vector2(88, 34);
        // Switching on puts another set of clips on the same animator, and switching off clears it
        // with null. The controller stays the same both ways.
        calm.OnValueChanged.AddListener(on => animator.ClipSet = on ? AnimationLibrary.Default.GetClipSet("GalleryPanelCalm") : null);
        var fade = Rect(side, "Fading", new Vector2(300, 50), new Vector2(0, -36));
        var group = fade.GameObject.AddComponent<CanvasGroup>();
        // The group's alpha covers the box and the caption together because both are its children;
        // their own colours stay opaque.
        group.Alpha = 0.45f;
        group.Interactable = false;
        Panel(fade, "Group", new Vector2(300, 50), Sky, rounded);
        Fill(fade, "canvas group at 45%", 22, Paper);
    }

    private static void Lists(RectTransform content, SpriteAtlas atlas, Sprite rounded)
    {
        Section(content, "Scroll list with mask, grid, render target");
        var row = Row(content, "Lists", 190, 18);

        var view = Panel(row, "List", new Vector2(260, 180), new Color(0, 0, 0, 0.3f), rounded);
        view.GameObject.AddComponent<Mask>();
        var list = view.GameObject.AddComponent<ScrollRect>();
        list.Horizontal = false;
        var rows = RectTransform.Create("Rows", view.RectTransform);
        // Top-anchored like the page's content, so the rows run downwards from the top edge of the
        // view.
        rows.Set(new(0, 1), new(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        var v = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = RectPadding.All(8);
        v.Spacing = 6;
        v.ChildForceExpandHeight = false;
        rows.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        list.Content = rows;
        // Twenty rows of 36 with gaps of 6 and a padding of 8 come to 720 + 114 + 16 = 850 units
        // in a view of 180, so the list has plenty to scroll.
        for (var i = 1; i <= 20; i++)
        {
            // Even rows are a little brighter than odd ones, which makes the stripes. The zero
            // size is replaced by the column's layout.
            var item = Panel(rows, "Row " + i, new Vector2(0, 0), i % 2 == 0 ? new Color(1, 1, 1, 0.16f) : new Color(1, 1, 1, 0.08f), rounded);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 36;
            Fill(item.RectTransform, "Track " + i, 22, Paper, TextAlignment.MiddleLeft, 12);
        }
        // Set after the rows exist, so the list opens at its top, which is position 1.
        list.VerticalNormalizedPosition = 1f;

        var swatches = Rect(row, "Swatches", new Vector2(150, 180));
        var g = swatches.GameObject.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps take 3 × 44 + 2 × 6 = 144 of the 150 units, and a fourth would
        // need 194. The nine swatches therefore form a 3 × 3 block.
        g.CellSize = new Vector2(44, 44);
        g.Spacing = new Vector2(6, 6);
        g.ChildAlignment = TextAlignment.MiddleCenter;
        // Dividing by 8, one less than the number of swatches, makes the first exactly Accent and
        // the last exactly Sky.
        for (var i = 0; i < 9; i++)
            Panel(swatches, "Swatch " + i, Vector2.Zero, Color.Lerp(Accent, Sky, i / 8f), atlas.GetSprite(WidgetGalleryArt.Circle), ImageType.Simple);

        // A second canvas draws into an off-screen target; a raw image shows the result here.
        var target = new RenderTarget(256, 160);
        // Created without a parent, so it is a canvas of its own and not part of the gallery's
        // layout or scrolling.
        var offscreen = RectTransform.Create("Offscreen Canvas");
        var oc = offscreen.GameObject.AddComponent<Canvas>();
        // Equal to the size of the target, so one canvas unit is one pixel of the texture.
        oc.ReferenceResolution = new Vector2(256, 160);
        oc.TargetTexture = target;
        // The negative order sorts this canvas before one of order 0, so the texture can be drawn
        // before the page that shows it.
        oc.SortingOrder = -10;
        Panel(offscreen, "Back", new Vector2(256, 160), new Color(0.1f, 0.3f, 0.3f), rounded).RectTransform.Stretch();
        Label(offscreen, "Caption", "render\ntarget", 34, Paper, new Vector2(240, 140), TextAlignment.MiddleCenter);
        var shown = Rect(row, "Target", new Vector2(256, 160)).GameObject.AddComponent<RawImage>();
        shown.Texture = target.Texture;
    }
}

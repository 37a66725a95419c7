using System.Numerics;
using Quvarel.Content.Characters;
using Quvarel.Content.Shop;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>"CharacterSelection": the character screen with its preview, arrows and ride/buy/lock buttons.</summary>
public static class CharacterSelectionScene
{
    public const string Name = CharacterSelection.SceneName;

    public static class Names
    {
        public const string Previous = "CharPrevious", Next = "CharNext", Ok = "CharOk", Lock = "CharLock", Buy = "CharBuy";
        public const string Customize = "CharCustomize", LockPopup = "CharLockPopup", LockText = "CharLockText", Title = "CharTitle";
        public const string Preview = "PreviewWindow", CharName = "CharName", Back = "CharBack", SecondAdventure = "CharSecondAdventure";
    }

    /// <summary>The character shown first (the developer option --character), by internal name; null: the saved choice.</summary>
    public static string? StartCharacter { get; set; }

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        if (GlobalScript.Instance == null) GlobalObject.Build();
        if (ScreenFade.Instance == null) ScreenFadeOverlay.Build();
        var cam = UiBuild.Camera(Backdrop);
        cam.Transform.Position = new Vector3(0f, 0.45f, -4.5f);
        var canvas = UiBuild.Canvas("CharacterCanvas", 0);
        var screen = BuildScreen(canvas.Transform);
        // Only the first opening: coming back later shows the saved choice.
        screen.startCharacter = StartCharacter;
        StartCharacter = null;
        screen.GameObject.SetActive(true);
    }

    private static readonly Color Backdrop = new(0.08f, 0.07f, 0.16f);

    /// <summary>
    /// The same screen as a hidden panel over another screen (the community hub): showing the panel opens it, its
    /// back key and back button close it, and the currency bar shows while it is open.
    /// </summary>
    public static CharacterSelection BuildPanel(Transform parent)
    {
        var screen = BuildScreen(parent);
        screen.closesPanel = true;
        return screen;
    }

    /// <summary>
    /// The screen's widgets on an opaque full-size panel, left hidden; the panel carries the screen's component. The
    /// header keeps to the top, the buttons to the bottom, and the framed stage with the character takes the height
    /// between them, so a taller screen gives the character more room instead of an empty band.
    /// </summary>
    private static CharacterSelection BuildScreen(Transform parent)
    {
        var panel = UiBuild.Full("CharacterScreen", parent);
        panel.GameObject.SetActive(false);
        UiBuild.Panel(panel, Backdrop);
        var backdrop = UiBuild.Full("Backdrop", panel).GameObject.AddComponent<Image>();
        backdrop.Sprite = MenuArt.Backdrop;
        backdrop.Color = new Color(0.55f, 0.55f, 0.7f);
        backdrop.RaycastTarget = false;
        var screen = panel.GameObject.AddComponent<CharacterSelection>();
        var root = panel;

        // Header, under the currency bar: the back key's twin on screen and the screen's title.
        var header = Band("Header", root, HeaderTop, HeaderHeight);
        MenuUi.StyleButton(Anchored(Names.Back, header, new Vector2(0f, 0.5f), new Vector2(64, 54), new Vector2(16 + 32, 0)), "<", () => screen.Back());
        // Its twin on the right: the second adventure, shown while the configuration opens it.
        var tolvi = MenuUi.StyleButton(Anchored(Names.SecondAdventure, header, new Vector2(1f, 0.5f), new Vector2(64, 54), new Vector2(-16 - 32, 0)), "", () => screen.SecondAdventure());
        MenuUi.Icon(tolvi.RectTransform, "Icon", 14, 9, 36, 36, MenuArt.Icon.Dial, MenuArt.Ink);
        screen.tolviButton = tolvi.GameObject;
        var heading = UiBuild.Label(UiBuild.Full("Heading", header), "", 32, MenuArt.Accent);
        heading.RectTransform.Stretch(96, 0, 96, 0);
        Quvarel.Core.Widgets.LocalizedText.Attach(heading, "CUSTO_CHARACTERS", "Riders");
        MenuUi.Fit(heading, 16, ellipsis: true);

        // The stage: a framed panel with the character standing on a soft floor, its name under it.
        var stage = RectTransform.Create("Stage", root);
        stage.Stretch(StageSide, BottomHeight, StageSide, HeaderTop + HeaderHeight + 10);
        MenuUi.Boxed(stage, MenuArt.Panel.WithAlpha(0.92f));
        MenuUi.Edge(stage, MenuArt.Accent.WithAlpha(0.6f));
        var floor = Anchored("Floor", stage, new Vector2(0.5f, 0f), new Vector2(340, 56), new Vector2(0, NameHeight + 30));
        var floorImage = floor.GameObject.AddComponent<Image>();
        floorImage.Sprite = MenuArt.Disc;
        floorImage.Color = new Color(1f, 1f, 1f, 0.08f);
        floorImage.RaycastTarget = false;
        var window = RectTransform.Create(Names.Preview, stage);
        window.Stretch(ArrowWidth + 16, NameHeight + 26, ArrowWidth + 16, TitleHeight + 20);
        screen.previewWindow = window;
        var nameRect = RectTransform.Create(Names.CharName, stage);
        nameRect.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(ArrowWidth + 16, 12), new Vector2(-ArrowWidth - 16, 12 + NameHeight));
        screen.nameText = UiBuild.Label(nameRect, "", 32, MenuArt.Ink);
        MenuUi.Fit(screen.nameText, 16, ellipsis: true);

        // The character's own title (a guest's badge), at the stage's top.
        var title = Anchored(Names.Title, stage, new Vector2(0.5f, 1f), new Vector2(320, TitleHeight), new Vector2(0, -14 - TitleHeight / 2));
        MenuUi.Boxed(title, MenuArt.ButtonColor);
        MenuUi.Edge(title, MenuArt.Accent.WithAlpha(0.6f));
        screen.titleKORB = title.GameObject;
        screen.titleText = UiBuild.Label(UiBuild.Full("Text", title), "", 24, MenuArt.Accent);
        screen.titleText.RectTransform.Stretch(10, 0, 10, 0);
        MenuUi.Fit(screen.titleText, 12, ellipsis: true);
        screen.titleButton = title.GameObject.AddComponent<Button>();
        // The guest's badge leads to the partner app's store page (the screen enables it only for the guest).
        var badge = title.GameObject.AddComponent<Core.Widgets.ButtonScript>();
        screen.titleButton.OnClick.AddListener(badge.ValidSound);
        screen.titleButton.OnClick.AddListener(badge.KORBApp);

        // The arrows at the stage's sides, level with the character.
        MenuUi.StyleButton(Anchored(Names.Previous, stage, new Vector2(0f, 0.5f), new Vector2(ArrowWidth, 110), new Vector2(10 + ArrowWidth / 2, 20)), "<", () => screen.Step(-1));
        MenuUi.StyleButton(Anchored(Names.Next, stage, new Vector2(1f, 0.5f), new Vector2(ArrowWidth, 110), new Vector2(-10 - ArrowWidth / 2, 20)), ">", () => screen.Step(1));

        // The buttons: ride, locked or buy in one place, the outfits under it.
        var bottom = new Vector2(0.5f, 0f);
        var action = new Vector2(0, ActionBottom + ActionHeight / 2);
        var ok = MenuUi.StyleButton(Anchored(Names.Ok, root, bottom, new Vector2(ButtonWidth, ActionHeight), action), "OK", screen.Ride, MenuArt.Accent);
        Localize(ok, "MENU_OK", "OK", 30);
        screen.okButton = ok.GameObject;
        var locked = MenuUi.StyleButton(Anchored(Names.Lock, root, bottom, new Vector2(ButtonWidth, ActionHeight), action), "Locked", screen.LockPopup, MenuArt.RowColor);
        Localize(locked, "CHAR_LOCKED", "Locked", 28);
        screen.lockButton = locked.GameObject;
        // The game's one lock mark before the word; the word keeps to the space after it.
        MenuUi.LockMark(locked.RectTransform, "LockMark", 16, (ActionHeight - 52) / 2, 52);
        ((RectTransform)locked.Transform.Find("Label")!).Stretch(76, 0, 24, 0);

        var priced = PriceButtonUi.Build(Anchored(Names.Buy, root, bottom, new Vector2(ButtonWidth, ActionHeight), action), 32);
        priced.OnSuccess += screen.UnlockLastChoiceSoftBuy;
        screen.buySoftButton = priced;

        var customize = MenuUi.StyleButton(Anchored(Names.Customize, root, bottom, new Vector2(ButtonWidth, 64), new Vector2(0, CustomizeBottom + 32)), "Customize", screen.Customize);
        Localize(customize, "CHAR_CUSTOMIZE", "Customize", 26);
        screen.customizeButton = customize.GameObject;

        BuildLockPopup(root, screen);
        return screen;
    }

    // Canvas units of the layout (540 wide).
    private const float HeaderTop = 66, HeaderHeight = 60, StageSide = 20, ArrowWidth = 56, NameHeight = 50, TitleHeight = 46;
    private const float ButtonWidth = 340, ActionHeight = 80, ActionBottom = 150, CustomizeBottom = 64, BottomHeight = ActionBottom + ActionHeight + 22;

    /// <summary>The lock hint: a framed box over a shade, closed by its OK, a tap anywhere or the back key.</summary>
    private static void BuildLockPopup(RectTransform root, CharacterSelection screen)
    {
        var shade = UiBuild.Full(Names.LockPopup, root);
        var close = UiBuild.Button(shade, new Color(0f, 0f, 0f, 0.55f), () => shade.GameObject.SetActive(false));
        var frame = Anchored("Frame", shade, new Vector2(0.5f, 0.5f), new Vector2(440, 260));
        MenuUi.Framed(frame);
        MenuUi.LockMark(frame, "LockMark", 440 / 2 - 28, 18, 56);
        var text = RectTransform.Create(Names.LockText, frame);
        text.Stretch(24, 84, 24, 84);
        screen.lockedText = UiBuild.Label(text, "", 24, MenuArt.Ink);
        MenuUi.Fit(screen.lockedText, 13, oneLine: false);
        var ok = MenuUi.StyleButton(Anchored("Ok", frame, new Vector2(0.5f, 0f), new Vector2(160, 56), new Vector2(0, 18 + 28)), "OK", () => shade.GameObject.SetActive(false));
        Localize(ok, "MENU_OK", "OK", 24);
        screen.lockPopup = shade.GameObject;
        shade.GameObject.SetActive(false);
        Quvarel.Core.Popups.PopupLayer.Over(shade.GameObject, close);
    }

    /// <summary>A band across the screen at a distance from its top, of a fixed height.</summary>
    private static RectTransform Band(string name, RectTransform parent, float inset, float height)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -inset - height), new Vector2(0, -inset));
        return rect;
    }

    private static RectTransform Anchored(string name, RectTransform parent, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        UiBuild.At(name, parent, anchor, size, offset);

    private static void Localize(Button button, string term, string fallback, float size)
    {
        var text = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        text.FontSize = size;
        Quvarel.Core.Widgets.LocalizedText.Attach(text, term, fallback);
    }
}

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
        public const string Preview = "PreviewWindow", CharName = "CharName", Back = "CharBack";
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

    /// <summary>The screen's widgets on an opaque full-size panel, left hidden; the panel carries the screen's component.</summary>
    private static CharacterSelection BuildScreen(Transform parent)
    {
        var panel = UiBuild.Full("CharacterScreen", parent);
        panel.GameObject.SetActive(false);
        UiBuild.Panel(panel, Backdrop);
        var screen = panel.GameObject.AddComponent<CharacterSelection>();
        var root = panel;
        var ink = new Color(0.95f, 0.95f, 1f);

        // The stage: a soft floor under the character, the preview drawn in its rectangle.
        var stage = UiBuild.At("Stage", root, new Vector2(0.5f, 0.5f), new Vector2(380, 70), new Vector2(0, -190));
        UiBuild.Panel(stage, new Color(1f, 1f, 1f, 0.08f));
        var window = UiBuild.At(Names.Preview, root, new Vector2(0.5f, 0.5f), new Vector2(400, 480), new Vector2(0, 20));
        screen.previewWindow = window;
        screen.nameText = UiBuild.Label(UiBuild.At(Names.CharName, root, new Vector2(0.5f, 0.5f), new Vector2(420, 50), new Vector2(0, -258)), "", 32, ink);

        var title = UiBuild.At(Names.Title, root, new Vector2(0.5f, 1f), new Vector2(340, 60), new Vector2(0, -100));
        UiBuild.Panel(title, new Color(0.2f, 0.15f, 0.35f, 0.9f));
        screen.titleKORB = title.GameObject;
        screen.titleText = UiBuild.Label(UiBuild.Full("Text", title), "", 26, ink);
        screen.titleButton = title.GameObject.AddComponent<Button>();

        // The back key's twin on screen, under the currency bar.
        Labelled(UiBuild.At(Names.Back, root, new Vector2(0f, 1f), new Vector2(64, 54), new Vector2(44, -100)), new Color(1f, 1f, 1f, 0.2f), "<", () => screen.Back());

        Arrow(root, Names.Previous, -200, "<", () => screen.Step(-1));
        Arrow(root, Names.Next, 200, ">", () => screen.Step(1));

        var bottom = new Vector2(0.5f, 0f);
        screen.okButton = Labelled(UiBuild.At(Names.Ok, root, bottom, new Vector2(300, 80), new Vector2(0, 150)), new Color(0.2f, 0.7f, 0.35f), "OK", screen.Ride, "MENU_OK");
        screen.lockButton = Labelled(UiBuild.At(Names.Lock, root, bottom, new Vector2(300, 80), new Vector2(0, 150)), new Color(0.4f, 0.4f, 0.45f), "Locked", screen.LockPopup, "CHAR_LOCKED");

        var priced = PriceButtonUi.Build(UiBuild.At(Names.Buy, root, bottom, new Vector2(300, 80), new Vector2(0, 150)), 30);
        priced.OnSuccess += screen.UnlockLastChoiceSoftBuy;
        screen.buySoftButton = priced;

        screen.customizeButton = Labelled(UiBuild.At(Names.Customize, root, bottom, new Vector2(300, 60), new Vector2(0, 60)), new Color(0.3f, 0.35f, 0.7f), "Customize", screen.Customize, "CHAR_CUSTOMIZE");

        var popup = UiBuild.At(Names.LockPopup, root, new Vector2(0.5f, 0.5f), new Vector2(440, 200));
        UiBuild.Button(popup, new Color(0.16f, 0.13f, 0.3f), () => popup.GameObject.SetActive(false));
        screen.lockedText = UiBuild.Label(UiBuild.At(Names.LockText, popup, new Vector2(0.5f, 0.5f), new Vector2(400, 160)), "", 22, ink);
        screen.lockPopup = popup.GameObject;
        popup.GameObject.SetActive(false);
        return screen;
    }

    private static void Arrow(Transform root, string name, float x, string label, Action onClick) =>
        Labelled(UiBuild.At(name, root, new Vector2(0.5f, 0.5f), new Vector2(80, 120), new Vector2(x, 0)), new Color(1f, 1f, 1f, 0.2f), label, onClick);

    private static GameObject Labelled(RectTransform rect, Color color, string label, Action onClick, string? term = null)
    {
        UiBuild.Button(rect, color, onClick);
        var text = UiBuild.Label(UiBuild.Full("Label", rect), label, 30, new Color(1f, 1f, 1f));
        // Words follow the player's language; arrows stay as they are.
        if (term != null) Quvarel.Core.Widgets.LocalizedText.Attach(text, term, label);
        Quvarel.Scenes.MenuUi.Fit(text, 14, ellipsis: true);
        return rect.GameObject;
    }
}

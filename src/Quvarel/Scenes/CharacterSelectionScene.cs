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
    public const string Name = "CharacterSelection";

    public static class Names
    {
        public const string Previous = "CharPrevious", Next = "CharNext", Ok = "CharOk", Lock = "CharLock", Buy = "CharBuy";
        public const string Customize = "CharCustomize", LockPopup = "CharLockPopup", LockText = "CharLockText", Title = "CharTitle";
        public const string Preview = "PreviewWindow", CharName = "CharName";
    }

    /// <summary>The character shown first (the developer option --character), by internal name; null: the saved choice.</summary>
    public static string? StartCharacter { get; set; }

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        if (GlobalScript.Instance == null) GlobalObject.Build();
        if (ScreenFade.Instance == null) ScreenFadeOverlay.Build();
        var cam = UiBuild.Camera(new Color(0.08f, 0.07f, 0.16f));
        cam.Transform.Position = new Vector3(0f, 0.45f, -4.5f);

        var holder = new GameObject("CharacterScreen");
        holder.SetActive(false);
        var screen = holder.AddComponent<CharacterSelection>();
        // Only the first opening: coming back later shows the saved choice.
        screen.startCharacter = StartCharacter;
        StartCharacter = null;

        var canvas = UiBuild.Canvas("CharacterCanvas", 0);
        var root = canvas.Transform;
        var ink = new Color(0.95f, 0.95f, 1f);

        // The stage: a soft floor under the character, the preview drawn in its rectangle.
        var stage = UiBuild.At("Stage", root, new Vector2(0.5f, 0.5f), new Vector2(380, 70), new Vector2(0, -190));
        UiBuild.Panel(stage, new Color(1f, 1f, 1f, 0.08f));
        var window = UiBuild.At(Names.Preview, root, new Vector2(0.5f, 0.5f), new Vector2(400, 480), new Vector2(0, 20));
        screen.previewWindow = window;
        screen.nameText = UiBuild.Label(UiBuild.At(Names.CharName, root, new Vector2(0.5f, 0.5f), new Vector2(420, 50), new Vector2(0, -258)), "", 32, ink);

        var title = UiBuild.At(Names.Title, root, new Vector2(0.5f, 1f), new Vector2(460, 70), new Vector2(0, -80));
        UiBuild.Panel(title, new Color(0.2f, 0.15f, 0.35f, 0.9f));
        screen.titleKORB = title.GameObject;
        screen.titleText = UiBuild.Label(UiBuild.Full("Text", title), "", 26, ink);
        screen.titleButton = title.GameObject.AddComponent<Button>();

        Arrow(root, Names.Previous, -200, "<", () => screen.Step(-1));
        Arrow(root, Names.Next, 200, ">", () => screen.Step(1));

        var bottom = new Vector2(0.5f, 0f);
        screen.okButton = Labelled(UiBuild.At(Names.Ok, root, bottom, new Vector2(300, 80), new Vector2(0, 150)), new Color(0.2f, 0.7f, 0.35f), "OK", screen.SetCharacter, "MENU_OK");
        screen.lockButton = Labelled(UiBuild.At(Names.Lock, root, bottom, new Vector2(300, 80), new Vector2(0, 150)), new Color(0.4f, 0.4f, 0.45f), "LOCKED", screen.LockPopup);

        var buy = UiBuild.At(Names.Buy, root, bottom, new Vector2(300, 80), new Vector2(0, 150));
        var buyButton = UiBuild.Button(buy, new Color(0.85f, 0.55f, 0.15f), () => { });
        var priced = buy.GameObject.AddComponent<CurrencyButton>();
        priced.button = buyButton;
        priced.isColorized = true;
        var icon = UiBuild.At("Icon", buy, new Vector2(0.25f, 0.5f), new Vector2(48, 48));
        priced.currencyImage = icon.GameObject.AddComponent<Image>();
        priced.currencyText = UiBuild.Label(UiBuild.At("Price", buy, new Vector2(0.6f, 0.5f), new Vector2(180, 60)), "", 30, ink);
        priced.OnSuccess += screen.UnlockLastChoiceSoftBuy;
        screen.buySoftButton = priced;

        screen.customizeButton = Labelled(UiBuild.At(Names.Customize, root, bottom, new Vector2(300, 60), new Vector2(0, 60)), new Color(0.3f, 0.35f, 0.7f), "Customize", screen.Customize, "CHAR_CUSTOMIZE");

        var popup = UiBuild.At(Names.LockPopup, root, new Vector2(0.5f, 0.5f), new Vector2(440, 200));
        UiBuild.Button(popup, new Color(0.1f, 0.1f, 0.15f, 0.95f), () => popup.GameObject.SetActive(false));
        screen.lockedText = UiBuild.Label(UiBuild.At(Names.LockText, popup, new Vector2(0.5f, 0.5f), new Vector2(400, 160)), "", 22, ink);
        screen.lockPopup = popup.GameObject;
        popup.GameObject.SetActive(false);

        holder.SetActive(true);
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

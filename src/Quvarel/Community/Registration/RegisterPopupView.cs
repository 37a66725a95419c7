/*
 * Builds the popup's object tree under the given canvas and wires it to a RegisterPopup component
 * on the root. The input field, the refusal message and the buttons are handed to that component,
 * which reads the typed name and switches the message and buttons as a request proceeds. Register
 * runs the component's own method, while Later and X only hide the root. The root is returned
 * inactive and stays so until RegisterPopup.Show activates it.
 */
using Quvarel.Platform.Text;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Community.Registration;

/// <summary>Builds the registration popup, hidden, over a screen's canvas (the hub and the featured screen).</summary>
public static class RegisterPopupView
{
    public const string ObjectName = "RegisterPopup";

    private static TermText T(string term, string fallback) => new(term, fallback);

    /// <summary>
    /// RegisterPopup.shown is static, so when several screens each build a popup, only the first
    /// one shown opens in a run.
    /// </summary>
    public static RegisterPopup Build(RectTransform canvas)
    {
        var root = UiBuild.Full(ObjectName, canvas);
        root.GameObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0.6f);
        var popup = root.GameObject.AddComponent<RegisterPopup>();

        var frame = Place(root, "Frame", 50, 260, 440, 400);
        Framed(frame);
        Label(frame, "Title", 20, 16, 400, 40, T("REGISTER_TITLE", "Choose your name"), 28, MenuArt.Ink);
        Label(frame, "Explanation", 20, 60, 400, 60, T("REGISTER_TEXT", "Other players will see it on your tracks"), 18, MenuArt.Dim);

        var box = Place(frame, "Input", 40, 130, 360, 56);
        Panel(box, Color.White.WithAlpha(0.9f));
        var field = box.GameObject.AddComponent<InputField>();
        var hint = Label(box, "Placeholder", 12, 0, 336, 56, T("REGISTER_HINT", "User name"), 22, new Color(0.5f, 0.5f, 0.6f), TextAlignment.MiddleLeft);
        hint.RaycastTarget = false;
        field.Placeholder = hint;
        // Starts at 12 and is 280 wide, so it ends at 292, where the counter begins, and long
        // names do not run under it.
        var typed = Label(box, "Text", 12, 0, 280, 56, "", 22, new Color(0.1f, 0.1f, 0.15f), TextAlignment.MiddleLeft);
        typed.RaycastTarget = false;
        field.TextComponent = typed;
        field.LineType = InputLineType.SingleLine;
        // The field takes no more than a name may hold, and its counter says how much that is.
        field.CharacterLimit = RegisterPopup.MaxNameLength;
        var count = Label(box, "Count", 292, 0, 60, 56, "0/" + RegisterPopup.MaxNameLength, 16, new Color(0.45f, 0.45f, 0.55f), TextAlignment.MiddleRight);
        count.RaycastTarget = false;
        // Counts text elements, not chars: an "e" followed by a combining accent has Length 2 but
        // adds 1 here.
        field.OnValueChanged.AddListener(v => count.Value = new System.Globalization.StringInfo(v).LengthInTextElements + "/" + RegisterPopup.MaxNameLength);
        Label(frame, "Limit", 40, 188, 360, 22, T("REGISTER_LIMIT", "3 to 16 characters"), 15, MenuArt.Dim, TextAlignment.MiddleLeft).RaycastTarget = false;
        popup.input = field;

        // Shown for a name that UserNameRules.Clean rejects and after every outcome except
        // Registered; the next attempt hides it again.
        var taken = Label(frame, "UsernameTaken", 20, 210, 400, 36, T("REGISTER_TAKEN", "This name is not available"), 18, new Color(1f, 0.45f, 0.45f));
        taken.GameObject.SetActive(false);
        popup.usernameTakenText = taken.GameObject;

        // RegisterPopup disables these buttons while a request runs, so Later and X cannot hide
        // the popup before the reply.
        popup.registerButton = MenuButton(frame, "RegisterButton", 40, 250, 360, 56, T("REGISTER_OK", "Register"), popup.Register);
        popup.laterButton = MenuButton(frame, "LaterButton", 40, 320, 360, 56, T("REGISTER_LATER", "Later"), () => root.GameObject.SetActive(false));
        // Overhangs the frame's top right corner by 8: 392 + 56 = 448 against a width of 440.
        popup.closeButton = MenuButton(frame, "CloseButton", 392, -8, 56, 56, "X", () => root.GameObject.SetActive(false));

        root.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(root.GameObject, popup.laterButton?.GetComponent<Button>());
        return popup;
    }
}

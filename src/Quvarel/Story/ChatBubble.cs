/*
 * Shows one translated message: Init writes the rider's text at once, while a friend's text
 * follows an animated run of dots in TypeMessage. That coroutine then asks the manager to restack
 * the bubbles and, half a second later, sets messageDisplayed, which ChatManager.Continue is
 * waiting for.
 */
using System.Collections;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Story;

/// <summary>One chat message on the phone; the friend's messages first show a typing indicator.</summary>
public sealed class ChatBubble : Behaviour
{
    public const string Typing = "• • • ";

    public string text = "";
    public string textLocId = "";
    public Color bubbleColor = Color.White;
    public Text? textComponent;
    public Image? chatBubble, chatBubbleCorner, face;
    public ChatManager? manager;

    /// <summary>How long the friend "types": 0.05 s a character and a second, at most four.</summary>
    public static float TypingSeconds(string message) => Math.Min(message.Length * 0.05f + 1f, 4f);

    public void Init(string locId, bool sender, Color color, ChatManager owner, bool rtlOverride = false)
    {
        _ = rtlOverride;
        manager = owner;
        text = LocalizationService.Instance.GetTranslation(locId, "");
        textLocId = locId;
        bubbleColor = color;
        if (chatBubble != null) chatBubble.Color = color;
        if (chatBubbleCorner != null) chatBubbleCorner.Color = color;
        if (textComponent != null) textComponent.Value = "";
        if (sender)
        {
            if (textComponent != null) textComponent.Value = text;
        }
        else StartCoroutine(TypeMessage());
    }

    private IEnumerator TypeMessage()
    {
        // A 20-character message gives 20 * 0.05 + 1 = 2 seconds; from 60 characters on the cap of
        // 4 applies.
        var d = TypingSeconds(text);
        Core.Logger.Log("Chat typing " + d.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
        var elapsed = 0f;
        var i = 0;
        while (elapsed < d)
        {
            // i % 6 cuts the six-character string to between 0 and 5 characters, so the dots grow
            // from nothing to all three and start over.
            if (textComponent != null) textComponent.Value = Typing[..(i % 6)];
            i++;
            var wait = 0f;
            while (wait < 0.1f)
            {
                yield return null;
                // Unscaled time keeps the typing going when the game's time scale is zero.
                wait += Time.UnscaledDeltaTime;
                elapsed += Time.UnscaledDeltaTime;
            }
        }
        if (textComponent != null) textComponent.Value = text;
        // The bubble's height depends on its text, so the stack is measured again now that the
        // full message replaces the dots.
        manager?.Relayout();
        var hold = 0f;
        while (hold < 0.5f)
        {
            yield return null;
            hold += Time.UnscaledDeltaTime;
        }
        if (manager != null) manager.messageDisplayed = true;
    }

    public void HideFace()
    {
        if (face != null) face.Color = face.Color with { A = 0f };
    }
}

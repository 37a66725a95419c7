/*
 * Builds the legacy currency's window in code and closes it again. Create assembles the object
 * tree and hands back the component; the balance text is filled by the CurrencyDisplay it
 * attaches, and the back button leads to BackButton, which ends the window's life.
 */
using System.Collections;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Content;

/// <summary>The legacy currency's window: a frame with its balance and a back button. It sells nothing.</summary>
public sealed class CurrencyWindow : Behaviour
{
    public CurrencyDisplay? currencyDisplay;
    /// <summary>
    /// Create leaves this null, so a caller that wants to know of the closing sets it on the
    /// returned window.
    /// </summary>
    public Action? callbackMethod;

    /// <summary>Builds the window, laid out like the game's other small windows.</summary>
    public static CurrencyWindow Create()
    {
        var root = RectTransform.Create("CurrencyWindow");
        root.Stretch();
        var window = root.GameObject.AddComponent<CurrencyWindow>();
        Panel(root, Color.Black.WithAlpha(0.55f));
        var frame = Place(root, "Frame", 90, 330, 360, 260);
        Framed(frame);
        Fit(Label(frame, "Title", 10, 16, 340, 40, new TermText("LEGACY_CURRENCY_TITLE", "Coins"), 28, MenuArt.Accent), 14, ellipsis: true);
        var amount = Place(frame, "Display", 30, 80, 300, 70);
        var display = amount.GameObject.AddComponent<CurrencyDisplay>();
        // The label starts empty; RefreshValue writes the balance into it, and skips the text
        // while this reference is null.
        display.currencyText = Fit(Label(amount, "Value", 0, 0, 300, 70, "", 40, MenuArt.Ink), 14);
        window.currencyDisplay = display;
        MenuButton(frame, "Back", 110, 180, 140, 56, new TermText("MENU_BACK", "Back"), window.BackButton);
        return window;
    }

    public void BackButton()
    {
        // Hidden before the callback, which therefore runs with this window inactive but not yet
        // destroyed.
        GameObject.SetActive(false);
        callbackMethod?.Invoke();
        GameObject.Destroy(GameObject);
    }

    public void BuyItem(int dust) { }

    public void BuyItem(string item) { }

    /// <summary>
    /// Waits one frame and ends; the item is ignored and no balance changes.
    /// </summary>
    public IEnumerator TryBuyItem(string item)
    {
        yield return null;
    }
}

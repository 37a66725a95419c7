/*
 * Shows a message and, through the longer Show, a countdown and a button rewired to open the shop.
 * The timer field links the two halves: Show sets it, and the Countdown coroutine prints it and
 * lowers it once a second. Reaching zero only ends the countdown; the popup stays open until Hide
 * is called.
 */
using System.Collections;
using System.Globalization;
using Quvarel.Core.Services;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Ui;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Core.Popups;

/// <summary>A text popup with a close button, an optional countdown and, for a soft currency, a go-to-shop button.</summary>
public sealed class PopupWithClose : Behaviour
{
    public Text text = null!;
    /// <summary>The button's label; the button (with a <see cref="ButtonScript"/>) is its parent object.</summary>
    public Text buttonText = null!;
    public Text timerText = null!;
    public double timer;

    public void Show(string content)
    {
        text.Value = content;
        GameObject.SetActive(true);
    }

    public void Show(string content, Currency currency, double seconds)
    {
        text.Value = content;
        GameObject.SetActive(true);
        timer = seconds;
        // For other currencies the button keeps the label and listeners it already has.
        if (currency is Currency.MusicNote or Currency.Dust or Currency.Orb)
        {
            var owner = buttonText.Transform.Parent?.GameObject;
            var button = owner?.GetComponent<Button>();
            if (button != null)
            {
                var sounds = owner!.GetComponent<ButtonScript>();
                // The same button is wired again on each such Show, so without this the earlier
                // listeners would pile up and one tap would run them all.
                button.OnClick.RemoveAllListeners();
                buttonText.Value = LocalizationService.Instance.GetTranslation("SHOP_FLASH_GO_TO_SHOP", "Go to shop");
                button.OnClick.AddListener(() => sounds?.ValidSound());
                button.OnClick.AddListener(() => GlobalScript.Instance?.currency?.DisplayShop(currency));
                button.OnClick.AddListener(Hide);
            }
        }
        if (seconds > 0) StartCoroutine(Countdown());
        else timerText.GameObject.SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>"HH:MM:SS", each part at least two digits.</summary>
    public static string FormatTime(double seconds)
    {
        // Fractions of a second are dropped and hours do not wrap into days: 3725.9 gives 1 hour,
        // 2 minutes and 5 seconds, "01:02:05", and 360000 gives "100:00:00".
        var h = (long)Math.Floor(seconds / 3600);
        var rest = seconds - h * 3600;
        var m = (long)Math.Floor(rest / 60);
        var s = (long)Math.Floor(rest - m * 60);
        return string.Create(CultureInfo.InvariantCulture, $"{h:00}:{m:00}:{s:00}");
    }

    private IEnumerator Countdown()
    {
        // The label is written before the subtraction, so a timer of 3 shows 3, 2 and 1 seconds
        // left. Hiding the popup also fails this test and ends the loop.
        while (timer > 0 && GameObject.ActiveInHierarchy)
        {
            timerText.Value = LocalizationService.Instance.GetTranslation("SHOP_FLASH_TIME_LEFT", "") + " " + FormatTime(timer);
            timer -= 1;
            yield return new WaitForSeconds(1f);
        }
    }
}

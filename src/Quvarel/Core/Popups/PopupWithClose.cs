using System.Collections;
using System.Globalization;
using Quvarel.Core.Menu.Standins;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using static Quvarel.Core.Menu.Standins.CurrencyManager;

namespace Quvarel.Core.Popups;

/// <summary>A text popup with a close button, an optional countdown and, for a soft currency, a go-to-shop button.</summary>
public sealed class PopupWithClose : Behaviour
{
    public UiElement text = null!;
    public UiElement buttonText = null!;
    public UiElement timerText = null!;
    public double timer;

    public void Show(string content)
    {
        text.text = content;
        GameObject.SetActive(true);
    }

    public void Show(string content, Currency currency, double seconds)
    {
        text.text = content;
        GameObject.SetActive(true);
        timer = seconds;
        if (currency is Currency.MusicNote or Currency.Dust or Currency.Orb)
        {
            var button = buttonText.ParentElement;
            if (button != null)
            {
                var sounds = button.GetComponent<ButtonScript>();
                buttonText.text = Localization.Get("SHOP_FLASH_GO_TO_SHOP", "Go to shop");
                button.onClick = null;
                button.onClick += () => sounds?.ValidSound();
                button.onClick += () => DisplayShop(currency);
                button.onClick += Hide;
            }
        }
        if (seconds > 0) StartCoroutine(Countdown());
        else timerText.GameObject.SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>"HH:MM:SS", each part at least two digits.</summary>
    public static string FormatTime(double seconds)
    {
        var h = (long)Math.Floor(seconds / 3600);
        var rest = seconds - h * 3600;
        var m = (long)Math.Floor(rest / 60);
        var s = (long)Math.Floor(rest - m * 60);
        return string.Create(CultureInfo.InvariantCulture, $"{h:00}:{m:00}:{s:00}");
    }

    private IEnumerator Countdown()
    {
        while (timer > 0 && GameObject.ActiveInHierarchy)
        {
            timerText.text = Localization.Get("SHOP_FLASH_TIME_LEFT", "") + " " + FormatTime(timer);
            timer -= 1;
            yield return new WaitForSeconds(1f);
        }
    }
}

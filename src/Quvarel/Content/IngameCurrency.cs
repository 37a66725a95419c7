using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;

namespace Quvarel.Content;

/// <summary>
/// The older single soft currency: one balance in the save ("gamecurrency", 500 to start), a cached copy, and the
/// window that shows it. Nothing in the game is priced in it.
/// </summary>
public sealed class IngameCurrency
{
    public const string SaveKey = "gamecurrency";
    public const int StartValue = 500;

    private static readonly IngameCurrency instance = new();

    public bool hasChanged = true;
    public int currency;

    public static IngameCurrency Instance => instance;

    /// <summary>The cached balance, reloaded from the save when it changed.</summary>
    public int Currency
    {
        get
        {
            if (hasChanged)
            {
                currency = StoredCurrencyValue();
                hasChanged = false;
            }
            return currency;
        }
    }

    public int StoredCurrencyValue() => PlayerPrefsSerializer.GetInt(SaveKey, StartValue);

    /// <summary>Whether the cache still matches the save; a balance changed behind it is taken over, with a warning.</summary>
    public bool ValidateCurrency()
    {
        var cached = Currency;
        var stored = StoredCurrencyValue();
        if (cached == stored) return true;
        Logger.LogWarning("Legacy currency: cached " + cached + " differs from the saved " + stored + "; the saved balance is used");
        currency = stored;
        return false;
    }

    public bool BuyItem(int itemValue)
    {
        ValidateCurrency();
        if (itemValue <= 0 || currency < itemValue) return false;
        AddCurrency(-itemValue);
        return true;
    }

    public void AddCurrency(int delta)
    {
        PlayerPrefsSerializer.SetInt(SaveKey, StoredCurrencyValue() + delta);
        hasChanged = true;
    }

    public bool CanAfford(int price) => StoredCurrencyValue() >= price;

    public void Reset()
    {
        PlayerPrefsSerializer.SetInt(SaveKey, StartValue);
        hasChanged = true;
        Logger.Log(string.Format("Currency resetted to {0}", Currency));
    }

    /// <summary>Opens the currency window under <paramref name="parentTransform"/>, optionally showing the caller's own display.</summary>
    public static GameObject DisplayWindow(Transform parentTransform, Action? callback, CurrencyDisplay? display)
    {
        var window = CurrencyWindow.Create();
        window.callbackMethod = callback;
        window.Transform.SetParent(parentTransform, false);
        if (display != null)
        {
            if (window.currencyDisplay != null) GameObject.Destroy(window.currencyDisplay.GameObject);
            window.currencyDisplay = display;
            display.RefreshValue();
        }
        return window.GameObject;
    }
}

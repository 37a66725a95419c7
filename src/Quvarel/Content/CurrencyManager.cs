using System.Collections;
using Quvarel.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Content;

/// <summary>
/// The soft currencies, in their smallest form until the shop is built: balances start from the configuration's
/// initial counts and live for the process only; there are no shop rows or windows yet.
/// </summary>
public sealed class CurrencyManager : Behaviour
{
    public enum Currency
    {
        MusicNote = 0,
        Dust = 1,
        Orb = 2,
        Video = 3,
    }

    /// <summary>An amount of one currency: the unit of every price and reward.</summary>
    public readonly record struct CurrencyValue(int value, Currency type)
    {
        public override string ToString() => value + " " + type;
    }

    private readonly int[] _balances = new int[3];

    /// <summary>While set, the on-screen counter of that currency follows its value.</summary>
    public bool refreshNote, refreshDust, refreshOrbs;

    public bool IsInitialized { get; private set; }
    public int MaxLives { get; private set; } = 5;

    /// <summary>Reads a whole-number configuration value; wired to the configuration by the global singleton.</summary>
    public Func<string, int, int> ConfigInt { get; set; } = static (_, fallback) => fallback;

    public int Balance(Currency type) => type == Currency.Video ? 0 : _balances[(int)type];

    /// <summary>Sets the currencies up once the configuration is read; only the first call counts.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        MaxLives = ConfigInt("LIFE_INITIAL_COUNT", MaxLives);
        _balances[(int)Currency.MusicNote] = MaxLives;
        _balances[(int)Currency.Dust] = ConfigInt("STARDUST_INITIAL_COUNT", 0);
        _balances[(int)Currency.Orb] = ConfigInt("ORB_INITIAL_COUNT", 0);
        IsInitialized = true;
        refreshNote = refreshDust = refreshOrbs = true;
        Logger.Log("Currencies set up: lives " + MaxLives + ", stardust " + _balances[1] + ", orbs " + _balances[2] + " (kept for this run only)");
    }

    /// <summary>Rebuilds the shop rows from the configuration; there are none yet.</summary>
    public void PopulateCategories() { }

    /// <summary>Re-reads the balances from the save; nothing is saved yet.</summary>
    public void RefreshCurrencies() { }

    /// <summary>Pays a soft-currency price: true when paid, false when the player cannot pay (nothing changes).</summary>
    public bool Buy(CurrencyValue price, bool sendToFirebase)
    {
        if (price.type == Currency.Video) return false;
        var amount = Math.Max(0, price.value);
        var i = (int)price.type;
        if (_balances[i] < amount) return false;
        _balances[i] -= amount;
        return true;
    }

    /// <summary>Waits one frame, then answers with the immediate result (true for a rewarded-video price).</summary>
    public IEnumerator Buy(CurrencyValue price, Action<bool> callback, bool sendToFirebase)
    {
        yield return null;
        callback(price.type == Currency.Video || Buy(price, sendToFirebase));
    }

    public bool Add(CurrencyValue amount, bool showPopupWin, bool sendToFirebase)
    {
        if (amount.type == Currency.Video) return false;
        var i = (int)amount.type;
        _balances[i] = (int)Math.Clamp((long)_balances[i] + amount.value, 0, int.MaxValue);
        return true;
    }

    /// <summary>Shows the shop of a currency; there is no shop yet.</summary>
    public void DisplayShop(Currency currency) => Logger.Log("Shop not available yet: " + currency);
}

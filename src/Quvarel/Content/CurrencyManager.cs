using System.Collections;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;

namespace Quvarel.Content;

/// <summary>
/// The soft currencies: lives (which refill over time up to a maximum), stardust and orbs. Balances live in the
/// save; every price check, charge and reward of the game goes through here. Also holds the current flash sale.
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
        /// <summary>Kind first, amount second.</summary>
        public CurrencyValue(Currency type, int value) : this(value, type) { }

        public override string ToString() => value + " " + type;
    }

    public const string SaveKeyNote = "CurrencyNote";
    public const string SaveKeyNoteNext = "CurrencyNoteNext";
    public const string SaveKeyDust = "CurrencyDust";
    public const string SaveKeyOrb = "CurrencyOrb";

    /// <summary>Developer switches: every price affordable, or none (the first wins).</summary>
    public bool forceAfford;
    public bool forceCantAfford;

    /// <summary>Set once <see cref="Init"/> has run.</summary>
    public bool init;

    /// <summary>The balances, indexed by <see cref="Currency"/>; entries 0 to 2 are used.</summary>
    public readonly List<CurrencyValue> currencies =
    [
        new(Currency.MusicNote, 0), new(Currency.Dust, 0), new(Currency.Orb, 0), new(Currency.Video, 0),
    ];

    /// <summary>The life maximum; the configuration's "LIFE_INITIAL_COUNT" replaces it at start-up.</summary>
    public int maxCount = 5;

    /// <summary>Seconds per life where the configuration has no refill rate, and always for the first stamp after a purchase.</summary>
    public int refreshTime = 1200;

    /// <summary>Filled and read by the score screen.</summary>
    public float scoreToDustPercent;

    /// <summary>Unix time (UTC seconds) of the next life; meaningful only while lives are below the maximum.</summary>
    public int timestampNext;

    /// <summary>The currency bar is shown and refreshes its texts.</summary>
    public bool refreshValues;

    /// <summary>While set, the on-screen counter of that currency follows its value.</summary>
    public bool refreshOrbs = true, refreshDust = true, refreshNote = true;

    public FlashSaleManager.FlashSale currentFlashSale;
    public bool flashAvailable;

    /// <summary>The configuration the counts and the refill rate come from; wired by the global singleton.</summary>
    public ConfigManager? configManager;

    /// <summary>Raised for a charge of at least 1 (the lost-life flyer) and for a shown reward (the reward popup).</summary>
    public event Action<CurrencyValue>? LostLifeShown;
    public event Action<CurrencyValue, bool>? RewardShown;

    public bool IsInitialized => init;
    public int MaxLives => maxCount;

    public int Balance(Currency type) => GetCurrency(type);

    public int GetCurrency(Currency type)
    {
        // A balance is never used (or saved) before it is read from the save: a level started directly would
        // otherwise count from 0 and write that over the player's stardust.
        if (!loaded) RefreshCurrencies();
        return type switch
        {
            Currency.Video => 1,
            Currency.MusicNote or Currency.Dust or Currency.Orb => currencies[(int)type].value,
            _ => 0,
        };
    }

    private bool loaded;

    public static string ToString(Currency c) => c switch
    {
        Currency.MusicNote => "Life",
        Currency.Dust => "Dust",
        Currency.Orb => "Orb",
        Currency.Video => "Video",
        _ => "none",
    };

    public static string ToStringLoc(Currency c) => ToString(c);

    /// <summary>Sets the currencies up once the configuration is read; only the first call counts.</summary>
    public void Init()
    {
        if (init) return;
        init = true;
        if (TryConfigWhole("LIFE_INITIAL_COUNT", out var max)) maxCount = Math.Max(0, max);
        RefreshCurrencies();
        PopulateCategories();
        shop?.ApplySceneRule(SceneManager.GetActiveScene());
        Logger.Log("Currencies: lives " + GetCurrency(Currency.MusicNote) + "/" + maxCount + ", stardust " +
                   GetCurrency(Currency.Dust) + ", orbs " + GetCurrency(Currency.Orb));
    }

    /// <summary>The shop windows, bar and popups; none in a bare set-up, where shop requests are only logged.</summary>
    public Shop.CurrencyShop? shop;

    /// <summary>Rebuilds the shop rows from the table, the configuration and the flash sale.</summary>
    public void PopulateCategories() => shop?.PopulateCategories();

    /// <summary>Reloads the balances from the save and adds the lives refilled since the stamp. Saves nothing.</summary>
    public void RefreshCurrencies()
    {
        loaded = true;
        var lives = PlayerPrefsSerializer.GetInt(SaveKeyNote, maxCount);
        long stamp = PlayerPrefsSerializer.GetInt(SaveKeyNoteNext, 0);
        if (lives < maxCount)
        {
            long now = CurrencyClock.NowSeconds;
            if (stamp < now)
            {
                // Counted rather than stepped, so a stamp far in the past costs nothing.
                long step = StepSeconds();
                var due = (now - stamp - 1) / step + 1;
                var gained = Math.Min(due, (long)maxCount - lives);
                lives += (int)gained;
                stamp += gained * step;
            }
        }
        timestampNext = (int)Math.Clamp(stamp, int.MinValue, int.MaxValue);
        SetBalance(Currency.MusicNote, lives);
        SetBalance(Currency.Dust, PlayerPrefsSerializer.GetInt(SaveKeyDust, ConfigWholeOr("STARDUST_INITIAL_COUNT", 0)));
        SetBalance(Currency.Orb, PlayerPrefsSerializer.GetInt(SaveKeyOrb, ConfigWholeOr("ORB_INITIAL_COUNT", 0)));
    }

    /// <summary>Seconds until lives reach the maximum; 0 at or above it.</summary>
    public int TimeToFull
    {
        get
        {
            var lives = GetCurrency(Currency.MusicNote);
            if (lives >= maxCount) return 0;
            var left = timestampNext + ((long)maxCount - lives - 1) * StepSeconds() - CurrencyClock.NowSeconds;
            return (int)Math.Clamp(left, 0, int.MaxValue);
        }
    }

    public bool CanAfford(CurrencyValue cost)
    {
        RefreshCurrencies();
        if (cost.type == Currency.Video) return true;
        if (forceAfford) return true;
        if (forceCantAfford) return false;
        if (cost.type is not (Currency.MusicNote or Currency.Dust or Currency.Orb)) return false;
        return GetCurrency(cost.type) >= cost.value;
    }

    /// <summary>Pays a price at once: true when paid, false when it cannot be paid (nothing changes then).</summary>
    public bool Buy(CurrencyValue cost, bool sendToFirebase)
    {
        // A negative price would be a gift; it is charged as nothing.
        if (cost.value < 0) cost = cost with { value = 0 };
        if (!CanAfford(cost)) return false;
        if (cost.type == Currency.Video) return true;
        var balance = GetCurrency(cost.type);
        if (cost.type == Currency.MusicNote && balance >= maxCount && (long)balance - cost.value < maxCount)
        {
            timestampNext = CurrencyClock.NowSeconds + refreshTime;
            PlayerPrefsSerializer.SetInt(SaveKeyNoteNext, timestampNext);
        }
        AnimLostLife(cost);
        SetBalance(cost.type, (int)Math.Max(int.MinValue, (long)balance - cost.value));
        SaveCurrencies();
        return true;
    }

    /// <summary>Frame task: charges one frame later and passes the outcome on; a rewarded video always counts as watched.</summary>
    public IEnumerator Buy(CurrencyValue cost, Action<bool> callback, bool sendToFirebase)
    {
        ArgumentNullException.ThrowIfNull(callback);
        cost = cost with { value = Math.Max(0, cost.value) };
        yield return null;
        if (cost.type == Currency.Video)
        {
            callback(true);
            yield break;
        }
        callback(Buy(cost, false));
    }

    /// <summary>Adds to a balance without a cap and saves; false (and nothing changes) for a video or an unknown kind.</summary>
    public bool Add(CurrencyValue gain, bool showPopupWin, bool sendToFirebase) => Add(gain, showPopupWin, sendToFirebase, save: true);

    /// <summary>
    /// The same; with <paramref name="save"/> false the new balance is only put in the save, for a caller that
    /// writes the save once after several changes (the score screen).
    /// </summary>
    public bool Add(CurrencyValue gain, bool showPopupWin, bool sendToFirebase, bool save)
    {
        if (gain.type is not (Currency.MusicNote or Currency.Dust or Currency.Orb)) return false;
        var sum = (long)GetCurrency(gain.type) + gain.value;
        SetBalance(gain.type, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
        StoreCurrencies();
        if (save) PlayerPrefsSerializer.Save();
        if (showPopupWin) ShowPopupYouhou(gain, false);
        return true;
    }

    /// <summary>Writes the four saved values and the save itself at once.</summary>
    public void SaveCurrencies()
    {
        StoreCurrencies();
        PlayerPrefsSerializer.Save();
    }

    private void StoreCurrencies()
    {
        PlayerPrefsSerializer.SetInt(SaveKeyNote, GetCurrency(Currency.MusicNote));
        PlayerPrefsSerializer.SetInt(SaveKeyDust, GetCurrency(Currency.Dust));
        PlayerPrefsSerializer.SetInt(SaveKeyOrb, GetCurrency(Currency.Orb));
        PlayerPrefsSerializer.SetInt(SaveKeyNoteNext, timestampNext);
    }

    /// <summary>The gain of a shop row, raised by the current flash sale when it covers that row.</summary>
    public float GetFlashNewValue(CurrencyValue gain, string? name)
    {
        float amount = gain.value;
        if (!flashAvailable || string.IsNullOrEmpty(name) || currentFlashSale.type != gain.type) return amount;
        if (!(currentFlashSale.dateEnd > CurrencyClock.UtcNow())) return amount;
        var tier = FlashSaleManager.TierOf(name);
        if (tier == 0) return amount;
        return Math.Max(currentFlashSale.Factor(tier), 1f) * amount;
    }

    /// <summary>Shows the lost-amount flyer; nothing for amounts below 1.</summary>
    public void AnimLostLife(CurrencyValue cost)
    {
        if (cost.value < 1) return;
        LostLifeShown?.Invoke(cost);
    }

    /// <summary>Announces a reward.</summary>
    public void ShowPopupYouhou(CurrencyValue gain, bool top10) => RewardShown?.Invoke(gain, top10);

    /// <summary>Opens the shop window of a currency (the open one closes instead); nothing for a video.</summary>
    public void DisplayShop(Currency currency)
    {
        if (shop != null) shop.DisplayShop(currency);
        else Logger.Log("Shop not available yet: " + currency);
    }

    public void DisplayShop(int type) => DisplayShop((Currency)type);

    /// <summary>
    /// Frame task: while the current flash sale of this kind runs and its shop window is open, the window's title
    /// counts down the time left; afterwards the title is its own again, and a window still open when the sale
    /// ends is closed.
    /// </summary>
    public System.Collections.IEnumerator UpdateTitleFlash(int typeCount)
    {
        if (!flashAvailable || (int)currentFlashSale.type != typeCount || shop == null) yield break;
        if (typeCount < 0 || typeCount >= shop.currencyTitle.Length || typeCount >= shop.currencyWindows.Length) yield break;
        var title = shop.currencyTitle[typeCount];
        var window = shop.currencyWindows[typeCount];
        if (title == null || window == null) yield break;
        while (currentFlashSale.dateEnd > CurrencyClock.UtcNow() && window.activeSelf)
        {
            var seconds = (currentFlashSale.dateEnd - CurrencyClock.UtcNow()).TotalSeconds;
            title.Value = Core.Services.Terms.Get("SHOP_FLASH_TITLE", "SPECIAL OFFER") + " <color=red>" + Core.Popups.PopupWithClose.FormatTime(seconds) + "</color>";
            yield return new WaitForSeconds(1f);
        }
        var (term, fallback) = shop.currencyTitleTerms[typeCount];
        title.Value = term != null ? Core.Services.Terms.Get(term, fallback) : fallback ?? "";
        if (window.activeSelf) window.SetActive(false);
    }

    public void CloseAllWindows() => shop?.CloseAllWindows();

    public void DisplayOrbShop(bool success) => shop?.DisplayOrbShop(success);

    /// <summary>Seconds left of the life-video cool-down; negative once it is over.</summary>
    public static int TimeAdLife() => TimeAd(Shop.CurrencyShopItem.SaveKeyAdLife, "ADS_LIFE_FREQ");

    /// <summary>Seconds left of the orb-video cool-down; negative once it is over.</summary>
    public static int TimeAdOrb() => TimeAd(Shop.CurrencyShopItem.SaveKeyAdOrb, "ADS_ORB_FREQ");

    private static int TimeAd(string saveKey, string configKey)
    {
        var hours = Core.Services.GlobalScript.Instance?.configManager?.GetInt(configKey, 0) ?? 0;
        var left = (long)PlayerPrefsSerializer.GetInt(saveKey, 0) + hours * 3600L - CurrencyClock.NowSeconds;
        return (int)Math.Clamp(left, int.MinValue, int.MaxValue);
    }

    private void SetBalance(Currency type, int value) => currencies[(int)type] = new CurrencyValue(type, value);

    // The configuration's minutes per life, else the built-in seconds; never below one second, so the refill always ends.
    private long StepSeconds()
    {
        if (TryConfigWhole("LIFE_REFILL_FREQ", out var minutes))
        {
            if (minutes > 0) return minutes * 60L;
            Logger.LogError("Currency: \"LIFE_REFILL_FREQ\" must be above 0 (is " + minutes + "); using " + refreshTime + " s per life");
        }
        return Math.Max(1, refreshTime);
    }

    private int ConfigWholeOr(string key, int fallback) => TryConfigWhole(key, out var v) ? v : fallback;

    // Absent keys fall back quietly; a value that is not a whole number is an error in the configuration.
    private bool TryConfigWhole(string key, out int value)
    {
        value = 0;
        var config = configManager;
        if (config == null || !config.dataConfig.TryGetValue(key, out var raw)) return false;
        if (raw is int i)
        {
            value = i;
            return true;
        }
        Logger.LogError("Currency: configuration \"" + key + "\" is not a whole number (" + ConfigManager.ValueText(raw) + "); ignored");
        return false;
    }
}

using System.Collections;
using Quvarel.Content.Shop;
using Quvarel.Core;
using Quvarel.Core.Popups;
using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Content.Characters.Customization;

/// <summary>
/// The lock popup of an outfit item: how to unlock it and, when the configuration prices it, a priced button
/// that buys it; ten items show a hint group instead. Groups: 1 the common hint frame, 2 to 6 the hint groups,
/// 7 the price group.
/// </summary>
public sealed class PopupLockScript : PopupScript
{
    public Image? itemPreview;
    public CustomizationMenu? custoMenu;
    /// <summary>Indexed by group number (entry 0 unused).</summary>
    public List<GameObject?> buttons = new();
    public PopupItemScript? itemUnlock;
    public GameObject? rewardResultCanvas;
    public List<GameObject> rewardOk = new(), rewardFail = new();
    public CustomizationItem? item;
    public CurrencyButton? currencyButton;
    /// <summary>Where prices come from; the global configuration when not set.</summary>
    public ConfigManager? config;

    private ConfigManager? Config => config ?? GlobalScript.Instance?.configManager;

    private static readonly Dictionary<string, int> HintGroups = new(StringComparer.Ordinal)
    {
        ["brenk_custom0_2"] = 2, ["brenk_custom0_5"] = 2, ["brenk_custom0_4"] = 3, ["ilme_custom3_3"] = 4, ["brenk_custom1_4"] = 5,
        ["brenk_custom0_3"] = 6, ["brenk_custom1_1"] = 6, ["brenk_custom1_2"] = 6, ["brenk_custom1_3"] = 6, ["brenk_custom3_2"] = 6,
    };

    /// <summary>The configuration key stem of an item's price ("brenk_custom0_2" gives "VETTO_SKATE_02"), or null.</summary>
    public static string? UidToDataConfigKey(string uid) => OutfitPriceKeys.Stem(uid);

    private GameObject? Group(int n) => n < buttons.Count ? buttons[n] : null;

    public void Init(CustomizationItem shown)
    {
        item = shown;
        if (!shown.special) InitText(Terms.Get("SHOP_UNLOCK_EXPLAIN", "How to unlock this item ?"), Terms.Get(shown.description, shown.description));
        if (itemPreview != null) itemPreview.Sprite = shown.ShopSprite;
        mainText?.GameObject.SetActive(true);
        if (shown.special) return;
        Group(1)?.SetActive(false);
        Group(7)?.SetActive(false);
        var stem = UidToDataConfigKey(shown.uid);
        var cfg = Config;
        if (stem != null && cfg != null && cfg.HasKey(stem + "_COST") && cfg.HasKey(stem + "_TYPE") && currencyButton != null)
        {
            CurrencyManager.Currency kind;
            try { kind = ConfigManager.Parse(cfg.GetString(stem + "_TYPE", "")); }
            catch (FormatException e)
            {
                // A bad price word never sells the item for the wrong currency.
                Logger.LogError("Outfit item " + shown.uid + ": " + e.Message);
                return;
            }
            currencyButton.cost = new CurrencyValue(cfg.GetInt(stem + "_COST", 0), kind);
            currencyButton.trackingName = shown.trackingName;
            currencyButton.trackingCategory = "vetto_store";
            currencyButton.isCusto = true;
            currencyButton.RefreshDisplay();
            mainText?.GameObject.SetActive(false);
            Group(7)?.SetActive(true);
            return;
        }
        if (HintGroups.TryGetValue(shown.uid, out var g))
        {
            Group(1)?.SetActive(true);
            for (var i = 2; i < buttons.Count; i++) if (i != 7) Group(i)?.SetActive(false);
            Group(g)?.SetActive(true);
        }
    }

    public string GetItemName() => item?.uid ?? "";

    /// <summary>The price button's success: the item is owned, the menu keeps the pick, the unlocked popup follows.</summary>
    public void Reward()
    {
        if (item == null) return;
        var shown = item;
        var menu = custoMenu;
        menu?.StartCoroutine(ShowUnlockedSoon(shown));
        PlayerPrefsSerializer.SetInt(shown.uid, 1);
        menu?.UnlockLastChoiceOK();
        Hide();
    }

    private IEnumerator ShowUnlockedSoon(CustomizationItem shown)
    {
        var until = Time.UnscaledTime + 0.5;
        while (Time.UnscaledTime < until) yield return null;
        if (itemUnlock == null) yield break;
        itemUnlock.Init(shown, false);
        itemUnlock.Show();
    }

    public void HandleShowResult(bool result)
    {
        if (item == null) return;
        if (result)
        {
            itemUnlock?.Init(item, false);
            itemUnlock?.Show();
            PlayerPrefsSerializer.SetInt(item.uid, 1);
            custoMenu?.UnlockLastChoiceOK();
            Hide();
            return;
        }
        rewardResultCanvas?.SetActive(true);
        foreach (var o in rewardOk) o.SetActive(false);
        foreach (var o in rewardFail) o.SetActive(true);
        custoMenu?.UndoLastChoice();
    }

    public void NoInternetPopup() { }
}

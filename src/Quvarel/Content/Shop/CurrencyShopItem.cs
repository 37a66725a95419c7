/*
 * Fills one shop row and ties its priced button to the grant. InitItem stores cost and gain, drops
 * the button's old subscribers, adds the grant handler, then lets SetTimerAds either start a
 * countdown or add a second handler that records when the video reward was taken. That time is
 * kept through PlayerPrefsSerializer, while the cool-down length in hours comes from the
 * configuration. The currency field must be set before InitItem, because SetTimerAds reads it
 * straight away. MarkStoreOnly undoes the button wiring, so it belongs after InitItem.
 */
using System.Globalization;
using Quvarel.Core;
using Quvarel.Core.Notifications;
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Content.Shop;

/// <summary>One shop row: its picture, what it gives (with the flash-sale bonus badge) and its priced buy button.</summary>
public sealed class CurrencyShopItem : Behaviour
{
    /// <summary>
    /// Holds the CurrencyClock second at which the reward was last taken, not a yes/no flag.
    /// </summary>
    public const string SaveKeyAdLife = "AdLifeSeen";
    public const string SaveKeyAdOrb = "AdOrbSeen";

    public CurrencyValue currencyGain;
    public CurrencyValue currencyCost;
    public CurrencyButton buyButton = null!;
    /// <summary>
    /// The amount a purchase really adds; equal to currencyGain when no sale applies.
    /// </summary>
    public CurrencyValue flashGain;
    public Image? gainImage;
    public Text? gainText;
    public Text? titleItem;
    public Image? imgItem;
    public GameObject? flashImage;
    public Text? flashText;
    public Image? panelProduct;
    /// <summary>Shown instead of the buy button on a row sold for real money.</summary>
    public Text? storeNotice;

    public CurrencyManager currency = null!;

    /// <summary>
    /// A negative newValueGainFlash means no sale, while 0 counts as a sale value. With a reward of
    /// 100 and a flash value of 150, the row still shows 100, the badge shows 50 and a purchase
    /// adds 150.
    /// </summary>
    public void InitItem(CurrencyValue itemCost, CurrencyValue itemReward, int newValueGainFlash, string trackingName, string idAdjust)
    {
        currencyGain = itemReward;
        currencyCost = itemCost;
        flashGain = newValueGainFlash < 0 ? itemReward : new CurrencyValue(newValueGainFlash, itemReward.type);
        var extra = flashGain.value - currencyGain.value;
        if (currencyGain.value > 0 && extra > 0)
        {
            if (flashText != null)
                flashText.Value = string.Format(CultureInfo.InvariantCulture, Platform.Localization.LocalizationService.NormalizePlaceholders(
                    Platform.Localization.LocalizationService.Instance.GetTranslation("SHOP_FLASH_BONUS", "+ {0} bonus")), Quvarel.Core.Utilities.Extensions.ToAmountText(extra));
            flashImage?.SetActive(true);
        }
        buyButton.trackingName = trackingName;
        buyButton.idAdjust = idAdjust;
        buyButton.cost = itemCost;
        // Must come before the subscriptions below: a row initialised twice would otherwise keep
        // its old handler and grant the reward twice.
        buyButton.ClearEvent();
        buyButton.OnSuccess += () =>
        {
            // Reads the field at the moment of purchase, so a later change to flashGain changes
            // what is granted.
            currency.Add(flashGain, true, false);
            SendDataToAnalytics();
        };
        // Both video rows wait out their cool-down: without one a free life could be taken again and again.
        SetTimerAds(Currency.MusicNote, "ADS_LIFE_FREQ", SaveKeyAdLife, RegisterAdLifeSeen);
        // A row has one gain type, so at most one of these two calls gets past the type check.
        SetTimerAds(Currency.Orb, "ADS_ORB_FREQ", SaveKeyAdOrb, RegisterAdOrbSeen);
        buyButton.RefreshDisplay();
        if (panelProduct != null) panelProduct.Color = ShopArt.ColorOf(itemReward.type).WithAlpha(0.35f);
        var showGain = itemReward.value >= 1;
        if (gainImage != null)
        {
            gainImage.Enabled = showGain;
            if (showGain)
            {
                gainImage.Sprite = ShopArt.Icon(itemReward.type);
                gainImage.Color = ShopArt.ColorOf(itemReward.type);
            }
        }
        if (gainText != null)
        {
            gainText.Enabled = showGain;
            if (showGain) gainText.Value = "\u00D7 " + Quvarel.Core.Utilities.Extensions.ToAmountText(itemReward.value);
        }
    }

    /// <summary>No store on the desktop: the row stays visible but cannot be bought.</summary>
    public void MarkStoreOnly(string message)
    {
        // Removes the grant handler as well as hiding the button; a later InitItem would subscribe
        // it again.
        buyButton.ClearEvent();
        buyButton.GameObject.SetActive(false);
        if (storeNotice == null) return;
        storeNotice.Value = message;
        storeNotice.GameObject.SetActive(true);
    }

    public void SetTimerAds(Currency typeGain, string configValueName, string playerPrefKey, Action<int> eventOnSuccess)
    {
        var config = currency.configManager;
        // Without the configuration key the row gets neither a countdown nor the handler that
        // records the time.
        if (currencyCost.type != Currency.Video || currencyGain.type != typeGain || config == null || !config.HasKey(configValueName)) return;
        var hours = config.GetInt(configValueName, 0);
        if (PlayerPrefsSerializer.HasKey(playerPrefKey))
        {
            // Computed as long so that large hour values do not overflow. With 2 hours, a stored
            // time of 1000 and a clock at 5000, 1000 + 7200 - 5000 leaves 3200 seconds; at 8200 it
            // reaches 0 and the row is available.
            var remaining = (long)PlayerPrefsSerializer.GetInt(playerPrefKey, 0) + hours * 3600L - CurrencyClock.NowSeconds;
            if (remaining >= 1)
            {
                // Receives the seconds left, not a point in time.
                buyButton.timerEnd = (int)Math.Min(remaining, int.MaxValue);
                buyButton.showTimer = true;
                return;
            }
        }
        // Subscribed after the grant handler, so the reward is added before the time is recorded.
        buyButton.OnSuccess += () => eventOnSuccess(hours);
        buyButton.showTimer = false;
    }

    public void RegisterAdOrbSeen(int timeNotif) => RegisterSeen(SaveKeyAdOrb, "OrbAd", timeNotif);

    public void RegisterAdLifeSeen(int timeNotif) => RegisterSeen(SaveKeyAdLife, "LifeAd", timeNotif);

    private void RegisterSeen(string key, string notification, int hours)
    {
        // Stored before PopulateCategories runs, so a row initialised from then on reads the new
        // time and starts its countdown.
        PlayerPrefsSerializer.SetInt(key, CurrencyClock.NowSeconds);
        PlayerPrefsSerializer.Save();
        currency.PopulateCategories();
        if (hours > 0) NotificationScheduler.Current?.ScheduleNotifications(notification, TimeSpan.FromHours(hours));
    }

    /// <summary>The purchase record; there is no analytics service, so it is only built.</summary>
    public Dictionary<string, object> SendDataToAnalytics() => new()
    {
        ["cost_price"] = currencyCost.value,
        ["cost_currency"] = CurrencyManager.ToString(currencyCost.type),
        ["gain_price"] = flashGain.value,
        ["gain_currency"] = CurrencyManager.ToString(flashGain.type),
    };
}

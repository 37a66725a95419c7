using System.Collections;
using System.Globalization;
using Quvarel.Core;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Content.Shop;

/// <summary>
/// A button that charges its price before running its own actions; when the price cannot be paid it opens the shop
/// of the missing kind instead. Put the button's actions in <see cref="events"/> (its click list is taken over).
/// </summary>
public sealed class CurrencyButton : Behaviour
{
    public List<Button> otherButtons = [];
    public Button? button;
    public Text? currencyText;
    public Image? currencyImage;
    public CurrencyValue cost;
    public string trackingName = "";
    public bool isCusto;
    public string trackingCategory = "";
    public string idAdjust = "";
    public bool isColorized;
    public bool showTimer;
    public int timerEnd;

    /// <summary>Run after a successful charge, after <see cref="OnSuccess"/>.</summary>
    public UiEvent events = new();

    /// <summary>Who charges; the global one when not set.</summary>
    public CurrencyManager? currency;

    public event Action? OnSuccess;

    public const string VideoTerm = "SHOP_VIDEO_FREE";
    public const string VideoText = "Free";

    private CurrencyManager? Currencies => currency ?? GlobalScript.Instance?.currency;

    protected override void OnEnable() => RefreshDisplay();

    protected override void Start()
    {
        foreach (var b in otherButtons.Append(button))
        {
            if (b == null) continue;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(CheckButton);
        }
        if (showTimer) StartCoroutine(UpdateTimerAdsButton(timerEnd));
    }

    public void ClearEvent() => OnSuccess = null;

    public void RefreshDisplay()
    {
        if (cost.value <= 0)
        {
            if (currencyImage != null) currencyImage.Enabled = false;
            if (currencyText != null) currencyText.Enabled = false;
            return;
        }
        if (currencyImage != null)
        {
            currencyImage.Enabled = true;
            currencyImage.Sprite = ShopArt.Icon(cost.type);
            currencyImage.Color = ShopArt.ColorOf(cost.type);
        }
        // A video pays without a count; on this computer no video plays, so the button says what the row costs.
        if (currencyText != null) currencyText.Value = cost.type == Currency.Video ? Terms.Get(VideoTerm, VideoText) : PriceText(cost.value);
        if (isColorized && button != null && cost.type != Currency.Video)
        {
            var image = button.GetComponent<Image>();
            if (image != null) image.Color = ShopArt.ColorOf(cost.type);
        }
        if (currencyText != null)
        {
            currencyText.Enabled = true;
            if (currencyText.Value.Length > 0) GameObject.SetActive(true);
        }
    }

    /// <summary>"×1,200": the multiplication sign, no space, the digits grouped as the player's language does.</summary>
    public static string PriceText(int amount) => "\u00D7" + Quvarel.Core.Utilities.Extensions.ToAmountText(amount);

    /// <summary>Starts a purchase, one frame long; every tap does this.</summary>
    public void CheckButton()
    {
        var manager = Currencies;
        if (manager == null)
        {
            Logger.LogError("Priced button \"" + GameObject.Name + "\": no currencies to charge");
            return;
        }
        StartCoroutine(manager.Buy(cost, paid => Finish(manager, paid), true));
    }

    private void Finish(CurrencyManager manager, bool paid)
    {
        if (!paid)
        {
            manager.DisplayShop(cost.type);
            return;
        }
        var success = OnSuccess;
        if (success != null)
        {
            foreach (var d in success.GetInvocationList())
                Logger.Log("Onsuccess " + d.Method.Name + " " + d.Target);
            success();
        }
        events.Invoke();
    }

    /// <summary>The video cool-down: the button cannot be pressed until it ends, then the shop rows are rebuilt.</summary>
    public IEnumerator UpdateTimerAdsButton(int remainingTime)
    {
        if (currencyText != null) currencyText.Enabled = true;
        if (currencyImage != null)
        {
            currencyImage.Sprite = ShopArt.Icon(Currency.Video);
            currencyImage.Enabled = true;
        }
        if (button != null) button.Interactable = false;
        foreach (var b in otherButtons) b.Interactable = false;
        while (true)
        {
            if (!GameObject.ActiveInHierarchy || remainingTime <= 0)
            {
                Currencies?.PopulateCategories();
                yield break;
            }
            if (currencyText != null) currencyText.Value = Countdown(remainingTime);
            yield return new WaitForSecondsRealtime(1f);
            remainingTime--;
        }
    }

    public static string Countdown(int seconds) => string.Create(CultureInfo.InvariantCulture,
        $"{seconds / 3600:D2}:{seconds % 3600 / 60:D2}:{seconds % 60:D2}");
}

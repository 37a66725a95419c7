using System.Collections;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Core.Popups;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Content.Shop;

/// <summary>
/// What the player sees of the currencies: the three shop windows and their rows, the currency bar with the
/// balances and the next-life timer, the minus-amount flyer and the reward popup. Lives beside the application object.
/// </summary>
public sealed class CurrencyShop : Behaviour
{
    public const string StoreUnavailableTerm = "SHOP_STORE_UNAVAILABLE";
    public const string StoreUnavailableText = "Store purchases are not available on this computer";

    public CurrencyManager currency = null!;
    public ShopTable table = new();

    /// <summary>The windows and their row containers, indexed by kind (lives, stardust, orbs).</summary>
    public PopupDisplay[] currencyWindows = [];
    /// <summary>The windows' titles (a running flash sale counts down in its kind's title) and their terms.</summary>
    public Text[] currencyTitle = [];
    public (string Term, string Default)[] currencyTitleTerms = new (string, string)[3];
    public RectTransform[] categories = [];
    /// <summary>Builds one empty row under a container.</summary>
    public Func<RectTransform, CurrencyShopItem>? itemPrefab;

    public GameObject? hiderShopOrb, errorShopOrb;
    public Text? countShopDust, countShopOrb, countShopNote, timerShopNote;

    public GameObject? currencyDisplay;
    public Text[] textCurrencyValues = [];
    public Text? timerBar;
    public Text? lostLifeText;
    public Image? lostLifeImage;
    public PopupWithClose? youhouPopup;
    public GameObject? youhouTop10;
    public Image? iconYouhouPopup;

    private bool _tinted;
    private readonly int[] _shownBar = [-1, -1, -1];
    private int _shownDust = -1, _shownOrb = -1, _shownNote = -1;
    private double _nextTimerPass;
    private Coroutine? _updateShop, _flyer, _titleFlash;

    public static CurrencyShop? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        SceneManager.SceneLoaded += OnLevelLoaded;
        currency.LostLifeShown += AnimLostLife;
        currency.RewardShown += ShowPopupYouhou;
        lostLifeText?.GameObject.SetActive(false);
        lostLifeImage?.GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        SceneManager.SceneLoaded -= OnLevelLoaded;
        currency.LostLifeShown -= AnimLostLife;
        currency.RewardShown -= ShowPopupYouhou;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void OnLevelLoaded(Scene scene, LoadSceneMode mode)
    {
        // A reward notice belongs to the screen that granted it: leaving that screen closes it (the reward is
        // saved already) rather than carry it over the next one, where the back key would leave that screen too.
        if (scene.Name == Core.Scenes.SceneNames.LoadingScene) youhouPopup?.Hide();
        ApplySceneRule(scene);
    }

    /// <summary>The bar shows on the scenes the table names; nothing before the currencies are set up.</summary>
    public void ApplySceneRule(Scene scene)
    {
        if (!currency.init) return;
        if (table.barScenes.Contains(scene.Name)) ShowCurrencies();
        else HideCurrencies();
    }

    public void ShowCurrencies()
    {
        if (!_tinted)
        {
            _tinted = true;
            for (var i = 0; i < textCurrencyValues.Length; i++)
            {
                var icon = textCurrencyValues[i].Transform.Parent?.Find("Icon")?.GameObject.GetComponent<Image>();
                if (icon != null) icon.Color = ShopArt.ColorOf((Currency)i);
            }
        }
        currency.refreshValues = true;
        currencyDisplay?.SetActive(true);
    }

    public void HideCurrencies()
    {
        currency.refreshValues = false;
        currencyDisplay?.SetActive(false);
    }

    public void DisplayShop(Currency type)
    {
        if (type == Currency.Video || (int)type >= currencyWindows.Length) return;
        CloseAllWindows();
        var window = currencyWindows[(int)type];
        window.Transform.SetAsLastSibling();
        if (!window.activeSelf) window.SetActive(true);
        if (_titleFlash != null) StopCoroutine(_titleFlash);
        _titleFlash = StartCoroutine(currency.UpdateTitleFlash((int)type));
        switch (type)
        {
            case Currency.MusicNote:
                PopulateCategories();
                break;
            case Currency.Orb:
                var config = currency.configManager;
                hiderShopOrb?.SetActive(true);
                errorShopOrb?.SetActive(true);
                if (config == null)
                {
                    DisplayOrbShop(false);
                    break;
                }
                config.shopIsDownload = false;
                if (_updateShop != null) StopCoroutine(_updateShop);
                _updateShop = StartCoroutine(config.UpdateShop(DisplayOrbShop));
                break;
        }
    }

    public void CloseAllWindows()
    {
        foreach (var w in currencyWindows) w.SetActive(false);
    }

    /// <summary>The orb window's configuration download ended; on failure its notice stays over the rows.</summary>
    public void DisplayOrbShop(bool success)
    {
        if (success) errorShopOrb?.SetActive(false);
        hiderShopOrb?.SetActive(false);
        // The task ends by itself right after this callback.
        _updateShop = null;
    }

    public void PopulateCategories()
    {
        foreach (var c in categories)
            for (var i = c.ChildCount - 1; i >= 0; i--)
            {
                var child = c.GetChild(i).GameObject;
                child.SetActive(false);
                GameObject.Destroy(child);
            }
        if (itemPrefab == null) return;
        var config = currency.configManager;
        var tiers = new int[categories.Length];
        foreach (var item in table.items)
        {
            if ((int)item.category >= categories.Length) continue;
            var row = itemPrefab(categories[(int)item.category]);
            if (row.imgItem != null)
            {
                row.imgItem.Sprite = ShopArt.RowPicture(item.category, ++tiers[(int)item.category]);
                row.imgItem.Color = Quvarel.Platform.Rendering.Color.White;
            }
            row.currency = currency;
            var gain = item.currencyGain;
            var cost = item.currencyCost;
            if (config != null && config.HasKey(item.name + "_GAIN"))
            {
                var text = config.GetString(item.name + "_GAIN", "");
                // A bad value costs only that row its configured gain; the rest of the shop is still built.
                if (int.TryParse(text, out var g) && g >= 0) gain = gain with { value = g };
                else Logger.LogError("Shop: \"" + item.name + "_GAIN\" is not a whole number of 0 or more (" + text + "); the table's gain is kept");
            }
            if (!item.IsStoreItem && config != null && config.HasKey(item.name + "_COST"))
            {
                var text = config.GetString(item.name + "_COST", "");
                if (int.TryParse(text, out var c))
                {
                    if (c >= 0) cost = cost with { value = c };
                    else Logger.LogError("Shop: \"" + item.name + "_COST\" is negative (" + c + "); the table's price is kept");
                }
                else cost = text == "AD" ? new CurrencyValue(1, Currency.Video) : new CurrencyValue(0, Currency.MusicNote);
            }
            var flash = (int)currency.GetFlashNewValue(gain, item.name);
            row.InitItem(cost, gain, flash, TrackingName(item.name), "");
            if (item.IsStoreItem)
                row.MarkStoreOnly(Terms.Get(StoreUnavailableTerm, StoreUnavailableText) + " (" + item.storePrice + ")");
            if (row.titleItem != null) row.titleItem.Value = Terms.Get(item.name, item.name);
            row.GameObject.SetActive(true);
        }
    }

    public static string TrackingName(string row) => row switch
    {
        "SHOP_LIFE_ITEM_01" => "energy_little",
        "SHOP_LIFE_ITEM_02" => "energy_alot",
        "SHOP_LIFE_ITEM_03" => "energy_withpassion",
        "SHOP_LIFE_ITEM_04" => "energy_tomaddness",
        "SHOP_STARDUST_ITEM_01" => "stardust_pinch",
        "SHOP_STARDUST_ITEM_02" => "stardust_cup",
        "SHOP_STARDUST_ITEM_03" => "stardust_vase",
        "SHOP_STARDUST_ITEM_04" => "stardust_bouquet",
        "SHOP_ORB_ITEM_01" => "orbs_free_video",
        "SHOP_ORB_ITEM_02" => "orbs_newbie",
        "SHOP_ORB_ITEM_03" => "orbs_expert",
        "SHOP_ORB_ITEM_04" => "orbs_pro",
        "SHOP_ORB_ITEM_05" => "orbs_legendary",
        _ => "",
    };

    /// <summary>"Next life in : mm:ss" while lives refill, empty at full lives.</summary>
    public string NextLifeText()
    {
        if (currency.GetCurrency(Currency.MusicNote) >= currency.maxCount) return "";
        var left = Math.Max(0, currency.timestampNext - CurrencyClock.NowSeconds);
        var span = TimeSpan.FromSeconds(left);
        return Terms.Get("SHOP_TIMER_NEXT_LIFE", "Next life in") + " : " + span.ToString("mm\\:ss", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!currency.init) return;
        if (currency.refreshValues)
        {
            bool[] follow = [currency.refreshNote, currency.refreshDust, currency.refreshOrbs];
            for (var i = 0; i < Math.Min(3, textCurrencyValues.Length); i++)
            {
                var balance = currency.GetCurrency((Currency)i);
                if (!follow[i] || balance == _shownBar[i]) continue;
                _shownBar[i] = balance;
                textCurrencyValues[i].Value = Quvarel.Core.Utilities.Extensions.ToAmountText(balance);
            }
        }
        Follow(countShopDust, Currency.Dust, ref _shownDust);
        Follow(countShopOrb, Currency.Orb, ref _shownOrb);
        Follow(countShopNote, Currency.MusicNote, ref _shownNote);
        if (Time.UnscaledTime < _nextTimerPass) return;
        _nextTimerPass = Time.UnscaledTime + 1f;
        if (currency.GetCurrency(Currency.MusicNote) < currency.maxCount && currency.timestampNext < CurrencyClock.NowSeconds)
        {
            // Refilled since the last pass; the texts catch up on the next one.
            currency.RefreshCurrencies();
            return;
        }
        var timer = NextLifeText();
        if (timerShopNote != null) timerShopNote.Value = timer;
        if (timerBar != null) timerBar.Value = timer;
    }

    private void Follow(Text? text, Currency type, ref int shown)
    {
        if (text == null) return;
        var balance = currency.GetCurrency(type);
        if (balance == shown) return;
        shown = balance;
        text.Value = Quvarel.Core.Utilities.Extensions.ToAmountText(balance);
    }

    public void AnimLostLife(CurrencyValue cost)
    {
        if (cost.value < 1 || lostLifeText == null || (int)cost.type >= textCurrencyValues.Length) return;
        var at = textCurrencyValues[(int)cost.type].Transform.Position;
        lostLifeText.Transform.Position = at;
        lostLifeText.Value = "-" + cost.value;
        if (lostLifeImage != null)
        {
            lostLifeImage.Transform.Position = at - new Vector3(45, 0, 0);
            lostLifeImage.Sprite = ShopArt.Icon(cost.type);
            lostLifeImage.GameObject.SetActive(true);
        }
        lostLifeText.GameObject.SetActive(true);
        if (_flyer != null) StopCoroutine(_flyer);
        _flyer = StartCoroutine(HideFlyer());
    }

    // The amount leaves the balance: it drops away from the bar and fades over a second, so the balance reads again.
    private IEnumerator HideFlyer()
    {
        const float duration = 1f;
        var text = lostLifeText!;
        var image = lostLifeImage;
        var from = text.Transform.Position;
        var imageFrom = image?.Transform.Position ?? from;
        var textColor = text.Color with { A = 1f };
        var imageColor = image?.Color.WithAlpha(1f) ?? Platform.Rendering.Color.White;
        var drop = 110f * Platform.Input.Screen.Height / 960f;
        for (var e = 0f; e < duration; e += Time.UnscaledDeltaTime)
        {
            var t = e / duration;
            // Quick off the number, slowing as it goes; fully drawn for the first third, then fading.
            var offset = new Vector3(0, -(0.25f + 0.75f * (1 - (1 - t) * (1 - t))) * drop, 0);
            var alpha = t < 0.35f ? 1f : 1f - (t - 0.35f) / 0.65f;
            text.Transform.Position = from + offset;
            text.Color = textColor with { A = alpha };
            if (image != null)
            {
                image.Transform.Position = imageFrom + offset;
                image.Color = imageColor.WithAlpha(alpha);
            }
            yield return null;
        }
        text.Color = textColor;
        if (image != null) image.Color = imageColor;
        text.GameObject.SetActive(false);
        image?.GameObject.SetActive(false);
        _flyer = null;
    }

    public void ShowPopupYouhou(CurrencyValue gain, bool showUGCTop)
    {
        youhouTop10?.SetActive(showUGCTop);
        if (iconYouhouPopup != null)
        {
            // The kind's own mark in its own colour, as the currency bar and the shop windows show it.
            iconYouhouPopup.Sprite = ShopArt.Icon(gain.type);
            iconYouhouPopup.Color = ShopArt.ColorOf(gain.type);
        }
        // Written as every amount of the game is, in the language's own digits grouping ("3,500", "3.500").
        youhouPopup?.Show(gain.value.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat) + " ");
        MenuSounds.Instance?.PlaySfx("Reward_Item", 0, 0);
    }
}

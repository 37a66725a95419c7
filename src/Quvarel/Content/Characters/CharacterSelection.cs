using Quvarel.Content.Shop;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Content.Characters;

/// <summary>Shows one character at a time, says whether it can be ridden, sells it when it has a price and stores the choice.</summary>
public sealed class CharacterSelection : Behaviour
{
    public enum ButtonMode { Ok, Lock, BuySoft }

    public Transform? previewWindow;
    public GameObject? lockPopup;
    public CharacterListAsset charList = CharacterListAsset.Instance;
    public CharacterAsset? selectedChar;
    public int selectedCharId;
    public GameObject? previewObject;
    public GameObject? customizeButton;
    public GameObject? titleKORB;
    public Text? titleText;
    public Button? titleButton;
    public GameObject? okButton;
    public GameObject? lockButton;
    public CurrencyButton? buySoftButton;
    public Text? lockedText;
    public GameObject? tolviButton;
    /// <summary>Shows the character's name.</summary>
    public Text? nameText;
    /// <summary>Internal name of the character to show first instead of the saved choice (developer option).</summary>
    public string? startCharacter;
    /// <summary>The screen is a panel over another screen: back closes it, and the currency bar shows while it is open.</summary>
    public bool closesPanel;
    /// <summary>Where the prices come from; the global configuration when not set.</summary>
    public ConfigManager? config;

    public ButtonMode Mode { get; private set; }

    private ConfigManager? Config => config ?? GlobalScript.Instance?.configManager;

    /// <summary>
    /// The scene the back key returns to, set by whoever opened the screen; it outlives the outfit menu's round trip
    /// through a hub. Without one the screen belongs to the community hub.
    /// </summary>
    public static string? ReturnScene { get; set; }

    /// <summary>Opens the character screen from <paramref name="from"/>, to which its back key returns.</summary>
    public static void Open(string from)
    {
        ReturnScene = from;
        Core.Menu.SceneFades.FadeTo(SceneName, 0.5f);
    }

    public const string SceneName = "CharacterSelection";

    /// <summary>The second adventure's button: its door, as from the menu's card.</summary>
    public void SecondAdventure()
    {
        Core.Sound.MenuSounds.Instance?.ValidSound();
        StartCoroutine(Core.Menu.SecondAdventureEntry.Enter(0.5f));
    }

    protected override void OnEnable()
    {
        // Opened on its own (--scene): read the configuration the splash would have, for the characters' prices.
        if (Config is { configIsRead: false } cfg) cfg.LoadCachedConfig();
        tolviButton?.SetActive(Config?.IsOn("TOLVI_AVAILABLE") == true);
        previewWindow?.GameObject.SetActive(true);
        selectedCharId = charList.CurrentCharacterId;
        if (!string.IsNullOrEmpty(startCharacter))
        {
            var i = Array.FindIndex(charList.charList, c => string.Equals(c.internalName, startCharacter, StringComparison.OrdinalIgnoreCase));
            if (i >= 0) selectedCharId = i;
            else Logger.LogWarning("No character " + startCharacter + " in the list");
            startCharacter = null;
        }
        selectedChar = charList.charList[selectedCharId];
        Show();
        _barShown = false;
        // Reached through a fade (from a hub or back from the outfit menu): lift the overlay that covers the screen.
        if (!closesPanel && ScreenFade.Instance is { Faded: true } fade) fade.FadeOut(0.5f);
    }

    private bool _backHeld, _barShown;

    // The back key is taken on the first frame shown, so a screen that opens this panel while it opens itself
    // (the community hub's first visit) has its own handler under this one.
    protected override void Update()
    {
        // Over a screen without the currency bar, the bar shows once the currencies are set up.
        if (closesPanel && !_barShown && GlobalScript.Instance?.currency is { init: true } money)
        {
            _barShown = true;
            money.shop?.ShowCurrencies();
        }
        if (_backHeld) return;
        _backHeld = true;
        GlobalScript.Instance?.backButton?.Add(Back);
    }

    private void ReleaseBack()
    {
        if (!_backHeld) return;
        _backHeld = false;
        GlobalScript.Instance?.backButton?.Remove(Back);
    }

    protected override void OnDestroy() => ReleaseBack();

    /// <summary>The back key: closes the panel, or goes to the screen that opened this one, else the community hub.</summary>
    public bool Back()
    {
        if (closesPanel)
        {
            GameObject.SetActive(false);
            return true;
        }
        var hand = LoadSceneHelper.Instance;
        var scene = ReturnScene ?? hand.GetData("EndCustoScene", SceneNames.CreatorMenus) ?? SceneNames.CreatorMenus;
        hand.Remove("EndCustoScene");
        ReturnScene = null;
        Core.Menu.SceneFades.FadeTo(scene, 0.5f);
        return true;
    }

    protected override void OnDisable()
    {
        ReleaseBack();
        if (closesPanel && GlobalScript.Instance?.currency?.shop is { } shop) shop.ApplySceneRule(SceneManager.GetActiveScene());
        if (previewObject == null) return;
        previewWindow?.GameObject.SetActive(false);
        GameObject.Destroy(previewObject);
        previewObject = null;
    }

    public void ChangeCharacter(int id)
    {
        if (id == selectedCharId && previewObject != null) return;
        if (id < 0 || id >= charList.charList.Length)
        {
            Logger.LogWarning("No character " + id + " in the list");
            return;
        }
        selectedCharId = id;
        selectedChar = charList.charList[id];
        Show();
    }

    /// <summary>The neighbour in the list, wrapping at both ends (the screen's arrows).</summary>
    public void Step(int delta)
    {
        var n = charList.charList.Length;
        ChangeCharacter(((selectedCharId + delta) % n + n) % n);
    }

    /// <summary>The ride button: this character is the choice, and the screen is left for where it was opened from.</summary>
    public void Ride()
    {
        SetCharacter();
        Back();
    }

    public void SetCharacter()
    {
        PlayerPrefsSerializer.SetInt(CharacterListAsset.SaveKeySelected, selectedCharId);
        PlayerPrefsSerializer.Save();
    }

    public void Customize()
    {
        var c = selectedChar!;
        if (c.IsUnlocked) SetCharacter();
        if (!c.HasCustomization) return;
        var hand = LoadSceneHelper.Instance;
        string scene;
        switch (c.internalName)
        {
            case "vettoilme" or "vetto":
                hand.Add("ForceVetto", true);
                scene = "VettoAdventure";
                break;
            case "ilme":
                hand.Add("ForceIlme", true);
                scene = "VettoAdventure";
                break;
            case "robot":
                scene = "JapanAdventure";
                break;
            default:
                scene = "";
                break;
        }
        if (scene.Length > 0)
        {
            hand.Add("ShowCusto", true);
            ScreenFade.Instance?.FadeIn(1f, scene);
        }
        hand.Add("EndCustoScene", SceneManager.GetActiveScene().Name);
    }

    /// <summary>Run by the priced button once the price is paid.</summary>
    public void UnlockLastChoiceSoftBuy()
    {
        var c = selectedChar!;
        if (c.internalName != "porvek")
        {
            var key = CharacterAsset.UnlockKey(c.internalName);
            if (key != null) PlayerPrefsSerializer.SetInt(key, 1);
            PlayerPrefsSerializer.Save();
        }
        SetCharacter();
        Show();
    }

    public void LockPopup()
    {
        lockPopup?.SetActive(true);
        if (lockedText != null && selectedChar != null) lockedText.Value = Terms.Get(selectedChar.unlockLoc, selectedChar.unlockLoc);
    }

    public void SwitchButton(ButtonMode mode)
    {
        Mode = mode;
        okButton?.SetActive(mode == ButtonMode.Ok);
        lockButton?.SetActive(mode == ButtonMode.Lock);
        buySoftButton?.GameObject.SetActive(mode == ButtonMode.BuySoft);
    }

    private void Show()
    {
        var c = selectedChar!;
        if (previewObject != null) GameObject.Destroy(previewObject);
        previewObject = c.InstantiatePreview(previewWindow ?? Transform);
        customizeButton?.SetActive(c.HasCustomization);
        if (nameText != null) nameText.Value = Terms.Get(c.localizedName, c.internalName);
        if (c.textLoc.Length > 0)
        {
            titleKORB?.SetActive(true);
            if (titleText != null) titleText.Value = Terms.Get(c.textLoc, " ");
            if (titleButton != null) titleButton.Enabled = c.internalName == "porvek";
        }
        else
        {
            titleKORB?.SetActive(false);
            if (titleButton != null) titleButton.Enabled = false;
        }
        var key = CharacterAsset.UnlockKey(c.internalName);
        if (key == null || PlayerPrefsSerializer.GetInt(key, 0) > 0) SwitchButton(ButtonMode.Ok);
        else ShowPrice(c);
    }

    private void ShowPrice(CharacterAsset c)
    {
        var name = c.internalName.ToUpperInvariant();
        string costKey = "CHARACTER_" + name + "_COST", typeKey = "CHARACTER_" + name + "_TYPE";
        var cfg = Config;
        if (cfg == null || !cfg.HasKey(costKey) || !cfg.HasKey(typeKey))
        {
            SwitchButton(ButtonMode.Lock);
            return;
        }
        SwitchButton(ButtonMode.BuySoft);
        if (buySoftButton == null) return;
        var amount = cfg.GetInt(costKey, -1);
        CurrencyManager.Currency kind;
        try
        {
            kind = ConfigManager.Parse(cfg.GetString(typeKey, ""));
        }
        catch (FormatException e)
        {
            // A bad price must never make the character free or sell it for the wrong currency.
            Logger.LogError("Character " + c.internalName + ": " + e.Message);
            SwitchButton(ButtonMode.Lock);
            return;
        }
        if (amount < 0)
        {
            Logger.LogError("Character " + c.internalName + ": price \"" + cfg.GetString(costKey, "") + "\" is not a whole number");
            SwitchButton(ButtonMode.Lock);
            return;
        }
        if (amount == 0)
        {
            // Free: nothing to buy, so the character is simply ridden (a priced button would show no price).
            SwitchButton(ButtonMode.Ok);
            return;
        }
        buySoftButton.cost = new CurrencyValue(amount, kind);
        buySoftButton.RefreshDisplay();
    }
}

/*
 * Lets the player choose the visualizer's shape and colour, and unlock the locked ones. A list
 * item hands its click to the hub, which either saves and applies the choice or previews it
 * unsaved and opens the unlock popup. The popup works from the uid: its wording tells shape from
 * colour and its last two digits give the number. Paying marks the uid as owned, saves the choice
 * and closes the popup, which reapplies the saved look and refills the list. PopulateCusto must
 * run before a click, because it sets the uid and availability that the click handlers read.
 */
using System.Globalization;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Story;

/// <summary>A shape of the visualizer in the customization list.</summary>
public sealed class BargraphCusto : Behaviour
{
    public Text? text;
    public GameObject? locked;
    public MusicVisualizer? musicVisualizer;
    public string uid = "";
    /// <summary>
    /// Copied from the save by PopulateCusto; ChangeBargraph reads this copy, so a newly owned
    /// shape stays locked until the list is refilled.
    /// </summary>
    public bool available;

    public void ChangeBargraph() => JapanAdventure.instance?.ChangeBargraph(this);
}

/// <summary>A colour of the current shape in the customization list.</summary>
public sealed class ColorCusto : Behaviour
{
    public GameObject? locked;
    public Image? image;
    public string uid = "";
    /// <summary>
    /// canBuy is worked out by PopulateCusto from the level scores and matters only while the
    /// colour is locked.
    /// </summary>
    public bool available, canBuy;

    public void ChangeColor() => JapanAdventure.instance?.ChangeColor(this);
}

/// <summary>"How to unlock this item?": what a locked shape or colour needs, with its price when it can be bought.</summary>
public sealed class PopupUnlock : Behaviour
{
    public GameObject? okButton, buyButton;
    /// <summary>Sits beside the price; without one the OK alone closes the popup.</summary>
    public GameObject? cancelButton;
    public Text? titleText, descText;
    public Image? image;
    /// <summary>The shape itself, drawn live, for a locked shape (the swatch stays for colours).</summary>
    public MusicVisualizer? shapePreview;
    /// <summary>The priced button of a buyable item, showing its price with the currency's icon.</summary>
    public Content.Shop.CurrencyButton? priceButton;
    public string uid = "";
    /// <summary>
    /// Null means the item has no price: Buy then returns at once and the popup offers only its OK
    /// button.
    /// </summary>
    public CurrencyValue? price;

    /// <summary>
    /// Reads the last two characters as plain digits, so "Jcusto_color_07" gives 7. A shorter uid,
    /// or an ending with a sign, space or letter, gives 0.
    /// </summary>
    public static int Number(string uid) =>
        uid.Length >= 2 && int.TryParse(uid.AsSpan(uid.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// Fills the popup for one uid and opens it on the last line. An item that is neither shape nor
    /// colour returns earlier, so the popup is not opened for it.
    /// </summary>
    public void InitPopupUnlock(string item, bool isBuyable, string title)
    {
        uid = item;
        price = null;
        var loc = LocalizationService.Instance;
        var config = GlobalScript.Instance?.configManager;
        var n = Number(item);
        // Hidden for a buyable item, but the colour branch turns it on again, so a priced colour
        // still says which level it belongs to.
        descText?.GameObject.SetActive(!isBuyable);
        buyButton?.SetActive(false);
        string? key = null;
        if (item.Contains("bargraph", StringComparison.Ordinal))
        {
            key = "JAPAN_BARGRAPH_" + n.ToString("00", CultureInfo.InvariantCulture);
            if (descText != null) descText.Value = loc.GetTranslation("JAPAN_CUSTOM_BARGRAPH_" + n.ToString("00", CultureInfo.InvariantCulture), "");
            image?.GameObject.SetActive(shapePreview == null);
            if (shapePreview != null)
            {
                // Shape numbers start at 1 and style ids at 0; the clamp keeps a number beyond the
                // known styles on the last one.
                shapePreview.forceStyleId = Math.Clamp(n - 1, 0, MusicVisualizer.Styles - 1);
                shapePreview.GameObject.SetActive(true);
                shapePreview.Enable();
                shapePreview.ApplyCusto(shapePreview.forceStyleId, MusicVisualizer.SavedColor);
            }
        }
        else if (item.Contains("color", StringComparison.Ordinal))
        {
            // A colour belongs to the level one below its number: "Jcusto_color_05" gives 4, so
            // the text names level 4 and the price keys start with JAPAN_COLOR_04. Shapes use
            // their own number in the key.
            var levelUnlock = n - 1;
            key = "JAPAN_COLOR_" + levelUnlock.ToString("00", CultureInfo.InvariantCulture);
            if (descText != null)
            {
                descText.Value = string.Format(CultureInfo.InvariantCulture,
                    LocalizationService.NormalizePlaceholders(loc.GetTranslation("POPUP_CUSTO_COLOR_LOCKED", "You need to complete level {0} to get this new color")), levelUnlock);
                descText.GameObject.SetActive(true);
            }
            if (image != null) image.Color = MusicVisualizer.Colors[Math.Clamp(n - 1, 0, MusicVisualizer.Colors.Length - 1)];
            image?.GameObject.SetActive(true);
            shapePreview?.GameObject.SetActive(false);
        }
        else return;
        // Cost and currency type must both be configured. With either one absent the price stays
        // null and the popup only informs.
        if (isBuyable && config != null && config.HasKey(key + "_COST") && config.HasKey(key + "_TYPE"))
        {
            try
            {
                // An exception while the price is built ends in the same state as no price, so the
                // popup still opens.
                price = new CurrencyValue(config.GetInt(key + "_COST", 0), Quvarel.Core.ConfigManager.Parse(config.GetString(key + "_TYPE", "")));
            }
            catch (Exception) { price = null; }
        }
        buyButton?.SetActive(price != null);
        okButton?.SetActive(price == null);
        cancelButton?.SetActive(price != null);
        if (priceButton != null && price is { } cost)
        {
            priceButton.cost = cost;
            priceButton.RefreshDisplay();
        }
        if (titleText != null) titleText.Value = title.Length > 0 ? title : loc.GetTranslation("SHOP_UNLOCK_EXPLAIN", "How to unlock this item ?");
        GameObject.SetActive(true);
    }

    /// <summary>The priced button: pays, then owns and wears the item.</summary>
    public void Buy()
    {
        var currencies = GlobalScript.Instance?.currency;
        if (price is not { } p || currencies == null) return;
        // A refused payment leaves the item locked and opens the shop for the currency that was
        // asked for.
        if (!currencies.Buy(p, false))
        {
            currencies.DisplayShop(p.type);
            return;
        }
        BuyCustomization();
    }

    public void BuyCustomization()
    {
        MenuSounds.Instance?.PlaySfx("Reward_Item", 0, 0);
        // The value 1 under the uid is what CheckAvaibilityCusto takes as owned.
        PlayerPrefsSerializer.SetInt(uid, 1);
        var hub = JapanAdventure.instance;
        if (hub?.popupWinCusto != null)
        {
            hub.popupWinCusto.Init(uid, false);
            hub.popupWinCusto.Show();
        }
        var n = Number(uid) - 1;
        // The choice is saved as an index from 0, so shape 03 is stored as 2. It must be written
        // before Hide, which reapplies whatever the save holds.
        PlayerPrefsSerializer.SetInt(uid.Contains("bargraph", StringComparison.Ordinal) ? "CUSTO_JAP_TYPE" : "CUSTO_JAP_COLOR", n);
        Hide();
    }

    /// <summary>Closing ends any preview: the saved choice comes back everywhere.</summary>
    public void Hide()
    {
        GameObject.SetActive(false);
        var hub = JapanAdventure.instance;
        if (hub == null) return;
        foreach (var v in hub.musicVisualizer) v.ApplyCusto();
        // Shows the list's own visualizers again, which a click on a locked item had switched off,
        // and updates the locks after a purchase.
        hub.PopulateCusto(true);
    }
}

// The customization screen of the visualizer.
public sealed partial class JapanAdventure
{
    public BargraphCusto[] shapeItems = [];
    public ColorCusto[] colorItems = [];
    public PopupUnlock? popupUnlockCusto;

    /// <summary>
    /// Uids count from 01 while list indexes count from 0: index 0 gives "Jcusto_bargraph_01".
    /// Number(uid) - 1 is the way back.
    /// </summary>
    public static string ShapeUid(int i) => "Jcusto_bargraph_" + (i + 1).ToString("00", CultureInfo.InvariantCulture);
    public static string ColorUid(int k) => "Jcusto_color_" + (k + 1).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Swaps the two canvases and stops the dial while the list is open. The achievement check and
    /// the follow-up scene run only on closing.
    /// </summary>
    public void CustoToggle(bool show)
    {
        custoCanvas?.SetActive(show);
        levelSelectionCanvas?.SetActive(!show);
        blockSpinning = show;
        if (show) return;
        // A visualizer worn in something other than the first look earns the customization achievement.
        if (MusicVisualizer.SavedStyle != 0 || MusicVisualizer.SavedColor != 0) SaveUtilities.CompleteAchievement("ACHIEVEMENT_JAPAN_08", true);
        var lsh = LoadSceneHelper.Instance;
        if (lsh.KeyExists("EndCustoScene"))
        {
            var scene = lsh.GetData("EndCustoScene", "") ?? "";
            // Removed before the fade so that the request is used once; a later closing then stays
            // in the hub.
            lsh.Remove("EndCustoScene");
            if (scene.Length > 0) Core.Menu.SceneFades.FadeTo(scene, 0.5f);
        }
    }

    public void PopulateCusto() => PopulateCusto(true);

    /// <summary>
    /// Refills uids, names, locks and swatches from the save. Pass false to hide the shapes' live
    /// visualizers while the unlock popup is up.
    /// </summary>
    public void PopulateCusto(bool showVisu)
    {
        var loc = LocalizationService.Instance;
        for (var i = 0; i < shapeItems.Length; i++)
        {
            var item = shapeItems[i];
            item.uid = ShapeUid(i);
            if (item.text != null) item.text.Value = loc.GetTranslation("JAPAN_CUSTOM_BARGRAPH_" + (i + 1).ToString("00", CultureInfo.InvariantCulture), "unknown");
            item.available = CheckAvaibilityCusto(item.uid);
            item.locked?.SetActive(!item.available);
            if (item.musicVisualizer != null)
            {
                item.musicVisualizer.GameObject.SetActive(showVisu);
                // Each list entry is pinned to its own shape, whatever shape the player has saved.
                item.musicVisualizer.forceStyle = true;
                item.musicVisualizer.forceStyleId = i;
            }
        }
        for (var k = 0; k < colorItems.Length; k++)
        {
            var item = colorItems[k];
            item.uid = ColorUid(k);
            if (item.image != null) item.image.Color = MusicVisualizer.Colors[Math.Min(k, MusicVisualizer.Colors.Length - 1)];
            item.available = CheckAvaibilityCusto(item.uid);
            // Colour k can be bought once level k has a score in either difficulty: k = 3 looks at
            // index 2, the third level. The bound of 12 keeps the index inside the score arrays.
            if (k >= 1) item.canBuy = k - 1 < 12 && (allNScores[k - 1] > 0 || allHScores[k - 1] > 0);
            item.locked?.SetActive(!item.available);
        }
    }

    public static bool CheckAvaibilityCusto(string uid)
    {
        // The first shape and the first colour are granted when they are first asked about, so
        // this check can write to the save.
        if ((uid == "Jcusto_bargraph_01" || uid == "Jcusto_color_01") && PlayerPrefsSerializer.GetInt(uid, 0) == 0) PlayerPrefsSerializer.SetInt(uid, 1);
        return PlayerPrefsSerializer.GetInt(uid, 0) == 1;
    }

    public void ShowPopupUnlock(string uid, bool canBuy) => popupUnlockCusto?.InitPopupUnlock(uid, canBuy, "");

    public void ChangeBargraph(BargraphCusto item)
    {
        var s = PopupUnlock.Number(item.uid) - 1;
        if (item.available)
        {
            PlayerPrefsSerializer.SetInt("CUSTO_JAP_TYPE", s);
            foreach (var v in musicVisualizer) v.ApplyCusto();
        }
        else
        {
            // The locked shape is shown with the saved colour, but nothing is saved; closing the
            // popup undoes it.
            foreach (var v in musicVisualizer) v.ApplyCusto(s, MusicVisualizer.SavedColor);
            currentBargraph = s;
            ShowPopupUnlock(item.uid, true);
        }
        PopulateCusto(item.available);
    }

    public void ChangeColor(ColorCusto item)
    {
        var c = PopupUnlock.Number(item.uid) - 1;
        if (!item.available)
        {
            // The same preview the other way round: the locked colour on the saved shape.
            foreach (var v in musicVisualizer) v.ApplyCusto(MusicVisualizer.SavedStyle, c);
            ShowPopupUnlock(item.uid, item.canBuy);
            PopulateCusto(false);
        }
        else
        {
            // Saved first, because ApplyCusto without arguments goes back to the saved choice.
            PlayerPrefsSerializer.SetInt("CUSTO_JAP_COLOR", c);
            foreach (var v in musicVisualizer) v.ApplyCusto();
        }
    }
}

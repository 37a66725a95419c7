using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Menu;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;
using Quvarel.Story;

namespace Quvarel.Content.Characters.Customization;

/// <summary>
/// The hub's outfit menu: the four categories, the items of one category, the previews dressed live with the
/// picks, the count of picked items not yet owned, and the picks stored only when every one is owned. In Ilme
/// mode the choices, save keys and items of every category are hers.
/// </summary>
public sealed class CustomizationMenu : Behaviour
{
    public VettoAdventure? menuScript;
    public Transform? categoryContainer;
    /// <summary>Makes a new row under the container (the row template).</summary>
    public Func<Transform, CustomizationCategory>? categoryPrefab;
    public PopupLockScript? lockPopup, lockPopupSpecial;
    public CustomizationGlobal global = CustomizationGlobal.Hero;
    public CustomizationGlobal globalIlme = CustomizationGlobal.Ilme;
    public bool ilme;
    public bool isCategoryMode = true;
    public int categoryId;
    public List<CustomizationCategory> rows = new();
    public int displayedRows;
    public List<BrenkCustomization> customMenu = new();
    public List<BrenkCustomization> customBrenk = new();
    public GameObject? cam;
    /// <summary>The preview of the hero and of Ilme; the one of the mode in use follows the picks.</summary>
    public BrenkCustomization? previewHero, previewIlme;
    public GameObject? parentGo;
    public int[] choice = new int[4];
    public int[] price = new int[4];
    public Text? totalCost;
    public int lastCat, lastChoice, lastPrice;

    private CustomizationGlobal InUse => ilme ? globalIlme : global;

    protected override void Awake()
    {
        choice = new int[4];
        price = new int[4];
        parentGo ??= Transform.Parent?.GameObject ?? GameObject;
        ReloadCustomization();
        PopulateCategories();
        ResetMaterials();
    }

    public int TotalCost => price.Sum();

    public void ReloadCustomization()
    {
        var g = InUse;
        for (var c = 0; c < 4; c++) choice[c] = PlayerPrefsSerializer.GetInt(Prefix(g, c) + c, 0);
        if (!ilme) foreach (var p in customMenu) p.ReloadAttachments(choice);
        foreach (var p in customBrenk) p.ReloadAttachments(true);
        price = new int[4];
        lastCat = 0;
        lastChoice = choice[0];
        lastPrice = 0;
        UpdateCost();
    }

    private static string Prefix(CustomizationGlobal g, int c) => c < g.categories.Count ? g.categories[c].savePrefix : "";

    public void UpdateCost()
    {
        if (totalCost != null) totalCost.Value = TotalCost.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat);
    }

    /// <summary>Our outfit pictures are plain atlas pages without a shader tint, so nothing is left to reset.</summary>
    public void ResetMaterials() { }

    public void DisplayRows(int n)
    {
        while (rows.Count < n && categoryContainer != null && categoryPrefab != null)
        {
            var row = categoryPrefab(categoryContainer);
            row.menu = this;
            row.GO.SetActive(false);
            rows.Add(row);
        }
        for (var i = 0; i < rows.Count; i++) rows[i].GO.SetActive(i < n);
        displayedRows = Math.Min(n, rows.Count);
    }

    public void PopulateCategories()
    {
        isCategoryMode = true;
        DisplayRows(global.categories.Count);
        for (var i = 0; i < global.categories.Count && i < rows.Count; i++)
        {
            rows[i].id = i;
            rows[i].Init(global.categories[i]);
        }
    }

    public void PopulateItems(int k)
    {
        categoryId = k;
        // Her boards, headphones and hats are her own items: her rewards and her saved picks name them, so her
        // menu lists her catalogue in every category (the hero's items would show her owned rewards as locked).
        var g = InUse.categories.Count > k ? InUse : global;
        var cat = g.categories[k];
        var items = cat.Items;
        DisplayRows(items.Count);
        for (var i = 0; i < items.Count && i < rows.Count; i++)
        {
            rows[i].id = i;
            rows[i].Init(items[i]);
        }
        // Special items come first, the others follow in list order.
        for (var i = 0; i < items.Count && i < rows.Count; i++)
        {
            if (items[i].special) rows[i].Transform.SetAsFirstSibling();
            else rows[i].Transform.SetAsLastSibling();
        }
        MarkWorn();
    }

    /// <summary>Frames the row of the item picked in the category on show.</summary>
    private void MarkWorn()
    {
        for (var i = 0; i < rows.Count; i++) rows[i].SetWorn(!isCategoryMode && i == choice[categoryId]);
    }

    public void ClickEvent(int id)
    {
        if (isCategoryMode)
        {
            isCategoryMode = false;
            PopulateItems(id);
            return;
        }
        lastCat = categoryId;
        lastChoice = choice[categoryId];
        lastPrice = price[categoryId];
        choice[categoryId] = id;
        price[categoryId] = id < rows.Count && !rows[id].unlocked ? 1 : 0;
        MarkWorn();
        Rebuild();
        UpdateCost();
        menuScript?.ValidSound();
    }

    private void Rebuild()
    {
        if (!ilme) foreach (var p in customMenu) p.ReloadAttachments(choice);
        foreach (var p in customBrenk) p.ReloadAttachments(choice);
    }

    public void LockPopup(CustomizationItem item)
    {
        var popup = item.special ? lockPopupSpecial : lockPopup;
        if (popup == null) return;
        popup.custoMenu = this;
        popup.Init(item);
        popup.Show();
    }

    /// <summary>Confirm: stores the four picks, only when every picked item is owned.</summary>
    public void Buy()
    {
        if (TotalCost != 0) return;
        var g = InUse;
        for (var c = 0; c < 4; c++) PlayerPrefsSerializer.SetInt(Prefix(g, c) + c, choice[c]);
        ReloadCustomization();
        menuScript?.ValidSound();
        ForceHide(false);
    }

    /// <summary>After a purchase through the lock popup: the picked item of the last category is owned.</summary>
    public void UnlockLastChoiceOK()
    {
        var g = InUse;
        PlayerPrefsSerializer.SetInt(Prefix(g, lastCat) + lastCat + "_" + choice[lastCat], 1);
        PlayerPrefsSerializer.Save();
        price[lastCat] = 0;
        PopulateItems(lastCat);
        UpdateCost();
    }

    /// <summary>
    /// Opens the menu on an item: its own category, the item picked and worn by the preview. False when the
    /// catalogue in use has no such item (the menu then stays on its first category).
    /// </summary>
    public bool ShowItem(string uid)
    {
        if (!IsShown) Show();
        var g = InUse;
        for (var c = 0; c < g.categories.Count; c++)
        {
            var index = g.categories[c].Items.FindIndex(i => i.uid == uid);
            if (index < 0) continue;
            isCategoryMode = false;
            PopulateItems(c);
            ClickEvent(index);
            return true;
        }
        Core.Logger.LogWarning("Outfit menu: no item " + uid);
        return false;
    }

    public void UndoLastChoice()
    {
        choice[lastCat] = lastChoice;
        price[lastCat] = lastPrice;
        if (lastCat == categoryId) MarkWorn();
        Rebuild();
    }

    public bool IsShown => parentGo != null && parentGo.ActiveSelf;

    /// <summary>The hub's outfit button: opens on the first category's items, or closes dropping unsaved picks.</summary>
    public void Show()
    {
        parentGo ??= Transform.Parent?.GameObject ?? GameObject;
        var visible = !parentGo.ActiveSelf;
        parentGo.SetActive(visible);
        isCategoryMode = false;
        categoryId = 0;
        var hub = menuScript;
        if (visible)
        {
            ChoosePreview();
            PopulateItems(0);
            if (hub is { fullInit: true })
            {
                hub.HideLevels(0.3f);
                hub.HideLevelInfo(0.3f);
                hub.ValidSound();
            }
        }
        else if (hub is { fullInit: true })
        {
            hub.ShowLevelInfo(0.3f);
            hub.ShowLevels(0.3f);
            hub.CancelSound();
        }
        cam?.SetActive(visible);
        if (hub != null) hub.PopupShown = visible;
        ReloadCustomization();
    }

    private void ChoosePreview()
    {
        var shown = ilme ? previewIlme : previewHero;
        if (shown == null) return;
        previewHero?.GameObject.SetActive(shown == previewHero);
        previewIlme?.GameObject.SetActive(shown == previewIlme);
        customBrenk = [shown];
    }

    public void Back()
    {
        if (!isCategoryMode)
        {
            PopulateCategories();
            return;
        }
        Show();
    }

    public void ForceHide() => ForceHide(true);

    public void ForceHide(bool sound)
    {
        PlayerPrefsSerializer.Save();
        parentGo?.SetActive(false);
        PopulateCategories();
        cam?.SetActive(false);
        var hub = menuScript;
        if (hub is { fullInit: true })
        {
            hub.ShowLevelInfo(0.3f);
            hub.ShowLevels(0.3f);
        }
        ReloadCustomization();
        if (sound) hub?.CancelSound();
        if (hub != null) hub.PopupShown = false;
        var lsh = LoadSceneHelper.Instance;
        if (lsh.KeyExists("EndCustoScene"))
        {
            var scene = lsh.GetData("EndCustoScene", "CreatorMenus");
            lsh.Remove("EndCustoScene");
            SceneFades.FadeTo(scene, 0.5f);
        }
    }

    public void ShowPreview() => cam?.SetActive(true);
    public void HidePreview() => cam?.SetActive(false);
    public void CurrencyWindowCallback() => ShowPreview();
    public void ResetCustomization() { }
}

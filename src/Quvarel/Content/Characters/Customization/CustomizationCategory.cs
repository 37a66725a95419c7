using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Content.Characters.Customization;

/// <summary>One row of the outfit menu: a category (icon and name) or an item (icon, name and lock badge).</summary>
public sealed class CustomizationCategory : Behaviour
{
    public Image? imageComponent;
    public Text? text;
    public Text? textItem;
    public GameObject? itemView;
    public GameObject? lockObject;
    /// <summary>The frame that marks the item the rider has on.</summary>
    public GameObject? wornMark;
    public int id;
    public string uid = "";
    public CustomizationItem? item;
    public bool unlocked;
    public CustomizationMenu? menu;

    public GameObject GO => GameObject;

    public void Init(CustomizationGlobal.CustomizationCategory category)
    {
        item = null;
        uid = "";
        ShowCategory();
        if (imageComponent != null) imageComponent.Sprite = category.Icon;
        if (text != null) text.Value = Terms.Get(category.name, "");
    }

    public void Init(CustomizationItem shown)
    {
        item = shown;
        uid = shown.uid;
        ShowItem();
        if (imageComponent != null) imageComponent.Sprite = shown.ShopSprite;
        if (textItem != null) textItem.Value = Terms.Get(shown.itemName, "");
        CheckPurchase();
    }

    /// <summary>Marks the row as the item worn in its category (categories are never marked).</summary>
    public void SetWorn(bool worn) => wornMark?.SetActive(worn && item != null);

    public void ShowCategory()
    {
        wornMark?.SetActive(false);
        itemView?.SetActive(false);
        text?.GameObject.SetActive(true);
        lockObject?.SetActive(false);
    }

    public void ShowItem()
    {
        itemView?.SetActive(true);
        text?.GameObject.SetActive(false);
    }

    /// <summary>Owned when the save holds 1 under the uid, or the item is owned from the start.</summary>
    public void CheckPurchase()
    {
        if (item == null) return;
        unlocked = PlayerPrefsSerializer.GetInt(uid, 0) == 1 || item.alreadyUnlock;
        lockObject?.SetActive(!unlocked);
    }

    public void OnClick()
    {
        if (menu == null) return;
        if (item != null && !unlocked) menu.LockPopup(item);
        menu.ClickEvent(id);
    }
}

using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Content.Characters.Customization;

/// <summary>One row of the outfit menu: a category (icon and name) or an item (icon, name and lock badge).</summary>
public sealed class CustomizationCategory : Behaviour
{
    public Image? imageComponent;
    /// <summary>The room the picture may take in the tile (its rectangle turns about its centre).</summary>
    public System.Numerics.Vector2 pictureBox = new(72, 56);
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
        SetPicture(category.Icon);
        if (text != null) text.Value = Terms.Get(category.name, "");
    }

    public void Init(CustomizationItem shown)
    {
        item = shown;
        uid = shown.uid;
        ShowItem();
        SetPicture(shown.ShopSprite);
        if (textItem != null) textItem.Value = Terms.Get(shown.itemName, "");
        CheckPurchase();
    }

    /// <summary>Degrees a long, thin picture turns to lie across its tile.</summary>
    public const float WideTilt = -30f;

    // A board is five times wider than high: laid flat it is a thin strip across the tile's top, so it lies
    // along the tile's diagonal instead, as large as the tile lets it be, and fills the tile like the others.
    private void SetPicture(Platform.Rendering.Sprite? sprite)
    {
        if (imageComponent == null) return;
        imageComponent.Sprite = sprite;
        var rect = imageComponent.RectTransform;
        var aspect = sprite == null || sprite.Rect.Height <= 0 ? 1f : sprite.Rect.Width / sprite.Rect.Height;
        var size = pictureBox;
        var tilt = 0f;
        if (aspect > 2.5f)
        {
            tilt = WideTilt;
            var (sin, cos) = MathF.SinCos(MathF.Abs(tilt) * MathF.PI / 180f);
            var length = MathF.Min(pictureBox.X / (cos + sin / aspect), pictureBox.Y / (sin + cos / aspect));
            size = new System.Numerics.Vector2(length, length / aspect);
        }
        rect.SizeDelta = size;
        rect.LocalEulerAngles = new System.Numerics.Vector3(0, 0, tilt);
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

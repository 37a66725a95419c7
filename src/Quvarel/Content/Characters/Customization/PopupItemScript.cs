using Quvarel.Core.Popups;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Content.Characters.Customization;

/// <summary>The item-unlocked popup: congratulations and the item's picture, with an optional try-it-now button.</summary>
public sealed class PopupItemScript : PopupScript
{
    public Image? itemPreview;
    public GameObject? tryItNow;

    public void Init(CustomizationItem item, bool tryNow)
    {
        InitText(Terms.Get("SHOP_UNLOCK_CONGRATS", "Congratulations!"), Terms.Get("SHOP_UNLOCK_WIN", "You unlocked a new item!"));
        if (itemPreview != null) itemPreview.Sprite = item.ShopSprite;
        tryItNow?.SetActive(tryNow);
    }
}

using Quvarel.Core.Save;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content.Characters.Customization;

/// <summary>One outfit item: its names, the pictures it puts on the menu preview and on the riders, and its uid.</summary>
public sealed class CustomizationItem
{
    public string itemName { get; set; } = "";
    public CustomizationData? menuData { get; set; }
    public CustomizationData? ingameData { get; set; }
    public CustomizationData? ingameSoloData { get; set; }
    /// <summary>The item's picture in the menu and the popups: a region of the outfit atlas.</summary>
    public string shopSprite { get; set; } = "";
    public string description { get; set; } = "";
    public bool alreadyUnlock { get; set; }
    public string uid { get; set; } = "";
    public bool special { get; set; }
    public string trackingName { get; set; } = "";

    /// <summary>Owned: the save holds a value above 0 under the uid, or it is owned from the start.</summary>
    public bool CheckPurchase() => PlayerPrefsSerializer.GetInt(uid, 0) > 0 || alreadyUnlock;

    public Sprite? ShopSprite => OutfitPictures.Get(shopSprite);
}

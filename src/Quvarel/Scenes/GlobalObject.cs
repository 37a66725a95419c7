using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;

namespace Quvarel.Scenes;

/// <summary>The application object of the splash scene: the global singleton with the services wired to it.</summary>
public static class GlobalObject
{
    /// <summary>Creates the object in the scene being built; its components wake once the scene is complete.</summary>
    public static GlobalScript Build()
    {
        var go = new GameObject(GlobalScript.ObjectName);
        var saveHelper = go.AddComponent<SaveHelperScript>();
        var cloud = go.AddComponent<ICloudSync>();
        var config = go.AddComponent<ConfigManager>();
        var currency = go.AddComponent<CurrencyManager>();
        var flash = go.AddComponent<FlashSaleManager>();
        var back = go.AddComponent<BackButton>();
        var global = go.AddComponent<GlobalScript>();
        go.AddComponent<Creator.Import.MusicDropWatcher>();
        global.saveHelper = saveHelper;
        global.iCloudSync = cloud;
        global.configManager = config;
        global.currency = currency;
        global.flashSale = flash;
        flash.currency = currency;
        flash.configManager = config;
        global.backButton = back;
        global.unlockables = AchievementUnlocks.Load(AchievementUnlocks.DefaultPath);
        global.levelUnlock = LevelUnlockManager.Load(LevelUnlockManager.DefaultPath);
        var shop = ShopOverlay.Build(currency, ShopTable.Load(ShopTable.DefaultPath));
        FlashSaleOverlay.Build(shop, flash);
        return global;
    }
}

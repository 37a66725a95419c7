/*
 * Loads an adventure scene with progress already saved, spends the lives that are left, taps one
 * launch button and checks that the lives window opens. The order matters: the save is filled
 * before the scene loads, and the balance is emptied before the tap.
 */
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Shop;

/// <summary>Every launch that costs a life, tapped with none left, opens the lives shop instead of the level.</summary>
public sealed class ShopRoadsTests : MenuFixture
{
    [Theory]
    [InlineData(JapanAdventureScene.Name, JapanAdventureScene.Names.Play)]
    [InlineData(JapanAdventureScene.Name, JapanAdventureScene.Names.Replay)]
    [InlineData(VettoAdventureScene.Name, VettoAdventureScene.Names.PlayNormal)]
    [InlineData(VettoAdventureScene.Name, VettoAdventureScene.Names.PlayHard)]
    public void A_launch_without_a_life_opens_the_lives_shop_with_its_rows_and_starts_nothing(string scene, string button)
    {
        PlayerPrefsSerializer.SetInt("first_load", 1);
        PlayerPrefsSerializer.SetInt("level_JapanL1_scoreNormal", 1000);
        PlayerPrefsSerializer.SetInt("level_brenkl1_scoreNormal", 1000);
        PlayerPrefsSerializer.SetInt("level_brenkl1_scoreHard", 1000);
        SceneManager.LoadSceneNow(scene);
        Frames(120);
        var currency = Global.currency!;
        // The price is the whole current balance, so exactly zero lives remain whatever number the
        // menu started with.
        Assert.True(currency.Buy(new CurrencyManager.CurrencyValue(currency.GetCurrency(Currency.MusicNote), Currency.MusicNote), false));

        Tap(button);
        Frames(20);
        Assert.True(Shown(ShopOverlay.Names.Window(Currency.MusicNote)));
        Assert.Equal(4, CurrencyShop.Instance!.categories[(int)Currency.MusicNote].ChildCount);
        // No sequence was handed over and the active scene is unchanged, so the tap did not begin
        // a launch behind the shop window.
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.Sequence));
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
    }
}

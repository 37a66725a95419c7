/*
 * Plays one level through a game over, a continue that cannot be paid, a paid retry and a second
 * game over. The steps build on each other, because the balance left by the retry is what the last
 * check reads. After each change the engine loop runs some frames, so that panels and bar texts
 * can catch up before they are read.
 */
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Gameplay.Core;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Shop;

/// <summary>A level opened straight from the command line on a fresh data folder, with no splash before it.</summary>
public sealed class PlayAtStartEconomyTests : GameplayFixture
{
    public PlayAtStartEconomyTests() => Screen.SetSize(540, 960);

    public override void Dispose()
    {
        // The flag is static, so it is cleared here or later tests would open their level as if
        // from the command line.
        GameplayScene.OpenedAtStart = false;
        base.Dispose();
    }

    private static string Bar(Currency kind) => GameObject.Find(ShopOverlay.Names.BarValue(kind))!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_game_over_bar_shows_the_lives_a_retry_is_charged_from_and_the_orb_shop_has_its_rows()
    {
        HandOverLevel(20f);
        // Set before OpenGameplay, so that the scene is created with the flag already on.
        GameplayScene.OpenedAtStart = true;
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        EngineLoop.Run(10);
        var currency = GlobalScript.Instance!.currency!;
        Assert.True(currency.init, "the currencies are set up from the built-in configuration");

        engine.Life = 0f;
        EngineLoop.Run(30);
        Assert.True(engine.inGameOver);
        Assert.True(GameObject.Find(ShopOverlay.Names.Bar)!.ActiveInHierarchy);
        Assert.Equal("5", Bar(Currency.MusicNote));
        Assert.Equal("0", Bar(Currency.Orb));

        // No orbs for the continue: the orb shop opens, offline, with its rows to buy from.
        PauseAndRetryTests.Tap((RectTransform)engine.continueButton!.Transform);
        EngineLoop.Run(20);
        Assert.True(engine.inGameOver);
        var orbRows = CurrencyShop.Instance!.categories[(int)Currency.Orb];
        Assert.True(orbRows.GameObject.ActiveInHierarchy);
        Assert.Equal(5, orbRows.ChildCount);
        // The orb window is closed first, so that the next tap meets the retry button with no shop
        // open.
        CurrencyShop.Instance.CloseAllWindows();
        EngineLoop.Run(20);

        PauseAndRetryTests.Tap((RectTransform)engine.retryButton!.Transform);
        RunUntilPlaying(engine);
        // Five lives less the one charged for the retry leaves 4.
        Assert.Equal(4, currency.GetCurrency(Currency.MusicNote));
        Assert.Equal(1, engine.retryCount);

        engine.Life = 0f;
        EngineLoop.Run(30);
        // The bar now shows the 4 that the retry left, so it reads the same balance that was
        // charged.
        Assert.Equal("4", Bar(Currency.MusicNote));
    }
}

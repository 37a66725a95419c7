using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Tests.Gameplay.Core;

public sealed class PricesAndLeavingTests : GameplayFixture
{
    private readonly CurrencyManager _currency;

    public PricesAndLeavingTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        SceneManager.Register("VettoAdventure", _ => new GameObject("HubRoot"));
        SceneManager.Register("boot", _ => GlobalObject.Build());
        // The boot scene builds the global objects, so it has to be loaded and run before the
        // currency manager is fetched from them.
        SceneManager.LoadSceneNow("boot");
        EngineLoop.Run(3);
        _currency = GlobalScript.Instance!.currency!;
        // Adds the difference to 5, whatever the balance was: a balance of 12 gets -7, a balance
        // of 2 gets 3.
        foreach (var c in new[] { Currency.MusicNote, Currency.Orb })
            _currency.Add(new CurrencyValue(5 - _currency.GetCurrency(c), c), false, false);
    }

    private int Lives => _currency.GetCurrency(Currency.MusicNote);
    private int Orbs => _currency.GetCurrency(Currency.Orb);

    /// <summary>
    /// Calls the button's own check instead of tapping the screen, then gives the outcome two
    /// frames to take effect.
    /// </summary>
    private static void Click(CurrencyButton button)
    {
        button.CheckButton();
        EngineLoop.Run(2);
    }

    [Fact]
    public void The_handed_over_price_is_charged_once_when_the_level_plays_and_a_priced_retry_charges_again()
    {
        HandOverLevel(20f);
        LoadSceneHelper.Instance.Add(HandOverKeys.RemoveCurrency, new CurrencyValue(1, Currency.MusicNote));
        var engine = OpenGameplay();
        RunUntil(() => !engine.waitingContinue, 300);
        EngineLoop.Run(30);
        Assert.Equal(4, Lives);
        // The entry is used up by the charge, so a later level cannot be charged with it.
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.RemoveCurrency));

        // A retry from the engine (the score screen's after paying) does not charge the start price again.
        engine.Reset();
        RunUntilPlaying(engine);
        EngineLoop.Run(10);
        Assert.Equal(4, Lives);

        engine.PauseButton();
        EngineLoop.Run(2);
        // This button carries its own price, unlike Reset above: the balance goes from 4 to 3,
        // while the retry count includes both retries.
        Click(engine.retryPause!);
        RunUntilPlaying(engine);
        Assert.Equal(3, Lives);
        Assert.Equal(2, engine.retryCount);
    }

    [Fact]
    public void Start_steps_run_in_order_and_the_price_comes_last_once_the_music_plays()
    {
        HandOverLevel(20f);
        LoadSceneHelper.Instance.Add(HandOverKeys.RemoveCurrency, new CurrencyValue(1, Currency.MusicNote));
        var engine = OpenGameplay();
        var steps = new List<string>();
        // The handlers write down the state at the very moment each event fires, so the list
        // proves both the order and what was ready by then. They are attached before the first
        // frames are run, or an early step could be missed.
        engine.KitApplied += (_, _) => steps.Add(GameUtilities.seqLoaded && GameUtilities.trackLoaded ? "kit after level and music" : "kit too early");
        engine.StartPriceCharged += (price, paid) => steps.Add(
            $"price {price.value} paid={paid} music={GameUtilities.audioObject?.IsPlaying} waiting={engine.waitingContinue} back={GlobalScript.Instance!.backButton != null}");
        RunUntil(() => steps.Count >= 2, 300);
        // A few more frames let a step that fires twice show up as a third entry, which the
        // comparison of the whole list would reject.
        EngineLoop.Run(5);
        Assert.Equal(["kit after level and music", "price 1 paid=True music=True waiting=False back=True"], steps);
        Assert.Equal(4, Lives);
        Assert.NotNull(engine.playerTracker);
    }

    [Fact]
    public void A_level_that_fails_to_load_charges_nothing_and_leaves_no_price_behind()
    {
        var hand = LoadSceneHelper.Instance;
        // No such file exists, so loading fails after the prices have been handed over but before
        // anything is charged.
        hand.Add(HandOverKeys.Sequence, AppPaths.DataPath + "/levels/nothing.nseq");
        hand.Add(HandOverKeys.RemoveCurrency, new CurrencyValue(1, Currency.MusicNote));
        hand.Add(HandOverKeys.UserTrackCost, new CurrencyValue(10, Currency.Dust));
        OpenGameplay();
        RunUntil(() => Quvarel.Gameplay.Spawn.SpawnSystem.Instance is { failed: true }, 120);
        EngineLoop.Run(10);
        Assert.Equal(5, Lives);
        // Both entries must go even though nothing was bought; one left behind would wait for the
        // next level.
        Assert.False(hand.KeyExists(HandOverKeys.RemoveCurrency));
        Assert.False(hand.KeyExists(HandOverKeys.UserTrackCost));
    }

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(60f, 2)]
    [InlineData(90f, 3)]
    public void The_continue_is_charged_at_its_progress_price_in_orbs_and_refused_without_them(float percent, int price)
    {
        // Decimal thresholds: 50.5 % and 80.25 %.
        var config = GlobalScript.Instance!.configManager!;
        config.dataConfig["CONTINUE_PERCENT_PROGRESS_2"] = "50.5";
        config.dataConfig["CONTINUE_PERCENT_PROGRESS_3"] = "80.25";
        config.dataConfig["CONTINUE_TYPE"] = "ORB";
        config.dataConfig["CONTINUE_COST_1"] = "1";
        config.dataConfig["CONTINUE_COST_2"] = "2";
        config.dataConfig["CONTINUE_COST_3"] = "3";
        HandOverLevel(30f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var spawn = Quvarel.Gameplay.Spawn.SpawnSystem.Instance!;
        // Progress is measured over the played part of the music, not the whole file. With a begin
        // of 2 s and an end of 22 s, 60 % is 2 + 20 * 0.6 = 14 s.
        float at = spawn.musicBegin + (spawn.musicEnd - spawn.musicBegin) * percent / 100f;
        // Nothing may end the run before the chosen moment.
        engine.invulnerable = true;
        engine.lastHit = 1000f;
        RunUntil(() => GameUtilities.GetCurrentAudioTime() >= at, 2000);
        // The protection is lifted before life is set to zero, so that the run ends at this
        // progress and no earlier.
        engine.invulnerable = false;
        engine.lastHit = -5f;
        engine.Life = 0f;
        EngineLoop.Run(30);
        Assert.True(engine.inGameOver);
        Assert.Equal(price, engine.continueButton!.cost.value);
        Assert.Equal(Currency.Orb, engine.continueButton.cost.type);

        // Leaves the balance one orb short of the price. At a price of 3 with 5 orbs held, -3 is
        // added and 2 remain; at a price of 1 nothing remains.
        _currency.Add(new CurrencyValue(price - 1 - Orbs, Currency.Orb), false, false);
        Click(engine.continueButton);
        Assert.True(engine.inGameOver, "a continue that cannot be paid does not continue");
        Assert.Equal(price - 1, Orbs);

        // One more orb makes the balance equal to the price, so the continue must succeed and
        // leave exactly zero.
        _currency.Add(new CurrencyValue(1, Currency.Orb), false, false);
        Click(engine.continueButton);
        Assert.False(engine.inGameOver);
        Assert.Equal(0, Orbs);
        Assert.Equal(engine.DifficultyLife, engine.Life);
    }

    [Fact]
    public void The_back_key_pauses_and_resumes_and_the_pause_menu_leaves_for_the_screen_of_origin()
    {
        HandOverLevel(20f);
        LoadSceneHelper.Instance.Add(HandOverKeys.CancelScene, "VettoAdventure");
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        EngineLoop.Run(20);
        Input.TapKey(Key.Escape);
        EngineLoop.Run(2);
        Assert.True(engine.Paused);
        Assert.True(engine.menuUI!.ActiveSelf);
        Input.TapKey(Key.Escape);
        // Resuming takes several frames, so the test waits for the state instead of checking it
        // straight after the key.
        RunUntil(() => !engine.Paused, 120);
        Assert.False(engine.menuUI.ActiveSelf);

        EngineLoop.Run(30);
        engine.PauseButton();
        EngineLoop.Run(2);
        engine.LeaveLevel();
        RunUntil(() => SceneManager.GetActiveScene().Name == "VettoAdventure", 200);
        // The level is left while paused. The time scale is global, so a value kept from the pause
        // would slow or stop the next scene.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameUtilities.engine);
    }

    [Fact]
    public void At_game_over_the_currency_bar_covers_no_row_of_the_hud_and_the_rows_go_back_on_retry()
    {
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var hud = GameObject.Find("GameplayCanvas")!.Transform;
        string[] parts = ["Score", "Timer", "PauseButton", "LivesHeart", "Lives", "ProgressionBar", "StarTracker", "Combo"];
        // Positions are taken before game over, both to show that the rows move away and to prove
        // later that they return to the same place.
        var before = parts.ToDictionary(n => n, n => Box((RectTransform)hud.Find(n)!));

        engine.Life = 0f;
        EngineLoop.Run(30);
        var bar = CurrencyShop.Instance!.currencyDisplay!;
        Assert.True(bar.ActiveInHierarchy);
        Canvas.ForceUpdateCanvases();
        var barBox = Box((RectTransform)bar.Transform);
        foreach (var n in parts)
        {
            var box = Box((RectTransform)hud.Find(n)!);
            // Y grows upwards, so a row is clear of the bar when its top edge is no higher than
            // the bar's bottom edge.
            Assert.True(box.MaxY <= barBox.MinY, $"{n} {box} under the bar {barBox}");
        }

        Click(engine.retryButton!);
        EngineLoop.Run(30);
        Assert.False(bar.ActiveInHierarchy);
        foreach (var n in parts) Assert.Equal(before[n], Box((RectTransform)hud.Find(n)!));
    }

    /// <summary>
    /// Gives the vertical extent from two corners at either end of one side. Rounding to two
    /// decimals keeps tiny float differences from failing the exact comparison of the boxes before
    /// and after.
    /// </summary>
    private static (float MinY, float MaxY) Box(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return (MathF.Round(MathF.Min(c[0].Y, c[1].Y), 2), MathF.Round(MathF.Max(c[0].Y, c[1].Y), 2));
    }
}

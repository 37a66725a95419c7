using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;

namespace Quvarel.Tests.Gameplay.Core;

/// <summary>A fresh engine, fresh temporary folders and an empty level state for each test.</summary>
public abstract class GameplayFixture : IDisposable
{
    protected readonly string Root;
    protected readonly List<LogEntry> Log = new();

    protected GameplayFixture()
    {
        Root = Directory.CreateTempSubdirectory("quvgame").FullName;
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
        EngineLoop.Reset();
        // The headless backend's silent device: the music clock moves with the frames.
        Quvarel.Platform.Backends.Headless.Audio.SilentAudioDevice.Install();
        AppPaths.DataPath = Path.Combine(Root, "data");
        AppPaths.CachePath = Path.Combine(Root, "cache");
        Directory.CreateDirectory(AppPaths.DataPath);
        PlayerPrefs.Reload();
        PlayerPrefsSerializer.ResetForTests();
        SaveUtilities.ResetForTests();
        // The play-time counter's part second would shift when the save is touched from one test to the next.
        PlayTime.ResetForTests();
        LoadSceneHelper.Instance.ClearData();
        GameUtilities.ClearAll();
        Time.TimeScale = 1f;
    }

    private void Capture(LogEntry e)
    {
        lock (Log) Log.Add(e);
    }

    protected bool Logged(string part)
    {
        lock (Log) return Log.Any(e => e.Text.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>Writes a level of <paramref name="seconds"/> with its music next to it and hands it over.</summary>
    protected string HandOverLevel(float seconds, GameDifficulty difficulty = GameDifficulty.Normal, Action<List<Event>>? extra = null, float musicSeconds = -1f)
    {
        var dir = Path.Combine(AppPaths.DataPath, "levels");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "song.wav"), DemoLevel.Music(musicSeconds > 0 ? musicSeconds : seconds, 120f));
        var path = Path.Combine(dir, "song.nseq");
        Assert.True(DemoLevel.Write(path, "song.wav", seconds, extra));
        var hand = LoadSceneHelper.Instance;
        hand.Add(HandOverKeys.Sequence, path);
        hand.Add(HandOverKeys.Uid, "test_level");
        hand.Add(HandOverKeys.Difficulty, (int)difficulty);
        return path;
    }

    protected static GameplayEngine OpenGameplay()
    {
        GameplayScene.Register();
        SceneManager.LoadSceneNow("Gameplay");
        return GameObject.FindObjectOfType<GameplayEngine>()!;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    protected static int RunUntil(Func<bool> done, int limit = 3000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            EngineLoop.Run(1);
        }
        Assert.Fail("condition not reached in " + limit + " frames");
        return limit;
    }

    /// <summary>Frames until the level is playing (music started, spawning begun).</summary>
    /// <summary>
    /// The application objects as the splash makes them (with a stand-in main menu to leave to), on a 540 × 960
    /// screen, and the balances the run starts from.
    /// </summary>
    protected static void BootWithBalances(params (Quvarel.Content.CurrencyManager.Currency Currency, int Amount)[] balances)
    {
        Quvarel.Platform.Input.Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        SceneManager.Register("boot", _ => GlobalObject.Build());
        SceneManager.LoadSceneNow("boot");
        EngineLoop.Run(3);
        var currency = Quvarel.Core.Services.GlobalScript.Instance!.currency!;
        foreach (var (c, amount) in balances)
            currency.Add(new Quvarel.Content.CurrencyManager.CurrencyValue(amount - currency.GetCurrency(c), c), false, false);
    }

    protected static void RunUntilPlaying(GameplayEngine engine) =>
        RunUntil(() => !engine.waitingContinue && SpawnSystem.Instance is { nextEvent: not null } && GameUtilities.audioObject is { IsPlaying: true });

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        GameUtilities.ClearAll();
        LoadSceneHelper.Instance.ClearData();
        Time.TimeScale = 1f;
        Debug.EntryLogged -= Capture;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

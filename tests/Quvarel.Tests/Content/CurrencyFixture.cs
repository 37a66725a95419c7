/*
 * Gives each test its own data folder and a set of connected managers on top of engine services
 * that are static. The constructor starts the log capture, points the data path at the folder and
 * calls Restart, which resets those services and builds new managers. Restart does not call
 * Currency.Init, so a test can first write saved values or fields and then start the manager
 * itself. Dispose puts the static state back and deletes the folder.
 */
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Content;

/// <summary>
/// A fresh engine, data folder and save with a configuration and the two managers on one persistent object,
/// a clock the test moves by hand, and the log captured. <see cref="Restart"/> keeps only what reached disk.
/// </summary>
public abstract class CurrencyFixture : IDisposable
{
    protected static readonly DateTime Start = new(2024, 5, 1, 18, 30, 0, DateTimeKind.Utc);
    protected readonly string Root = Directory.CreateTempSubdirectory("quvcur").FullName;
    protected readonly List<LogEntry> Log = new();
    /// <summary>
    /// The clock reads this field at each call, so setting it moves time at once. Restart leaves it
    /// as it is.
    /// </summary>
    protected DateTime Now = Start;
    /// <summary>
    /// The three managers are replaced by each Restart, so a reference kept from before one points
    /// to an old object.
    /// </summary>
    protected ConfigManager Config = null!;
    protected CurrencyManager Currency = null!;
    protected FlashSaleManager Flash = null!;

    protected CurrencyFixture()
    {
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
        // The path is set before Restart, which reloads the preferences from it.
        AppPaths.DataPath = Path.Combine(Root, "data");
        Restart();
    }

    /// <summary>A new process on the same data folder; the configuration is filled from <paramref name="config"/>.</summary>
    protected void Restart(params (string Key, object Value)[] config)
    {
        // Transfers are stopped before the engine is reset, so none is left running for the
        // managers about to be dropped.
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        PlayerPrefs.Reload();
        PlayerPrefsSerializer.ResetForTests();
        DeviceIdentity.ResetForTests();
        // A fixed identity makes the runs before and after a restart count as the same device.
        DeviceIdentity.Override = "0123456789abcdef0123456789abcdef";
        SaveDependencies.ResetForTests();
        CurrencyClock.UtcNow = () => Now;
        // Each restart goes back to offline, so a test that needs the network sets the mode after
        // calling Restart.
        Reachability.Mode = ReachabilityMode.Offline;
        var go = new GameObject("Global");
        GameObject.DontDestroyOnLoad(go);
        Config = go.AddComponent<ConfigManager>();
        Currency = go.AddComponent<CurrencyManager>();
        Flash = go.AddComponent<FlashSaleManager>();
        // The references between the managers are set by hand here, before a test calls anything
        // on them.
        Flash.currency = Currency;
        Flash.configManager = Config;
        Currency.configManager = Config;
        // Written before the test calls Init, which reads these values. If a key is given twice,
        // the last value stands.
        foreach (var (key, value) in config) Config.dataConfig[key] = value;
    }

    protected static CurrencyManager.CurrencyValue Lives(int n) => new(CurrencyManager.Currency.MusicNote, n);
    protected static CurrencyManager.CurrencyValue Dust(int n) => new(CurrencyManager.Currency.Dust, n);
    protected static CurrencyManager.CurrencyValue Orbs(int n) => new(CurrencyManager.Currency.Orb, n);

    protected int Held(CurrencyManager.Currency c) => Currency.GetCurrency(c);

    protected static int Unix(DateTime t) => CurrencyClock.ToUnixSeconds(t);

    /// <summary>
    /// Takes the same lock as Capture, so the list is not searched while an entry is being added.
    /// </summary>
    protected bool Logged(string part)
    {
        lock (Log) return Log.Any(e => e.Text.Contains(part, StringComparison.Ordinal));
    }

    private void Capture(LogEntry e)
    {
        lock (Log) Log.Add(e);
    }

    public virtual void Dispose()
    {
        // The event is static and would otherwise keep this fixture alive and go on filling its
        // log.
        Debug.EntryLogged -= Capture;
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        PlayerPrefs.Reload();
        PlayerPrefsSerializer.ResetForTests();
        SaveDependencies.ResetForTests();
        Reachability.Mode = ReachabilityMode.Auto;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

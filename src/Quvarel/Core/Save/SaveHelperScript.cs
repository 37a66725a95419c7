using System.Collections;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// The save scheduler on the global object: installs the merge rules, loads the save, and writes it
/// 2 s of game time after the last change (the wait stops while the time scale is 0). A save that keeps
/// changing (the play-time counter touches it every second) is still written at the latest
/// <see cref="maxDelay"/> game seconds after its first unsaved change, so no stream of changes can starve
/// the write. The file itself is written by the preferences' writer thread in the window, so a frame never waits on the
/// disk. Quitting, or losing the component, writes a pending change at once.
/// A write that failed (a full disk) is tried again on the real clock, so it is not held up while the game's time
/// stands still (the score screen, a pause) and lands soon after the disk has room again.
/// </summary>
public sealed class SaveHelperScript : Behaviour
{
    /// <summary>Game seconds between the last change and the write.</summary>
    public float delay = 2f;

    /// <summary>Game seconds from the first unsaved change to the write, however often the save changes meanwhile.</summary>
    public float maxDelay = 5f;

    /// <summary>Merge rule rows; when empty, the rows of the save settings are used.</summary>
    public PlayerPrefsSerializer.MergePrefsArray[] mergePrefs = [];

    /// <summary>Real seconds before the first new try of a failed write; each further failure doubles it up to <see cref="maxRetryDelay"/>.</summary>
    public float retryDelay = 1f;

    public float maxRetryDelay = 5f;

    private Coroutine? _pending;
    private Coroutine? _retry;
    private int _failures;
    private bool _listening;
    // Game-clock times of the first and the latest change not yet written.
    private double _firstChange;
    private double _lastChange;

    /// <summary>True while a delayed write is waiting.</summary>
    public bool WritePending => _pending is { IsRunning: true };

    /// <summary>True while a failed write waits for its next try.</summary>
    public bool RetryPending => _retry is { IsRunning: true };

    /// <summary>Called by the global object when it wakes.</summary>
    public void Init()
    {
        IEnumerable<PlayerPrefsSerializer.MergePrefsArray> rows =
            mergePrefs.Length > 0 ? mergePrefs : PlayerPrefsSerializer.Settings?.MergePrefs ?? [];
        PlayerPrefsSerializer.prefs = new PlayerPrefsSerializer.SaveDataMergePreference(rows);
        // Loading again would drop changes made before the global object woke.
        if (!PlayerPrefsSerializer.IsLoaded) PlayerPrefsSerializer.InitData();
        if (!_listening)
        {
            PlayerPrefsSerializer.OnSaveChange += OnSaveChange;
            PlayerPrefs.WriteFailed += OnWriteFailed;
            _listening = true;
        }
        // Loading may already have changed the save (a save from another device merged in).
        if (PlayerPrefsSerializer.Dirty) OnSaveChange(true);
    }

    public void OnSaveChange(bool dirty)
    {
        if (!dirty)
        {
            // Written by someone else (a scene change, a caller saving at once): the batch is on its way to the disk.
            // A retry still waiting stays: only a write that lands ends it.
            CancelWait();
            return;
        }
        _lastChange = Time.GameTime;
        if (WritePending) return;
        _pending = null;
        if (!IsActiveAndEnabled)
        {
            Logger.LogWarning("Save scheduler is inactive; the change is written at the next scene change or on quit");
            return;
        }
        _firstChange = _lastChange;
        _pending = StartCoroutine(SaveLater());
    }

    // The write failed: the save waits again and is written whole with what came since, tried again in real time.
    private void OnWriteFailed()
    {
        PlayerPrefsSerializer.Dirty = true;
        _failures++;
        if (RetryPending) return;
        _retry = null;
        if (!IsActiveAndEnabled) return;
        var wait = Math.Min(retryDelay * MathF.Pow(2f, Math.Min(_failures - 1, 16)), Math.Max(retryDelay, maxRetryDelay));
        Logger.LogWarning("Save: the write failed; trying again in " + wait.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
        _retry = StartCoroutine(RetryLater(wait));
    }

    private IEnumerator RetryLater(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _retry = null;
        SavePrefs();
        // A write handed to the writer thread reports its failure later (and starts the next try); one that reached
        // the disk here or there ends the streak.
        if (!PlayerPrefsSerializer.Dirty && !PlayerPrefs.IsDirty && !PlayerPrefs.WritePending) _failures = 0;
    }

    public void SavePrefs()
    {
        if (PlayerPrefsSerializer.Dirty) PlayerPrefsSerializer.Save();
    }

    /// <summary>Writes a pending change now (quit, and whoever must be sure the save is on disk).</summary>
    public void Flush()
    {
        CancelWait();
        SavePrefs();
    }

    private void CancelWait()
    {
        if (_pending is { IsRunning: true }) StopCoroutine(_pending);
        _pending = null;
    }

    private IEnumerator SaveLater()
    {
        // One wait per batch of changes: a later change moves the quiet deadline, never the latest one.
        while (Time.GameTime < Math.Min(_lastChange + delay, _firstChange + Math.Max(delay, maxDelay)))
            yield return null;
        _pending = null;
        SavePrefs();
    }

    protected override void OnApplicationQuit() => Flush();

    protected override void OnDestroy()
    {
        if (!_listening) return;
        PlayerPrefsSerializer.OnSaveChange -= OnSaveChange;
        PlayerPrefs.WriteFailed -= OnWriteFailed;
        _listening = false;
        _pending = null;
        SavePrefs();
    }
}

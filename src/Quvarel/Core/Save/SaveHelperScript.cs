using System.Collections;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Save;

/// <summary>
/// The save scheduler on the global object: installs the merge rules, loads the save, and writes it
/// 2 s of game time after the last change (the wait stops while the time scale is 0). Quitting, or
/// losing the component, writes a pending change at once, so closing the window never loses one.
/// </summary>
public sealed class SaveHelperScript : Behaviour
{
    /// <summary>Game seconds between the last change and the write.</summary>
    public float delay = 2f;

    /// <summary>Merge rule rows; when empty, the rows of the save settings are used.</summary>
    public PlayerPrefsSerializer.MergePrefsArray[] mergePrefs = [];

    private Coroutine? _pending;
    private bool _listening;

    /// <summary>True while a delayed write is waiting.</summary>
    public bool WritePending => _pending is { IsRunning: true };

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
            _listening = true;
        }
        // Loading may already have changed the save (a save from another device merged in).
        if (PlayerPrefsSerializer.Dirty) OnSaveChange(true);
    }

    public void OnSaveChange(bool dirty)
    {
        if (!dirty) return;
        if (_pending != null) StopCoroutine(_pending);
        _pending = null;
        if (!IsActiveAndEnabled)
        {
            Logger.LogWarning("Save scheduler is inactive; the change is written at the next scene change or on quit");
            return;
        }
        _pending = StartCoroutine(SaveLater());
    }

    public void SavePrefs()
    {
        if (PlayerPrefsSerializer.Dirty) PlayerPrefsSerializer.Save();
    }

    /// <summary>Writes a pending change now (quit, and whoever must be sure the save is on disk).</summary>
    public void Flush()
    {
        if (_pending != null) StopCoroutine(_pending);
        _pending = null;
        SavePrefs();
    }

    private IEnumerator SaveLater()
    {
        yield return new WaitForSeconds(delay);
        _pending = null;
        SavePrefs();
    }

    protected override void OnApplicationQuit() => Flush();

    protected override void OnDestroy()
    {
        if (!_listening) return;
        PlayerPrefsSerializer.OnSaveChange -= OnSaveChange;
        _listening = false;
        _pending = null;
        SavePrefs();
    }
}

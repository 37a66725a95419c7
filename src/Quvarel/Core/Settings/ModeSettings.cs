/*
 * Works on a copy of the play mode while the panel is open. Enabling reads
 * GameUtilities.gameplayMode into mode, SwitchMode changes just that copy and the displays, and
 * disabling passes it to the mode objects, the run-time setting and PlayerPrefs.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Settings;

/// <summary>Switches the touch control mode between classic (0) and swipe (1); stored when the panel closes.</summary>
public sealed class ModeSettings : Behaviour
{
    public GameObject[] modeDisplay = [];
    public GameObject? swipeModeObject;
    public GameObject? classicModeObject;
    public int mode;

    protected override void OnEnable()
    {
        RefreshMode();
        RefreshDisplay();
    }

    protected override void OnDisable()
    {
        ApplyModeChange();
        SaveSettings();
    }

    public void RefreshMode() => mode = GameUtilities.gameplayMode;

    public void RefreshDisplay()
    {
        foreach (var d in modeDisplay) d.SetActive(false);
        // A mode outside the array leaves all the displays off instead of throwing.
        if (mode >= 0 && mode < modeDisplay.Length) modeDisplay[mode].SetActive(true);
    }

    public void SwitchMode()
    {
        // Swaps 0 and 1, so mode must already be one of the two.
        mode = 1 - mode;
        RefreshDisplay();
    }

    public void ApplyModeChange()
    {
        swipeModeObject?.SetActive(mode == 1);
        classicModeObject?.SetActive(mode == 0);
        GameUtilities.gameplayMode = mode;
        SaveSettings();
    }

    public void SaveSettings()
    {
        // A missing key reads as 1, so mode 1 is not written until a key exists.
        if (PlayerPrefs.GetInt(SettingsKeys.PlayMode, 1) != mode || !PlayerPrefs.HasKey(SettingsKeys.PlayMode) && mode != 1)
            PlayerPrefs.SetInt(SettingsKeys.PlayMode, mode);
    }
}

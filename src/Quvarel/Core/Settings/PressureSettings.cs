/*
 * Edits the sensitivity and switch of pressureTest directly, so the test area reacts while the
 * panel is open. Closing the panel copies the result to GameUtilities and PlayerPrefs.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Settings;

/// <summary>Pressure-touch sensitivity and switch; the desktop has no pressure, so its controls stay hidden.</summary>
public sealed class PressureSettings : Behaviour
{
    public GameObject[] main3DTouchObjects = [];
    public PressureTouchTest pressureTest = null!;
    public Slider sensitivitySlider = null!;
    public Toggle sensitivityToggle = null!;

    protected override void OnEnable()
    {
        pressureTest.sensitivity = GameUtilities.pressureSensitivity;
        sensitivityToggle.SetIsOnWithoutNotify(GameUtilities.pressureTouchEnabled);
        UpdateSlider();
        // Support decides just the visibility; loading and storing run either way.
        foreach (var o in main3DTouchObjects) o.SetActive(Input.TouchPressureSupported);
    }

    public void UpdateSlider() => sensitivitySlider.SetValueWithoutNotify(pressureTest.sensitivity);

    /// <summary>
    /// CheckForce turns this fraction into a threshold between 1 and the touch's maximum: 0.8 with
    /// a maximum of 6 needs a pressure of 0.8 * 5 + 1 = 5.
    /// </summary>
    public void SliderChange() => pressureTest.sensitivity = sensitivitySlider.Value;

    public void ToggleChange() => pressureTest.forceEnabled = sensitivityToggle.IsOn;

    protected override void OnDisable()
    {
        // The sensitivity comes from the test area, which SliderChange keeps up to date, and the
        // switch from the toggle itself.
        GameUtilities.pressureSensitivity = pressureTest.sensitivity;
        GameUtilities.pressureTouchEnabled = sensitivityToggle.IsOn;
        PlayerPrefs.SetFloat(SettingsKeys.PressureSensitivity, pressureTest.sensitivity);
        SettingsKeys.SetFlag(SettingsKeys.PressureEnabled, sensitivityToggle.IsOn);
        PlayerPrefs.Save();
    }
}

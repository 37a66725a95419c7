using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;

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
        foreach (var o in main3DTouchObjects) o.SetActive(Input.TouchPressureSupported);
    }

    public void UpdateSlider() => sensitivitySlider.SetValueWithoutNotify(pressureTest.sensitivity);

    public void SliderChange() => pressureTest.sensitivity = sensitivitySlider.value;

    public void ToggleChange() => pressureTest.forceEnabled = sensitivityToggle.isOn;

    protected override void OnDisable()
    {
        GameUtilities.pressureSensitivity = pressureTest.sensitivity;
        GameUtilities.pressureTouchEnabled = sensitivityToggle.isOn;
        PlayerPrefs.SetFloat(SettingsKeys.PressureSensitivity, pressureTest.sensitivity);
        SettingsKeys.SetFlag(SettingsKeys.PressureEnabled, sensitivityToggle.isOn);
        PlayerPrefs.Save();
    }
}

using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>The palette's mode drop-down: the closed button names the current mode; open, it lists the others.</summary>
public sealed class DropDownModeSelector : Behaviour
{
    public CreatorUIV2? ui;
    public Text? currentText;
    public GameObject? dropDownObj;
    /// <summary>The list buttons, one per mode other than the current one.</summary>
    public Text[] buttonsTexts = [];
    public bool down;
    public int currentMode;
    public string[] textsMode = [];

    protected override void OnEnable()
    {
        textsMode = [.. Enumerable.Range(0, PaletteItem.Modes.Length).Select(PaletteItem.ModeName)];
        if (currentText != null) currentText.Value = textsMode[currentMode];
    }

    public void downed()
    {
        if (down) dropDownObj?.SetActive(false);
        else
        {
            dropDownObj?.SetActive(true);
            downSpritesAndTexts();
        }
        down = !down;
    }

    /// <summary>The list shows the modes other than the current one, in order.</summary>
    public void downSpritesAndTexts()
    {
        for (var k = 0; k < buttonsTexts.Length; k++)
            buttonsTexts[k].Value = textsMode.Length > 0 ? textsMode[ModeAt(k)] : "";
    }

    public int ModeAt(int k) => k < currentMode ? k : k + 1;

    public void modeChanged(int k)
    {
        var mode = ModeAt(k);
        if (mode >= PaletteItem.Modes.Length) return;
        ui?.SetMode(mode);
        Show(mode);
        downSpritesAndTexts();
        if (down) downed();
    }

    /// <summary>The closed drop-down follows the editor's mode, however it changed.</summary>
    public void Show(int mode)
    {
        currentMode = mode;
        if (currentText != null && textsMode.Length > mode) currentText.Value = textsMode[mode];
    }
}

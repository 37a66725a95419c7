using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>Blinks its own image on the game clock; catches up one switch per frame after a long frame.</summary>
public sealed class BlinkableImage : Behaviour
{
    public float timingBlink = 0.8f;
    public bool blinking;
    public float timeToBlink;
    public Image? blinkImage;

    protected override void Start() => blinkImage ??= GetComponent<Image>();

    public void StartBlink()
    {
        blinking = true;
        timeToBlink = (float)Time.GameTime + timingBlink;
    }

    public void FinishBlink()
    {
        blinking = false;
        if (blinkImage != null) blinkImage.Enabled = true;
    }

    protected override void Update()
    {
        if (!blinking || Time.GameTime <= timeToBlink || blinkImage == null) return;
        blinkImage.Enabled = !blinkImage.Enabled;
        timeToBlink += timingBlink;
    }

    protected override void OnDisable() => FinishBlink();
}

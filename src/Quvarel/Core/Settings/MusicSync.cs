/*
 * Plays a reference clip and lets the player shift the moment at which its beat is shown. Buttons
 * and slider both change playerSyncOffset; the marked moment is timeSync plus that offset, and
 * dividing it by totalTime gives the fraction used by slider and marker. Update compares the
 * playback time with that moment and fires the animation. Enabling takes the values from
 * GameUtilities, and they go back there and to PlayerPrefs when the panel is disabled.
 */
using System.Globalization;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Ui;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Settings;

/// <summary>The audio-offset calibration panel with the gameplay option toggles; everything is stored when it closes.</summary>
public sealed class MusicSync : Behaviour
{
    public const float MinOffset = -0.5f, MaxOffset = 1.0f;

    public AudioSource source = null!;
    public RectTransform timeBar = null!;
    public RectTransform playerSync = null!;
    /// <summary>Receives the trigger "Beat" on the reference beat.</summary>
    public Animator? beatAnim;
    public Text outputText = null!;
    public float timeSync = 1f;
    public Slider slider = null!;
    public Toggle visualWarnings = null!, tapToJump = null!, tapSound = null!, lockJump = null!;
    public float playerSyncOffset;
    public float totalTime;
    public bool beat;
    public float time;

    protected override void OnEnable()
    {
        source.Play();
        totalTime = source.Clip?.Length ?? 0f;
        playerSyncOffset = GameUtilities.globalSyncOffset;
        // The controls are filled without notification, so loading the stored values is not taken
        // for player input.
        visualWarnings.SetIsOnWithoutNotify(GameUtilities.visualWarnings);
        tapToJump.SetIsOnWithoutNotify(GameUtilities.tapToJump);
        tapSound.SetIsOnWithoutNotify(GameUtilities.tapSound);
        // This toggle shows the opposite of the setting; OnDisable inverts it again, so the two
        // places must change together.
        lockJump.SetIsOnWithoutNotify(!GameUtilities.lockJump);
        // With a 3 s clip, timeSync 1 and offset 0.06, the knob stands at 1.06 / 3, about 0.353.
        if (totalTime > 0) slider.SetValueWithoutNotify((timeSync + playerSyncOffset) / totalTime);
        UpdateText();
        LocalizationService.Instance.LanguageChanged += Relabel;
    }

    private void Relabel(LanguageInfo _) => UpdateText();

    protected override void Update()
    {
        time = source.Time;
        var at = timeSync + playerSyncOffset;
        // beat is a latch that gives one trigger per pass. It is released when the time falls
        // below the moment again, as when playback starts over or the offset is raised past the
        // current time.
        if (beat && time < at) beat = false;
        else if (!beat && time >= at)
        {
            beat = true;
            beatAnim?.SetTrigger("Beat");
        }
        // Without a clip length there is no fraction to draw, and the divisions below would be by
        // zero.
        if (totalTime <= 0) return;
        MoveRect(timeBar, time / totalTime);
        MoveRect(playerSync, at / totalTime);
    }

    /// <summary>A vertical line at fraction f of the parent's width.</summary>
    public static void MoveRect(RectTransform r, float f)
    {
        r.AnchorMin = new Vector2(f, 0f);
        r.AnchorMax = new Vector2(f, 1f);
    }

    public void ChangeValue(bool directionUp)
    {
        // Rounding comes before the limit: 0.06 goes up to 0.07, while 1.0 stays at 1.0.
        playerSyncOffset = directionUp ? Math.Min(MaxOffset, Round2(playerSyncOffset + 0.01f)) : Math.Max(MinOffset, Round2(playerSyncOffset - 0.01f));
        // The slider's knob and the beat marker follow the buttons, or the panel shows two different offsets.
        if (totalTime > 0)
        {
            slider.SetValueWithoutNotify(Math.Clamp((timeSync + playerSyncOffset) / totalTime, 0f, 1f));
            MoveRect(playerSync, (timeSync + playerSyncOffset) / totalTime);
        }
        UpdateText();
    }

    public void OnDragSlider()
    {
        // Inverse of the knob formula: on a 3 s clip with timeSync 1, a slider at 0.4 gives 1.2 -
        // 1 = 0.2, and one at 0.9 gives 1.7, cut to 1.0.
        playerSyncOffset = Round2(Math.Clamp(slider.Value * totalTime - timeSync, MinOffset, MaxOffset));
        if (totalTime > 0) MoveRect(playerSync, (timeSync + playerSyncOffset) / totalTime);
        UpdateText();
    }

    // Steps of 0.01 in floats drift (0.06 + 0.01 is 0.07000001); keep the value on the two-decimal grid.
    private static float Round2(float v) => (float)Math.Round(v, 2, MidpointRounding.ToEven);

    /// <summary>The offset in the player's language: "0.06" in English, "0,06" in German.</summary>
    public void UpdateText() => outputText.Value = playerSyncOffset.ToString("0.00", LocalizationService.Instance.NumberFormat);

    public float PositionToValue(float position) => totalTime * position - timeSync;

    protected override void OnDisable()
    {
        // Pairs with the subscription in OnEnable; without it a closed panel would still be
        // relabelled, and reopening would subscribe twice.
        LocalizationService.Instance.LanguageChanged -= Relabel;
        source.Stop();
        GameUtilities.globalSyncOffset = playerSyncOffset;
        PlayerPrefs.SetFloat(SettingsKeys.GlobalSyncOffset, playerSyncOffset);
        GameUtilities.visualWarnings = visualWarnings.IsOn;
        SettingsKeys.SetFlag(SettingsKeys.VisualWarnings, visualWarnings.IsOn);
        GameUtilities.tapToJump = tapToJump.IsOn;
        SettingsKeys.SetFlag(SettingsKeys.TapToJump, tapToJump.IsOn);
        GameUtilities.tapSound = tapSound.IsOn;
        SettingsKeys.SetFlag(SettingsKeys.TapSound, tapSound.IsOn);
        GameUtilities.lockJump = !lockJump.IsOn;
        SettingsKeys.SetFlag(SettingsKeys.LockJump, !lockJump.IsOn);
        PlayerPrefs.Save();
    }
}

using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>
/// The hold star's trail during its hold: the trail is used up from the star's end over the hold's time and the
/// comet (shown while a finger holds the star) rides its front towards the hold's end cell.
/// </summary>
public sealed class StarHoldLook : Behaviour
{
    public StarScript? star;
    public Image? trail;
    public RectTransform? comet;

    /// <summary>Share of the hold gone by, 0 before the star's time and 1 at its end.</summary>
    public float Progress { get; private set; }

    protected override void OnEnable()
    {
        Progress = 0;
        if (trail != null) trail.FillAmount = 1;
    }

    protected override void LateUpdate()
    {
        if (star == null || star.starHoldTime <= 0) return;
        var since = GameUtilities.GetCurrentAudioTime() - star.starTime / 1000f;
        Progress = Math.Clamp(since / (star.starHoldTime / 1000f), 0f, 1f);
        if (trail != null) trail.FillAmount = 1f - Progress;
        if (comet != null && trail != null)
            comet.AnchoredPosition = new Vector2(trail.RectTransform.Width * Progress, 0f);
    }
}

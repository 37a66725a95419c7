/*
 * Lays out a hold star with its trail and readies both for reuse. SetPosition turns and sizes the
 * trail through StarGrid, Init switches the animators on and starts the timed removal, and
 * OnDisable rewinds them for the next use.
 */
using System.Numerics;
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>A hold star's trail from its cell towards the cell of the hold's end, with the star upright inside it.</summary>
public sealed class StarHoldContainer : UiBehaviour
{
    public RectTransform? rect;
    public StarScript? starScript;
    public RectTransform? starTransform;
    public DestroyElement? destroy;

    public void Init()
    {
        if (starScript?.anim != null) starScript.anim.Enabled = true;
        if (starScript?.holdAnimator != null) starScript.holdAnimator.Enabled = true;
        // The lifespan is set after the take, so the removal starts here rather than at the enable.
        destroy?.Init();
    }

    public void SetPosition(Vector2 star, Vector2 nextStar)
    {
        var self = Transform as RectTransform;
        if (self == null) return;
        var v = StarGrid.PointFromCell(self, StarLink.GridRect().Size, star, nextStar);
        // From cell (0,0) to (1,1) on a 700 by 300 grid v is (100, -100): the container turns by
        // -45 degrees, the star inside by +45 to cancel it, and the trail is about 141 long.
        var angle = MathF.Atan2(v.Y, v.X) * 57.29578f;
        if (starTransform != null)
        {
            starTransform.LocalEulerAngles = new Vector3(0, 0, -angle);
            var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 0.5625f;
            // Only the height changes, growing as the screen narrows: an aspect of 0.5625 gives
            // about 183.
            starTransform.SizeDelta = starTransform.SizeDelta with { Y = 120f / aspect - 30f };
        }
        if (rect != null) rect.SizeDelta = new Vector2(v.Length(), 30);
    }

    protected override void OnDisable()
    {
        var trail = starScript?.holdAnimator;
        if (trail != null)
        {
            trail.Enabled = false;
            trail.Rebind();
        }
        if (starScript != null)
        {
            // The star may have been switched off by itself during play; the next use needs it
            // active.
            starScript.GameObject.SetActive(true);
            if (starScript.anim != null)
            {
                starScript.anim.Enabled = false;
                starScript.anim.Rebind();
                // A shorter starOffset plays the star faster: 0.5 gives speed 4. Zero or less
                // counts as 1, which avoids a division by zero.
                starScript.anim.Speed = 2f / (Core.GameUtilities.starOffset > 0 ? Core.GameUtilities.starOffset : 1f);
            }
        }
    }
}

/*
 * Slides a panel between its resting position and a point one screen away, with coroutines that
 * advance on unscaled time. Show and Hide set the moving flag and the coroutine they start clears
 * it. The resting position is not stored: each slide reads it from the transform when it starts
 * and writes it back at the end.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Popups;

/// <summary>A panel that slides in from one side and out to a side; requests during a slide are dropped.</summary>
public sealed class PopupDisplay : Behaviour
{
    public enum Side { Top = 0, Bottom = 1, Left = 2, Right = 3 }

    public RectTransform mainTransform = null!;
    public float appearTime = 0.4f;
    public Side appearSide = Side.Bottom;
    public float hideTime = 0.3f;
    public Side hideSide = Side.Bottom;
    public Vector2 baseResolution = new(800, 600);
    public bool moving;

    public bool activeSelf => mainTransform.GameObject.ActiveSelf;

    public void SetActive(bool value) { if (value) Show(); else Hide(); }

    /// <summary>
    /// Offset from rest to off-screen. The width is fixed and the height follows the screen's
    /// proportions: 800 units on a 1920 by 1080 screen give 800 / 1920 * 1080 = 450.
    /// </summary>
    public Vector3 CalculatePosition(Side side)
    {
        float w = baseResolution.X, vertical = w / Screen.Width * Screen.Height;
        return side switch
        {
            Side.Top => new Vector3(0, vertical, 0),
            Side.Bottom => new Vector3(0, -vertical, 0),
            Side.Left => new Vector3(-w, 0, 0),
            _ => new Vector3(w, 0, 0),
        };
    }

    public void Show()
    {
        if (moving) return;
        moving = true;
        var p = mainTransform.LocalPosition;
        var s = p + CalculatePosition(appearSide);
        // Moved away before it is activated, so the panel does not appear at rest before sliding
        // in.
        mainTransform.LocalPosition = s;
        mainTransform.GameObject.SetActive(true);
        StartCoroutine(SlideIn(p, s));
    }

    private IEnumerator SlideIn(Vector3 p, Vector3 s)
    {
        var e = 0f;
        while (e < appearTime)
        {
            // Fast start, gentle stop: halfway through the time t is 0.5 and the panel has covered
            // 1 - 0.25 = 75% of the way.
            var t = 1f - e / appearTime;
            mainTransform.LocalPosition = s + (p - s) * (1f - t * t);
            yield return null;
            e += Time.UnscaledDeltaTime;
        }
        // The loop stops before drawing the final step, so the exact target is set here; this also
        // covers an appearTime of zero.
        mainTransform.LocalPosition = p;
        yield return null;
        moving = false;
    }

    public void Hide()
    {
        if (!mainTransform.GameObject.ActiveSelf || moving) return;
        moving = true;
        StartCoroutine(SlideOut());
    }

    private IEnumerator SlideOut()
    {
        var p = mainTransform.LocalPosition;
        var s = p + CalculatePosition(hideSide);
        var e = 0f;
        while (e < hideTime)
        {
            var f = e / hideTime;
            // Gentle start, fast finish: halfway through the time the panel has covered 25% of the
            // way.
            mainTransform.LocalPosition = p + (s - p) * (f * f);
            yield return null;
            e += Time.UnscaledDeltaTime;
        }
        moving = false;
        yield return null;
        // Back to rest before hiding, because the next Show takes the current position as its
        // target.
        mainTransform.LocalPosition = p;
        mainTransform.GameObject.SetActive(false);
    }
}

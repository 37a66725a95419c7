using System.Collections;
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The star zone's panel: slides down from above the screen over the top of the editor (one second, easing out),
/// and back up in two thirds of a second, while the timeline gives way. Star widgets show only while it is open.
/// </summary>
public sealed class CreatorStarPanel : Behaviour
{
    public bool state;
    public bool moving;
    public float canvasSize;
    /// <summary>Where the panel sits when open, as its anchored position.</summary>
    public Vector2 openPosition;
    public RectTransform? rect;
    public StarZoneCreator? starsCreator;
    public CreatorUIV2? editor;
    public Text? arrow;

    public const float ShownClosed = 0.9f, ShownOpen = 0.505f;

    protected override void Start()
    {
        rect ??= (RectTransform)Transform;
        canvasSize = rect.Rect.Height;
        if (!state) Place(1);
    }

    /// <summary>q = 1 closed (above the screen), 0 open.</summary>
    private void Place(float q)
    {
        if (rect is null) return;
        // Far enough up that the panel clears the top bar too.
        rect.AnchoredPosition = openPosition + new Vector2(0, q * (canvasSize - openPosition.Y + 10));
        editor?.SetPercentScreenShowing(1 - Lerp(0.495f, 0.1f, q));
        if (arrow != null) arrow.Value = q < 0.5f ? "^" : "v";
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Toggle()
    {
        canvasSize = rect?.Rect.Height ?? canvasSize;
        if (moving) return;
        if (state) StartScrollDown(); else StartScrollUp();
        state = !state;
    }

    /// <summary>Where a mode change asked the panel to end up while it was still sliding: it goes there once the slide ends.</summary>
    private bool? wanted;

    /// <summary>Opens the panel (when closed); asked while it slides, it opens once the slide ends.</summary>
    public void Open() => Want(true);

    public void Close() => Want(false);

    private void Want(bool open)
    {
        if (moving) wanted = open;
        else if (state != open) Toggle();
    }

    private void Settle()
    {
        moving = false;
        var w = wanted;
        wanted = null;
        if (w is { } open && open != state) Toggle();
    }

    public void StartScrollUp() => StartCoroutine(Opening());

    public void StartScrollDown() => StartCoroutine(Closing());

    private IEnumerator Opening()
    {
        if (starsCreator != null) starsCreator.EnableViewers = true;
        moving = true;
        for (var u = 1f; u > 0; u -= Time.UnscaledDeltaTime)
        {
            Place(u * u);
            yield return null;
        }
        Place(0);
        if (starsCreator != null) starsCreator.EnableViewers = true;
        Settle();
    }

    private IEnumerator Closing()
    {
        moving = true;
        for (var u = 0f; u < 1; u += 1.5f * Time.UnscaledDeltaTime)
        {
            Place(u * u);
            yield return null;
        }
        Place(1);
        if (starsCreator != null) starsCreator.EnableViewers = false;
        Settle();
    }
}

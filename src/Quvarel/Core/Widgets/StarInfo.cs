using System.Collections;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>A panel of text that moves from star to star of a display, fading out and back in with its flare.</summary>
public sealed class StarInfo : Behaviour
{
    /// <summary>The star positions the panel can stand at.</summary>
    public GameObject?[] star = [];
    public RectTransform? rect;
    /// <summary>A lens flare that follows the panel and fades with it.</summary>
    public RectTransform? flare;
    public RitualFlare? flareScript;
    public Text? textComponent;
    public CanvasGroup? canvasGroup;
    public float fadeDuration = 0.3f;
    public bool starDisplayed;

    /// <summary>Fades out (unless nothing is shown yet), moves to the star with the new text and fades back in; on real time.</summary>
    public IEnumerator Init(int otherStar, string text)
    {
        if (starDisplayed)
        {
            foreach (var _ in Ramp(down: true)) yield return null;
        }
        starDisplayed = true;
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        SetPosition(otherStar);
        if (textComponent != null) textComponent.Value = text;
        foreach (var _ in Ramp(down: false)) yield return null;
        // The panel ends fully shown; the flare keeps the ramp's last step.
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
    }

    private IEnumerable<int> Ramp(bool down)
    {
        var e = 0f;
        while (e < fadeDuration)
        {
            var v = fadeDuration > 0 ? e / fadeDuration : 1f;
            Apply(down ? 1f - v : v);
            yield return 0;
            e += Time.UnscaledDeltaTime;
        }
    }

    private void Apply(float v)
    {
        if (canvasGroup != null) canvasGroup.Alpha = v;
        if (flareScript != null) flareScript.brightness = v;
    }

    /// <summary>Puts the panel and the flare on a star at once.</summary>
    public void SetPosition(int otherStar)
    {
        if (otherStar < 0 || otherStar >= star.Length || star[otherStar] is not { } target) return;
        var at = target.Transform.LocalPosition;
        if (rect != null) rect.LocalPosition = at;
        if (flare != null) flare.LocalPosition = at;
    }
}

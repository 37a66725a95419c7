using System.Collections;
using System.Globalization;
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>
/// A reward counter of the score screen: shows value × valueLerp as "+ 1,234", and counts, flies and pulses on real
/// time so that it keeps going while the game's time is stopped.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public Text? text;
    public float value;
    public float valueLerp;
    // NaN so the first frame always writes the counter.
    public float lastValue = float.NaN;

    protected override void Update()
    {
        var shown = value * valueLerp;
        if (shown.Equals(lastValue)) return;
        lastValue = shown;
        if (text != null) text.Value = Format(shown);
    }

    public static string Format(float amount)
    {
        var n = amount.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat);
        return amount >= 0f ? "+ " + n : n;
    }

    /// <summary>Moves the text's anchors from basePosition to endPosition (fractions of its parent).</summary>
    public IEnumerator Movement(Vector2 basePosition, Vector2 endPosition, float duration, float waitBefore,
        Func<Vector2, Vector2, float, Vector2>? lerpFunction)
    {
        return Schedule(duration, waitBefore,
            f => Place(lerpFunction != null ? lerpFunction(basePosition, endPosition, f) : Vector2.Lerp(basePosition, endPosition, f)),
            () => Place(endPosition), () => Place(basePosition));
    }

    public IEnumerator LerpValue(float duration, float lerpStart, float lerpEnd, float waitBefore) =>
        Schedule(duration, waitBefore, f => valueLerp = lerpStart + (lerpEnd - lerpStart) * f, () => valueLerp = lerpEnd, null);

    public IEnumerator LerpScale(float duration, Vector3 startScale, Vector3 endScale, float waitBefore) =>
        Schedule(duration, waitBefore, f => Transform.LocalScale = Vector3.Lerp(startScale, endScale, f),
            () => Transform.LocalScale = endScale, null);

    private void Place(Vector2 anchor)
    {
        if (Transform is not RectTransform rect) return;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
    }

    private static IEnumerator Schedule(float duration, float waitBefore, Action<float> apply, Action finish, Action? begin)
    {
        yield return null;
        if (waitBefore > 0f) yield return new WaitForSecondsRealtime(waitBefore);
        begin?.Invoke();
        var e = 0f;
        while (e < duration)
        {
            apply(e / duration);
            yield return null;
            e += Time.UnscaledDeltaTime;
        }
        finish();
    }
}

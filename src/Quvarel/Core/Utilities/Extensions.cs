using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Utilities;

/// <summary>Small helpers many screens share: removing children, fades and delayed switches as frame tasks, random picks, comparisons and conversions.</summary>
public static class Extensions
{
    // ------------------------------------------------------------------ children

    /// <summary>Destroys every direct child (collected first, so destroying never disturbs the walk).</summary>
    public static void DestroyChildren(this Transform t)
    {
        foreach (var child in Children(t)) GameObject.Destroy(child.GameObject);
    }

    /// <summary>Does nothing for a missing or destroyed object.</summary>
    public static void DestroyChildren(this GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        go.Transform.DestroyChildren();
    }

    /// <summary>Destroys every direct child whose name differs from <paramref name="exception"/> (exact comparison).</summary>
    public static void DestroyChildrenExcept(this Transform t, string exception)
    {
        foreach (var child in Children(t))
            if (!string.Equals(child.GameObject.Name, exception, StringComparison.Ordinal)) GameObject.Destroy(child.GameObject);
    }

    public static void DestroyChildrenExcept(this GameObject go, string exception)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.Transform.DestroyChildrenExcept(exception);
    }

    public static void DestroyChildrenExcept(this Transform t, Transform exception)
    {
        foreach (var child in Children(t))
            if (!ReferenceEquals(child, exception)) GameObject.Destroy(child.GameObject);
    }

    private static List<Transform> Children(Transform t)
    {
        var list = new List<Transform>(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i));
        return list;
    }

    // ------------------------------------------------------------------ frame tasks

    /// <summary>
    /// Fades a group from 0 to 1 (<paramref name="fadeIn"/>) or 1 to 0 over <paramref name="time"/> seconds; at the end
    /// it is interactable and catches touches exactly when it faded in.
    /// </summary>
    public static IEnumerator Fade(CanvasGroup canvasGroup, float time, bool fadeIn, bool unscaledTime) =>
        Fade(canvasGroup, time, fadeIn, unscaledTime, fadeIn);

    /// <summary>As <see cref="Fade(CanvasGroup, float, bool, bool)"/>, with the final touch blocking given.</summary>
    public static IEnumerator Fade(CanvasGroup canvasGroup, float time, bool fadeIn, bool unscaledTime, bool blockRaycast)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        return FadeGroup(canvasGroup, fadeIn ? 0f : 1f, time, fadeIn, unscaledTime, blockRaycast, keepAlpha: false);
    }

    /// <summary>Fades from the group's current alpha; the time is scaled by the distance to travel.</summary>
    public static IEnumerator FadeKeepAlpha(CanvasGroup canvasGroup, float time, bool fadeIn, bool unscaledTime)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        return FadeGroup(canvasGroup, 0f, time, fadeIn, unscaledTime, fadeIn, keepAlpha: true);
    }

    private static IEnumerator FadeGroup(CanvasGroup g, float from, float time, bool fadeIn, bool unscaled, bool blockRaycast, bool keepAlpha)
    {
        var to = fadeIn ? 1f : 0f;
        if (keepAlpha) from = g.Alpha;
        var duration = keepAlpha ? time * MathF.Abs(to - from) : time;
        g.Interactable = false;
        yield return null;

        var elapsed = 0f;
        if (elapsed < duration)
        {
            g.Alpha = from;
            yield return null;
            while (true)
            {
                elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
                if (elapsed >= duration) break;
                g.Alpha = from + (to - from) * (elapsed / duration);
                yield return null;
            }
        }
        g.Alpha = to;
        g.Interactable = fadeIn;
        g.BlocksRaycasts = blockRaycast;
    }

    /// <summary>Waits, then switches the object on or off, if it still exists.</summary>
    public static IEnumerator WaitThenActive(GameObject obj, bool active, float time, bool unscaledTime)
    {
        if (unscaledTime)
        {
            var elapsed = 0f;
            while (elapsed < time)
            {
                yield return null;
                elapsed += Time.UnscaledDeltaTime;
            }
        }
        else
        {
            yield return new WaitForSeconds(time);
        }
        if (obj != null && !obj.IsDestroyed) obj.SetActive(active);
    }

    // ------------------------------------------------------------------ values

    /// <summary>A uniformly random element; a missing or empty array logs a warning and gives the type's default.</summary>
    public static T? RandomElement<T>(this T[]? array)
    {
        if (array == null)
        {
            Logger.LogWarning("Array is null");
            return default;
        }
        if (array.Length == 0)
        {
            Logger.LogWarning("Array is empty");
            return default;
        }
        return array[Random.Shared.Next(array.Length)];
    }

    /// <summary>A random point on the segment between the vectors (<paramref name="linear"/>) or in the box they span.</summary>
    public static Vector3 RandomizeWith(this Vector3 baseVector, Vector3 otherVector, bool linear)
    {
        if (linear) return Vector3.Lerp(baseVector, otherVector, Random.Shared.NextSingle());
        return new Vector3(
            Between(baseVector.X, otherVector.X),
            Between(baseVector.Y, otherVector.Y),
            Between(baseVector.Z, otherVector.Z));
    }

    private static float Between(float a, float b) => a + (b - a) * Random.Shared.NextSingle();

    /// <summary>True when the difference is strictly below <paramref name="delta"/>.</summary>
    public static bool IsApproximately(this float f, float other, float delta) => MathF.Abs(f - other) < delta;

    /// <summary>Border states as sets of sides: the union with <paramref name="on"/>, else <paramref name="b"/> less <paramref name="other"/>.</summary>
    public static Other.StateBorder Combine(this Other.StateBorder b, Other.StateBorder other, bool on)
    {
        var (bl, br) = Sides(b);
        var (ol, or) = Sides(other);
        var left = on ? bl || ol : bl && !ol;
        var right = on ? br || or : br && !or;
        return (left, right) switch
        {
            (true, true) => Other.StateBorder.all,
            (true, false) => Other.StateBorder.left,
            (false, true) => Other.StateBorder.right,
            _ => Other.StateBorder.none,
        };
    }

    private static (bool Left, bool Right) Sides(Other.StateBorder s) => s switch
    {
        Other.StateBorder.all => (true, true),
        Other.StateBorder.left => (true, false),
        Other.StateBorder.right => (false, true),
        _ => (false, false),
    };

    /// <summary>An amount, score or count as the player's language writes it: "1.500" in German, "1,500" in English.</summary>
    public static string ToAmountText(this long value) => value.ToString("N0", Platform.Localization.LocalizationService.Instance.NumberFormat);

    /// <inheritdoc cref="ToAmountText(long)"/>
    public static string ToAmountText(this int value) => ToAmountText((long)value);

    private static readonly (float Below, string Marker)[] PercentMarkers =
    [
        (0.02f, "\u00D8"), (0.15f, "---"), (0.35f, "--"), (0.485f, "-"), (0.515f, ""), (0.65f, "+"), (0.85f, "++"), (0.98f, "+++"),
    ];

    /// <summary>A short marker for a balance value between 0 and 1 ("Ø", "---" ... "+++", "∞").</summary>
    public static string ToPercentStringValue(this float percent)
    {
        foreach (var (below, marker) in PercentMarkers)
            if (percent < below) return marker;
        return "\u221E";
    }

    public static Color HalveAlpha(this Color c) => c with { A = c.A * 0.5f };

    public static Color HalveColor(this Color c) => new(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A * 0.5f);

    /// <summary>"key:value;" for each entry in the dictionary's order.</summary>
    public static string ToStringFull<TKey, TValue>(this IDictionary<TKey, TValue> dic) where TKey : notnull
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in dic) sb.Append(k).Append(':').Append(v).Append(';');
        return sb.ToString();
    }

    /// <summary>Whole seconds since 1970-01-01 00:00 (no time-zone conversion), cut towards zero; held within the int range.</summary>
    public static int ToTimestamp(this DateTime date)
    {
        var seconds = Math.Truncate((date - new DateTime(1970, 1, 1, 0, 0, 0, date.Kind)).TotalSeconds);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>Bytes from hexadecimal digit pairs (either case). An odd length or a non-hex character is a <see cref="FormatException"/>.</summary>
    public static byte[] ToByteArray(this string hex) => Convert.FromHexString(hex);

    /// <summary>In place: each byte exclusive-or the other's, when both have the same non-zero length; returns <paramref name="bytes"/>.</summary>
    public static byte[] XorWith(this byte[] bytes, byte[] other)
    {
        if (bytes.Length == 0 || bytes.Length != other.Length) return bytes;
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= other[i];
        return bytes;
    }

    /// <summary>Two hex texts combined byte by byte, as lower-case hex; texts of different lengths give the first in lower case.</summary>
    public static string XorWith(this string hex, string otherHex)
    {
        if (hex.Length != otherHex.Length) return hex.ToLower(CultureInfo.InvariantCulture);
        return Convert.ToHexStringLower(hex.ToByteArray().XorWith(otherHex.ToByteArray()));
    }
}

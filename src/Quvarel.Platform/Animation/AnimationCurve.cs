/*
 * Turns a set of keys into a value for any time. The constructor drops keys that are not finite,
 * sorts the rest and fills in missing tangents, and Evaluate relies on that order for its binary
 * search. The mode of the key on the left decides how a stretch between two keys is filled.
 */
namespace Quvarel.Platform.Animation;

/// <summary>A float over time through keys; before the first key and after the last it holds their values.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(IEnumerable<Keyframe> keys)
    {
        var list = keys.Where(k => float.IsFinite(k.Time) && float.IsFinite(k.Value)).ToList();
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        _keys = list.ToArray();
        // Missing tangents: the slope between the neighbours (flat at the ends).
        for (var i = 0; i < _keys.Length; i++)
        {
            var k = _keys[i];
            if (!float.IsNaN(k.InTangent) && !float.IsNaN(k.OutTangent)) continue;
            // For keys (0, 0), (1, 4) and (2, 2) the middle slope is (2 - 0) / (2 - 0) = 1. Only
            // tangents that are NaN take it.
            var slope = 0f;
            if (i > 0 && i < _keys.Length - 1)
            {
                var dt = _keys[i + 1].Time - _keys[i - 1].Time;
                if (dt > 0) slope = (_keys[i + 1].Value - _keys[i - 1].Value) / dt;
            }
            _keys[i] = k with
            {
                InTangent = float.IsNaN(k.InTangent) ? slope : k.InTangent,
                OutTangent = float.IsNaN(k.OutTangent) ? slope : k.OutTangent,
            };
        }
    }

    public AnimationCurve(params Keyframe[] keys) : this((IEnumerable<Keyframe>)keys) { }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value, KeyInterpolation.Constant));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        // The last key at or before the time.
        int lo = 0, hi = keys.Length - 1;
        // Keeps keys[lo] at or before the time and keys[hi] after it; of several keys at one time,
        // lo ends on the last.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        // A NaN time passes both checks above, and with a single key lo and hi are then the same;
        // this avoids dividing by zero.
        if (span <= 0f) return b.Value;
        var t = (time - a.Time) / span;
        switch (a.Mode)
        {
            case KeyInterpolation.Constant:
                return a.Value;
            case KeyInterpolation.Smooth:
                // Cubic Hermite blend. Tangents are per second while t runs from 0 to 1, hence the
                // factor span.
                var t2 = t * t;
                var t3 = t2 * t;
                var h00 = 2 * t3 - 3 * t2 + 1;
                var h10 = t3 - 2 * t2 + t;
                var h01 = -2 * t3 + 3 * t2;
                var h11 = t3 - t2;
                return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
            default:
                return a.Value + (b.Value - a.Value) * t;
        }
    }
}

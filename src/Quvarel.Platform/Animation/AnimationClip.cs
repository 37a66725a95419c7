/*
 * Holds one animation's tracks and events ready for playback: the constructor copies both into
 * arrays, drops events without a finite time, sorts the rest and stamps each with the clip's name.
 */
namespace Quvarel.Platform.Animation;

/// <summary>Keyframed tracks and timed events, played once or looped.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name;
        Tracks = tracks.ToArray();
        var end = 0f;
        foreach (var t in Tracks)
        {
            if (t.Curve != null) end = MathF.Max(end, t.Curve.EndTime);
            if (t.Objects is { Length: > 0 } o) end = MathF.Max(end, o[^1].Time);
        }
        // A length that is zero, negative or not finite counts as not given: with last keys at 0.8
        // and 1.5 the clip lasts 1.5 seconds, with no keys 0.
        Length = float.IsFinite(length) && length > 0 ? length : end;
        Loop = loop;
        var list = (events ?? []).Where(e => float.IsFinite(e.Time)).Select(e => e with { ClipName = name }).ToList();
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        Events = list.ToArray();
    }

    public string Name { get; }
    /// <summary>Seconds; the last key's time when not given.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public AnimationTrack[] Tracks { get; }
    /// <summary>By time.</summary>
    public AnimationEvent[] Events { get; }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}

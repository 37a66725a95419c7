/*
 * Supplies the shared pieces of the animation tests: a Probe that offers values to animate and
 * event receivers, and a fixture with short builders for curves, clips and a small object tree. A
 * test calls Rig, assigns a controller made from Curve and Clip, steps the animator, then reads
 * the probe or the panel.
 */
using System.Numerics;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Tests.Ui;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Animation;

/// <summary>A component with things to animate and event receivers that write down their calls.</summary>
public sealed class Probe : Behaviour
{
    public readonly List<string> Calls = new();
    public float Glow { get; set; }
    public int Level { get; set; }
    /// <summary>
    /// A plain field beside the two properties, so that tests can animate both kinds of member.
    /// </summary>
    public float Field;
    public Action<string>? OnCall;

    public void Ping() => Record("Ping");
    public void Say(string s) => Record("Say:" + s);
    /// <summary>
    /// The invariant culture keeps 2.5 from turning into 2,5 on some machines, which would break
    /// the text comparisons.
    /// </summary>
    public void Weigh(float f) => Record("Weigh:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Count(int n) => Record("Count:" + n);
    public void Whole(AnimationEvent e) => Record("Whole:" + e.ClipName + "@" + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Record(string s)
    {
        // Recorded before the hook runs, so the call is listed even if the hook changes the
        // animator's state.
        Calls.Add(s);
        OnCall?.Invoke(s);
    }
}

public abstract class AnimationFixture : UiFixture
{
    /// <summary>
    /// An empty path means the animator's own object; each key is a pair of time in seconds and
    /// value.
    /// </summary>
    protected static AnimationTrack Curve(string path, string component, string property, params (float T, float V)[] keys) =>
        new(new CurveBinding(path, component, property), new AnimationCurve(keys.Select(k => new Keyframe(k.T, k.V))));

    protected static AnimationClip Clip(string name, float length, bool loop, IEnumerable<AnimationTrack> tracks, params AnimationEvent[] events) =>
        new(name, length, loop, tracks, events);

    /// <summary>An object "Root" with a probe and an animator, and a child "Panel" with an image.</summary>
    protected static (Animator Animator, Probe Probe, Image Panel) Rig()
    {
        var canvas = MakeCanvas();
        // The probe and the animator share this object, and the image sits one level below, so
        // tracks reach it by the path Panel.
        var root = RectTransform.Create("Root", canvas.Transform);
        var probe = root.GameObject.AddComponent<Probe>();
        var panel = RectTransform.Create("Panel", root).GameObject.AddComponent<Image>();
        var animator = root.GameObject.AddComponent<Animator>();
        return (animator, probe, panel);
    }

    protected static Vector2 Pos(Image img) => img.RectTransform.AnchoredPosition;
}

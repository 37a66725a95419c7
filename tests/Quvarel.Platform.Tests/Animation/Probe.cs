/*
 * Stands in for a game component in animation tests: curves write its numbers, and its receivers
 * funnel their calls through Record into text lines that tests compare.
 */
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Animation;

/// <summary>A component with things to animate and event receivers that write down their calls.</summary>
public sealed class Probe : Behaviour
{
    public readonly List<string> Calls = new();
    public float Glow { get; set; }
    public int Level { get; set; }
    public float Field;
    public Action<string>? OnCall;

    public void Ping() => Record("Ping");
    public void Say(string s) => Record("Say:" + s);
    public void Weigh(float f) => Record("Weigh:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Count(int n) => Record("Count:" + n);
    public void Whole(AnimationEvent e) => Record("Whole:" + e.ClipName + "@" + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Record(string s)
    {
        // Added before OnCall runs, so a handler that looks at Calls already finds the call that
        // woke it.
        Calls.Add(s);
        OnCall?.Invoke(s);
    }
}

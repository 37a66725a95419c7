/*
 * Turns level events into star or obstacle flashes. ProcessEvent maps the event to a kind, checks
 * that kind's quiet time and its turn against the other kind, then calls FlashAnimation. Both
 * lists are indexed by FlashEvent and hold seconds, with 0 meaning nothing yet.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>Screen flashes that announce stars and obstacles, at most one per burst of events of a kind.</summary>
public sealed class FlashController : Behaviour
{
    public enum FlashEvent
    {
        StarEvent = 0,
        ObstacleEvent = 1,
    }

    private const int Kinds = 2;

    public Animator?[] flashAnimators = new Animator?[Kinds];
    /// <summary>Quiet time in seconds a kind needs before it flashes again.</summary>
    public float[] thresholds = [0.5f, 0.5f];
    public List<float> lastEv = new();
    public List<float> lastFlash = new();

    protected override void Start()
    {
        lastEv = new List<float>(new float[Kinds]);
        lastFlash = new List<float>(new float[Kinds]);
        Reset();
    }

    public void Reset()
    {
        for (var i = 0; i < lastEv.Count; i++) lastEv[i] = 0;
        for (var i = 0; i < lastFlash.Count; i++) lastFlash[i] = 0;
    }

    public void ProcessEvent(Event e)
    {
        FlashEvent kind;
        if (e.typeOfEvent == EventType.PRESTAR) kind = FlashEvent.StarEvent;
        else if (e.typeOfEvent == EventType.OBSTACLE) kind = FlashEvent.ObstacleEvent;
        else return;
        // An event may arrive before Start has sized the lists.
        if (lastEv.Count < Kinds) Start();

        var k = (int)kind;
        // Works only while there are exactly two kinds, numbered 0 and 1.
        var other = 1 - k;
        var t = e.time / 1000f;
        if (t > lastEv[k] + thresholds[k] && (lastFlash[k] <= lastFlash[other] || lastFlash[k] == 0))
        {
            FlashAnimation(k);
            lastFlash[k] = t;
        }
        // Updated even without a flash, so with a 0.5 threshold stars at 1.0, 1.4 and 1.8 flash
        // once.
        lastEv[k] = t;
    }

    public void FlashAnimation(int kind)
    {
        if (!GameUtilities.visualWarnings) return;
        if ((uint)kind < (uint)flashAnimators.Length) flashAnimators[kind]?.SetTrigger("Flash");
    }
}

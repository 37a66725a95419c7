using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;

namespace Quvarel.Story;

/// <summary>
/// A cast member acting in a told scene: at each cue of the scene's progress it plays that move once (or loops it),
/// goes back to its resting loop after a move played once, and blinks now and then on its own track.
/// </summary>
public sealed class StoryActor : Behaviour
{
    public readonly record struct Cue(float At, string Move, bool Loop = false);

    public const int MainTrack = 0, BlinkTrack = 2;

    public SkeletonAnimation? skeleton;
    public string rest = "idle";
    public Cue[] cues = [];
    public float nextBlink = 1.5f;
    private int _next;
    private float _time;

    /// <summary>The move started by the last cue passed, or the resting loop before the first.</summary>
    public string Current { get; private set; } = "";

    protected override void Start()
    {
        if (skeleton?.State == null) return;
        Play(rest, true);
    }

    /// <summary>Plays every cue the scene's progress has passed since the last call (a skipped frame loses none).</summary>
    public void Advance(float progress)
    {
        while (_next < cues.Length && progress >= cues[_next].At)
        {
            var cue = cues[_next++];
            Play(cue.Move, cue.Loop);
            if (!cue.Loop && skeleton?.State != null && skeleton.HasAnimation(rest)) skeleton.AddAnimation(MainTrack, rest, true, 0);
        }
    }

    private void Play(string move, bool loop)
    {
        Current = move;
        if (skeleton?.State != null && skeleton.HasAnimation(move)) skeleton.SetAnimation(MainTrack, move, loop);
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (_time < nextBlink) return;
        nextBlink = _time + 2f + (float)Random.Shared.NextDouble() * 3f;
        if (skeleton?.State != null && skeleton.HasAnimation("blink")) skeleton.SetAnimation(BlinkTrack, "blink", false);
    }
}

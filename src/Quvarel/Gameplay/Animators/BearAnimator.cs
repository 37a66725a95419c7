/*
 * Moves, tints and animates the bear through coroutines that step once per frame of game time.
 * Start registers the instance, hooks the skeleton's events and launches the two-second entrance.
 * Strikes, smashes and bites share MoveThenStrike, which ends with the bear back at
 * initialDistance, and StopBear runs the exit that destroys the object. Meanwhile the skeleton's
 * events drive the looped sounds, the pose resets and the landing shake.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The giant bear that chases the player: it only stages itself. The level's events command it, and the spawn
/// system places the invisible obstacles that do the hit tests of its strikes and bites.
/// </summary>
public class BearAnimator : BaseAnimator
{
    public static BearAnimator? Instance { get; private set; }

    public float initialDistance;
    public float range;
    public float rangeSmash;
    public bool stopBear;
    public Queue<BearCheckpoint> checkpointList = new();
    public SkeletonRenderer3D? bearMaterial;
    /// <summary>
    /// Unscaled time at which StartEvent last played cues; one timer serves every looping
    /// animation.
    /// </summary>
    public float lastTiredSound;
    public float soundDelay = 5f;
    public float tiredZ;
    public float endZ;
    public float delayGrowl = 0.8f;

    /// <summary>
    /// Keeps the handlers from being attached twice and tells OnDestroy whether there is anything
    /// to detach.
    /// </summary>
    private bool _subscribed;

    protected override void Start()
    {
        // Runs first because it may be what finds the skeleton whose events are hooked below.
        BaseSetup();
        Instance = this;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, initialDistance);
        if (skeletonAnimation != null && !_subscribed)
        {
            skeletonAnimation.AnimationEnded += EndEvent;
            skeletonAnimation.AnimationStarted += StartEvent;
            skeletonAnimation.EventReached += HandleEvent;
            _subscribed = true;
        }
        checkpointList = new Queue<BearCheckpoint>();
        StartCoroutine(StartBear());
    }

    protected override void OnDestroy()
    {
        if (skeletonAnimation != null && _subscribed)
        {
            skeletonAnimation.AnimationEnded -= EndEvent;
            skeletonAnimation.AnimationStarted -= StartEvent;
            skeletonAnimation.EventReached -= HandleEvent;
        }
        // Cleared only if it still points here, so a bear that registered later is not lost.
        if (Instance == this) Instance = null;
    }

    private void Paint(Color c)
    {
        if (bearMaterial != null) bearMaterial.Tint = c;
    }

    private void Speed(float scale)
    {
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = scale;
    }

    /// <summary>
    /// Slides in from four times initialDistance over two seconds. The tint is black and gains
    /// opacity during the first second, then brightens to white by 1.5 s: at t = 1.25 the blend is
    /// 0.5.
    /// </summary>
    public IEnumerator StartBear()
    {
        var p = Transform.Position;
        var from = new Vector3(p.X, p.Y, 4f * initialDistance);
        var to = new Vector3(p.X, p.Y, initialDistance);
        var t = 0f;
        while (t < 2f)
        {
            Transform.Position = Vector3.Lerp(from, to, t / 2f);
            Paint(t < 1f ? new Color(0f, 0f, 0f, t) : Color.Lerp(Color.Black, Color.White, Math.Clamp((t - 1f) * 2f, 0f, 1f)));
            yield return null;
            t += Time.DeltaTime;
        }
        Paint(Color.White);
        Transform.Position = to;
    }

    public void Growl()
    {
        PlayBank("Scream", true, true);
        // The shake waits delayGrowl seconds after the scream starts.
        StartCoroutine(ShakeLater("ShakeCamBearBattleCry", delayGrowl));
    }

    private IEnumerator ShakeLater(string state, float delay)
    {
        yield return new WaitForSeconds(delay);
        GameUtilities.engine?.PlayShake(state);
    }

    public void Tired()
    {
        PlayBank("Walk", true, true);
        StartCoroutine(Move(2f, tiredZ));
    }

    /// <summary>
    /// Only Z changes. A time of zero or less skips the loop, so the division never sees zero.
    /// </summary>
    public IEnumerator Move(float time, float z)
    {
        var from = Transform.Position;
        var to = new Vector3(from.X, from.Y, z);
        var t = 0f;
        while (t < time)
        {
            Transform.Position = Vector3.Lerp(from, to, t / time);
            yield return null;
            t += Time.DeltaTime;
        }
    }

    /// <summary>
    /// The three times are the run-up, the lunge and the return in seconds; range is the Z at which
    /// the lunge ends.
    /// </summary>
    public void Strike(bool left, float x) => StartCoroutine(MoveThenStrike("Strike" + (left ? "L" : "R"), 1.17f, 0.85f, 1f, x, range));

    // A smash always lands at the front of the road, whatever the ranges say.
    public void Smash(float x) => StartCoroutine(MoveThenStrike("Smash", 1f, 0.85f, 1f, x, 5f));

    public void Bite(float x) => StartCoroutine(MoveThenStrike("Bite", 1.2f, 0.85f, 1f, x, range));

    /// <summary>
    /// Covers 80% of the way, starts the bank's animation there, finishes the lunge and goes back.
    /// From Z 10 to an attack range of 5 the animation starts at Z 6.
    /// </summary>
    public IEnumerator MoveThenStrike(string bank, float time, float time2, float time3, float x, float attackRange)
    {
        var p0 = Transform.Position;
        var end = new Vector3(x, p0.Y, attackRange);
        var mid = Vector3.Lerp(p0, end, 0.8f);
        Speed(1.25f);
        foreach (var _ in Span(time, f => Transform.Position = Vector3.Lerp(p0, mid, f))) yield return null;
        Speed(1f);
        // Span's last step falls short of the full fraction, so each phase sets its end point
        // itself.
        Transform.Position = mid;
        PlayBank(bank, true, true);
        foreach (var _ in Span(time2, f => Transform.Position = Vector3.Lerp(mid, end, f))) yield return null;
        Transform.Position = end;
        // Returns to the starting X but to initialDistance in Z, so a strike begun from elsewhere,
        // such as tiredZ, still ends at the normal distance.
        var back = new Vector3(p0.X, p0.Y, initialDistance);
        Speed(0.75f);
        foreach (var _ in Span(time3, f => Transform.Position = Vector3.Lerp(end, back, f))) yield return null;
        Transform.Position = back;
        Speed(1f);
    }

    // Applies the step at the elapsed fraction each frame while game time runs through the span.
    private static IEnumerable<object?> Span(float duration, Action<float> step)
    {
        var t = 0f;
        while (t < duration)
        {
            // The first fraction is 0 and it stays below 1: a span of 1 s with 0.4 s frames gives
            // 0, 0.4 and 0.8.
            step(t / duration);
            yield return null;
            t += Time.DeltaTime;
        }
    }

    public void Explode()
    {
        // No idle is queued, so the walk does not resume after the explosion.
        PlayBank("Explode", false, true);
        // Ends any running move, which would otherwise keep writing the position after the change
        // of parent.
        StopAllCoroutines();
        if (GameUtilities.movingObstacleContainer != null) Transform.SetParent(GameUtilities.movingObstacleContainer, false);
    }

    public void StopBear() => StartCoroutine(Exit());

    private IEnumerator Exit()
    {
        var r = Transform.Position;
        var gone = new Vector3(r.X, r.Y, endZ);
        Speed(0.75f);
        // Counts down from 2 to 1, covering the first half of the way to endZ. The tint stays
        // white until 1.5 and reaches black at 1.
        var f = 2f;
        while (f > 1f)
        {
            Transform.Position = Vector3.Lerp(gone, r, f / 2f);
            Paint(Color.Lerp(Color.Black, Color.White, Math.Clamp((f - 1f) * 2f, 0f, 1f)));
            yield return null;
            f -= Time.DeltaTime;
        }
        Speed(0.5f);
        // Continues from the halfway point, since g / 2 starts at 0.5, while the black figure
        // fades out.
        var g = 1f;
        while (g > 0f)
        {
            Paint(new Color(0f, 0f, 0f, g));
            Transform.Position = Vector3.Lerp(gone, r, g / 2f);
            yield return null;
            g -= Time.DeltaTime;
        }
        Paint(new Color(0f, 0f, 0f, 0f));
        // Released before the destroy call, so code that looks the bear up no longer finds one
        // that is leaving.
        if (Instance == this) Instance = null;
        GameObject.Destroy(GameObject);
    }

    public IEnumerator MoveBear(Vector3 newPosition)
    {
        BearCheckpoint? current = null;
        while (!stopBear)
        {
            if (current == null && checkpointList.Count > 0) current = checkpointList.Dequeue();
            yield return null;
        }
    }

    /// <summary>
    /// Plays the cues PlayBank stored for a looping animation, at most once per soundDelay. With
    /// the last sound at 20 s and a delay of 5, a start at 24 s stays silent. Unscaled time keeps
    /// this gap independent of the game's time scale.
    /// </summary>
    public void StartEvent(int track, string name)
    {
        if (!soundEventList.TryGetValue(name, out var cues) || effects == null) return;
        var now = (float)Time.UnscaledTime;
        if (now <= lastTiredSound + soundDelay) return;
        PlaySounds(cues);
        lastTiredSound = now;
    }

    public void EndEvent(int track, string name)
    {
        // The death animation keeps its final pose; after the others the skeleton returns to its
        // setup pose.
        if (name != "Death") ResetSetup();
    }

    public void HandleEvent(int track, string name)
    {
        // The shake is timed by an event inside the animation, so it follows the animation's
        // speed.
        if (name == "Jump_End") GameUtilities.engine?.PlayShake("ShakeCamBearSmash");
    }
}

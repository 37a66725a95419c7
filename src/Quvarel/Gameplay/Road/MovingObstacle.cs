/*
 * Runs a side obstacle through its crossing, hit test and fade. Enabling starts the hit test, and
 * initId starts the crossing once an element is chosen. The two tasks run separately but both
 * follow the audio clock and objectTime, so the hit is judged from the player's lane and not from
 * the drawn position. The crossing task starts the fade, whose end returns the object to RoadPool;
 * disabling stops the tasks and resets the state.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>A side obstacle that crosses the road from one edge, reaching its hit lane halfway through its crossing.</summary>
public sealed class MovingObstacle : ObstacleScript
{
    /// <summary>Crossing time in seconds.</summary>
    public float travelTime = 0.25f;
    public float scale = 2f;

    /// <summary>
    /// Set by the crossing task so that its per-frame check starts the late fade once; cleared on
    /// enable for reuse.
    /// </summary>
    private bool _faded;

    protected override void OnEnable()
    {
        crouchable = true;
        _faded = false;
        RunFrameTask(SideCollision());
        // Mirrored and enlarged: the element faces across the road.
        Transform.LocalScale *= new Vector3(-scale, scale, scale);
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        Reset();
    }

    public override void initId(int id)
    {
        sideElement = true;
        moving = true;
        base.initId(id);
        // Setup may leave no element or an inactive object, and then no crossing starts.
        if (elem != null && IsActiveAndEnabled && !GameObject.IsDestroyed) RunFrameTask(MoveObstacle());
    }

    /// <summary>Start lane of the crossing, beyond the road's edge by the element's horizontal factor.</summary>
    public float StartLane => movingUp ? 1.25f - 3.75f * (elem?.horizontalFactor ?? 0) : 3.75f + 3.75f * (elem?.horizontalFactor ?? 0);
    public float HitLane => movingUp ? 1.25f : 3.75f;

    /// <summary>
    /// Tasks come from pools, so whoever takes one must set its public fields, and Step 0 must set
    /// the private ones.
    /// </summary>
    private readonly RoutinePool<CrossTask> _crossings = new();
    private readonly RoutinePool<SideCheckTask> _sideChecks = new();
    private readonly RoutinePool<SideFadeTask> _sideFades = new();

    public IEnumerator MoveObstacle()
    {
        var task = _crossings.Take();
        task.Target = this;
        return task;
    }

    /// <summary>Carries it across the road on the music's clock, then fades it.</summary>
    private sealed class CrossTask : Routine
    {
        public MovingObstacle Target = null!;
        private float _start, _startTime, _factor, _endTime, _a;

        protected override bool Run()
        {
            var o = Target;
            if (Step == 0)
            {
                _start = o.StartLane;
                if (o.objectTime > 6000)
                {
                    Logger.LogWarning("Moving obstacle error");
                    return Done();
                }
                // Centres the crossing on objectTime: for 10 and a travelTime of 0.25 it runs from
                // 9.875 to 10.125.
                _startTime = o.objectTime - o.travelTime * 0.5f;
                // Lanes covered in a full crossing, twice the way to the hit lane. Moving up with
                // a horizontal factor of 1, it starts at -2.5 and the factor is 7.5, so halfway it
                // stands at 1.25.
                _factor = (o.HitLane - _start) / 0.5f;
                _endTime = _startTime + o.travelTime;
                // Shifts the height sample 0.3 of the road width towards the direction of travel.
                _a = o.movingUp ? 0.3f : -0.3f;
                o.Transform.Position = new Vector3(GameUtilities.GetTrackPosition(_start, 1), GameUtilities.GetTrackHeightAtPosition(_start / 5, true), o.Transform.Position.Z);
            }
            var clock = GameUtilities.GetCurrentAudioTime();
            if (Time.TimeScale > 0)
            {
                var lane = o.travelTime > 0 ? _start + (clock - _startTime) / o.travelTime * _factor : o.HitLane;
                // Computed afresh from the clock instead of added up, so uneven frames cannot push
                // it out of step with the music.
                o.Transform.Position = new Vector3(
                    GameUtilities.GetTrackPosition(lane, 1),
                    GameUtilities.GetTrackHeightAtPosition(lane / 5 + _a, true),
                    (o.objectTime - clock) * 20 * o.speedFactor + o.speed + (o.elem?.speedDelta ?? 0)) + o.seqOffset;
            }
            // One more travelTime passes after the crossing ends before the fade, and the obstacle
            // keeps moving while it fades.
            if (clock > _endTime + o.travelTime && !o._faded)
            {
                o._faded = true;
                o.RunFrameTask(o.FadeOut(0.5f));
            }
            // Ends the crossing at the hit time. The object moves to the shared container and
            // fades over two seconds, unless its element has dontFadeOnCollision.
            if (o.stopAfterhit && clock > o.objectTime)
            {
                var container = GameUtilities.movingObstacleContainer;
                if (container != null) o.Transform.SetParent(container, true);
                if (o.elem == null || !o.elem.dontFadeOnCollision)
                {
                    o._faded = true;
                    o.RunFrameTask(o.FadeOut(2f));
                }
                return Done();
            }
            return Yield(1);
        }
    }

    /// <summary>The crossing's own hit test: only which half of the road the player is on counts, and crouching.</summary>
    public IEnumerator SideCollision()
    {
        var task = _sideChecks.Take();
        task.Target = this;
        return task;
    }

    private sealed class SideCheckTask : Routine
    {
        public MovingObstacle Target = null!;

        protected override bool Run()
        {
            var o = Target;
            if (Step == 0)
            {
                // Sleeps until CheckLead seconds before the hit, then polls each frame; a time
                // already near or past skips the sleep.
                var wait = o.objectTime - GameUtilities.GetCurrentAudioTime() - CheckLead;
                return wait > 0 ? Wait(wait, 1) : Yield(1);
            }
            if (!(GameUtilities.GetCurrentAudioTime() > o.objectTime)) return Yield(1);
            o.afterHit = true;
            var p = GameUtilities.GetPlayerTrackPosition();
            // The two halves overlap: a player at 2.5 is in the way from either side.
            var inTheWay = o.movingUp ? p < 3 : p > 2;
            var crouching = GameUtilities.engine != null && GameUtilities.engine.isCrouching;
            if (inTheWay && !(o.crouchable && crouching)) GameUtilities.ObstacleCollisionHandler(o);
            // The shake depends on the element alone, so it also comes when the player is missed.
            if (o.elem != null && o.elem.shakeOnHit) GameUtilities.engine?.ShakeCamera();
            return Done();
        }
    }

    public IEnumerator FadeOut(float time)
    {
        var task = _sideFades.Take();
        task.Target = this;
        task.Time = time;
        return task;
    }

    private sealed class SideFadeTask : Routine
    {
        public MovingObstacle Target = null!;
        /// <summary>
        /// Fade length in seconds. It hides the engine's Time inside this class, which is why delta
        /// time is read through the qualified name.
        /// </summary>
        public float Time;
        private Platform.Rendering.Color _color, _shadow;
        private float _f;

        protected override bool Run()
        {
            var o = Target;
            if (Step == 0)
            {
                _color = o.spriteRenderer?.Color ?? Platform.Rendering.Color.White;
                _shadow = o.shadowColor;
                _f = Time;
            }
            else _f -= Platform.Engine.Time.DeltaTime;
            if (_f >= 0)
            {
                // Falls from 1 to 0: half a second before the end of a two-second fade it is 0.25.
                // The sprite takes k as its alpha outright, while the shadow scales its starting
                // alpha, so 0.4 becomes 0.1.
                var k = Time > 0 ? _f / Time : 0;
                if (o.spriteRenderer != null) o.spriteRenderer.Color = _color with { A = k };
                if (o.spriteLook != null) o.spriteLook.Color = _color with { A = k };
                if (o.shadowSprite != null) o.shadowSprite.Color = o.shadowSprite.Color with { A = _shadow.A * k };
                if (o.shadowLook != null) o.shadowLook.Color = _shadow with { A = _shadow.A * k };
                return Yield(1);
            }
            RoadPool.Release(o.GameObject);
            return Done();
        }
    }
}

using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Road;

/// <summary>A stardust pickup: caught when the player is within its size of it at its time.</summary>
public sealed class DustScript : Behaviour
{
    /// <summary>Stardust travels at half the road speed.</summary>
    public static float speedFactor = 0.5f;
    public const float CheckLead = 0.1f;

    public float dustTime;
    public float trackPosition;
    public float dustSize = 1f;
    public float adjustedSpeed;
    /// <summary>Whether its sparkle plays.</summary>
    public bool particlesPlaying;
    /// <summary>Its sparkles: played from its start, stopped when caught, cleared when it goes back to the pool.</summary>
    public ParticleSystem[] particles = [];

    private readonly RoutinePool<CheckTask> _checks = new();
    private readonly RoutinePool<MoveTask> _moves = new();

    public void Init()
    {
        var check = _checks.Take();
        check.Dust = this;
        RunFrameTask(check);
        var move = _moves.Take();
        move.Dust = this;
        RunFrameTask(move);
        foreach (var p in particles) p.Play();
        particlesPlaying = true;
    }

    /// <summary>Waits for its time, then judges whether the player caught it.</summary>
    private sealed class CheckTask : Routine
    {
        public DustScript Dust = null!;

        protected override bool Run()
        {
            var d = Dust;
            switch (Step)
            {
                case 0:
                    var wait = d.dustTime - GameUtilities.GetCurrentAudioTime() - CheckLead;
                    return wait > 0 ? Wait(wait, 1) : Yield(1);
                case 1:
                    if (!(GameUtilities.GetCurrentAudioTime() > d.dustTime)) return Yield(1);
                    if (d.dustSize > MathF.Abs(d.trackPosition - GameUtilities.GetPlayerTrackPosition()))
                    {
                        GameUtilities.DustCollisionHandler(d, true);
                        foreach (var p in d.particles) p.Stop();
                        d.particlesPlaying = false;
                        RoadPool.Release(d.GameObject);
                    }
                    else GameUtilities.DustCollisionHandler(d, false);
                    return Done();
            }
            return Done();
        }
    }

    /// <summary>Moves it along the road every frame from the next one.</summary>
    private sealed class MoveTask : Routine
    {
        public DustScript Dust = null!;

        protected override bool Run()
        {
            if (Step == 1)
            {
                var t = Dust.Transform;
                t.LocalPosition += new Vector3(0, 0, Dust.adjustedSpeed * speedFactor * Time.DeltaTime);
            }
            return Yield(1);
        }
    }

    protected override void OnDisable()
    {
        // A reused copy starts without the sparkles it left behind in its last life.
        foreach (var p in particles) p.Stop(clear: true);
        particlesPlaying = false;
        StopAllCoroutines();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }
}

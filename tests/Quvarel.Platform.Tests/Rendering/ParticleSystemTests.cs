/*
 * Checks particle counts, lifetimes, bursts, motion and draw output of `ParticleSystem` without a
 * window. Each test builds its emitter through `System`, which sets quiet defaults, then drives
 * time by hand with `Run`, so results depend on step counts and not on the clock. Tests about rate
 * and bursts call `Play` first; the others place particles directly with `Emit`. The drawing tests
 * render one frame through the fixture's `Draw` and inspect the recorded draws.
 */
using System.Numerics;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Tests.Rendering;

public sealed class ParticleSystemTests : RenderFixture
{
    private const float Step = 1f / 30f;

    /// <summary>
    /// The ten-second life outlasts the simulated spans and the zero rate stops automatic emission,
    /// so a count changes only for reasons the test sets up. `setUp` runs last and can override
    /// either default.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem>? setUp = null)
    {
        var ps = Make<ParticleSystem>("fx");
        ps.StartLifetime = 10f;
        ps.RateOverTime = 0f;
        setUp?.Invoke(ps);
        return ps;
    }

    private static void Run(ParticleSystem ps, float seconds)
    {
        // Subtracting 1e-4 absorbs float drift in the summed `t`, which could otherwise add a
        // step: 0.4 s gives 12 steps of 1/30 s, and 1 s gives 30.
        for (var t = 0f; t < seconds - 1e-4f; t += Step) ps.Simulate(Step);
    }

    [Fact]
    public void The_rate_emits_whole_particles_over_time_and_stops_when_emission_is_off()
    {
        var ps = System(p => p.RateOverTime = 10f);
        ps.Play();
        Run(ps, 1f);
        Assert.Equal(10, ps.ParticleCount);
        // Switching emission off must not remove living particles; the ten are at most two seconds
        // old here, well short of their ten-second life.
        ps.EmissionEnabled = false;
        Run(ps, 1f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_the_pool_caps_the_count()
    {
        var ps = System(p => { p.StartLifetime = 0.5f; p.MaxParticles = 8; });
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
        // Twelve steps bring the age to 0.4 s, short of the 0.5 s life; six more make it 0.6 s and
        // empty the pool.
        Run(ps, 0.4f);
        Assert.Equal(8, ps.ParticleCount);
        Run(ps, 0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_burst_fires_once_per_cycle_and_a_one_shot_system_ends()
    {
        var ps = System(p =>
        {
            p.Duration = 1f;
            p.Looping = true;
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        ps.Play();
        Run(ps, 0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Run(ps, 0.2f);
        Assert.Equal(5, ps.ParticleCount);
        // The clock goes from 0.6 s to 1.6 s and passes the second cycle's burst at 1.5 s. The
        // first five particles are still alive, hence ten.
        Run(ps, 1f);
        Assert.Equal(10, ps.ParticleCount);

        var once = System(p => { p.Looping = false; p.Duration = 0.5f; p.StartLifetime = 0.2f; p.Bursts.Add(new ParticleBurst(0f, 3)); });
        once.Play();
        // A burst at time 0 has to fire within the very first step. Emission ends at 0.5 s and the
        // last particle 0.2 s later, so the further second leaves the system neither alive nor
        // playing.
        once.Simulate(Step);
        Assert.Equal(3, once.ParticleCount);
        Run(once, 1f);
        Assert.False(once.IsAlive);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Gravity_colour_and_size_follow_the_particle_over_its_life()
    {
        var ps = System(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.GravityModifier = 1f;
            p.StartColor = Color.Red;
            p.ColorOverLifetime = ColorGradient.FadeOut();
            p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        });
        ps.Emit(1);
        // Half of the one-second life has passed, so alpha is near 0.5 and size is 2 × 0.5 = 1.
        // With no start speed only gravity moves the particle; falling more than 1 unit from rest
        // in 0.5 s takes an acceleration above about 8.
        Run(ps, 0.5f);
        var p = ps.Particles[0];
        Assert.True(p.Position.Y < -1f, $"fell to {p.Position.Y}");
        Assert.Equal(0.5f, p.Color.A, 1);
        Assert.Equal(1f, p.Color.R, 3);
        Assert.Equal(1f, p.Size, 1);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow()
    {
        Camera.Transform.Position = new Vector3(0, 0, -10);
        ParticleSystem Emitter(ParticleSpace space)
        {
            var ps = System(p => { p.StartSpeed = 0f; p.SimulationSpace = space; });
            // The particle must exist before the emitter moves: in world space it then stays at x
            // = 0, while in local space it is carried to x = 3. The split at x = 1 below tells the
            // two draws apart.
            ps.Emit(1);
            ps.Transform.Position = new Vector3(3, 0, 0);
            return ps;
        }
        var world = Emitter(ParticleSpace.World);
        var local = Emitter(ParticleSpace.Local);
        var draws = Draw().Where(d => d.Kind == DrawKind.WorldQuads).ToList();
        Assert.Equal(0f, draws.Single(d => d.Position.X < 1f).Position.X, 3);
        Assert.Equal(3f, draws.Single(d => d.Position.X > 1f).Position.X, 3);
        Assert.NotSame(world, local);
    }

    [Fact]
    public void A_copy_of_a_system_gets_a_pool_of_its_own()
    {
        var ps = System(p => p.StartSpeed = 0f);
        ps.Emit(4);
        var copy = GameObject.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        // The copy starts empty although its source holds four particles, and emitting into it
        // leaves the source's count alone.
        Assert.Equal(0, copy.ParticleCount);
        copy.Emit(2);
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(2, copy.ParticleCount);
    }

    [Fact]
    public void Screen_space_particles_draw_in_the_interface_pass()
    {
        var ps = System(p => { p.SimulationSpace = ParticleSpace.Screen; p.StartSpeed = 0f; p.StartSize = 10f; });
        ps.ScreenPosition = new Vector2(100, 200);
        ps.Emit(3);
        var draws = Draw();
        Assert.DoesNotContain(draws, d => d.Kind == DrawKind.WorldQuads);
        var tris = Assert.Single(draws, d => d.Kind == DrawKind.Triangles);
        // Three particles, each a quad of two triangles with three corners: 3 × 2 × 3 = 18, all in
        // a single draw.
        Assert.Equal(18, tris.Count);
    }
}

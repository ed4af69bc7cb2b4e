/*
 * Checks when a particle emitter creates, keeps and drops particles, and when it counts as playing
 * or alive. Each test configures an emitter in a fresh world, then moves time on by ticking the
 * host or, for exact steps, by calling Simulate with seconds. The expected numbers take a tick as
 * about a sixtieth of a second, so changing the host's step would upset them.
 */
using System.Numerics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static ParticleEmitter Make(TestWorld t, Action<ParticleEmitter> configure) =>
        t.Scene.Create("Fx").Add<ParticleEmitter>(configure);

    /// <summary>
    /// The frame counts stand on either side of a lifetime, not on it: 0.1 s is about 6 frames,
    /// tested at 6 and 8, and 1 s is about 60, tested at 55 and 62. At 55 the half-second cycle is
    /// already over, so a repeated burst would raise the count.
    /// </summary>
    [Theory]
    // burst count, lifetime, frames ticked, expected live particles
    [InlineData(10, 1f, 1, 10)]  // a burst at 0 fires in the first frame's update
    [InlineData(4, 0.1f, 6, 4)]
    [InlineData(4, 0.1f, 8, 0)]
    [InlineData(10, 1f, 55, 10)]
    [InlineData(10, 1f, 62, 0)]  // all died after a second
    public void A_burst_appears_once_and_dies_after_its_lifetime(int burst, float life, int frames, int expected)
    {
        using var t = new TestWorld();
        var fx = Make(t, e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, burst));
            e.LifetimeMin = e.LifetimeMax = life;
            e.Duration = 0.5f;
        });
        t.Host.Tick(frames);
        Assert.Equal(expected, fx.ParticleCount);
        // At 8 frames the particles are gone as well, but the cycle of about 30 frames is still
        // running, so the check is kept to the long case.
        if (frames > 60) Assert.False(fx.IsAlive); // the half-second cycle is over and its particles gone
    }

    [Fact]
    public void A_continuous_stream_settles_at_rate_times_lifetime_and_freezes_when_paused()
    {
        using var t = new TestWorld();
        var fx = Make(t, e =>
        {
            e.Looping = true;
            e.Rate = 30f;
            e.LifetimeMin = e.LifetimeMax = 0.5f;
            // Well above the 15 expected, so the cap plays no part in the result.
            e.MaxParticles = 100;
        });
        t.Host.Tick(120);
        // 30 a second for 0.5 s gives 15 alive, with one either way for where the frame falls.
        Assert.InRange(fx.ParticleCount, 14, 16);
        t.World.Time.TimeScale = 0f;
        var before = fx.Particles.ToArray();
        t.Host.Tick(30);
        Assert.Equal(before, fx.Particles.ToArray());
        t.World.Time.TimeScale = 1f;
        fx.Stop();
        // Stopping ends the stream but lets living particles run out; 40 ticks, about 0.67 s,
        // outlast their 0.5 s.
        t.Host.Tick(40);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_nobody_draws_runs_the_cycles_without_particles(bool looping)
    {
        // Run 0 is drawn and run 1 is not; their playing states are recorded frame by frame and
        // must match exactly.
        var playing = new List<bool>[2];
        for (int run = 0; run < 2; run++)
        {
            using var t = new TestWorld();
            t.World.Render.NobodyDraws = run == 1;
            var fx = Make(t, e =>
            {
                e.Looping = looping;
                e.Duration = 0.3f;
                e.StartDelay = 0.1f;
                e.Rate = 40f;
                e.Bursts.Add(new ParticleBurst(0.1f, 5));
            });
            // Particles asked for directly must also be left out when nobody draws.
            fx.Emit(3);
            playing[run] = new List<bool>();
            // 40 frames, about 0.67 s, pass the delay and one cycle (0.1 + 0.3 s), so only the
            // looping emitter is still playing at the end.
            for (int f = 0; f < 40; f++)
            {
                t.Host.Tick();
                playing[run].Add(fx.IsPlaying);
                if (run == 1) Assert.Equal(0, fx.ParticleCount);
            }
            if (run == 0) Assert.True(fx.ParticleCount > 0 || !looping);
        }
        Assert.Equal(playing[0], playing[1]);
        Assert.Equal(looping, playing[1][^1]);
    }

    [Fact]
    public void The_store_caps_the_count_and_gravity_and_colour_over_life_apply()
    {
        using var t = new TestWorld();
        var fx = Make(t, e =>
        {
            e.PlayOnAwake = false;
            e.MaxParticles = 5;
            e.Gravity = 1f;
            // With no starting speed, gravity alone makes the velocity: about 9.8 * 0.5 s = 4.9
            // downwards after 30 ticks.
            e.SpeedMin = e.SpeedMax = 0f;
            e.LifetimeMin = e.LifetimeMax = 2f;
        });
        t.Host.Tick();
        fx.Emit(12);
        Assert.Equal(5, fx.ParticleCount);
        t.Host.Tick(30);
        foreach (var p in fx.Particles) Assert.True(p.Velocity.Y < -4.5f && p.Velocity.Y > -5.5f);
        // The curve is not set above, so this holds the emitter's default to half opacity at
        // mid-life.
        Assert.Equal(0.5f, fx.ColorOverLife.Evaluate(0.5f).A, 3);
    }

    [Fact]
    public void Runs_with_the_same_seed_emit_the_same_particles()
    {
        Vector3[] Run()
        {
            using var t = new TestWorld(seed: 7);
            var fx = Make(t, e => { e.Bursts.Add(new ParticleBurst(0f, 20)); e.Shape = EmitterShape.Cone; });
            t.Host.Tick(10);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Run();
        Assert.Equal(20, a.Length);
        Assert.Equal(a, Run());
        // Guards the comparison above, which would mean little if the particles all sat at one
        // point.
        Assert.True(a.Distinct().Count() > 15);
    }

    [Fact]
    public void Bursts_repeat_each_cycle_of_a_looping_emitter()
    {
        using var t = new TestWorld();
        var fx = Make(t, e =>
        {
            e.Looping = true;
            e.Duration = 0.5f;
            e.Bursts.Add(new ParticleBurst(0.25f, 3));
            // Long enough that no particle dies, so the count is the sum of the bursts so far.
            e.LifetimeMin = e.LifetimeMax = 10f;
            e.MaxParticles = 100;
        });
        t.Host.Tick(1);
        // Times from the start, with the tick's 0.017 s: 0.217 is short of the burst at 0.25,
        // 0.317 is past it (3), and 1.317 has also passed 0.75 and 1.25 (9).
        fx.Simulate(0.2f);
        Assert.Equal(0, fx.ParticleCount);
        fx.Simulate(0.1f);
        Assert.Equal(3, fx.ParticleCount);
        fx.Simulate(1.0f); // two more cycles in one long step
        Assert.Equal(9, fx.ParticleCount);
    }
}

/*
 * Checks how particles are emitted, moved, aged and drawn. Most tests use Burst to build a system
 * with simple, predictable motion, then step the host frame by frame and compare counts and
 * positions with speed times time. The first step after creation starts the system playing, so
 * particles can be read only from then on. Simulate advances a system by hand and leaves it paused
 * until Play is called.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Emits all its particles at time 0 and none later. With spread and direction 0 they fly along
    /// +X at 4 units per second and live half a second. The configure action runs last, so a test
    /// can override any of these values.
    /// </summary>
    private static ParticleSystem Burst(RenderScene scene, int count, Action<ParticleSystem>? configure = null)
    {
        var obj = scene.Runtime.CreateObject("flakes");
        return obj.AddBehaviour<ParticleSystem>(p =>
        {
            p.RateOverTime = 0;
            p.Bursts.Add(new ParticleBurst(0, count));
            p.Loop = false;
            p.Duration = 0.2f;
            p.StartLifetime = 0.5f;
            p.StartSpeed = 4;
            p.Spread = 0;
            p.Direction = 0;
            configure?.Invoke(p);
        });
    }

    [Fact]
    public void A_burst_flies_falls_and_dies_at_the_end_of_its_life()
    {
        using var scene = new RenderScene();
        var ps = Burst(scene, 12, p => p.Gravity = new Vector2(0, -10));
        scene.Host.Step(); // first frame: it starts playing
        scene.Host.Step(6); // 0.1 s
        Assert.Equal(12, ps.ParticleCount);
        var first = ps.Particles[0];
        Assert.InRange(first.Position.X, 0.3f, 0.5f);  // about 4 units/s for 0.1 s
        Assert.True(first.Position.Y < 0 && first.Velocity.Y < 0);
        Assert.True(ps.IsPlaying);

        // The age is now about 0.6 s, past both the 0.5 s lifetime and the 0.2 s duration; as the
        // system does not loop, it stops by itself.
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Fading_and_shrinking_show_in_the_drawn_quads()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var ps = Burst(scene, 1, p => { p.StartSpeed = 0; p.StartLifetime = 1; p.StartSize = 1; p.EndSizeFactor = 0; });
        scene.Host.Step();
        // Restarting makes the age exactly 0.5 of a 1 s life, without the frame already played.
        // Size and alpha should then both be half. The system stays paused, so the next step draws
        // it without ageing it.
        ps.Simulate(0.5f, restart: true);
        scene.Host.Step();
        var v = scene.Renderer.LastFrame.Passes[0].Draws.Vertices;
        Assert.Equal(4, v.Length);
        Assert.InRange(v[0].Color.A, 0.45f, 0.55f);
        // Vertices 0 and 2 are opposite corners of the quad, so their difference in x is its
        // width.
        Assert.InRange(v[2].Position.X - v[0].Position.X, 0.45f, 0.55f);
    }

    [Fact]
    public void Simulate_steps_by_hand_and_pauses_so_game_time_does_not_move_it_again()
    {
        using var scene = new RenderScene();
        var ps = Burst(scene, 3, p => p.StartLifetime = 10);
        scene.Host.Step();
        ps.Simulate(0.25f);
        float x = ps.Particles[0].Position.X;
        Assert.True(ps.IsPaused);
        scene.Host.Step(10);
        // Exact equality is meant: a paused particle must not move at all.
        Assert.Equal(x, ps.Particles[0].Position.X);
        ps.Play();
        scene.Host.Step(3);
        Assert.True(ps.Particles[0].Position.X > x);
    }

    [Fact]
    public void Unscaled_time_keeps_it_moving_while_the_game_is_stopped()
    {
        using var scene = new RenderScene();
        var scaled = Burst(scene, 1, p => p.StartLifetime = 10);
        var realTime = Burst(scene, 1, p => { p.StartLifetime = 10; p.UseUnscaledTime = true; });
        scene.Host.Step(2);
        // Stopped only after both systems have emitted, so each has a particle to compare.
        scene.Runtime.Clock.TimeScale = 0;
        float a = scaled.Particles[0].Position.X, b = realTime.Particles[0].Position.X;
        scene.Host.Step(10);
        Assert.Equal(a, scaled.Particles[0].Position.X);
        Assert.True(realTime.Particles[0].Position.X > b);
    }

    [Fact]
    public void A_looping_rate_emits_steadily_and_stop_lets_live_ones_play_out()
    {
        using var scene = new RenderScene();
        var ps = scene.Runtime.CreateObject("mist").AddBehaviour<ParticleSystem>(p => { p.RateOverTime = 20; p.StartLifetime = 0.5f; p.Duration = 0.25f; });
        scene.Host.Step();
        // One second spans four durations of 0.25 s, so the count holds only if emission carries
        // on from loop to loop.
        scene.Host.StepSeconds(1f);
        Assert.InRange(ps.ParticleCount, 9, 11); // 20 per second living half a second
        ps.Stop();
        int left = ps.ParticleCount;
        scene.Host.Step(3);
        Assert.True(ps.ParticleCount is > 0 && ps.ParticleCount <= left);
        // Longer than the 0.5 s lifetime, so the last particle emitted before Stop has died too.
        scene.Host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        // Emit adds particles at once, without a frame and although the system was stopped.
        ps.Emit(4);
        Assert.Equal(4, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        float[] Run()
        {
            using var scene = new RenderScene();
            // Spread and a speed range bring in random numbers. Each run has its own scene and
            // sets no seed, so equal results rest on the default seed being the same each time.
            var ps = Burst(scene, 20, p => { p.Spread = 180; p.StartSpeed = new MinMax(1, 5); });
            scene.Host.Step(10);
            return ps.Particles.ToArray().Select(p => p.Position.X + p.Position.Y).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}

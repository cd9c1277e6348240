/*
 * Checks particle emission, ageing, pausing and seeded repeatability by running a real engine
 * without a display and counting what is alive after a known number of frames. NewSystem builds a
 * system with plain defaults, a test adjusts it, calls Play and steps the host; particles change
 * only as the host steps, apart from direct calls such as Emit and Clear. At 0.1 s a frame, the
 * default rate of 10 gives one particle per frame, which is where the expected counts come from.
 * xUnit makes a new instance of the class for each test, so no host is shared between tests.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Platform.Tests.Animation;

public class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The defaults are set before setup runs, so a test can override them. The component comes
    /// from the given host's engine, or from the shared one; a caller that passes a host disposes
    /// it itself.
    /// </summary>
    private ParticleSystem NewSystem(Action<ParticleSystem>? setup = null, HeadlessHost? host = null)
    {
        var ps = (host ?? _host).Engine.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 10f;
        ps.LifetimeMin = ps.LifetimeMax = 1f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Emits_at_its_rate_and_particles_die_after_their_lifetime()
    {
        var ps = NewSystem();
        ps.Play();
        _host.Step(5);
        Assert.Equal(5, ps.ParticleCount);
        _host.Step(20);
        // After 25 frames, 25 particles have been emitted, but each lives 1 s, so only the last 10
        // are left.
        Assert.Equal(10, ps.ParticleCount); // a steady state of rate x lifetime
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, 1f));
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_system_that_does_not_loop_ends()
    {
        var ps = NewSystem(p =>
        {
            p.EmissionRate = 0f;
            p.Looping = false;
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 30));
            p.Spread = 180f;
            p.SpeedMin = 2f; p.SpeedMax = 4f;
        });
        ps.Play();
        _host.Step(1);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // 16 frames make 1.6 s, past both the 1 s duration and the 1 s lifetime of particles born
        // in the first frame.
        _host.Step(15);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void A_looping_burst_repeats_each_cycle()
    {
        // The 10 s lifetime keeps every burst alive through the run, so the count adds up bursts:
        // 3 cycles of 4 make 12.
        var ps = NewSystem(p => { p.EmissionRate = 0f; p.Duration = 0.5f; p.Bursts.Add(new ParticleBurst(0f, 4)); p.LifetimeMin = p.LifetimeMax = 10f; });
        ps.Play();
        _host.Step(12); // 1.2 s: cycles start at 0, 0.5 and 1.0
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Pause_freezes_the_particles_play_goes_on_and_clear_empties()
    {
        var ps = NewSystem(p => p.Gravity = new Vector3(0f, -5f, 0f));
        ps.Play();
        _host.Step(5);
        ps.Pause();
        // ToArray takes a copy, so later frames cannot alter the values compared below.
        var frozen = ps.Particles.ToArray();
        // Ten frames equal a whole lifetime, so particles that still aged during the pause would
        // be gone by the comparison.
        _host.Step(10);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsPaused);
        Assert.Equal(frozen, ps.Particles.ToArray());
        ps.Play();
        _host.Step(1);
        Assert.True(ps.IsPlaying);
        Assert.Equal(6, ps.ParticleCount);
        Assert.True(ps.Particles[0].Position.Y < frozen[0].Position.Y); // gravity acts again
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        _host.Step(1);
        Assert.Equal(1, ps.ParticleCount); // still emitting
    }

    [Fact]
    public void Particles_move_in_world_space_and_follow_size_and_colour_over_life()
    {
        var ps = NewSystem(p =>
        {
            p.EmissionRate = 0f;
            p.Direction = 0f;
            p.SpeedMin = p.SpeedMax = 1f;
            p.SizeMin = p.SizeMax = 0.5f;
            p.StartColor = p.StartColor2 = Color.Red;
            p.SizeOverLife = LifeCurve.Linear(1f, 0f);
            p.ColorOverLife = LifeGradient.FadeOut(Color.White);
        });
        ps.Transform.Position = new Vector3(2f, 1f, 0f);
        ps.Play();
        // Emit adds the particle by hand at the emitter's current place, since the rate is 0. Half
        // a second at speed 1 along direction 0 takes x from 2 to 2.5, and halfway through its
        // life the size is 0.5 x 0.5 = 0.25.
        ps.Emit(1);
        ps.Transform.Position = new Vector3(-5f, 0f, 0f); // the emitter moves; the particle does not
        _host.Step(5);
        var p = ps.Particles[0];
        Assert.Equal(2.5f, p.Position.X, 3);
        Assert.Equal(1f, p.Position.Y, 3);
        Assert.Equal(0.25f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.a, 3);
        Assert.Equal(1f, p.Color.r);
    }

    [Fact]
    public void A_seeded_run_repeats_exactly_and_the_cap_holds()
    {
        // Each run has its own host with the same seed, so the two share no random state. The
        // particles are copied out before the host is disposed on return.
        Particle[] Run()
        {
            using var host = new HeadlessHost(frameDelta: 0.1f, seed: 7);
            var ps = NewSystem(p =>
            {
                p.EmissionRate = 100f;
                p.MaxParticles = 25;
                p.Shape = EmitterShape.Box;
                p.ShapeSize = new Vector2(10f, 0f);
                p.Direction = 270f; p.Spread = 15f;
                p.SpeedMin = 0.5f; p.SpeedMax = 1.5f;
                p.LifetimeMin = 3f; p.LifetimeMax = 5f;
            }, host);
            ps.Play();
            // One second at rate 100 asks for 100 particles against a cap of 25, and the shortest
            // lifetime of 3 s means none has died to make room.
            host.Step(10);
            return ps.Particles.ToArray();
        }
        var a = Run();
        Assert.Equal(25, a.Length);
        Assert.Equal(a, Run());
        Assert.All(a, p => Assert.InRange(p.Position.X, -5f, 5f));
        Assert.All(a, p => Assert.True(p.Velocity.Y < 0f)); // snow falls
    }
}

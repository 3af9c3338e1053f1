/*
 * Checks a particle effect by stepping a headless host through simulated time and reading the live
 * particles. MakeEffect fixes the lifetime at 0.5 s with no variation, so the expected counts and
 * fractions can be worked out by hand. A burst appears inside Play itself, while streamed
 * particles need frames to run. The host's seed matters to the last test, which compares it with a
 * second host.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 7);

    public void Dispose() => _host.Dispose();

    private ParticleEffect MakeEffect(Action<ParticleEffect>? setup = null)
    {
        var fx = new Node("FX", _host.Scene).AddComponent<ParticleEffect>();
        fx.Lifetime = 0.5f;
        fx.LifetimeVariation = 0f;
        // The setup runs last, so a test can override the lifetime set above.
        setup?.Invoke(fx);
        return fx;
    }

    [Fact]
    public void Play_bursts_and_streams_until_stop_then_the_particles_die_out()
    {
        var fx = MakeEffect(f =>
        {
            f.BurstCount = 12;
            f.EmissionRate = 30f;
        });
        _host.Step();

        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.AliveCount);
        _host.RunFrames(12);
        // 30 a second over 12 frames of 1/60 s adds about 6 to the burst of 12, and no particle
        // has reached 0.5 s yet.
        Assert.InRange(fx.AliveCount, 12 + 5, 12 + 7);

        fx.Stop();
        Assert.False(fx.IsPlaying);
        // Stop ends emission only: the effect stays running until its last particle dies, and 0.6
        // s is longer than the 0.5 s lifetime.
        Assert.True(fx.IsRunning);
        _host.RunSeconds(0.6f);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsRunning);
        Assert.Equal(1, fx.PlayCount);
    }

    [Fact]
    public void A_one_shot_effect_stops_playing_after_its_duration()
    {
        var fx = MakeEffect(f =>
        {
            f.Loop = false;
            f.Duration = 0.25f;
            f.EmissionRate = 40f;
        });
        fx.Play();

        _host.RunSeconds(0.2f);
        Assert.True(fx.IsPlaying);
        _host.RunSeconds(0.1f);

        Assert.False(fx.IsPlaying);
        // 40 a second for 0.25 s gives about 10, and after 0.3 s none is old enough to have died.
        Assert.InRange(fx.AliveCount, 9, 11);
    }

    [Fact]
    public void Particles_keep_their_place_in_the_world_while_the_effect_moves()
    {
        var fx = MakeEffect(f =>
        {
            f.BurstCount = 5;
            f.EmissionRate = 0f;
            f.StartSpeed = 0f;
        });
        fx.Play();

        fx.Node.Position = new Vector3(10f, 0f, 0f);
        _host.Step();
        // Adds a second burst at the new place; the first five must survive it.
        fx.Play();

        var atStart = 0;
        var atNew = 0;
        foreach (var p in fx.Particles)
        {
            if (p.Position == Vector3.Zero)
            {
                atStart++;
            }
            else if (p.Position == new Vector3(10f, 0f, 0f))
            {
                atNew++;
            }
        }

        Assert.Equal(5, atStart);
        Assert.Equal(5, atNew);
    }

    [Fact]
    public void Colour_and_size_change_over_life_and_gravity_pulls()
    {
        var fx = MakeEffect(f =>
        {
            f.BurstCount = 1;
            f.EmissionRate = 0f;
            f.StartSpeed = 0f;
            f.Gravity = new Vector3(0f, -10f, 0f);
            f.StartColor = Color.Red;
            f.EndColor = Color.Blue.WithAlpha(0f);
            f.StartSize = 1f;
            f.EndSize = 0f;
        });
        fx.Play();

        _host.RunSeconds(0.25f);

        var p = fx.Particles[0];
        Assert.Equal(0.5f, p.LifeFraction, 1);
        // Free fall for 0.25 s is 0.5 * 10 * 0.0625, about 0.31 down, so the bound of 0.2 leaves
        // room for stepwise integration.
        Assert.True(p.Position.Y < -0.2f);
        var c = fx.ColorAt(p.LifeFraction);
        Assert.Equal(0.5f, c.R, 1);
        Assert.Equal(0.5f, c.B, 1);
        Assert.Equal(0.5f, fx.SizeAt(p.LifeFraction), 1);
    }

    [Fact]
    public void Emission_stops_at_the_particle_cap_and_hiding_the_node_clears_them()
    {
        var fx = MakeEffect(f =>
        {
            f.MaxParticles = 8;
            f.BurstCount = 20;
        });
        fx.Play();
        Assert.Equal(8, fx.AliveCount);

        fx.Node.SetActive(false);

        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Particles_leave_the_shared_random_sequence_alone()
    {
        var fx = MakeEffect(f =>
        {
            f.BurstCount = 50;
            f.SpreadAngle = 180f;
        });
        fx.Play();
        _host.RunFrames(5);

        using var fresh = new HeadlessHost(seed: 7);
        // Equal next values show that neither the 50 spawns nor the five frames drew from the
        // host's generator.
        Assert.Equal(fresh.Runtime.Random.NextUInt(), _host.Runtime.Random.NextUInt());
    }
}

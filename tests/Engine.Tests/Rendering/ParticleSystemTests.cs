/*
 * Checks the particle system's emission, motion, ageing and appearance over time. Emitter creates
 * and configures a system before any frame runs, then the tests advance it through host frames or
 * directly with Simulate. Expected counts come from rate × time and expected looks from a
 * particle's share of its lifetime. Time.TimeScale is static, so the test that changes it also
 * puts it back.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static ParticleSystem Emitter(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        // A fixed seed makes random choices repeat from run to run.
        ps.Seed = 5;
        setup(ps);
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateAndParticlesDieAtTheEndOfTheirLives()
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.EmissionRate = 30f;
            p.StartLifetime = 0.5f;
        });
        t.Frames(15, 1f / 30f); // 0.5 s: 15 born, the first one just dying
        Assert.InRange(ps.ParticleCount, 14, 15);
        t.Frames(30, 1f / 30f);
        // Births and deaths now balance at 30 per second × 0.5 s = 15; the lower limit 14 allows
        // for one particle right at the end of its life.
        Assert.InRange(ps.ParticleCount, 14, 15);
        ps.Stop();
        // 16 frames last about 0.53 s, longer than the 0.5 s lifetime, so even the last particle
        // born has expired.
        t.Frames(16, 1f / 30f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void GravityPullsParticlesDownAndPausedTimeFreezesThem()
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 10f;
        });
        t.Frames(1);
        // With PlayOnAwake off nothing is emitted by itself, so index 0 is this particle.
        ps.Emit(1);
        t.Frames(60);
        var y = ps.Particles[0].Position.Y;
        // One second of free fall from rest: about 4.9 units down (frame stepping loses a little).
        Assert.InRange(y, -5.2f, -4.6f);
        Time.TimeScale = 0f;
        t.Frames(30);
        // The comparison is exact: at time scale 0 not even a small drift is allowed.
        Assert.Equal(y, ps.Particles[0].Position.Y);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AOneShotStopsEmittingAfterItsDuration()
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 20f;
            p.StartLifetime = 5f;
        });
        t.Frames(60);
        // 20 per second for 0.5 s gives 10 particles, and none dies within the second because each
        // lives 5 s. Emission has ended, so IsPlaying is false, while IsAlive stays true for those
        // left.
        Assert.InRange(ps.ParticleCount, 9, 10);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
    }

    [Fact]
    public void ColourFadesAndSizeGrowsOverLifeAndBoundsHoldTheParticles()
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.StartColor = new Color(1, 0, 0, 1);
            p.EndColor = new Color(0, 0, 1, 0);
            p.StartSize = 1f;
            p.EndSizeFactor = 3f;
            p.StartLifetime = 1f;
            p.StartSpeed = 4f;
        });
        ps.Transform.Position = new Vector3(10, 0, 0);
        t.Frames(1);
        ps.Emit(5);
        // Half of a 1 s life has passed: the colour is midway between start and end, and the size
        // midway between 1 and 1 × 3, which is 2.
        ps.Simulate(0.5f);
        var p0 = ps.Particles[0];
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), ps.ColorOf(p0));
        Assert.Equal(2f, ps.SizeOf(p0), 0.001f);
        var bounds = ps.Bounds;
        foreach (var p in ps.Particles)
        {
            Assert.True(bounds.Contains(p.Position), $"{p.Position} outside {bounds}");
        }
        // At 4 units per second for 0.5 s particles travel 2 units from x = 10, hence the limit of
        // 8.
        Assert.True(bounds.Center.X > 8f, "world-space particles start at the emitter");
    }
}

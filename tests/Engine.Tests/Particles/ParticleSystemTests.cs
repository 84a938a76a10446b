/*
 * Runs particle systems frame by frame on a headless host and checks counts, lifetimes, movement
 * and spawn shapes. Emitter builds each system with a fixed seed and with continuous emission and
 * looping off, so a test sees only what its setup turns on. The frame counts assume about 60
 * frames a second, and particles appear only once the host has run a frame or Emit is called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Particles;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    private readonly HeadlessHost _host = new();

    private static ParticleSystem Emitter(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("effect");
        // The object stays inactive while it is configured, so the system first becomes active
        // with the values from setup and not with its defaults.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Seed(7);
        ps.EmissionRate = 0f;
        ps.Looping = false;
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void ParticlesLiveTheirLifetimeRange()
    {
        var ps = Emitter(p =>
        {
            p.Duration = 0.1f;
            p.StartLifetime = new ValueRange(0.4f, 0.6f);
            p.Bursts.Add(new ParticleBurst(0f, 30));
        });
        _host.Frame();
        Assert.Equal(30, ps.ParticleCount);
        // After the spawning frame, 22 frames are 0.37 seconds, short of the 0.4 minimum; 16 more
        // make 0.63, past the 0.6 maximum.
        _host.RunFrames(22);
        Assert.Equal(30, ps.ParticleCount);
        _host.RunFrames(16);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void RateAndBurstsEmitTheirCountsOverTheDuration()
    {
        var ps = Emitter(p =>
        {
            p.Duration = 1f;
            p.EmissionRate = 50f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0.5f, 7));
        });
        _host.RunFrames(90);
        // The rate gives 50 in one second and the burst adds 7; one fewer is accepted for rounding
        // at the end. The lifetime of 10 keeps them all alive, so the live count equals the number
        // emitted.
        Assert.InRange(ps.ParticleCount, 56, 57);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void LoopingEmitterRepeatsItsBurstsAndStopLetsParticlesRunOut()
    {
        var ps = Emitter(p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.StartLifetime = 0.3f;
            p.Bursts.Add(new ParticleBurst(0.1f, 5));
        });
        int seen = 0, last = 0;
        // Ninety frames cover three loops of 0.5 seconds, hence 3 * 5 = 15. Each burst dies 0.3
        // seconds after it appears, before the next one comes, so a rise in the count is never
        // masked by deaths.
        for (int i = 0; i < 90; i++)
        {
            _host.Frame();
            if (ps.ParticleCount > last) seen += ps.ParticleCount - last;
            last = ps.ParticleCount;
        }
        Assert.Equal(15, seen);
        ps.Stop();
        // Stop ends the automatic emission only; Emit still adds particles by hand.
        ps.Emit(3);
        Assert.True(ps.ParticleCount >= 3);
        _host.RunFrames(30);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(4);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsDownAndSpaceDecidesWhetherParticlesFollowTheEmitter()
    {
        var local = Emitter(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 5f;
            p.GravityModifier = 1f;
            p.Shape = EmitterShape.Point;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var world = Emitter(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 5f;
            p.Shape = EmitterShape.Point;
            p.SimulationSpace = SimulationSpace.World;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        _host.RunFrames(31);
        // Half a second of free fall: about 1.2 units.
        Assert.InRange(local.Particles[0].Position.Y, -1.35f, -1.1f);
        // No frame runs after the move, so the stored positions are unchanged. The local one is
        // relative to the emitter and shifts by 5 with it, while the world one stays at 0.
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(5f, local.Transform.TransformPoint(local.Particles[0].Position).X, 3);
        Assert.Equal(0f, world.Particles[0].Position.X, 3);
    }

    [Theory]
    [InlineData(EmitterShape.Point, 0f)]
    [InlineData(EmitterShape.Sphere, 0.5f)]
    [InlineData(EmitterShape.Hemisphere, 0.5f)]
    [InlineData(EmitterShape.Cone, 0.2f)]
    public void ShapesEmitFromInsideTheirRadius(EmitterShape shape, float radius)
    {
        var ps = Emitter(p =>
        {
            p.Shape = shape;
            p.ShapeRadius = radius;
            p.ConeAngle = 20f;
            p.StartSpeed = 1f;
            p.StartLifetime = 5f;
            p.Bursts.Add(new ParticleBurst(0f, 200));
        });
        // At speed 1 a single step would move a particle by about 0.017, far beyond the 0.0001
        // allowance, so new particles must still be at their spawn point after this frame.
        _host.Frame();
        foreach (var p in ps.Particles.ToArray())
        {
            Assert.True(p.Position.Length() <= radius + 1e-4f);
            if (shape == EmitterShape.Hemisphere) Assert.True(p.Velocity.Y >= 0f);
            // The cone opens along positive Z, and ConeAngle is measured from that axis to the
            // side.
            if (shape == EmitterShape.Cone) Assert.True(Vector3.Normalize(p.Velocity).Z >= MathF.Cos(20.01f * MathUtil.Deg2Rad));
        }
    }
}

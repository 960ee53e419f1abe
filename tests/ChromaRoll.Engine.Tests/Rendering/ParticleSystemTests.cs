/*
 * Drives ParticleSystem through a HeadlessHost whose fixed frame time makes emission, ageing and
 * death land on known frames. Most tests build their system with Burst, advance time with
 * host.Step and then read the particle count, play state or particle data. The host has to exist
 * before Burst runs, because SceneObject is created without being handed one. Each test owns its
 * host and disposes it on leaving, so no particles or settings carry over to the next test.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The emission rate is zero, so particles come only from the burst at time 0 unless a test
    /// raises the rate or calls Emit. The cycle is fixed at one second, which the frame counts in
    /// the tests rely on.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime = 1f, bool looping = false)
    {
        var system = new SceneObject("Burst").AddComponent<ParticleSystem>();
        system.Looping = looping;
        system.Duration = 1f;
        system.EmissionRate = 0f;
        system.StartLifetime = lifetime;
        system.Bursts.Add(new ParticleBurst(0f, count));
        return system;
    }

    /// <summary>
    /// Particles already age in the frame that emits them: after step 1 they are 0.1 s old, after
    /// step 5 they are 0.5 s old and alive, and step 6 takes them to 0.6 s, past the 0.55 s
    /// lifetime.
    /// </summary>
    [Fact]
    public void Burst_EmitsItsCountOnce_AndParticlesDieAtTheirLifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var system = Burst(25, lifetime: 0.55f);
        Assert.True(system.IsPlaying);
        host.Step();
        Assert.Equal(25, system.ParticleCount);
        host.Step(4);
        Assert.Equal(25, system.ParticleCount);
        host.Step();
        Assert.Equal(0, system.ParticleCount);

        // Not looping: the system plays out its one-second cycle, then finishes.
        Assert.True(system.IsPlaying);
        host.Step(3);
        Assert.True(system.IsPlaying);
        Assert.False(system.HasFinished());
        host.Step();
        Assert.True(system.HasFinished());
        Assert.False(system.IsPlaying);
    }

    /// <summary>
    /// Eight steps of 0.25 s cover exactly two cycles, and the burst due at the start of the third
    /// must not have fired yet. The 100 s lifetime keeps deaths out of the count.
    /// </summary>
    [Fact]
    public void LoopingBursts_FireEveryCycle_AndRateEmitsPerSecond()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var system = Burst(10, lifetime: 100f, looping: true);
        system.Bursts.Add(new ParticleBurst(0.5f, 3));
        system.EmissionRate = 8f;
        host.Step(8);

        // Two cycles: 2 × (10 + 3) from bursts and 2 s × 8 from the rate.
        Assert.Equal(42, system.ParticleCount);
        Assert.True(system.IsEmitting);
    }

    [Fact]
    public void SameSeed_GivesTheSameParticles()
    {
        // Each run has its own host, so the seed is the only input that differs. Positions are
        // copied to an array before the host is disposed, and at 0.3 s all 30 particles are still
        // within their 1 s lifetime.
        static Vector3[] Run(int seed)
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = seed }, frameTime: 0.05f);
            var system = Burst(30);
            system.Shape = ParticleShape.Sphere;
            system.StartSpeed = new FloatRange(1f, 4f);
            system.StartSize = new FloatRange(0.1f, 0.3f);
            system.GravityModifier = 1f;
            host.Step(6);
            return system.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    /// <summary>
    /// Four steps of 0.25 s bring the particle to 1 s of its 2 s life, so size 2 has shrunk to 1
    /// and red and alpha have halved. With no start speed, the velocity comes from gravity alone;
    /// the loose bounds avoid pinning down how it is integrated.
    /// </summary>
    [Fact]
    public void OverLifetime_SizeAndColourChangeLinearly_AndGravityPullsDown()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var system = Burst(1, lifetime: 2f);
        system.StartSpeed = 0f;
        system.StartSize = 2f;
        system.EndSizeScale = 0f;
        system.StartColor = Color.Red;
        system.EndColorOverLifetime = Color.Clear;
        system.GravityModifier = 1f;
        host.Step(4);

        var p = system.Particles[0];
        Assert.Equal(1f, p.NormalizedAge * 2f, 4);
        Assert.Equal(1f, p.Size, 4);
        Assert.Equal(0.5f, p.Color.R, 4);
        Assert.Equal(0.5f, p.Color.A, 4);
        Assert.True(p.Velocity.Y < -9f && p.Position.Y < -2f);
    }

    [Fact]
    public void ConeShape_FliesAlongForwardWithinTheAngle()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var system = Burst(200);
        system.Shape = ParticleShape.Cone;
        // With radius zero all particles leave from one point, so only the angle spreads them. The
        // Z part of a unit direction is the cosine of its angle to forward, hence at least cos
        // 30°, about 0.866, less a rounding margin.
        system.ShapeRadius = 0f;
        system.ShapeAngle = 30f;
        host.Step();
        foreach (var p in system.Particles)
        {
            var direction = Vector3.Normalize(p.Velocity);
            Assert.True(direction.Z >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
        }
    }

    [Fact]
    public void Stop_WithChildren_StopsTheTree_AndClearEmptiesIt()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var parent = Burst(5, lifetime: 10f, looping: true);
        var child = new SceneObject("Child", parent.Transform).AddComponent<ParticleSystem>();
        child.EmissionRate = 20f;
        host.Step(2);
        Assert.True(child.ParticleCount > 0);

        // A plain Stop reaches the children and ends emission but keeps live particles, so
        // HasFinished stays false until they are gone.
        parent.Stop();
        Assert.False(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        Assert.False(parent.HasFinished());
        int before = child.ParticleCount;
        host.Step();
        Assert.Equal(before, child.ParticleCount);

        parent.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.HasFinished(withChildren: false));
        // The parent is empty by now, but the child still holds particles and HasFinished counts
        // children by default. Clear reaches them too, which is why the next check passes.
        Assert.False(parent.HasFinished());
        parent.Clear();
        Assert.True(parent.HasFinished());

        // Play restarts the cycle from time 0, so the parent's burst fires again, and it also
        // restarts the child.
        parent.Play();
        host.Step();
        Assert.Equal(5, parent.ParticleCount);
        Assert.True(child.IsEmitting);
    }

    [Fact]
    public void Capacity_CapsTheLiveParticles()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var system = Burst(50);
        system.MaxParticles = 16;
        host.Step();
        Assert.Equal(16, system.ParticleCount);
        // Emit at the cap adds nothing, and it does not throw.
        system.Emit(5);
        Assert.Equal(16, system.ParticleCount);
    }

    [Theory]
    [InlineData(40, 1000, 40)]
    [InlineData(1500, 1000, 1000)]
    [InlineData(300, 100, 100)]
    public void BurstOnlyBuffer_GrowsWithItsBursts_UpToTheCap(int burst, int cap, int alive)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var system = Burst(burst);
        system.MaxParticles = cap;
        // The counter covers the current thread only, so just the work host.Step does on this
        // thread is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(alive, system.ParticleCount);
        Assert.Equal(cap, system.MaxParticles);

        // Room for what was emitted, doubling: a small burst does not pay for the whole cap.
        Assert.True(allocated < 4 * alive * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>() + 4096, $"{allocated} bytes for {alive} particles");

        // Lowering the cap under the live count drops the newest.
        system.MaxParticles = alive / 2;
        Assert.Equal(alive / 2, system.ParticleCount);
    }

    [Fact]
    public void LocalSystem_MapsParticlesThroughItsObject()
    {
        using var host = new HeadlessHost();
        var system = Burst(1);
        system.Transform.Position = new Vector3(0, 3, 0);
        system.Transform.LocalScale = new Vector3(2f);
        Assert.Equal(2f, system.SizeScale);
        Assert.Equal(new Vector3(0, 3, 0), system.ParticlesToWorldMatrix.Translation);
        // In world space the particles already hold world positions, so the object's transform
        // must not be applied a second time.
        system.SimulationSpace = ParticleSimulationSpace.World;
        Assert.Equal(System.Numerics.Matrix4x4.Identity, system.ParticlesToWorldMatrix);
    }
}

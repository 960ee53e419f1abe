/*
 * Holds particle and trail code to zero allocations per frame on the calling thread. Both tests
 * build their objects, run warm-up steps so that one-time allocations are over, and then compare
 * the thread's allocation counter before and after a long loop. The second test also checks that
 * an emitter with bursts only reserves its storage when it is enabled, in proportion to its
 * bursts.
 */
using System.Numerics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Tests.Rendering;

public class AllocationTests
{
    [Fact]
    public void RunningParticlesAndTrails_AllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var system = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        system.EmissionRate = 200f;
        system.StartLifetime = new FloatRange(0.5f, 1f);
        system.Bursts.Add(new ParticleBurst(0.1f, 30));
        system.GravityModifier = 1f;
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        // Two vertices per point, with room for one point more than MaxPoints. It is made before
        // the measurement and reused on each pass.
        var strip = new TrailVertex[(trail.MaxPoints + 1) * 2];
        var world = host.Runtime.Rendering;
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Moving on each pass gives the trail new positions to record.
            trail.Transform.Position += new Vector3(0, 0, 0.2f);
            system.Simulate(1f / 60f);
            trail.OnLateStep();
            trail.BuildStrip(Vector3.Zero, strip);
            // Walking the list is part of the check: an enumerator that had to be boxed would show
            // up in the count.
            foreach (var renderer in world.MeshRenderers)
            {
                _ = renderer.Mesh;
            }

            _ = world.Cameras.Length + world.Trails.Length + world.ParticleSystems.Length;
            _ = system.HasFinished();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a pass in which nothing was allocated because nothing was emitted.
        Assert.True(system.ParticleCount > 0);
    }

    // burst, lifetime, duration, looping, cap, most alive
    [Theory]
    [InlineData(14, 0.45f, 0.45f, false, 1000, 14)] // the ball's hit effect, replayed whenever its cycle is over
    [InlineData(10, 2.5f, 1f, true, 1000, 30)] // looping: three cycles' bursts alive at once
    [InlineData(300, 1f, 1f, true, 100, 100)] // more than the cap: the cap is all it gets
    public void BurstOnlyEmitter_IsSizedWhenEnabled_AndNeverGrowsInPlay(int burst, float lifetime, float duration, bool looping, int cap, int mostAlive)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var root = new SceneObject("Effect");
        // Kept inactive during setup, so that enabling sees the final settings and its cost can be
        // measured alone.
        root.SetActive(false);
        var system = root.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = looping;
        system.Duration = duration;
        system.EmissionRate = 0f;
        system.StartLifetime = lifetime;
        system.MaxParticles = cap;
        system.Bursts.Add(new ParticleBurst(0f, burst));

        long beforeEnable = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(true);
        long enabling = GC.GetAllocatedBytesForCurrentThread() - beforeEnable;
        host.Step();

        // The first Play makes its cached delegate; that is once a process, not once an emitter.
        system.Play();
        // Clears what Play may have emitted, so the measured loop starts from an empty system.
        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        int peak = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 400 frames of 0.02 s make 8 s, which is several cycles in each case.
        for (int i = 0; i < 400; i++)
        {
            // Only the case that does not loop runs out and has to be started again.
            if (!system.IsEmitting)
            {
                system.Play();
            }

            host.Step();
            peak = Math.Max(peak, system.ParticleCount);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // In the second case bursts start at 0, 1 and 2 s and live 2.5 s, so three overlap: 3 × 10
        // = 30. By 3 s the first is gone.
        Assert.Equal(mostAlive, peak);

        // Room for what the bursts can keep alive, not for a cap far above it.
        int particle = System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>();
        // For the first case the limit is 2 × min(1000, 14 × 4) = 112 particles plus 4096 bytes
        // for everything else.
        Assert.True(enabling < (2 * Math.Min(cap, burst * 4) * particle) + 4096, $"{enabling} bytes on enabling");
    }
}

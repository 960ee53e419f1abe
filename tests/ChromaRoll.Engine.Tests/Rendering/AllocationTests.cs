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
        var strip = new TrailVertex[(trail.MaxPoints + 1) * 2];
        var world = host.Runtime.Rendering;
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            trail.Transform.Position += new Vector3(0, 0, 0.2f);
            system.Simulate(1f / 60f);
            trail.OnLateStep();
            trail.BuildStrip(Vector3.Zero, strip);
            foreach (var renderer in world.MeshRenderers)
            {
                _ = renderer.Mesh;
            }

            _ = world.Cameras.Length + world.Trails.Length + world.ParticleSystems.Length;
            _ = system.HasFinished();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(system.ParticleCount > 0);
    }
}

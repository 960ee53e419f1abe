/*
 * Wraps a headless host for the physics tests and offers short builders for boxes, spheres and
 * bodies. A test first makes a collider with Box or Sphere, both of which start from Object, and
 * may pass it to Body to make it move; a collider left alone stays static. Step then advances
 * whole frames.
 */
using System.Numerics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;

namespace ChromaRoll.Engine.Tests.Physics;

/// <summary>A headless runtime whose frames are exactly one fixed step, with builders for physics objects.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(float frameTime = 0.02f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public PhysicsWorld Physics => Runtime.Physics;

    public void Step(int frames = 1) => Host.Step(frames);

    public SceneObject Object(string name, Vector3 position, int layer = 0)
    {
        // Layer and position are set before the builders attach a collider, so the collider joins
        // the world in its final place.
        var obj = new SceneObject(Runtime, name) { Layer = layer };
        obj.Transform.Position = position;
        return obj;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var obj = Object(name, position, layer);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public Rigidbody Body(Collider collider, bool kinematic = false, bool gravity = true)
    {
        // The Rigidbody goes on the collider's own object, which ties the two together.
        var body = collider.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        return body;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        var obj = Object(name, position, layer);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public void Dispose() => Host.Dispose();
}

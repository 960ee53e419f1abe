/*
 * Checks collision events, sphere casts and layer rules against a real physics world. Each test
 * owns a PhysicsScene, fills it with boxes and spheres, and disposes it at the end. Events are
 * gathered by subscribing before the scene is stepped, while casts are asked for directly and need
 * no step. The layer tests judge by where a body ends up: falling past an obstacle shows that the
 * pair was ignored.
 */
using System.Numerics;
using ChromaRoll.Engine.Physics;
using R3;

namespace ChromaRoll.Engine.Tests.Physics;

public sealed class CollisionTests
{
    [Fact]
    public void DynamicSphereThrownAtKinematicBoxes_ReportsCollisionEnterWithAContactPointOnTheStruckBox()
    {
        using var scene = new PhysicsScene();
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 3; i++)
        {
            // Unit boxes set 1.01 apart leave gaps of 0.01, so the neighbours are very close to
            // the ball's target without touching it.
            var box = scene.Box($"Chunk{i}", new Vector3(0f, 0f, i * 1.01f), Vector3.One, layer: PhysicsLayers.FrozenChunk);
            scene.Body(box, kinematic: true, gravity: false).Constraints = RigidbodyConstraints.FreezeAll;
            boxes.Add(box);
        }

        var ball = scene.Sphere("Ball", new Vector3(-4f, 0f, 1.01f), layer: PhysicsLayers.Player);
        // Without gravity the ball flies straight along X at the height and depth of the middle
        // box.
        var body = scene.Body(ball, gravity: false);
        body.Velocity = new Vector3(8f, 0f, 0f);
        var hits = new List<Collision>();
        var boxSide = new List<Collision>();
        // One subscription listens on the ball's body and the other on the struck box's collider,
        // so the same impact is seen from both sides.
        using var d1 = body.OnCollisionEnter.Subscribe(hits.Add);
        using var d2 = boxes[1].OnCollisionEnter.Subscribe(boxSide.Add);

        scene.Step(60);

        // Exactly one event is allowed: the neighbours must not report, and a lasting contact must
        // not enter twice.
        var hit = Assert.Single(hits);
        Assert.Same(boxes[1], hit.Collider);
        Assert.Same(ball, hit.ThisCollider);
        Assert.Same(boxes[1].AttachedRigidbody, hit.Rigidbody);
        Assert.True(hit.ContactCount >= 1);
        var contact = hit.GetContact(0);
        // On the struck face of the middle box, facing the ball.
        Assert.Equal(-0.5f, contact.Point.X, 0.02f);
        Assert.InRange(contact.Point.Z, 1.01f - 0.51f, 1.01f + 0.51f);
        // The normal points away from the other collider towards the listener's own, so the ball
        // sees -X here and the box sees +X below.
        Assert.True(Vector3.Dot(contact.Normal, -Vector3.UnitX) > 0.99f);
        // The ball was thrown at 8, so a value above 7 is the speed of approach and not what is
        // left after the impact.
        Assert.True(hit.RelativeVelocity.X > 7f);
        Assert.Throws<ArgumentOutOfRangeException>(() => hit.GetContact(hit.ContactCount));

        var seenByBox = Assert.Single(boxSide);
        Assert.Same(ball, seenByBox.Collider);
        Assert.True(Vector3.Dot(seenByBox.GetContact(0).Normal, Vector3.UnitX) > 0.99f);

        // Kinematic boxes are not pushed.
        Assert.Equal(new Vector3(0f, 0f, 1.01f), boxes[1].AttachedRigidbody!.Position);
    }

    [Fact]
    public void SphereCastFromTheBall_ReturnsEveryBoxItOverlaps_NotOnlyTheNearest()
    {
        using var scene = new PhysicsScene();
        var expected = new List<Collider>();
        for (int x = 0; x < 6; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                var box = scene.Box($"Chunk{x}_{y}", new Vector3(x * 0.5f, y * 0.5f, 0f), new Vector3(0.5f), layer: PhysicsLayers.FrozenChunk);
                scene.Body(box, kinematic: true, gravity: false).Constraints = RigidbodyConstraints.FreezeAll;
                // The sphere reaches x = -0.6 + 1.2 = 0.6. Column 1 starts at 0.25 and is
                // overlapped; column 2 starts at 0.75 and is out of reach. The upward cast does
                // not change this.
                if (x <= 1)
                {
                    expected.Add(box);
                }
            }
        }

        // A box on another layer inside the sphere is left out by the mask.
        scene.Box("Decoration", new Vector3(0f, 0.5f, -0.5f), new Vector3(0.3f), layer: PhysicsLayers.Obstacle);
        var ballPosition = new Vector3(-0.6f, 0.5f, 0f);
        float r = 1.2f;
        var hits = new List<RaycastHit>();
        int mask = scene.Runtime.Layers.GetMask(PhysicsLayers.FrozenChunkName);

        int count = scene.Physics.SphereCastAll(ballPosition, r, Vector3.UnitY, r, mask, hits);

        Assert.Equal(hits.Count, count);
        // Both sides are sorted by name, because this line is only about which boxes were found.
        // The next one checks that hits come in order of rising distance.
        Assert.Equal(expected.OrderBy(c => c.Name), hits.Select(h => h.Collider).OrderBy(c => c.Name));
        Assert.Equal(hits.Select(h => h.Distance).Order(), hits.Select(h => h.Distance));
        Assert.All(hits, h => Assert.InRange(h.Distance, 0f, r));

        // A chunk moved off the mask's layer in a handler is not found by the next cast of the same step.
        hits[0].Collider.SceneObject.Layer = PhysicsLayers.ReleasedChunk;
        // No step runs between the layer change and this cast, so the query must go by the layer
        // the object has now.
        Assert.Equal(count - 1, scene.Physics.SphereCastAll(ballPosition, r, Vector3.UnitY, r, mask, new List<RaycastHit>()));
    }

    [Fact]
    public void LayersTheMatrixExcludes_PassThroughEachOtherWithoutNotifications()
    {
        using var scene = new PhysicsScene();
        scene.Physics.CollisionMatrix.IgnoreLayerCollision(PhysicsLayers.ReleasedChunk, PhysicsLayers.FrozenChunk);
        var frozen = scene.Box("Frozen", Vector3.Zero, Vector3.One, layer: PhysicsLayers.FrozenChunk);
        // The kinematic box stays in place, right below the released one, which would land on it
        // if the pair collided.
        scene.Body(frozen, kinematic: true);
        var falling = scene.Body(scene.Box("Released", new Vector3(0f, 2f, 0f), Vector3.One, layer: PhysicsLayers.ReleasedChunk));
        int hits = 0;
        using var d = falling.OnCollisionEnter.Subscribe(_ => hits++);

        scene.Step(60);

        Assert.Equal(0, hits);
        // The frozen box ends at y = -0.5, so a centre below -2 has gone all the way through.
        Assert.True(falling.Position.Y < -2f);
    }

    [Fact]
    public void LayerChangedAtRunTime_TakesEffectForBodiesAlreadyTouching()
    {
        using var scene = new PhysicsScene();
        scene.Physics.CollisionMatrix.IgnoreLayerCollision(PhysicsLayers.LooseChunk, 0);
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var piece = scene.Body(scene.Box("Piece", new Vector3(0f, 0.5f, 0f), Vector3.One));
        scene.Step(100);
        // The ground's top is at 0, so a unit box at rest has its centre near 0.5.
        Assert.InRange(piece.Position.Y, 0.4f, 0.6f);

        // The piece is resting on the ground when its layer changes. The existing contact has to
        // be dropped and the body has to start falling without any push from the test.
        piece.SceneObject.Layer = PhysicsLayers.LooseChunk;
        scene.Step(50);

        Assert.True(piece.Position.Y < -1f);
    }
}

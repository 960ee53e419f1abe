/*
 * Checks that contact room reserved ahead of time keeps physics steps free of allocation while a
 * wall collapses. Wall builds the frozen boxes, with or without reserved room, and Release frees
 * one half at a time. The same collapse runs both ways, and the run without room must allocate,
 * which shows that the scene is heavy enough to judge by. The smaller tests cover room asked for
 * on a disabled collider and negative amounts.
 */
using System.Numerics;
using ChromaRoll.Engine.Physics;

namespace ChromaRoll.Engine.Tests.Physics;

public sealed class ContactRoomTests
{
    /// <summary>
    /// Six rows of eight make 48 boxes, so each half is 24 boxes, or three full rows.
    /// </summary>
    private const int c_Rows = 6;
    private const int c_Columns = 8;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WallReleasedInTwoHalves_AfterTheFirstSecond_StepsWithoutAllocating_OnlyWithRoomReserved(bool reserved)
    {
        // Like a building: frozen boxes released by halves, the second half falling onto the first
        // one's heap while it is measured. One thread, so Jitter's work stays on this one.
        using var scene = new PhysicsScene();
        scene.Physics.MultiThreaded = false;
        var wall = Wall(scene, reserved);
        var start = wall.Select(b => b.Position).ToArray();
        scene.Step();
        Release(wall, firstHalf: true);
        scene.Step(50);

        // Measuring starts once the first half has been falling for 50 steps. The second release,
        // ten steps on, falls inside the measured stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 100; step++)
        {
            if (step == 10)
            {
                Release(wall, firstHalf: false);
            }

            // The physics world is stepped directly, so the count covers its step and the release,
            // not the fixture's own stepping helper.
            scene.Physics.Step(0.02f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int moved = wall.Where((b, i) => Vector3.Distance(b.Position, start[i]) > 0.3f).Count();
        // More than 24 of the 48 boxes must have moved by over 0.3. Otherwise a wall that never
        // fell would pass with zero allocation.
        Assert.True(moved > wall.Length / 2, $"{moved} of {wall.Length} boxes moved; the wall did not come down");
        if (reserved)
        {
            Assert.Equal(0, allocated);
        }
        else
        {
            // Without the room the heap grows Jitter's records as it forms: the fixture exercises them.
            Assert.True(allocated > 0, "nothing grew without room reserved; the fixture cannot judge");
        }
    }

    [Fact]
    public void RoomReserved_WhileDisabled_IsMadeWhenTheColliderJoins()
    {
        using var scene = new PhysicsScene();
        var late = scene.Box("late", Vector3.Zero, Vector3.One);
        late.Enabled = false;
        // The collider is disabled at this point, so the request has to be remembered until it
        // joins the world in the step after it is enabled.
        late.ReserveContacts(24);
        scene.Step();
        late.Enabled = true;
        scene.Step();

        Assert.True(JitterCapacity.ContactCapacity(late.Body!.Body) >= 24);
    }

    [Fact]
    public void NegativeRoom_IsRefused()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("box", Vector3.Zero, Vector3.One);
        // Each argument is tried alone with -1, so each needs a check of its own.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.ReserveContacts(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.Reserve(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.Reserve(0, -1));
    }

    /// <summary>
    /// Boxes are returned row by row from the bottom, and Release depends on that order to tell the
    /// lower half from the upper.
    /// </summary>
    private static Rigidbody[] Wall(PhysicsScene scene, bool reserved)
    {
        var ground = scene.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var boxes = new Rigidbody[c_Rows * c_Columns];
        for (int row = 0; row < c_Rows; row++)
        {
            for (int column = 0; column < c_Columns; column++)
            {
                // The ground's top is at 0, so the bottom row stands on it at 0.5 and each row
                // above leaves a gap of 0.01.
                var box = scene.Box($"box {row},{column}", new Vector3(column * 1.01f, 0.5f + (row * 1.01f), 0f), Vector3.One);
                var body = scene.Body(box, kinematic: true, gravity: false);
                if (reserved)
                {
                    box.ReserveContacts(32);
                }

                boxes[(row * c_Columns) + column] = body;
            }
        }

        if (reserved)
        {
            // The ground may end up touching every box, so it gets room for 48 + 1 = 49.
            ground.ReserveContacts(boxes.Length + 1);
            scene.Physics.Reserve(boxes.Length, boxes.Length * 4);
        }

        return boxes;
    }

    // The bottom rows first, given a push apart; then the rows above fall onto them.
    private static void Release(Rigidbody[] wall, bool firstHalf)
    {
        for (int i = 0; i < wall.Length; i++)
        {
            // Indexes 0 to 23 are rows 0 to 2, the lower half.
            bool lower = i < wall.Length / 2;
            if (lower != firstHalf)
            {
                continue;
            }

            var body = wall[i];
            body.IsKinematic = false;
            body.UseGravity = true;
            // The sideways push grows with distance from the middle: column 0 gets (0 - 4) * 0.8 =
            // -3.2, column 4 gets 0 and column 7 gets 2.4. The depth cycles through -1, 0 and 1,
            // so the boxes scatter both ways.
            body.Velocity = new Vector3(((i % c_Columns) - (c_Columns / 2f)) * 0.8f, 1f, (i % 3) - 1f);
        }
    }
}

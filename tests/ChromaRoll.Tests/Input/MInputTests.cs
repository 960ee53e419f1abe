/*
 * Checks how the input manager turns pointer presses and moves into taps, swipes, joystick values
 * and pointer movement. Each test drives an InputRig, whose Down, Move and Up also advance the
 * engine, so results can be read straight after the call. Gestures are compared through the rig's
 * ordered list of event strings, while joystick and movement state is read from the published
 * CInput contract. That contract is found through a shared module registry, so a rig has to be
 * disposed before its registration goes away. Expected distances follow from the screen size given
 * to the rig.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Input;
using R3;

namespace ChromaRoll.Tests.Input;

public sealed class MInputTests
{
    [Fact]
    public void Press_TapsBeforeHold_InBindingOrder_AndDragsReportPositions()
    {
        using var rig = new InputRig();
        rig.Down(100, 500);
        // The list comparison fixes the order as well as the content: hold comes first, then the
        // general tap, then the tap for the screen half.
        Assert.Equal(["hold", "tap", "left"], rig.Events);
        Assert.True(rig.Input.IsPressed.Value);

        rig.Move(130, 500);
        rig.Move(160, 520);
        rig.Up(160, 520);

        // The first move yields both begin and drag at its own position, not at the press
        // position. The release reports the press length: three frames of 1/60 s make 0.05.
        Assert.Equal(["hold", "tap", "left", "begin 130,500", "drag 130,500", "drag 160,520", "released 0.05", "end 160,520"], rig.Events);
        Assert.False(rig.Input.IsPressed.Value);
        Assert.Same(rig.Manager.InputRect, rig.Input.Rect.Value);
    }

    [Theory]
    [InlineData(539f, "left")]
    [InlineData(540f, "left")]
    [InlineData(540.5f, "right")]
    [InlineData(541f, "right")]
    public void TapAtHalfTheWidth_IsALeftTap(float x, string side)
    {
        using var rig = new InputRig(width: 1080);
        rig.Down(x, 300);
        Assert.Equal(["hold", "tap", side], rig.Events);
    }

    [Fact]
    public void OddWidth_HalvedInWholePixels_PutsTheMiddleColumnLeft()
    {
        using var rig = new InputRig(width: 1081);
        // 1081 halved in whole pixels is 540, so 540.5 lies right of the limit. Halving as a float
        // would give 540.5 and make this a left tap.
        rig.Down(540.5f, 300);
        Assert.Equal("right", rig.Events[^1]);
    }

    /// <summary>
    /// Both limits are inclusive: at 0.01 s a frame, 30 frames (0.30 s) and 40 px still count as a
    /// tap, while 31 frames or 41 px do not.
    /// </summary>
    [Theory]
    [InlineData(30, 0f, true)]
    [InlineData(31, 0f, false)]
    [InlineData(10, 40f, true)]
    [InlineData(10, 41f, false)]
    public void TimedTap_FiresForAShortStillPress(int heldFrames, float moved, bool fires)
    {
        using var rig = new InputRig(frameTime: 0.01f);
        // Pressing on the pointer itself advances no frame, so the held time is exactly the frames
        // stepped next.
        rig.Pointer.Down(new Vector2(300, 300));
        rig.Step(heldFrames);
        rig.Up(300 + moved, 300);

        Assert.Equal(fires ? 1 : 0, rig.Count("timed"));
        Assert.Contains($"released {heldFrames * 0.01f:0.00}", rig.Events);
    }

    [Fact]
    public void HorizontalSwipes_OnA1080WideScreen_FireAfter324ThenEvery486Pixels()
    {
        using var rig = new InputRig(width: 1080);
        rig.Down(100, 500);
        var fired = new List<float>();
        for (float x = 127; x <= 1000; x += 27)
        {
            int before = rig.Count("swipe right");
            rig.Move(x, 500);
            if (rig.Count("swipe right") > before)
            {
                fired.Add(x);
            }
        }

        // The finger starts at 100, so the first swipe is due at 100 + 324 = 424 and the second at
        // 424 + 486 = 910. The 27 px step lands on both exactly; a third would need 1396, beyond
        // the loop's end.
        Assert.Equal([424f, 910f], fired);
        Assert.Equal(0, rig.Count("swipe left"));
    }

    [Fact]
    public void Reversal_FiresTheOppositeSwipe_AfterTheFullFirstDistanceFromTheTurningPoint()
    {
        using var rig = new InputRig(width: 1080);
        rig.Down(500, 500);
        // Moving right from 500 to 700 covers only 200 px, too little for a right swipe, but it
        // sets the point from which the way back is measured.
        for (float x = 540; x <= 700; x += 40)
        {
            rig.Move(x, 500);
        }

        var fired = new List<float>();
        for (float x = 660; x >= 300; x -= 12)
        {
            int before = rig.Count("swipe left");
            rig.Move(x, 500);
            if (rig.Count("swipe left") > before)
            {
                fired.Add(x);
            }
        }

        // Turned at 700: the first left swipe needs 324 px from there.
        Assert.Equal([372f], fired);
        Assert.Equal(0, rig.Count("swipe right"));
    }

    [Fact]
    public void RestLongerThanTheLookBack_StartsTheGestureAgainAtTheFirstThreshold()
    {
        using var rig = new InputRig(width: 1080);
        rig.Down(100, 500);
        for (float x = 150; x <= 450; x += 50)
        {
            rig.Move(x, 500);
        }

        // The swipe came at 450, the first step past 100 + 324 = 424.
        Assert.Equal(1, rig.Count("swipe right"));

        // Resting 0.6 s: the swipe start moves to where the finger rests, and the count starts again.
        rig.Step(36);
        // From the resting place at 450 this is 250 px, still short of 324; 774 is exactly 324 px
        // away. Without the restart the longer second distance of 486 would apply and 774 would
        // not fire.
        rig.Move(700, 500);
        Assert.Equal(1, rig.Count("swipe right"));
        rig.Move(774, 500);
        Assert.Equal(2, rig.Count("swipe right"));
    }

    [Fact]
    public void SecondVerticalSwipe_WithSensitivityZero_NeedsAFullScreenHeight()
    {
        using var rig = new InputRig(width: 1080, height: 1920, configure: m => m.SecondVerticalSwipeSensitivity = 0f);
        rig.Down(500, 10);
        var fired = new List<float>();
        // The loop runs past the top of the 1920 px screen because the second swipe is due only at
        // 334 + 1920 = 2254. The first is due at 10 + 324 = 334, the same distance as for
        // horizontal swipes on this width.
        for (float y = 22; y <= 1920 + 400; y += 12)
        {
            int before = rig.Count("swipe up");
            rig.Move(500, y);
            if (rig.Count("swipe up") > before)
            {
                fired.Add(y);
            }
        }

        Assert.Equal([334f, 334f + 1920f], fired);
    }

    /// <summary>
    /// The scale follows the area, not the width: 960 x 540 has a quarter of the pixels, so half
    /// output needs 20 px instead of 80. On the large screen the output is (distance - 10) / (150 -
    /// 10), so 80 px gives 70 / 140 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 80f)]
    [InlineData(960, 540, 20f)]
    public void JoystickDistances_ScaleWithTheScreensPixelCount(int width, int height, float halfWay)
    {
        using var rig = new InputRig(width, height);
        rig.Down(400, 300);
        Assert.Equal(new Vector2(400, 300), rig.Input.StaticJoystickInputStartPoint.Value);
        Assert.Equal(new Vector2(400, 300), rig.Input.DynamicJoystickInputStartPoint.Value);

        rig.Move(400 + halfWay, 300);

        Assert.True(rig.Input.StaticJoystickInputActive.Value);
        Assert.True(rig.Input.DynamicJoystickInputActive.Value);
        AssertNear(new Vector2(0.5f, 0f), rig.Input.CurrentStaticJoystickInput.Value);
        AssertNear(new Vector2(0.5f, 0f), rig.Input.CurrentDynamicJoystickInput.Value);

        rig.Up(400 + halfWay, 300);
        Assert.False(rig.Input.StaticJoystickInputActive.Value);
        Assert.False(rig.Input.DynamicJoystickInputActive.Value);
        Assert.Equal(Vector2.Zero, rig.Input.CurrentDynamicJoystickInput.Value);
    }

    [Fact]
    public void JoystickOutput_IsZeroInsideTheDeadZone_AndFullBeyondTheMaximum()
    {
        using var rig = new InputRig(1920, 1080);
        rig.Down(400, 300);
        rig.Move(400, 309);
        rig.Move(400, 309.5f);
        // 9.5 px is still within the 10 px dead zone, so the output is exactly zero.
        Assert.Equal(Vector2.Zero, rig.Input.CurrentStaticJoystickInput.Value);
        rig.Move(400, 700);
        // 400 px is far beyond the 150 px maximum, and the output is held at length 1.
        AssertNear(new Vector2(0, 1), rig.Input.CurrentStaticJoystickInput.Value);
    }

    [Fact]
    public void OnlyX_VerticalMovementNeverChangesTheOutput()
    {
        using var rig = new InputRig(1920, 1080, configure: m =>
        {
            m.SJoysticActiveAxes = MInput.ActiveAxes.OnlyX;
            m.DJoysticActiveAxes = MInput.ActiveAxes.OnlyX;
        });
        rig.Down(400, 300);
        rig.Move(400, 600);
        Assert.Equal(Vector2.Zero, rig.Input.CurrentStaticJoystickInput.Value);
        Assert.Equal(Vector2.Zero, rig.Input.CurrentDynamicJoystickInput.Value);
        rig.Move(480, 100);
        // Only the 80 px sideways count, giving 70 / 140 = 0.5. The 200 px of vertical offset
        // changes neither direction nor strength.
        AssertNear(new Vector2(0.5f, 0), rig.Input.CurrentStaticJoystickInput.Value);
        AssertNear(new Vector2(0.5f, 0), rig.Input.CurrentDynamicJoystickInput.Value);
    }

    [Fact]
    public void PresetAnchor_IsPublishedAtOnce_AndPressingComputesTheOutput()
    {
        using var rig = new InputRig(1920, 1080, configure: m =>
        {
            var anchor = ChromaRoll.Engine.UI.RectTransform.Create("Anchor");
            anchor.Transform.Position = new Vector3(200, 200, 0);
            m.PresetAnchor = anchor;
            m.UsePresetAnchorPosition = true;
        });
        // Read before any press: the start point comes from the anchor, not from a finger.
        Assert.Equal(new Vector2(200, 200), rig.Input.StaticJoystickInputStartPoint.Value);

        rig.Down(280, 200);
        Assert.True(rig.Input.StaticJoystickInputActive.Value);
        // The press lands 80 px from the anchor and already gives half output, without any move.
        AssertNear(new Vector2(0.5f, 0), rig.Input.CurrentStaticJoystickInput.Value);
        rig.Up(280, 200);
        Assert.False(rig.Input.StaticJoystickInputActive.Value);
    }

    [Fact]
    public void DynamicAnchor_GlidesTowardsAFarFinger_UntilWithinItsMaximumDistance()
    {
        using var rig = new InputRig(1920, 1080, configure: m => m.AnchorPointVelocity = 10f);
        rig.Down(100, 100);
        rig.Move(400, 100);
        var anchors = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            anchors.Add(rig.Input.DynamicJoystickInputStartPoint.Value.X);
            rig.Step();
        }

        // 10 px a frame until it is 180 px behind the finger at 220, then it stays.
        Assert.Equal(110f, anchors[0]);
        Assert.Equal(220f, rig.Input.DynamicJoystickInputStartPoint.Value.X);
        // The values 110, 120 and so on up to 220 are twelve; the remaining samples repeat 220.
        Assert.Equal(12, anchors.Distinct().Count());
    }

    [Fact]
    public void DynamicAnchor_WithoutGliding_JumpsToHalfItsMaximumBehindTheFinger()
    {
        using var rig = new InputRig(1920, 1080, configure: m => m.UseSmoothAnchorMovement = false);
        rig.Down(100, 100);
        rig.Move(400, 100);
        // The anchor lands 90 px behind the finger, half of the 180 px limit: 400 - 90 = 310. The
        // output is then (90 - 10) / 140 = 80 / 140.
        Assert.Equal(new Vector2(310, 100), rig.Input.DynamicJoystickInputStartPoint.Value);
        AssertNear(new Vector2(80f / 140f, 0), rig.Input.CurrentDynamicJoystickInput.Value);
    }

    [Fact]
    public void PointerMovement_FollowsDrags_AndFallsToZeroWhenThePointerRests()
    {
        using var rig = new InputRig();
        rig.Down(100, 100);
        rig.Move(130, 110);
        // The value is the change since the previous frame, not the distance from the press, so
        // the next move reports 20, not 50.
        Assert.Equal(new Vector2(30, 10), rig.Input.CurrentPointerMovement.Value);
        rig.Move(150, 110);
        Assert.Equal(new Vector2(20, 0), rig.Input.CurrentPointerMovement.Value);
        rig.Step();
        Assert.Equal(Vector2.Zero, rig.Input.CurrentPointerMovement.Value);
    }

    [Fact]
    public void DisabledManager_EmitsNothing_ButKeepsItsContractRegistered()
    {
        using var rig = new InputRig();
        rig.Manager.Enabled = false;
        rig.Down(100, 100);
        rig.Move(200, 100);
        rig.Up(200, 100);
        Assert.Empty(rig.Events);
        Assert.Same(rig.Input, Modules.All.Resolve<CInput>());

        rig.Manager.Enabled = true;
        // Enabling alone emits nothing; the list holds just the events of this new press.
        rig.Down(100, 100);
        Assert.Equal(["hold", "tap", "left"], rig.Events);
    }

    [Fact]
    public void DestroyedManager_WithdrawsItsContract()
    {
        // Disposed by hand, not by a using declaration, because the registry is checked
        // afterwards.
        var rig = new InputRig();
        Assert.NotNull(Modules.All.Resolve<CInput>());
        rig.Dispose();
        Assert.Null(Modules.All.Resolve<CInput>());
    }

    [Fact]
    public void ManagerWithoutAnImage_RegistersNothing_AndSaysWhy()
    {
        using var scope = new ChromaRoll.Tests.Ecs.EngineScope();
        scope.Object("MInput").AddComponent<MInput>();
        Assert.Null(Modules.All.Resolve<CInput>());
        // The failure reaches the scope's list of exceptions instead of being thrown into the
        // test.
        Assert.Contains(scope.Exceptions, e => e.Contains("no input image", StringComparison.Ordinal));
    }

    [Fact]
    public void Gestures_AllocateNothing_OnceWarm()
    {
        using var rig = new InputRig();
        void Gesture(float direction)
        {
            rig.Down(540, 960);
            for (int i = 1; i <= 40; i++)
            {
                rig.Move(540 + (12 * i * direction), 960 + (5 * i));
            }

            rig.Up(540 + (480 * direction), 1160);
            rig.Step(40);
        }

        // One gesture each way before measuring, so that first-use costs such as JIT compilation
        // and buffer growth are not counted.
        Gesture(1);
        Gesture(-1);
        // Recording builds a string per event, which would show up as allocation.
        rig.StopRecording();
        var drags = new int[1];
        // The counter travels as subscription state and the lambda is static, so no closure is
        // made; subscribing before the first reading keeps its own cost out as well.
        using var counter = rig.Input.OnDrag.Subscribe(drags, static (_, count) => count[0]++);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Gesture(1);
        Gesture(-1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two gestures of 40 moves each. This proves that drags were really delivered while
        // allocation was measured.
        Assert.Equal(80, drags[0]);
        Assert.Equal(0L, allocated);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}");
}

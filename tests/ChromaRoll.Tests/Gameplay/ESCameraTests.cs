/*
 * Checks how the camera system places the main camera: on the ball's camera mount while on the
 * track, shaken after hits, held still after the destruction zone is entered, and at a fixed
 * offset from the ball in the destruction stage. The tests drive it through level loads and
 * through events on the static EventManager, then compare positions after a number of fixed steps.
 * The flags Follow, FollowBySpline and CameraShake show which mode is active, and a new level load
 * must put them back to track following.
 */
using System.Numerics;
using ChromaRoll.Common.Events;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Gameplay;

namespace ChromaRoll.Tests.Gameplay;

public sealed class ESCameraTests
{
    [Fact]
    public void OnTheTrack_TheCameraCopiesTheBallsCameraMount()
    {
        using var rig = new GameplayRig();
        rig.Load();
        var camera = rig.Camera.MainCamera!.Transform;
        var mount = rig.Ball.CameraTransform!;
        AssertNear(mount.Position, camera.Position);
        Assert.True(rig.CameraSystem.Follow && rig.CameraSystem.FollowBySpline);

        rig.Start();
        rig.Step(40);

        Assert.True(camera.Position.Z > 0f);
        // At 10 units a second one step of 0.02 s covers 0.2, so 0.25 allows a lag of one step but
        // not two.
        Assert.True(Vector3.Distance(mount.Position, camera.Position) < 0.25f, "At most one step behind the mount.");
        Assert.Equal(mount.Rotation, camera.Rotation);
    }

    [Fact]
    public void RepeatedHits_StretchTheShake_UntilAShakeTimeAfterTheLast()
    {
        using var rig = new GameplayRig();
        rig.Load();
        var camera = rig.Camera.MainCamera!.Transform;
        var mount = rig.Ball.CameraTransform!;
        bool Shaken() => Vector3.Distance(mount.Position, camera.Position) > 1e-4f;

        // The hits come 25 steps apart, half a shake time, for 125 steps in all. If a hit did not
        // extend the running shake, it would end after about 50 steps and the check inside the
        // loop would fail.
        for (int hit = 0; hit < 5; hit++)
        {
            EventManager.TriggerEvent(Events.Player_Hit);
            for (int i = 0; i < 25; i++)
            {
                rig.Step();
                Assert.True(rig.CameraSystem.CameraShake);
            }
        }

        // After the last hit: shaking for about CameraShakeTime (1 s, 50 steps) more, then still.
        int shaken = 0;
        // The cap of 200 keeps a shake that never ends from hanging the test; the range check
        // below then fails.
        while (shaken < 200 && rig.CameraSystem.CameraShake)
        {
            rig.Step();
            shaken++;
        }

        // The 25 steps already run since the last hit are added back, so about 25 more are
        // expected here.
        Assert.InRange(shaken + 25, 50, 54);
        rig.Step();
        Assert.False(Shaken());
        AssertNear(mount.Position, camera.Position);
    }

    [Fact]
    public void DestructionZoneEnter_DuringAShake_FreezesTheCameraWhereItIs()
    {
        using var rig = new GameplayRig();
        rig.Load();
        rig.Start();
        var camera = rig.Camera.MainCamera!.Transform;
        EventManager.TriggerEvent(Events.Player_Hit);
        rig.Step(5);
        EventManager.TriggerEvent(Events.Destruction_Zone_Enter);
        // Read straight after the event and in mid-shake, so the comparison covers the shake
        // stopping as well as the following.
        var frozen = camera.Position;
        rig.Step(30);

        Assert.False(rig.CameraSystem.Follow);
        Assert.Equal(frozen, camera.Position);
        // The mount rolls on for 30 steps, about 6 units, which shows that the camera stood still
        // while its target moved.
        Assert.True(rig.Ball.CameraTransform!.Position.Z > frozen.Z + 3f);
    }

    [Fact]
    public void LevelLoad_WhileStill_ResumesFollowingOnTheTrack()
    {
        using var rig = new GameplayRig();
        rig.Load();
        EventManager.TriggerEvent(Events.Player_Hit);
        EventManager.TriggerEvent(Events.Destruction_Zone_Enter);
        rig.Step();
        // Moving the old level 50 units aside would expose a camera that still held on to its
        // mount after the new load.
        rig.Level!.Root.Transform.Position = new Vector3(50f, 0f, 0f);
        SceneObjectDestroy(rig);

        rig.Load();

        Assert.True(rig.CameraSystem.Follow);
        Assert.True(rig.CameraSystem.FollowBySpline);
        Assert.False(rig.CameraSystem.CameraShake);
        AssertNear(rig.Ball.CameraTransform!.Position, rig.Camera.MainCamera!.Transform.Position);
    }

    [Fact]
    public void DestructionStage_ChasesTheFreeBallAtTheOffsetItHadThen()
    {
        using var rig = new GameplayRig();
        rig.Load(l =>
        {
            LevelParts.StageTrigger(l.Parent, l.Spline, 6f, l.Width, GameStage.Destruction);
            LevelParts.Ground(l.Parent, "End", new Vector3(0f, 0f, 120f), Quaternion.Identity, new Vector3(16f, 1f, 40f), l.Kit);
        });
        rig.Start();
        rig.StepUntil(() => rig.Game.CurrentStage == GameStage.Destruction);
        var camera = rig.Camera.MainCamera!.Transform;
        // The offset and rotation are taken at the stage start, and the camera must keep both
        // while the ball moves freely.
        var offset = rig.Ball.Body!.Position - camera.Position;
        var rotation = camera.Rotation;
        rig.Step(30);

        Assert.False(rig.CameraSystem.FollowBySpline);
        // Moved in the fixed step before physics, so at most one step behind.
        AssertNear(rig.Ball.Body.Position - offset, camera.Position, 0.3f);
        Assert.True(camera.Position.Z > 3f);
        Assert.Equal(rotation, camera.Rotation);
    }

    /// <summary>
    /// Steps once after Destroy, so the engine has handled the removal before the caller loads the
    /// next level.
    /// </summary>
    private static void SceneObjectDestroy(GameplayRig rig)
    {
        ChromaRoll.Engine.Objects.SceneObject.Destroy(rig.Level!.Root);
        rig.Step();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}");
}

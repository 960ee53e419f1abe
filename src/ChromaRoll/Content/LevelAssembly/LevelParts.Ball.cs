using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Content.LevelAssembly;

public static partial class LevelParts
{
    /// <summary>Where the camera mount sits behind and above a ball of scale 1, in the ball's frame.</summary>
    public static readonly Vector3 CameraMountOffset = new(0f, 3.2f, -6.5f);

    /// <summary>The point, in the ball's frame, the camera mount looks at.</summary>
    public static readonly Vector3 CameraLookAt = new(0f, 0.5f, 5f);

    /// <summary>
    /// The ball of colour <paramref name="color"/> at the start of <paramref name="track"/>: a kinematic
    /// body on layer "Player" driven by a spline follower along the track, a model coloured by the
    /// kit, a trail, a camera mount behind it and the kit's effects.
    /// </summary>
    public static CPlayer Ball(Transform parent, CSpline track, ColorCode color, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(kit);
        var spline = track.SplinePath ?? throw new ArgumentException("The track has no spline.", nameof(track));
        var start = TrackPose.At(spline, 0f, 0f, 0.5f);
        var ball = Child(parent, "Ball", start.Position, start.Rotation);
        ball.Layer = LayerOf(ball, PhysicsLayers.PlayerName);

        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.ContinuousCollision = true;
        body.AngularDamping = 0.05f;
        var collider = ball.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;

        var follower = ball.AddComponent<SplineFollower>();
        follower.UpdateMode = SplineUpdateMode.FixedStep;
        follower.Spline = spline;
        follower.MotionOffset = new Vector2(0f, 0.5f);

        var model = Visual(ball.Transform, "Model", kit.Sphere, kit.ColorMaterial(color), Vector3.Zero, Vector3.One);

        var trailObject = Child(ball.Transform, "Trail", Vector3.Zero, Quaternion.Identity, local: true);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Width = 0.6f;
        trail.Time = 0.35f;
        trail.SharedMaterial = kit.Effect;
        trail.Color = Color.White.WithAlpha(0.6f);
        trail.EndColor = Color.White.WithAlpha(0f);

        // A band on the track behind the ball; facing the camera it would stand up over the ball's lower part.
        trail.Alignment = TrailAlignment.Flat;
        trail.Enabled = false;

        var mountPosition = CameraMountOffset;
        var mount = Child(ball.Transform, "CameraMount", mountPosition, Transform.LookRotation(CameraLookAt - mountPosition, Vector3.UnitY), local: true);

        var player = ball.AddComponent<CPlayer>();
        player.CameraFollowerYOffset = -0.35f;
        player.Trail = trail;
        player.Body = body;
        player.SphereCollider = collider;
        player.Renderer = model;
        player.SplineFollower = follower;
        player.CameraTransform = mount.Transform;
        player.CurrentColorCode = color;
        player.HitFX = kit.HitFX;
        player.BurnFX = kit.BurnFX;
        player.FinishFX = kit.FinishFX;
        player.Model = model.Transform;
        return player;
    }
}

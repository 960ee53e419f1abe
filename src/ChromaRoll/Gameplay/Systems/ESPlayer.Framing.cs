using System.Numerics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Gameplay.Systems;

// The camera rig backs off as the ball grows, so that the ball keeps to a share of the view and the track ahead shows.
public sealed partial class ESPlayer
{
    /// <summary>The most of the view's width that the growing ball fills on the track.</summary>
    public const float c_MaxBallWidthShare = 1f / 3f;

    /// <summary>The most of the view's height that it fills, so that in a wide view the track ahead shows above it.</summary>
    public const float c_MaxBallHeightShare = 1f / 4f;

    private const float c_MaxFramingScale = 64f;
    private const int c_FramingSearchSteps = 16;

    /// <summary>Scale stage, fixed step: the camera rig takes the least scale, at least 1, at which the ball fits its share.</summary>
    private void FrameBall(CPlayer player)
    {
        if (!_cameraFollowerInit || player.Camera is not { IsAlive: true } rig || _mainCamera is not { IsAlive: true } camera)
        {
            return;
        }

        var mount = player.CameraTransform!;
        var rigRotation = Quaternion.Inverse(rig.Rotation);
        var ball = Vector3.Transform(player.Transform.Position - rig.Position, rigRotation);
        var view = new FramingView(ball, mount.LocalPosition, Quaternion.Inverse(mount.LocalRotation), 0.5f * player.Transform.LocalScale.Y, camera.FieldOfView, camera.Aspect);
        rig.LocalScale = new Vector3(view.LeastFittingScale());
    }

    /// <summary>
    /// The ball seen from the camera mount of a rig of some scale: the mount sits at its local
    /// position times the scale, turned as it is, and the ball stays where it is in the rig's frame.
    /// </summary>
    private readonly record struct FramingView(Vector3 Ball, Vector3 Mount, Quaternion ToMount, float Radius, float FieldOfView, float Aspect)
    {
        public float LeastFittingScale()
        {
            if (Fits(1f))
            {
                return 1f;
            }

            float low = 1f;
            float high = 2f;
            while (!Fits(high))
            {
                if (high >= c_MaxFramingScale)
                {
                    return c_MaxFramingScale;
                }

                low = high;
                high *= 2f;
            }

            for (int i = 0; i < c_FramingSearchSteps; i++)
            {
                float middle = 0.5f * (low + high);
                if (Fits(middle))
                {
                    high = middle;
                }
                else
                {
                    low = middle;
                }
            }

            return high;
        }

        private bool Fits(float scale)
        {
            var centre = Vector3.Transform(Ball - (Mount * scale), ToMount);
            return Camera.TryGetViewportRectOfSphere(centre, Radius, FieldOfView, Aspect, out var rect)
                && rect.Width <= c_MaxBallWidthShare
                && rect.Height <= c_MaxBallHeightShare;
        }
    }
}

using System.Numerics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Gameplay.Systems;

// The colour gates' see-through panes fade out as the ball goes through them: the camera, coming
// after the ball, would otherwise see the view in front of it through a pane the ball has passed.
public sealed partial class ESCamera
{
    private readonly List<Pane> _panes = new();

    /// <summary>Gives each gate's see-through renderers a material of their own, to fade apart from the others.</summary>
    private void CollectPanes(CLevel level)
    {
        _panes.Clear();
        foreach (var gate in level.SceneObject.GetComponentsInChildren<CColorTransformer>())
        {
            foreach (var renderer in gate.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (renderer.SharedMaterial is { Transparent: true } shared)
                {
                    _panes.Add(new Pane(renderer, renderer.Material, shared.Color.A));
                }
            }
        }
    }

    /// <summary>
    /// Fixed step, after the camera has moved. A pane lies across its forward axis. It shows whole
    /// while the ball is on the camera's side of it, fades as the ball's centre goes through, and is
    /// gone once the whole ball is through, until the camera has gone through as well.
    /// </summary>
    private void FadePanes(Camera camera)
    {
        if (_panes.Count == 0 || Ball() is not { } player)
        {
            return;
        }

        var eye = camera.Transform.Position;
        var ball = player.Transform.Position;
        float radius = 0.5f * player.Transform.LocalScale.Y;
        if (!(radius > 0f))
        {
            return;
        }

        foreach (var pane in _panes)
        {
            if (!pane.Renderer.IsAlive)
            {
                continue;
            }

            var transform = pane.Renderer.Transform;
            var normal = transform.Forward;
            var centre = transform.Position;
            float t = 1f;
            if (Through(pane.Renderer, ball, radius))
            {
                // How far the ball is beyond the pane, seen from the camera's side, in ball radii.
                float side = Vector3.Dot(eye - centre, normal) < 0f ? 1f : -1f;
                float beyond = side * Vector3.Dot(ball - centre, normal) / radius;
                t = Math.Clamp(1f - beyond, 0f, 1f);
            }

            pane.Material.Color = pane.Material.Color.WithAlpha(pane.Alpha * t * t * (3f - (2f * t)));
        }
    }

    /// <summary>Whether the ball, seen along the pane's forward axis, lies over the pane, its radius included.</summary>
    private static bool Through(MeshRenderer pane, Vector3 ball, float radius)
    {
        if (pane.Mesh is not { } mesh)
        {
            return false;
        }

        var transform = pane.Transform;
        var local = Vector3.Transform(ball, transform.WorldToLocalMatrix);
        var scale = transform.LossyScale;
        var bounds = mesh.Bounds;
        float marginX = radius / MathF.Max(MathF.Abs(scale.X), 1e-6f);
        float marginY = radius / MathF.Max(MathF.Abs(scale.Y), 1e-6f);
        return local.X >= bounds.Min.X - marginX && local.X <= bounds.Max.X + marginX
            && local.Y >= bounds.Min.Y - marginY && local.Y <= bounds.Max.Y + marginY;
    }

    private readonly record struct Pane(MeshRenderer Renderer, Material Material, float Alpha);
}

using System.Numerics;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Content.LevelAssembly;

/// <summary>
/// Builds the parts of a level under a parent: the track, the ball, collectables, gates, zones,
/// stage and marker triggers, trees, buildings, ground and the game camera, each with the
/// components the gameplay systems look for. Level templates call these inside their build
/// action; each returns the part's main component.
/// </summary>
public static partial class LevelParts
{
    private const float c_TrackThickness = 0.5f;
    private const float c_TrackColliderStep = 1f;
    private const float c_TrackColliderBend = 2f;

    /// <summary>Makes <paramref name="root"/> a level of <paramref name="ball"/> on <paramref name="track"/>.</summary>
    public static CLevel Level(SceneObject root, CPlayer ball, CSpline track)
    {
        ArgumentNullException.ThrowIfNull(root);
        var level = root.AddComponent<CLevel>();
        level.Player = ball ?? throw new ArgumentNullException(nameof(ball));
        level.Spline = track ?? throw new ArgumentNullException(nameof(track));
        return level;
    }

    /// <summary>
    /// The track: a spline through <paramref name="points"/> (at the track's surface), a road of
    /// <paramref name="width"/> along it with a kerb on each side, and solid segments under it for a ball that rolls freely.
    /// </summary>
    public static CSpline Track(Transform parent, ReadOnlySpan<Vector3> points, float width, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        var spline = new Spline(points);
        var trackObject = Child(parent, "Track");
        var track = trackObject.AddComponent<CSpline>();
        track.SplinePath = spline;

        var road = TrackMeshBuilder.Road(spline, width, 0f, spline.Length, c_TrackThickness);
        MeshRenderer.Create("Road", road, kit.Track, trackObject.Transform).IsStatic = true;
        MeshRenderer.Create("KerbLeft", TrackMeshBuilder.Kerb(spline, width, 0f, spline.Length, -1), kit.Kerb, trackObject.Transform).IsStatic = true;
        MeshRenderer.Create("KerbRight", TrackMeshBuilder.Kerb(spline, width, 0f, spline.Length, 1), kit.Kerb, trackObject.Transform).IsStatic = true;

        AddTrackColliders(trackObject.Transform, spline, width);
        return track;
    }

    // Straight stretches get one box each, so a ball rolling on them meets no seam; curves get
    // chords short enough to stay within a few degrees of the path.
    private static void AddTrackColliders(Transform parent, Spline spline, float width)
    {
        float cosLimit = MathF.Cos(c_TrackColliderBend * MathF.PI / 180f);
        float from = 0f;
        var start = spline.Evaluate(0f);
        for (float d = c_TrackColliderStep; ; d = MathF.Min(d + c_TrackColliderStep, spline.Length))
        {
            var sample = spline.Evaluate(d);
            bool last = d >= spline.Length;
            if (last || Vector3.Dot(sample.Tangent, start.Tangent) < cosLimit || Vector3.Dot(sample.Up, start.Up) < cosLimit)
            {
                var end = last ? sample : spline.Evaluate(MathF.Max(from + c_TrackColliderStep, d - c_TrackColliderStep));
                TrackCollider(parent, start, end, width);
                if (last)
                {
                    return;
                }

                from = end.Distance;
                start = end;
            }
        }
    }

    private static void TrackCollider(Transform parent, SplineSample from, SplineSample to, float width)
    {
        var chord = to.Position - from.Position;
        float length = chord.Length();
        if (length < 1e-3f)
        {
            return;
        }

        var up = Vector3.Normalize(from.Up + to.Up);
        var segment = Child(parent, "TrackSegment", (from.Position + to.Position) * 0.5f, Transform.LookRotation(chord / length, up));
        var box = segment.AddComponent<BoxCollider>();

        // A little longer than the chord, so neighbouring chords on a curve leave no gap.
        box.Size = new Vector3(width, c_TrackThickness, length + 0.1f);
        box.Center = new Vector3(0f, -c_TrackThickness / 2f, 0f);
    }

    /// <summary>A solid floor: a box of <paramref name="size"/> whose top face is centred on <paramref name="position"/>.</summary>
    public static BoxCollider Ground(Transform parent, string name, Vector3 position, Quaternion rotation, Vector3 size, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var ground = Child(parent, name, position, rotation);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, -size.Y / 2f, 0f);
        Visual(ground.Transform, "Slab", kit.Cube, kit.Ground, box.Center, size).IsStatic = true;
        return box;
    }

    /// <summary>
    /// The game camera: a <see cref="CCamera"/> whose main camera is tagged "MainCamera". It lives
    /// outside the levels; the camera system moves it onto each level's ball.
    /// </summary>
    public static CCamera GameCamera(Transform? parent = null, string name = "GameCamera")
    {
        var runtime = parent?.SceneObject.Runtime ?? ChromaRoll.Engine.EngineRuntime.Current;
        var root = new SceneObject(runtime, name, parent);
        var cameraObject = new SceneObject(runtime, "MainCamera", root.Transform) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 400f;
        var component = root.AddComponent<CCamera>();
        component.MainCamera = camera;
        return component;
    }

    internal static SceneObject Child(Transform parent, string name) => new(parent.SceneObject.Runtime, name, parent);

    /// <summary>A child at a world pose, or at a local one with <paramref name="local"/>.</summary>
    internal static SceneObject Child(Transform parent, string name, Vector3 position, Quaternion rotation, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new SceneObject(parent.SceneObject.Runtime, name, parent);
        if (local)
        {
            child.Transform.LocalPosition = position;
            child.Transform.LocalRotation = rotation;
        }
        else
        {
            child.Transform.SetPositionAndRotation(position, rotation);
        }

        return child;
    }

    internal static MeshRenderer Visual(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var renderer = MeshRenderer.Create(name, mesh, material, parent);
        renderer.Transform.LocalPosition = localPosition;
        renderer.Transform.LocalScale = localScale;
        return renderer;
    }

    internal static BoxCollider Trigger(SceneObject owner, Vector3 size, Vector3 center)
    {
        var box = owner.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        return box;
    }

    internal static int LayerOf(SceneObject sceneObject, string name)
    {
        int layer = sceneObject.Runtime.Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new InvalidOperationException($"The physics layer \"{name}\" is not defined.");
    }
}

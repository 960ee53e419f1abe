using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics;
using ChromaRoll.Managers.ColorSchemes;

namespace ChromaRoll.Content.Levels;

/// <summary>
/// Turns level files into level templates: the track with its kerbs in the scheme's colour, the ball, everything placed
/// along the track, the stage triggers, the end area with its pit, "Wall" and "Camera" triggers
/// and buildings, the sun, the ground far below and the level's look. Everything a template makes
/// shares the kit's meshes and materials; buildings are cut once per size, count and seed.
/// </summary>
public sealed class LevelBuilder
{
    /// <summary>The end area lies this far below the end of the track, so a fast ball flies onto it.</summary>
    public const float c_EndAreaDrop = 0.6f;

    /// <summary>Contacts the ball has room for besides the chunks: the road, kerbs, tree pieces.</summary>
    private const int c_BallContactRoom = 16;

    /// <summary>Touching pairs a broken building's pile holds at most, per chunk (measured).</summary>
    private const int c_PairsPerChunk = 4;

    /// <summary>Bodies besides the chunks that move on their own in the end area: the ball, tree pieces.</summary>
    private const int c_LooseBodiesBesideChunks = 64;

    /// <summary>The ground seen far below the track; nothing stands on it.</summary>
    public const float c_GroundDepth = 14f;

    private const float c_MarkerHeight = 8f;
    private const float c_DeathZoneHeight = 1f;
    private const float c_CatchDepth = 8f;
    private const float c_GroundMargin = 260f;
    private const float c_FloorHeight = 2f;
    private const float c_WindowSpacing = 1.6f;
    private const float c_StartPadLength = 12f;

    private readonly IReadOnlyList<Scheme> _schemes;
    private readonly Material[] _kerbMaterials;
    private readonly Material[] _groundMaterials;

    /// <param name="kit">Shared meshes, materials and effects; coloured by the ball's colours.</param>
    /// <param name="schemes">The colour schemes a level file's <see cref="LevelFile.ColorScheme"/> indexes.</param>
    public LevelBuilder(LevelKit kit, IReadOnlyList<Scheme> schemes)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(schemes);
        if (schemes.Count == 0)
        {
            throw new ArgumentException("A level builder needs at least one colour scheme.", nameof(schemes));
        }

        Kit = kit;
        _schemes = schemes;
        _kerbMaterials = SchemeMaterials(schemes, static look => look.Kerb);
        _groundMaterials = SchemeMaterials(schemes, static look => look.Ground);
    }

    public LevelKit Kit { get; }

    /// <summary>The kerbs' material of each scheme, indexed by the scheme's id.</summary>
    public IReadOnlyList<Material> KerbMaterials => _kerbMaterials;

    /// <summary>The ground's material of each scheme, indexed by the scheme's id.</summary>
    public IReadOnlyList<Material> GroundMaterials => _groundMaterials;

    /// <summary>
    /// The template of <paramref name="level"/>, read from <paramref name="file"/>, named after it.
    /// Its buildings are cut at its first instantiation and shared by the later ones.
    /// </summary>
    public Template Template(LevelFile level, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        var scheme = SchemeOf(level, file);

        // Cutting every level's buildings here, before the first frame, took most of a second.
        return new Template(level.Name, root => Build(root, level, scheme));
    }

    /// <summary>The scheme the file names; an index past the schemes is the file's error.</summary>
    public Scheme SchemeOf(LevelFile level, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.ColorScheme < 0 || level.ColorScheme >= _schemes.Count)
        {
            throw new ContentException(file, "colorScheme", $"there is no colour scheme {level.ColorScheme} (there are {_schemes.Count})");
        }

        return _schemes[level.ColorScheme];
    }

    /// <summary>Builds <paramref name="level"/> under <paramref name="root"/> and makes the root its <see cref="CLevel"/>.</summary>
    public CLevel Build(SceneObject root, LevelFile level, Scheme scheme)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(scheme);
        var parent = root.Transform;
        var look = root.AddComponent<LevelLook>();
        look.Scheme = scheme;
        var kit = Kit;

        var track = LevelParts.Track(parent, level.Track.Points, level.Track.Width, kit);
        var spline = track.SplinePath!;
        foreach (var renderer in track.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            // The track's kerbs take the scheme's colour.
            if (renderer.SceneObject.Name.StartsWith("Kerb", StringComparison.Ordinal))
            {
                FollowScheme(renderer, _kerbMaterials, scheme);
            }
        }

        StartPad(track.Transform, spline, level.Track.Width);
        var ball = LevelParts.Ball(parent, track, level.StartColor, kit);

        float width = level.Track.Width;
        foreach (var item in level.Collectables)
        {
            for (int i = 0; i < item.Count; i++)
            {
                LevelParts.Collectable(parent, spline, item.AtOf(i), item.Offset, item.Color, kit);
            }
        }

        foreach (var gate in level.Gates)
        {
            LevelParts.Gate(parent, spline, gate.At, width, gate.Color, kit);
        }

        foreach (var zone in level.ShrinkZones)
        {
            LevelParts.Zone(parent, spline, zone.At, zone.Length, width, ZoneCode.Shrink, kit);
        }

        foreach (var tree in level.Trees)
        {
            for (int i = 0; i < tree.Count; i++)
            {
                var pose = TrackPose.At(spline, tree.AtOf(i), tree.Offset);
                LevelParts.Tree(parent, pose.Position, pose.Rotation, tree.Shrink, tree.Height, tree.Pieces, kit);
            }
        }

        foreach (var diamond in level.Diamonds)
        {
            for (int i = 0; i < diamond.Count; i++)
            {
                LevelParts.Diamond(parent, spline, diamond.AtOf(i), diamond.Offset, diamond.Reward, kit);
            }
        }

        foreach (var hole in level.DeathZones)
        {
            for (int i = 0; i < hole.Count; i++)
            {
                LevelParts.Hole(parent, spline, hole.AtOf(i), hole.Offset, hole.Width, hole.Length, kit);
            }
        }

        LevelParts.StageTrigger(parent, spline, level.SpeedStageAt, width, GameStage.Speed);
        LevelParts.StageTrigger(parent, spline, level.DestructionStageAt, width, GameStage.Destruction);
        int chunks = EndArea(parent, spline, level, scheme);

        // The ball may end up in the middle of every chunk at once.
        ball.SphereCollider!.ReserveContacts(chunks + c_BallContactRoom);

        // Chunks thrown back from the building may come to rest on the road's end.
        foreach (var road in track.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!road.IsTrigger)
            {
                road.ReserveContacts(chunks + 1);
            }
        }

        Sun(parent);
        return LevelParts.Level(root, ball, track);
    }

    /// <summary>The cut pieces of <paramref name="building"/>, shared by every level that uses the same building.</summary>
    public static BuildingPieces Pieces(BuildingData building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var outside = building.Colors[0];
        var inside = building.Colors.Length > 1 ? building.Colors[1] : Color.Lerp(outside, Color.Black, 0.35f);
        return BuildingPieces.Prepare(building.Size, building.Chunks, building.Seed, outside, inside);
    }

    /// <summary>
    /// Where the end area starts: the end of the track, <see cref="EndAreaData.Gap"/> further on
    /// along its level heading and <see cref="c_EndAreaDrop"/> lower, facing that heading.
    /// </summary>
    public static TrackPose EndAreaStart(Spline spline, EndAreaData end)
    {
        ArgumentNullException.ThrowIfNull(spline);
        ArgumentNullException.ThrowIfNull(end);
        var last = spline.Evaluate(spline.Length);
        var flat = new Vector3(last.Tangent.X, 0f, last.Tangent.Z);
        var forward = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var rotation = Transform.LookRotation(forward, Vector3.UnitY);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var position = last.Position + (forward * end.Gap) - (Vector3.UnitY * c_EndAreaDrop);
        return new TrackPose(position, rotation, right, Vector3.UnitY, forward);
    }

    /// <summary>Builds the end area with its buildings; returns how many chunks they break into.</summary>
    private int EndArea(Transform parent, Spline spline, LevelFile level, Scheme scheme)
    {
        var end = level.End;
        var start = EndAreaStart(spline, end);
        var kit = Kit;
        var pad = LevelParts.Ground(parent, "End area", start.Moved(new Vector3(0f, 0f, end.Length / 2f)).Position, start.Rotation, new Vector3(end.Width, 1f, end.Length), kit);
        var wall = LevelParts.MarkerTrigger(parent, TriggerMarkers.c_Wall, start.Moved(new Vector3(0f, 0f, end.WallAt)).Position, start.Rotation, new Vector3(end.Width, c_MarkerHeight, 0.5f));
        var camera = LevelParts.MarkerTrigger(parent, TriggerMarkers.c_Camera, start.Moved(new Vector3(0f, 0f, end.CameraAt)).Position, start.Rotation, new Vector3(end.Width, c_MarkerHeight, 0.5f));
        int chunks = 0;
        foreach (var building in level.Buildings)
        {
            var pieces = Pieces(building);
            var at = start.Moved(new Vector3(building.Offset, 0f, building.At + (building.Size.Z / 2f)));
            var made = LevelParts.Building(parent, pieces, at.Position, at.Rotation, kit);
            Windows(made.MainBuilding!, building.Size);
            chunks += pieces.Cut.Chunks.Count;
        }

        // A ball too slow to jump the gap falls into the pit; one that leaves the level anywhere
        // else falls onto the catch below everything.
        var pit = start.Moved(new Vector3(0f, -4f, -end.Gap / 2f));
        var pitTrigger = LevelParts.MarkerTrigger(parent, TriggerMarkers.c_DeathZone + " (pit)", pit.Position, start.Rotation, new Vector3(end.Width + 4f, c_DeathZoneHeight, end.Gap + 3f));

        var (min, max) = Extent(spline, start, end);
        var centre = (min + max) / 2f;
        var span = max - min;
        var below = LevelParts.MarkerTrigger(parent, TriggerMarkers.c_DeathZone + " (below)", new Vector3(centre.X, min.Y - c_CatchDepth, centre.Z), Quaternion.Identity, new Vector3(span.X + 60f, c_DeathZoneHeight, span.Z + 60f));

        // Any of the end area's triggers may hold the ball and every loose chunk at once.
        foreach (var trigger in (ReadOnlySpan<BoxCollider>)[wall, camera, pitTrigger, below])
        {
            trigger.ReserveOverlaps(chunks + 1);
        }

        // Every chunk may come to rest on the pad; the pile touches itself a few times over.
        pad.ReserveContacts(chunks + 1);
        pad.SceneObject.Runtime.Physics.Reserve(chunks + c_LooseBodiesBesideChunks, chunks * c_PairsPerChunk);

        var ground = LevelParts.Visual(parent, "Ground", kit.Cube, kit.Ground, new Vector3(centre.X, min.Y - c_GroundDepth, centre.Z), new Vector3(span.X + (2f * c_GroundMargin), 1f, span.Z + (2f * c_GroundMargin)));
        ground.IsStatic = true;
        FollowScheme(ground, _groundMaterials, scheme);
        return chunks;
    }

    // Drawn in the level's own scheme until the colour-scheme system applies the game's.
    private static void FollowScheme(MeshRenderer renderer, Material[] materials, Scheme scheme)
    {
        renderer.SharedMaterial = materials[scheme.Id];
        renderer.SceneObject.AddComponent<ColorSchemeMaterialInfo>().Materials = materials;
    }

    // One material per scheme at its id; an id no scheme has repeats the first scheme's, so every index draws.
    private static Material[] SchemeMaterials(IReadOnlyList<Scheme> schemes, Func<SchemeLook, Material> pick)
    {
        int count = 0;
        foreach (var scheme in schemes)
        {
            if (scheme.Id < 0)
            {
                throw new ArgumentException($"Colour scheme ids must not be negative (one is {scheme.Id}).", nameof(schemes));
            }

            count = Math.Max(count, scheme.Id + 1);
        }

        var materials = new Material[count];
        for (int i = schemes.Count - 1; i >= 0; i--)
        {
            materials[schemes[i].Id] = pick(SchemeLook.Of(schemes[i]));
        }

        var first = pick(SchemeLook.Of(schemes[0]));
        for (int i = 0; i < count; i++)
        {
            materials[i] ??= first;
        }

        return materials;
    }

    // Rows of windows on the intact model's walls, so it reads as a building; they go with it when it is swapped for its chunks.
    // Many small panes are a heavy detail: they show from the High preset up.
    private void Windows(Transform main, Vector3 size)
    {
        var panes = new SceneObject(main.SceneObject.Runtime, "Windows", main);
        main.SceneObject.AddComponent<QualityDependent>().HeavyObjects.Add(panes);
        int floors = Math.Max(1, (int)MathF.Floor((size.Y - 0.6f) / c_FloorHeight));
        float floorHeight = (size.Y - 0.6f) / floors;
        var window = new Vector3(0.8f, floorHeight * 0.5f, 0.06f);
        foreach (var (normal, wide) in new[] { (-Vector3.UnitZ, size.X), (Vector3.UnitZ, size.X), (-Vector3.UnitX, size.Z), (Vector3.UnitX, size.Z) })
        {
            int columns = Math.Max(1, (int)MathF.Floor(wide / c_WindowSpacing));
            float spacing = wide / columns;
            bool sideways = normal.X != 0f;
            float depth = (sideways ? size.X : size.Z) / 2f;
            var rotation = sideways ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) : Quaternion.Identity;
            for (int floor = 0; floor < floors; floor++)
            {
                for (int column = 0; column < columns; column++)
                {
                    float along = -(wide / 2f) + ((column + 0.5f) * spacing);
                    float y = 0.6f + ((floor + 0.5f) * floorHeight);
                    var local = (normal * (depth + 0.02f)) + new Vector3(sideways ? 0f : along, y, sideways ? along : 0f);
                    var pane = LevelParts.Visual(panes.Transform, "Window", Kit.Cube, Kit.Window, local, window);
                    pane.Transform.LocalRotation = rotation;
                    pane.IsStatic = true;
                }
            }
        }
    }

    private static (Vector3 Min, Vector3 Max) Extent(Spline spline, TrackPose start, EndAreaData end)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (float d = 0f; ; d = MathF.Min(d + 5f, spline.Length))
        {
            var p = spline.GetPosition(d);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (d >= spline.Length)
            {
                break;
            }
        }

        foreach (var corner in new[] { new Vector3(-end.Width, 0f, 0f), new Vector3(end.Width, 0f, 0f), new Vector3(-end.Width, 0f, end.Length), new Vector3(end.Width, 0f, end.Length) })
        {
            var p = start.Moved(corner).Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    // The road carries on behind the start, so the first view shows no cut-off end.
    private void StartPad(Transform track, Spline spline, float width)
    {
        var start = TrackPose.At(spline, 0f);
        var pad = LevelParts.Child(track, "Start pad", start.Position - (start.Forward * (c_StartPadLength / 2f)), start.Rotation);
        var box = pad.AddComponent<ChromaRoll.Engine.Physics.BoxCollider>();
        box.Size = new Vector3(width, 0.5f, c_StartPadLength);
        box.Center = new Vector3(0f, -0.25f, 0f);
        LevelParts.Visual(pad.Transform, "Slab", Kit.Cube, Kit.Track, box.Center, box.Size).IsStatic = true;
    }

    private static void Sun(Transform parent)
    {
        var sun = LevelParts.Child(parent, "Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.97f, 0.9f);
        sun.Intensity = 0.8f;
        sun.Transform.LocalEulerAngles = new Vector3(55f, -35f, 0f);
    }
}

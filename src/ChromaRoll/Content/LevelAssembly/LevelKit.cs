using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay;
using ChromaRoll.Graphics;

namespace ChromaRoll.Content.LevelAssembly;

/// <summary>
/// The meshes, materials and effect templates that every part of a level shares, so that many
/// objects draw with one mesh and one material. Make one per level list (or per test) and hand it
/// to every <see cref="LevelParts"/> call; nothing in it belongs to a single level instance.
/// </summary>
public sealed class LevelKit
{
    private readonly Material[] _colorMaterials;
    private readonly Material[] _gateMaterials;

    /// <summary>A kit whose coloured parts take <paramref name="colors"/>, indexed by <see cref="ColorCode"/>.</summary>
    public LevelKit(IReadOnlyList<Color> colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        int needed = Enum.GetValues<ColorCode>().Length;
        if (colors.Count < needed)
        {
            throw new ArgumentException($"A level kit needs a colour for each of the {needed} colour codes, got {colors.Count}.", nameof(colors));
        }

        _colorMaterials = new Material[colors.Count];
        _gateMaterials = new Material[colors.Count];
        for (int i = 0; i < colors.Count; i++)
        {
            _colorMaterials[i] = new Material(colors[i], $"Colour {(ColorCode)i}");
            _gateMaterials[i] = new Material(colors[i].WithAlpha(0.45f), $"Gate {(ColorCode)i}") { Transparent = true, DoubleSided = true };
        }

        HitFX = EffectTemplate("HitFX", burst: 14, looping: false, color: Color.White, speed: 4f, size: 0.18f, lifetime: 0.45f);
        BurnFX = EffectTemplate("BurnFX", burst: 0, looping: true, color: new Color(1f, 0.55f, 0.15f), speed: 1.5f, size: 0.22f, lifetime: 0.5f);
        FinishFX = EffectTemplate("FinishFX", burst: 40, looping: false, color: Color.White, speed: 6f, size: 0.25f, lifetime: 0.8f, sparkles: true);
    }

    public Mesh Sphere { get; } = Meshes.UvSphere(0.5f, 20, 14, "Ball");

    /// <summary>A unit cube, scaled by its object.</summary>
    public Mesh Cube { get; } = Meshes.Box(1f, "Cube");

    public Mesh Cylinder { get; } = Meshes.Cylinder(0.5f, 1f, 12, "Trunk");

    public Mesh Cone { get; } = Meshes.Cone(0.5f, 1f, 12, "Crown");

    public Mesh Diamond { get; } = Meshes.Octahedron(0.35f, "Diamond");

    public Material Track { get; } = new(new Color(0.93f, 0.93f, 0.96f), "Track");

    public Material Kerb { get; } = new(new Color(0.95f, 0.35f, 0.35f), "Kerb");

    public Material Ground { get; } = new(new Color(0.82f, 0.86f, 0.9f), "Ground");

    public Material Zone { get; } = new(new Color(0.15f, 0.12f, 0.2f, 0.55f), "Shrink zone") { Transparent = true };

    public Material Trunk { get; } = new(new Color(0.45f, 0.3f, 0.18f), "Trunk");

    public Material Leaves { get; } = new(new Color(0.25f, 0.7f, 0.3f), "Leaves");

    public Material DiamondMaterial { get; } = new(new Color(0.3f, 0.95f, 1f), "Diamond");

    /// <summary>The glass of a building's windows.</summary>
    public Material Window { get; } = new(new Color(0.22f, 0.32f, 0.5f), "Window");

    /// <summary>A hole in the track: a death zone's floor.</summary>
    public Material Hole { get; } = new(new Color(0.12f, 0.1f, 0.16f), "Hole");

    /// <summary>White, so the chunks' vertex colours show as they were cut.</summary>
    public Material Chunk { get; } = new(Color.White, "Chunk");

    public Material Effect { get; } = new(Color.White, "Effect") { Lit = false, Transparent = true };

    public Template HitFX { get; }

    public Template BurnFX { get; }

    public Template FinishFX { get; }

    /// <summary>The opaque material of a colour: balls and collectables.</summary>
    public Material ColorMaterial(ColorCode code) => _colorMaterials[(int)code];

    /// <summary>The see-through material of a colour gate.</summary>
    public Material GateMaterial(ColorCode code) => _gateMaterials[(int)code];

    private Template EffectTemplate(string name, int burst, bool looping, Color color, float speed, float size, float lifetime, bool sparkles = false) =>
        new(name, root =>
        {
            if (sparkles)
            {
                // A second, finer burst: an extra effect shown from the High preset up.
                var extra = new SceneObject(root.Runtime, "Sparkles", root.Transform);
                var fine = extra.AddComponent<ParticleSystem>();
                fine.PlayOnAwake = false;
                fine.Looping = false;
                fine.Duration = lifetime * 1.5f;
                fine.Bursts.Add(new ParticleBurst(0f, burst * 2));
                fine.Shape = ParticleShape.Sphere;
                fine.ShapeRadius = 0.5f;
                fine.StartSpeed = new FloatRange(speed, speed * 1.6f);
                fine.StartSize = new FloatRange(size * 0.2f, size * 0.4f);
                fine.StartLifetime = new FloatRange(lifetime, lifetime * 1.5f);
                fine.StartColor = new Color(1f, 0.95f, 0.6f);
                fine.EndColorOverLifetime = new Color(1f, 0.95f, 0.6f, 0f);
                fine.SimulationSpace = ParticleSimulationSpace.World;
                fine.Material = Effect;
                root.AddComponent<QualityDependent>().HeavyObjects.Add(extra);
            }

            var system = root.AddComponent<ParticleSystem>();
            system.PlayOnAwake = false;
            system.Looping = looping;
            system.Duration = looping ? 1f : lifetime;
            system.EmissionRate = looping ? 40f : 0f;
            if (burst > 0)
            {
                system.Bursts.Add(new ParticleBurst(0f, burst));
            }

            system.Shape = ParticleShape.Sphere;
            system.ShapeRadius = 0.3f;
            system.StartSpeed = new FloatRange(speed * 0.5f, speed);
            system.StartSize = new FloatRange(size * 0.6f, size);
            system.StartLifetime = new FloatRange(lifetime * 0.6f, lifetime);
            system.StartColor = color;
            system.EndColorOverLifetime = color.WithAlpha(0f);
            system.SimulationSpace = ParticleSimulationSpace.World;
            system.Material = Effect;
        });
}

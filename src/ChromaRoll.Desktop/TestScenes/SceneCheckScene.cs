using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The 3D window test's scene, built from the engine's rendering model: a camera with its own clear
/// colour, a directional light, ambient light and linear fog; a lit box near the camera and the same
/// box far away in the fog; a lit sphere; an unlit quad with a checker texture; and, over them in
/// the 2D layer, a text label and the same checker texture as a sprite. The checker's top row of
/// cells is all light, so a picture drawn upside down or mirrored shows. <see cref="Probes"/> reads
/// the places and expected colours back from the objects that <see cref="Build"/> made, through the
/// camera's projection and the lighting and fog formulas of the scene shader.
/// </summary>
public static class SceneCheckScene
{
    public const string c_Name = "scene-check";
    public const string c_Label = "Light, fog, texture";
    public const int c_CheckerCells = 4;
    public const int c_CellTexels = 8;

    public static readonly Color ClearColour = Color.FromHex("#1B2A41");
    public static readonly Color AmbientColour = new(0.25f, 0.25f, 0.3f);
    public static readonly Color FogColour = Color.FromHex("#D4C2F0");
    public static readonly Color BoxColour = Color.FromHex("#F28C26");
    public static readonly Color SphereColour = Color.FromHex("#338CF2");
    public static readonly Color CheckerLight = Color.FromHex("#F5F0DC");
    public static readonly Color CheckerDark = Color.FromHex("#1A8C73");
    public static readonly Color LabelColour = Color.White;

    /// <summary>Where the sunlight travels: right, down and away from the camera, so the boxes' left faces are lit and their right faces are in shade.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.678f, -0.497f, 0.542f));

    public const float c_LightIntensity = 0.7f;
    public const float c_FogStart = 10f;
    public const float c_FogEnd = 34f;
    public const float c_BoxYaw = 30f;

    private const float c_SphereRadius = 0.6f;
    private const float c_QuadSize = 1.6f;
    private const string c_Camera = "Camera";
    private const string c_Sun = "Sun";
    private const string c_NearBox = "Near Box";
    private const string c_FarBox = "Far Box";
    private const string c_Sphere = "Sphere";
    private const string c_Quad = "Checker Quad";

    public static SceneDefinition Definition { get; } = new(c_Name, 0, scene => Build(EngineRuntime.Current));

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Definition);
        runtime.Scenes.LoadScene(c_Name);
    }

    /// <summary>Makes the scene's objects under a new root and returns the root.</summary>
    public static SceneObject Build(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = new SceneObject(runtime, "SceneCheck");
        var settings = runtime.Rendering.Settings;
        settings.AmbientColor = AmbientColour;
        settings.Fog = true;
        settings.FogColor = FogColour;
        settings.FogStartDistance = c_FogStart;
        settings.FogEndDistance = c_FogEnd;

        var camera = Child(root, c_Camera).AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.ClearColor = ClearColour;
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 2.6f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 1.4f, 6f));

        var sun = Child(root, c_Sun).AddComponent<Light>();
        sun.Color = Color.White;
        sun.Intensity = c_LightIntensity;
        sun.Transform.LookAt(LightDirection);

        // One mesh and one material for both boxes: they go to the GPU as one instanced draw.
        var boxMesh = Meshes.Box();
        var boxMaterial = new Material(BoxColour, "Box");
        Place(Shape(root, c_NearBox, boxMesh, boxMaterial), new Vector3(-0.95f, 0.5f, 0f), c_BoxYaw, 1f);
        Place(Shape(root, c_FarBox, boxMesh, boxMaterial), new Vector3(1.8f, 1.1f, 20f), c_BoxYaw, 2.2f);
        Place(Shape(root, c_Sphere, Meshes.UvSphere(c_SphereRadius, 32, 20), new Material(SphereColour, "Sphere")), new Vector3(1.1f, 0.6f, 0.5f), 0f, 1f);

        var checker = Checker();
        var quad = Shape(root, c_Quad, Meshes.Quad(c_QuadSize, c_QuadSize), new Material("Checker") { Texture = checker, Lit = false });
        Place(quad, new Vector3(0f, 3.4f, 2.5f), 0f, 1f);

        root.AddComponent<Overlay>().Sprite = new Sprite(checker, "Checker");
        return root;
    }

    /// <summary>
    /// The pixels to check on the frame of a scene made by <see cref="Build"/> (the runtime's screen
    /// size is the frame's): clear colour, lit and shaded box faces, the fogged far box, the sphere,
    /// and the checker cells on the quad and on the sprite. Screen pixels from the lower left.
    /// </summary>
    public static IReadOnlyList<ScreenProbe> Probes(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var world = root.Runtime.Rendering;
        var camera = Find(root, c_Camera).GetComponent<Camera>()!;
        var screen = root.Runtime.Screen;
        var near = Find(root, c_NearBox).Transform;
        var far = Find(root, c_FarBox).Transform;
        var sphere = Find(root, c_Sphere).Transform;
        var quad = Find(root, c_Quad).Transform;
        var sprite = new Layout(screen.Width, screen.Height).Sprite;
        var eye = camera.Transform.Position;

        var sphereNormal = Vector3.Normalize(eye - sphere.Position);
        var sphereRadius = c_SphereRadius * sphere.LossyScale.X;

        // A box's left face (local -Z, turned by the yaw) faces the light; its right face (+X) faces away.
        var probes = new List<ScreenProbe>
        {
            new("clear colour, upper left corner", new Vector2(3f, screen.Height - 3f), ClearColour, 4),
            Face("near box, lit face", camera, world, near, -Vector3.UnitZ, 8),
            Face("near box, shaded face", camera, world, near, Vector3.UnitX, 8),
            Face("far box in the fog, lit face", camera, world, far, -Vector3.UnitZ, 8),
            Surface("sphere", camera, world, sphere.Position + (sphereNormal * sphereRadius), sphereNormal, SphereColour, true, 12),
        };

        // Cells of the texture, counted from its top left: the top row is light, then the rows alternate.
        Span<(int X, int Y)> cells = [(0, 0), (3, 0), (0, 1), (1, 1), (2, 2)];
        foreach (var (cx, cy) in cells)
        {
            var colour = CheckerCell(cx, cy);
            float u = (cx + 0.5f) / c_CheckerCells;
            float down = (cy + 0.5f) / c_CheckerCells;
            var onQuad = quad.TransformPoint(new Vector3((u - 0.5f) * c_QuadSize, (0.5f - down) * c_QuadSize, 0f));
            probes.Add(Surface($"quad checker cell ({cx}, {cy})", camera, world, onQuad, -quad.Forward, colour, false, 6));
            probes.Add(new ScreenProbe($"sprite checker cell ({cx}, {cy})", new Vector2(sprite.X + (u * sprite.Width), sprite.YMax - (down * sprite.Height)), colour, 6));
        }

        return probes;
    }

    /// <summary>The area that must show the label's text.</summary>
    public static IReadOnlyList<ScreenRegionProbe> RegionProbes(int width, int height)
    {
        var label = new Layout(width, height).Label;
        var inner = new RectangleF(label.X + (label.Width * 0.2f), label.Y + (label.Height * 0.25f), label.Width * 0.6f, label.Height * 0.5f);
        return [new("label text", inner, LabelColour, 40, 0.04f)];
    }

    /// <summary>The colour of a checker cell, counted from the texture's top left.</summary>
    public static Color CheckerCell(int x, int y) => y == 0 || (x + y) % 2 == 0 ? CheckerLight : CheckerDark;

    /// <summary>What the scene shader makes of a surface point: lit by ambient and the main light, then fogged by its distance from the eye.</summary>
    public static Color Shade(RenderWorld world, Vector3 eye, Vector3 point, Vector3 normal, Color albedo, bool lit)
    {
        ArgumentNullException.ThrowIfNull(world);
        var rgb = new Vector3(albedo.R, albedo.G, albedo.B);
        if (lit)
        {
            var light = world.MainLight;
            var ambient = world.Settings.AmbientColor;
            var light3 = light == null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            float diffuse = light == null ? 0f : MathF.Max(Vector3.Dot(Vector3.Normalize(normal), -Vector3.Normalize(light.Direction)), 0f);
            rgb *= new Vector3(ambient.R, ambient.G, ambient.B) + (light3 * diffuse);
        }

        var fog = world.Settings.FogColor;
        float keep = world.Settings.FogFactor(Vector3.Distance(eye, point));
        rgb = Vector3.Lerp(new Vector3(fog.R, fog.G, fog.B), Vector3.Clamp(rgb, Vector3.Zero, Vector3.One), keep);
        return new Color(rgb.X, rgb.Y, rgb.Z);
    }

    private static ScreenProbe Face(string name, Camera camera, RenderWorld world, Transform box, Vector3 localNormal, int tolerance)
    {
        var centre = box.TransformPoint(localNormal * 0.5f);
        return Surface(name, camera, world, centre, box.TransformDirection(localNormal), BoxColour, true, tolerance);
    }

    private static ScreenProbe Surface(string name, Camera camera, RenderWorld world, Vector3 point, Vector3 normal, Color albedo, bool lit, int tolerance)
    {
        var onScreen = camera.WorldToScreenPoint(point);
        return new ScreenProbe(name, new Vector2(onScreen.X, onScreen.Y), Shade(world, camera.Transform.Position, point, normal, albedo, lit), tolerance);
    }

    private static SceneObject Find(SceneObject root, string name) =>
        root.Transform.Find(name)?.SceneObject ?? throw new InvalidOperationException($"The scene check has no object \"{name}\".");

    private static SceneObject Shape(SceneObject parent, string name, Mesh mesh, Material material) =>
        MeshRenderer.Create(name, mesh, material, parent.Transform).SceneObject;

    private static SceneObject Child(SceneObject parent, string name) => new(parent.Runtime, name, parent.Transform);

    private static void Place(SceneObject shape, Vector3 position, float yawDegrees, float scale)
    {
        shape.Transform.LocalPosition = position;
        shape.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        shape.Transform.LocalScale = new Vector3(scale);
    }

    private static Texture Checker()
    {
        int side = c_CheckerCells * c_CellTexels;
        var texture = new Texture(side, side, "SceneCheckChecker") { Smooth = false };
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                texture.SetPixel(x, y, CheckerCell(x / c_CellTexels, y / c_CellTexels));
            }
        }

        return texture;
    }

    /// <summary>Where the 2D layer goes, in screen pixels from the lower left.</summary>
    private readonly struct Layout(float width, float height)
    {
        public RectangleF Label => new(0f, height * 0.86f, width, height * 0.08f);

        public RectangleF Sprite
        {
            get
            {
                float side = MathF.Round(Math.Min(width, height) * 0.2f);
                return new RectangleF(MathF.Round(width * 0.04f), MathF.Round(height * 0.03f), side, side);
            }
        }
    }

    /// <summary>Draws the label and the checker sprite each late step.</summary>
    private sealed class Overlay : Behaviour
    {
        public Sprite? Sprite { get; set; }

        protected override void OnLateStep()
        {
            var runtime = SceneObject.Runtime;
            var layout = new Layout(runtime.Screen.Width, runtime.Screen.Height);
            var draw = runtime.UIDrawList;
            draw.DrawText(c_Label, layout.Label, LabelColour, new TextStyle(runtime.Screen.Height * 0.045f)
            {
                Horizontal = HorizontalAlignment.Center,
                Vertical = VerticalAlignment.Middle,
            });
            draw.DrawImage(layout.Sprite, Color.White, Sprite);
        }
    }
}

/*
 * Assembles a fixed demonstration scene in code and hands back its root object. Build first writes
 * ambient light and fog to the runtime's rendering settings, then hangs a camera, a light, the
 * track, the meshes and a particle emitter under the root. Shape makes an object that draws a
 * mesh, Child makes a bare one ready for a component, and both parent it on creation. Checker,
 * Grille and Stripes paint textures pixel by pixel. The ball is the one object given a script,
 * RenderDemoMotion, which moves it afterwards.
 */
using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>
/// A small scene that shows every part of the 3D renderer: a lit track in fog, instanced boxes, a
/// ball with its own material and a trail, the other procedural shapes, a textured quad, a
/// transparent box and a particle fountain. For window tests and visual checks.
/// </summary>
public static class RenderDemoScene
{
    /// <summary>
    /// Serves as both the fog colour and the camera's clear colour. If the two differed, fully
    /// fogged geometry would stand out as flat silhouettes against the background.
    /// </summary>
    public static Color FogColor => new(0.62f, 0.78f, 0.95f);

    /// <summary>Builds the scene under a new root object and returns the root.</summary>
    public static SceneObject Build(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = new SceneObject(runtime, "RenderDemo");
        var settings = runtime.Rendering.Settings;
        settings.AmbientColor = new Color(0.35f, 0.35f, 0.42f);
        settings.Fog = true;
        settings.FogColor = FogColor;
        // The scene shader fades linearly between these distances from the eye: at 28.5 half of
        // the surface colour is left, at 45 none. The track's far end, more than 60 from the
        // camera, is therefore hidden.
        settings.FogStartDistance = 12f;
        settings.FogEndDistance = 45f;

        var camera = Child(root, "Main Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.ClearColor = FogColor;
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 5f, -8f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 6f));

        var sun = Child(root, "Sun").AddComponent<Light>();
        sun.Intensity = 0.85f;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);

        AddTrack(root);

        var boxMesh = Meshes.Box();
        var boxMaterial = new Material(new Color(0.95f, 0.45f, 0.2f), "Boxes");
        for (int i = 0; i < 10; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                var box = Shape(root, $"Box {i},{j}", boxMesh, boxMaterial);
                // Four columns at x = -4.5, -1.5, 1.5 and 4.5, and ten rows from z = 4 to 35.5, so
                // the last row nearly vanishes in the fog.
                box.Transform.LocalPosition = new Vector3(-4.5f + (j * 3f), 0.5f, 4f + (i * 3.5f));
                box.Transform.LocalEulerAngles = new Vector3(0, i * 17f, 0);
                // Flagged once position and rotation are final. The lookup relies on Shape
                // returning the object that holds the renderer.
                box.GetComponent<MeshRenderer>()!.IsStatic = true;
            }
        }

        var ball = Shape(root, "Ball", Meshes.UvSphere(0.5f, 32, 20), new Material(Color.White, "Ball"));
        ball.GetComponent<MeshRenderer>()!.Material.Color = new Color(0.2f, 0.55f, 1f);
        // A starting place only: RenderDemoMotion assigns the position outright each frame,
        // keeping x within 1.5 of zero and z between 0 and 3.
        ball.Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
        var trail = Child(ball, "Trail").AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.Width = 0.8f;
        trail.TailWidthScale = 0f;
        trail.Color = new Color(0.3f, 0.7f, 1f, 0.9f);
        // Same red, green and blue as the head colour, so the tail fades by alpha alone, without a
        // change of hue.
        trail.EndColor = new Color(0.3f, 0.7f, 1f, 0f);
        trail.Alignment = TrailAlignment.Flat;
        trail.SharedMaterial = new Material("Trail") { Lit = false, Transparent = true };
        ball.AddComponent<RenderDemoMotion>();

        Shape(root, "Cylinder", Meshes.Cylinder(0.5f, 1.5f), new Material(new Color(0.3f, 0.85f, 0.4f))).Transform.LocalPosition = new Vector3(-2.5f, 0.75f, 1.5f);
        Shape(root, "Cone", Meshes.Cone(0.6f, 1.4f), new Material(new Color(0.9f, 0.85f, 0.2f))).Transform.LocalPosition = new Vector3(2.5f, 0.7f, 1.5f);
        var diamond = Shape(root, "Diamond", Meshes.Octahedron(0.45f), new Material(new Color(0.3f, 1f, 0.95f)));
        diamond.Transform.LocalPosition = new Vector3(1.2f, 1.6f, 0.5f);
        diamond.Transform.LocalScale = new Vector3(0.8f, 1.2f, 0.8f);

        var quad = Shape(root, "Textured Quad", Meshes.Quad(2f, 2f), new Material("Checker") { Texture = Checker(), Lit = false });
        quad.Transform.LocalPosition = new Vector3(-1.6f, 2.2f, 3f);
        quad.Transform.LocalEulerAngles = new Vector3(0, 15f, 0);

        // The cut-off discards the clear texels and keeps the opaque bars, so the holes need no
        // transparent material.
        var grille = Shape(root, "Grille", Meshes.Quad(1.6f, 1.6f), new Material(new Color(0.2f, 0.9f, 0.5f), "Grille") { Texture = Grille(), AlphaCutoff = 0.5f, DoubleSided = true });
        grille.Transform.LocalPosition = new Vector3(-0.3f, 3.6f, 6f);

        // The box mesh again, drawn on its own while its siblings go instanced or merged.
        var glass = Shape(root, "Glass", boxMesh, new Material(new Color(1f, 0.2f, 0.6f, 0.45f), "Glass") { Transparent = true });
        glass.Transform.LocalPosition = new Vector3(2.2f, 1.6f, 3.5f);
        glass.Transform.LocalScale = new Vector3(1.2f);
        var crate = Shape(root, "Crate", boxMesh, new Material(new Color(0.6f, 0.4f, 0.9f), "Crate"));
        // Half of the 0.6 scale, matching the boxes' height of 0.5 at scale 1.
        crate.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.2f);
        crate.Transform.LocalScale = new Vector3(0.6f);

        var fountain = Child(root, "Fountain").AddComponent<ParticleSystem>();
        fountain.Transform.LocalPosition = new Vector3(-3.2f, 0.1f, 6f);
        fountain.Transform.LocalEulerAngles = new Vector3(-90f, 0, 0);
        fountain.StartSpeed = new FloatRange(3f, 5f);
        fountain.StartSize = new FloatRange(0.2f, 0.4f);
        fountain.StartLifetime = new FloatRange(1f, 1.6f);
        fountain.ShapeRadius = 0.1f;
        fountain.ShapeAngle = 15f;
        fountain.GravityModifier = 0.6f;
        // With lifetimes of 1 to 1.6 seconds, about 60 to 96 particles are alive at once.
        fountain.EmissionRate = 60f;
        fountain.StartColor = new Color(1f, 0.8f, 0.3f);
        fountain.EndColorOverLifetime = new Color(1f, 0.3f, 0.1f, 0f);
        fountain.EndSizeScale = 0.3f;
        fountain.Material = new Material("Sparks") { Lit = false, Transparent = true };
        return root;
    }

    private static void AddTrack(SceneObject root)
    {
        const int n = 40;
        var positions = new Vector3[n];
        var rights = new Vector3[n];
        var ups = new Vector3[n];
        var widths = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Runs from z = -4, ahead of the camera at -8, to 54.5 at the last of the 40 points.
            float z = -4f + (i * 1.5f);
            positions[i] = new Vector3(MathF.Sin(z * 0.08f) * 2f, 0f, z);
            // The derivative of the curve above: 2 * 0.08 = 0.16 times the cosine. Change the
            // sway's width or frequency and this must change too, or the cross-sections stop being
            // square to the path.
            var forward = Vector3.Normalize(new Vector3(MathF.Cos(z * 0.08f) * 0.16f, 0f, 1f));
            // Up cross forward, in this order, gives +X when the track heads along +Z; swapping
            // the operands would flip the ribbon's sides.
            rights[i] = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            ups[i] = Vector3.UnitY;
            widths[i] = 12f;
        }

        var track = Shape(root, "Track", Meshes.Ribbon(positions, rights, ups, widths, 0.5f, 0.25f), new Material(new Color(0.85f, 0.85f, 0.9f), "Track") { Texture = Stripes(), TextureScale = new Vector2(1f, 1f) });
        track.GetComponent<MeshRenderer>()!.IsStatic = true;
    }

    private static SceneObject Shape(SceneObject parent, string name, Mesh mesh, Material material) =>
        MeshRenderer.Create(name, mesh, material, parent.Transform).SceneObject;

    private static SceneObject Child(SceneObject parent, string name) => new(parent.Runtime, name, parent.Transform);

    private static Texture Checker()
    {
        var texture = new Texture(64, 64, "Checker") { Smooth = false };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                bool dark = ((x / 8) + (y / 8)) % 2 == 0;
                // The red band replaces the first row of squares, which makes a vertically flipped
                // texture visible at a glance. Above it, pixel (8, 8) sums to 2 and is dark, while
                // (16, 8) sums to 3 and is white.
                var color = y < 8 ? new Color(0.9f, 0.1f, 0.1f) : dark ? new Color(0.15f, 0.15f, 0.2f) : Color.White;
                texture.SetPixel(x, y, color);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    private static Texture Grille()
    {
        var texture = new Texture(32, 32, "Grille") { Smooth = false };
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Bars two texels wide repeat every eight in both directions, leaving 6 by 6
                // holes.
                bool bar = x % 8 < 2 || y % 8 < 2;
                texture.SetPixel(x, y, bar ? Color.White : Color.Clear);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    private static Texture Stripes()
    {
        var texture = new Texture(32, 32, "Lanes");
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Solid lines along both edges; the centre line fills only half of the tile's
                // height, so it becomes dashes when the texture repeats.
                bool lane = x is 0 or 1 or 30 or 31 || (x is 15 or 16 && y < 16);
                texture.SetPixel(x, y, lane ? new Color(0.3f, 0.3f, 0.35f) : Color.White);
            }
        }

        texture.MarkChanged();
        return texture;
    }
}

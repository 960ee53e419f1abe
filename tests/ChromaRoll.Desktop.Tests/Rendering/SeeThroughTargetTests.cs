/*
 * Renders a small scene of wall, glass and one smoke particle into a texture and compares chosen
 * pixels with the colours that Over computes. Build makes the scene, Draw steps the engine until
 * it is in the texture, and the camera that Draw returns converts each probe's world point to a
 * pixel. One test reads the texture itself, the other the PNG written from it. Unpremultiply, the
 * byte conversion between the two forms, is also tested alone and needs no window.
 */
using System.Numerics;
using ChromaRoll.Desktop.Capture;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Desktop.Rendering;
using ChromaRoll.Desktop.Tests.Window;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using Raylib_cs;
using Camera = ChromaRoll.Engine.Rendering.Camera;
using Color = ChromaRoll.Engine.Graphics.Color;
using Material = ChromaRoll.Engine.Rendering.Material;

namespace ChromaRoll.Desktop.Tests.Rendering;

// A camera drawing into a render texture: what a see-through surface leaves in the texture's alpha,
// read back from the GPU, and in the picture written from it. The texture is presented or written
// out with that alpha, so an opaque surface behind glass or smoke must stay opaque.
public sealed class SeeThroughTargetTests
{
    private const int c_Size = 128;
    private const float c_GlassAlpha = 0.5f;
    private const float c_SmokeAlpha = 0.5f;

    private static readonly Color s_wall = new(0.2f, 0.7f, 0.3f);
    private static readonly Color s_glass = new(0.9f, 0.2f, 0.1f, c_GlassAlpha);

    /// <summary>
    /// The second case clears to transparent black, so the texture's alpha there comes from the
    /// drawn surfaces alone: glass over nothing must leave 0.5, while glass over the wall must
    /// still leave 1.
    /// </summary>
    [WindowTheory]
    [InlineData(0.25f, 0.35f, 0.55f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void SeeThroughDrawing_IntoATexture_KeepsItsAlphaAsCompositedOverWhatIsBehind(float r, float g, float b, float a)
    {
        var clear = new Color(r, g, b, a);
        // The window comes first because the others need its GL context; using disposes in reverse
        // order, so renderer and cache are gone before the window closes.
        using var window = new HiddenWindow();
        using var cache = new TextureCache();
        using var runtime = new EngineRuntime();
        using var renderer = new RaylibRenderer3D(cache);
        var target = new RenderTexture(c_Size, c_Size, 24, "See-through target");
        var camera = Draw(runtime, renderer, cache, target, clear);

        // Half-transparent glass over the wall gives R 0.2 + 0.7 × 0.5 = 0.55, G 0.45, B 0.2, and
        // alpha 0.5 + 1 × 0.5 = 1.
        var glassOverWall = Over(s_glass, s_wall);
        // Each point must project clear of the other surfaces' edges. Seen from z = -5, the glass
        // point (0.7, 0.5, -1) meets the wall's plane at x = 0.875, beyond the wall's right edge
        // at 0.6, so only background lies behind it. The smoke probe expects the wall's colour
        // merely for its alpha of 1, since white smoke changes the colour. Move a probe or a
        // surface only after checking these lines of sight again.
        var probes = new (string Name, Vector3 World, Color Expected, bool CheckColour)[]
        {
            ("the wall alone", new Vector3(-1.2f, -0.6f, 0f), s_wall, true),
            ("glass over the wall", new Vector3(0.2f, 0.5f, -1f), glassOverWall, true),
            ("glass over the background", new Vector3(0.7f, 0.5f, -1f), Over(s_glass, clear), a == 1f),
            ("a particle over the wall", new Vector3(-0.8f, 0.5f, -1f), s_wall, false),
            ("the background alone", new Vector3(1.6f, -1.4f, 0f), clear, a == 1f),
        };

        var image = Raylib.LoadImageFromTexture(renderer.GetTarget(target).Texture);
        // Mismatches are collected, not asserted one by one, so a single run shows every probe
        // that is off.
        var failures = new List<string>();
        try
        {
            foreach (var (name, world, expected, checkColour) in probes)
            {
                var screen = camera.WorldToScreenPoint(world);

                // GL keeps a texture bottom-up: image rows count from the lower left, as screen points do.
                var actual = Raylib.GetImageColor(image, (int)screen.X, (int)screen.Y);
                var (er, eg, eb, ea) = expected.ToBytes();
                // Bytes may differ by 3 in colour and 2 in alpha, which absorbs rounding on the
                // GPU.
                bool colourOk = !checkColour || (Math.Abs(actual.R - er) <= 3 && Math.Abs(actual.G - eg) <= 3 && Math.Abs(actual.B - eb) <= 3);
                if (!colourOk || Math.Abs(actual.A - ea) > 2)
                {
                    failures.Add($"{name} at ({screen.X:0}, {screen.Y:0}): {actual.R},{actual.G},{actual.B},{actual.A} instead of {er},{eg},{eb},{ea}{(checkColour ? string.Empty : " (alpha only)")}");
                }
            }
        }
        finally
        {
            // The image is native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // The wall and the glass make two meshes; these counts show that the probes looked at a
        // scene that was really drawn.
        Assert.True(renderer.LastFrame.MeshesDrawn >= 2, $"only {renderer.LastFrame.MeshesDrawn} meshes were drawn");
        Assert.True(renderer.LastFrame.Particles == 1, $"{renderer.LastFrame.Particles} particles were drawn");
    }

    [WindowFact]
    public void Picture_OfGlassOverAClearBackground_KeepsTheGlassColourAtTheGlassAlpha()
    {
        using var window = new HiddenWindow();
        using var cache = new TextureCache();
        using var runtime = new EngineRuntime();
        using var renderer = new RaylibRenderer3D(cache);
        var target = new RenderTexture(c_Size, c_Size, 24, "See-through picture");
        var camera = Draw(runtime, renderer, cache, target, Color.Clear);
        string dir = Directory.CreateTempSubdirectory("chromaroll-see-through-").FullName;
        try
        {
            string path = Path.Combine(dir, "picture.png");
            Assert.True(new RaylibTextureCapture(renderer, runtime.Log).Capture(target, path));
            var image = PngImage.Load(path);
            // Over the empty background the picture must hold the glass colour undimmed, about
            // 230, 51, 26 at alpha 128, because a PNG stores colour not multiplied by alpha. Over
            // the wall the alpha is 1 and the blended colour stands as it is.
            var probes = new (Vector3 World, (byte R, byte G, byte B, byte A) Expected)[]
            {
                (new Vector3(-1.2f, -0.6f, 0f), s_wall.ToBytes()),
                (new Vector3(0.2f, 0.5f, -1f), Over(s_glass, s_wall).ToBytes()),
                (new Vector3(0.7f, 0.5f, -1f), s_glass.ToBytes()),
            };
            foreach (var (world, expected) in probes)
            {
                var screen = camera.WorldToScreenPoint(world);
                // Screen points count from the bottom and PNG rows from the top, so y = 0 is row
                // 127 of 128.
                var actual = image.GetPixel((int)screen.X, image.Height - 1 - (int)screen.Y);
                Assert.True(
                    Math.Abs(actual.R - expected.R) <= 4 && Math.Abs(actual.G - expected.G) <= 4 && Math.Abs(actual.B - expected.B) <= 4 && Math.Abs(actual.A - expected.A) <= 2,
                    $"at {world}: {actual} instead of {expected}");
            }

            // A corner that no surface covers must remain fully transparent.
            Assert.Equal(0, image.GetPixel(2, 2).A);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Colour is scaled by 255 / alpha, rounded and capped: 115 × 255 / 128 = 229, 3 × 255 / 100 =
    /// 7.65 becomes 8, and 200 × 255 / 100 = 510 stops at 255. Alpha 0 leaves the pixel alone,
    /// where a division would fail.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 115, 26, 13, 128 }, new byte[] { 229, 52, 26, 128 })]
    [InlineData(new byte[] { 10, 20, 30, 255 }, new byte[] { 10, 20, 30, 255 })]
    [InlineData(new byte[] { 0, 0, 0, 0 }, new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 200, 3, 0, 100 }, new byte[] { 255, 8, 0, 100 })]
    public void Unpremultiply_DividesPartlyCoveredColourByItsAlpha(byte[] pixel, byte[] expected)
    {
        // Changes the array in place, which is why the input itself is compared afterwards.
        RaylibTextureCapture.Unpremultiply(pixel);

        Assert.Equal(expected, pixel);
    }

    /// <summary>
    /// Adds the renderer to the runtime's Render phase, so each Step also draws. The Step has to
    /// lie between BeginDrawing and EndDrawing, and the cache is told of the frame's end after
    /// that.
    /// </summary>
    private static Camera Draw(EngineRuntime runtime, RaylibRenderer3D renderer, TextureCache cache, RenderTexture target, Color clear)
    {
        runtime.AddSystem(EnginePhase.Render, renderer);
        var camera = Build(runtime, target, clear);
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            runtime.Step(1f / 60f);
            Raylib.EndDrawing();
            cache.EndFrame();
        }

        return camera;
    }

    /// <summary><paramref name="top"/> composited over <paramref name="below"/>: colour by the top's alpha, alpha as the two layers' coverage.</summary>
    private static Color Over(Color top, Color below) => new(
        below.R + ((top.R - below.R) * top.A),
        below.G + ((top.G - below.G) * top.A),
        below.B + ((top.B - below.B) * top.A),
        top.A + (below.A * (1f - top.A)));

    // Looking along +Z from 5 m: a wall on the left at 0, glass 1 m nearer over its right edge and
    // past it, and a particle of smoke on its upper left; all unlit, so colours come out as they are.
    private static Camera Build(EngineRuntime runtime, RenderTexture target, Color clear)
    {
        var root = new SceneObject(runtime, "See-through");
        var camera = new SceneObject(runtime, "Camera", root.Transform).AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.TargetTexture = target;
        camera.ClearColor = clear;
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.Transform.LookAt(Vector3.Zero);

        var wall = MeshRenderer.Create("Wall", Meshes.Quad(2.4f, 2.4f), new Material(s_wall, "Wall") { Lit = false }, root.Transform);
        wall.Transform.LocalPosition = new Vector3(-0.6f, 0f, 0f);
        // Spans x from -0.2 to 1.0, so it overlaps the wall up to 0.6 and has only background
        // behind the rest.
        var glass = MeshRenderer.Create("Glass", Meshes.Quad(1.2f, 1.2f), new Material(s_glass, "Glass") { Lit = false, Transparent = true }, root.Transform);
        glass.Transform.LocalPosition = new Vector3(0.4f, 0.4f, -1f);

        var smoke = new SceneObject(runtime, "Smoke", root.Transform).AddComponent<ParticleSystem>();
        smoke.Transform.LocalPosition = new Vector3(-0.8f, 0.5f, -1f);
        // No emission, speed or spawn radius: the one particle from Emit stays exactly at the
        // probe's point, and the drawn count can be compared with 1.
        smoke.EmissionRate = 0f;
        smoke.StartSpeed = 0f;
        smoke.StartSize = 0.6f;
        smoke.ShapeRadius = 0f;
        smoke.StartColor = new Color(1f, 1f, 1f, c_SmokeAlpha);
        smoke.Emit(1);
        return camera;
    }
}

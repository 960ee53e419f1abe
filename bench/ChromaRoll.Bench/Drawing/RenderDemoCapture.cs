/*
 * Renders the demo scene in a real window for a set number of frames, saves the final one as an
 * image, and prints the renderer's statistics and the memory allocated. Run builds the scene
 * first, then adds the optional cameras chosen by the arguments, then registers the renderer and
 * steps the runtime. Renderer, textures and runtime are disposed in that order before the window
 * closes.
 */
using System.Globalization;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Desktop.Rendering;
using ChromaRoll.Engine;
using Raylib_cs;

namespace ChromaRoll.Bench.Drawing;

/// <summary>Opens a window, runs the render demo scene for some frames and writes the last one to a PNG.</summary>
public static class RenderDemoCapture
{
    public static int Run(string[] args)
    {
        string output = Path.Combine(Path.GetTempPath(), "chromaroll-render-demo.png");
        int frames = 90;
        bool half = args.Contains("--half");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--out")
            {
                output = Path.GetFullPath(args[i + 1]);
            }
            else if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "ChromaRoll render demo");
        try
        {
            using var runtime = new EngineRuntime();
            // Attached before the scene is built, so messages logged during the build show too.
            // They go to the error stream, apart from the results on standard output.
            runtime.Log.MessageReceived += (message, stack, type) => Console.Error.WriteLine($"{type}: {message}");
            runtime.Screen.Resize(540, 960);
            RenderDemoScene.Build(runtime);
            if (half)
            {
                // The reduced-resolution path: the main camera draws into a half-size buffer that a
                // second camera presents, scaled, to the screen.
                var main = runtime.Rendering.MainCamera!;
                // Half of 540 by 960 on each side, so a quarter of the pixels. The main camera
                // must already exist, which is why the scene is built first.
                main.TargetTexture = new ChromaRoll.Engine.Rendering.RenderTexture(270, 480, name: "Main Camera RT");
                var present = new ChromaRoll.Engine.Objects.SceneObject(runtime, "Present").AddComponent<ChromaRoll.Engine.Rendering.Camera>();
                present.Depth = main.Depth + 1;
                // An empty mask draws no objects, so this camera only shows the texture.
                present.CullingMask = 0;
                present.ClearFlags = ChromaRoll.Engine.Rendering.CameraClearFlags.Nothing;
                present.PresentedTexture = main.TargetTexture;
            }

            if (args.Contains("--inset"))
            {
                // A picture-in-picture camera in the upper right, drawing over the main one.
                var inset = new ChromaRoll.Engine.Objects.SceneObject(runtime, "Inset").AddComponent<ChromaRoll.Engine.Rendering.Camera>();
                inset.Depth = 5;
                // Fractions of the screen: 0.55 + 0.4 and 0.7 + 0.25 both end at 0.95, leaving a
                // margin of 5 percent. On this window the inset is 216 by 240 pixels.
                inset.Rect = new ChromaRoll.Engine.RectangleF(0.55f, 0.7f, 0.4f, 0.25f);
                inset.ClearFlags = ChromaRoll.Engine.Rendering.CameraClearFlags.Depth;
                inset.Transform.Position = new System.Numerics.Vector3(0f, 12f, 2f);
                // The camera looks almost straight down, nearly parallel to the Y axis, so Y
                // cannot serve as the up direction and Z is used.
                inset.Transform.LookAt(new System.Numerics.Vector3(0f, 0f, 2.5f), System.Numerics.Vector3.UnitZ);
            }

            long allocatedBefore = 0;
            using var textures = new TextureCache();
            using var renderer = new RaylibRenderer3D(textures);
            // Without the renderer the runtime still steps, which leaves the allocations of the
            // scene alone in the printed figure.
            if (!args.Contains("--no-render"))
            {
                runtime.AddSystem(EnginePhase.Render, renderer);
            }
            for (int frame = 0; frame < frames; frame++)
            {
                // Starts the allocation count 60 frames before the end: with 90 frames that is
                // frame 30, so start-up allocations are left out.
                if (frame == frames - 60)
                {
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                }

                Raylib.BeginDrawing();
                runtime.Step(1f / 60f);
                textures.EndFrame();
                if (frame == frames - 1)
                {
                    // Raylib gathers its own draws in a batch; flushing it puts them on the screen
                    // buffer before the pixels are read. The read comes before EndDrawing because
                    // that swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, output);
                    // The image lives in native memory that the garbage collector does not free.
                    Raylib.UnloadImage(image);
                }

                Raylib.EndDrawing();
            }

            Console.WriteLine($"{renderer.LastFrame}");
            Console.WriteLine($"allocated over the last 60 frames: {GC.GetAllocatedBytesForCurrentThread() - allocatedBefore} bytes");
            Console.WriteLine($"wrote {output}");
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }
}

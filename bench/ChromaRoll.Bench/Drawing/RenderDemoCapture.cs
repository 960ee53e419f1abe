using System.Globalization;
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
            runtime.Log.MessageReceived += (message, stack, type) => Console.Error.WriteLine($"{type}: {message}");
            runtime.Screen.Resize(540, 960);
            RenderDemoScene.Build(runtime);
            using var renderer = new RaylibRenderer3D();
            runtime.AddSystem(EnginePhase.Render, renderer);
            for (int frame = 0; frame < frames; frame++)
            {
                Raylib.BeginDrawing();
                runtime.Step(1f / 60f);
                if (frame == frames - 1)
                {
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, output);
                    Raylib.UnloadImage(image);
                }

                Raylib.EndDrawing();
            }

            Console.WriteLine($"{renderer.LastFrame}");
            Console.WriteLine($"wrote {output}");
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }
}

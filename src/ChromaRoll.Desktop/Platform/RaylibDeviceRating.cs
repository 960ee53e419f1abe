using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;
using Raylib_cs;

namespace ChromaRoll.Desktop.Platform;

/// <summary>
/// Rates the desktop by timing a fixed drawing workload (lit cubes into an off-screen target, read
/// back so the GPU must finish) a few times and taking the best round: the score is workloads per
/// second. A software renderer (Mesa's llvmpipe or softpipe, SwiftShader) is capped at
/// <see cref="SoftwareCap"/>, because its cost grows with the picture in a way a small workload
/// does not show. Gives 0 when there is no window or the measurement fails.
/// </summary>
public sealed class RaylibDeviceRating : IDeviceRating
{
    private const int c_Cubes = 600;
    private const int c_Rounds = 4;
    private const int c_TargetSize = 256;
    private const uint c_GlRenderer = 0x1F01;

    private readonly EngineLog _log;

    public RaylibDeviceRating(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>The highest score a software renderer can get.</summary>
    public float SoftwareCap { get; init; } = 100f;

    /// <summary>The renderer's name as the driver reports it, after a rating; null before.</summary>
    public string? RendererName { get; private set; }

    /// <summary>The last measured score before the cap; 0 before a rating.</summary>
    public float MeasuredScore { get; private set; }

    /// <summary>Whether a name is one of the software renderers.</summary>
    public static bool IsSoftwareRenderer(string? name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || name.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));

    public float Run()
    {
        if (!Raylib.IsWindowReady())
        {
            return 0f;
        }

        try
        {
            RendererName = ReadRendererName();
            double best = double.MaxValue;
            var target = Raylib.LoadRenderTexture(c_TargetSize, c_TargetSize);
            try
            {
                if (target.Id == 0)
                {
                    return 0f;
                }

                // One round first to take shader and buffer set-up out of the timing.
                Workload(target);
                for (int round = 0; round < c_Rounds; round++)
                {
                    long start = Stopwatch.GetTimestamp();
                    Workload(target);
                    best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalSeconds);
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }

            if (!(best > 0d) || !double.IsFinite(best))
            {
                return 0f;
            }

            MeasuredScore = (float)(1d / best);
            float score = IsSoftwareRenderer(RendererName) ? MathF.Min(MeasuredScore, SoftwareCap) : MeasuredScore;
            _log.Log(string.Create(CultureInfo.InvariantCulture, $"Device rating: {MeasuredScore:0.#} workloads/s on \"{RendererName ?? "an unknown renderer"}\", score {score:0.#}."));
            return score;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ExternalException)
        {
            _log.LogWarning($"The device could not be rated: {e.Message}");
            return 0f;
        }
    }

    private static void Workload(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 6f, -14f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective));
        for (int i = 0; i < c_Cubes; i++)
        {
            float x = (i % 30) - 15f;
            float z = (i / 30) - 10f;
            Raylib.DrawCube(new Vector3(x * 0.6f, MathF.Sin(i) * 0.5f, z * 0.6f), 0.5f, 0.5f, 0.5f, new Raylib_cs.Color((i * 7) & 255, (i * 3) & 255, 200, 255));
            if (i % 200 == 199)
            {
                Rlgl.DrawRenderBatchActive();
            }
        }

        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // Reading the picture back waits until the GPU has really drawn it.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadImage(image);
    }

    private static string? ReadRendererName()
    {
        var pointer = GlGetString(c_GlRenderer);
        return pointer == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(pointer);
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);
}

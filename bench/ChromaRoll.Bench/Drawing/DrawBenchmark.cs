using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChromaRoll.Desktop.Rendering;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = ChromaRoll.Engine.Rendering.Material;
using Transform = ChromaRoll.Engine.Objects.Transform;

namespace ChromaRoll.Bench.Drawing;

/// <summary>
/// Mean frame time of many shared-mesh boxes drawn through the engine renderer and by the best
/// raw raylib forms (one instanced call; one merged mesh for boxes standing still), in one window
/// and one run so the ratios compare like with like.
/// </summary>
public static class DrawBenchmark
{
    private const int c_Width = 540;
    private const int c_Height = 960;
    private const float c_FrameTime = 1f / 60f;
    private static readonly Vector3 s_boxColor = new(0.95f, 0.45f, 0.2f);

    public static int Run(string[] args)
    {
        int frames = 300;
        int warmup = 60;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--warmup")
            {
                warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(c_Width, c_Height, "ChromaRoll draw benchmark");
        try
        {
            var shader = new SceneShader();
            Console.WriteLine($"Draw benchmark, {c_Width}x{c_Height}, {frames} frames after {warmup} warm-up, mean ms a frame");
            Console.WriteLine($"empty frame: {Measure(warmup, frames, _ => { Raylib.ClearBackground(Raylib_cs.Color.Black); }):F2} ms");
            Console.WriteLine("boxes  motion   engine  raw-instanced  raw-merged  engine/best-raw");
            foreach (int count in new[] { 1000, 3000 })
            {
                foreach (bool moving in new[] { true, false })
                {
                    double engine = MeasureEngine(count, moving, warmup, frames, out var stats);
                    double instanced = MeasureRawInstanced(shader, count, moving, warmup, frames);
                    double merged = moving ? double.NaN : MeasureRawMerged(shader, count, warmup, frames);
                    double best = moving ? instanced : Math.Min(instanced, merged);
                    Console.WriteLine(string.Create(
                        CultureInfo.InvariantCulture,
                        $"{count,5}  {(moving ? "moving" : "still"),-7} {engine,7:F2}  {instanced,13:F2}  {(moving ? "-" : merged.ToString("F2", CultureInfo.InvariantCulture)),10}  {engine / best,15:F2}   ({stats.DrawCalls} draw calls, {stats.MeshesDrawn} boxes)"));
                }
            }

            shader.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static double Measure(int warmup, int frames, Action<int> drawFrame)
    {
        var watch = new Stopwatch();
        for (int i = 0; i < warmup + frames; i++)
        {
            if (i == warmup)
            {
                watch.Restart();
            }

            Raylib.BeginDrawing();
            drawFrame(i);
            Raylib.EndDrawing();
        }

        return watch.Elapsed.TotalMilliseconds / frames;
    }

    private static double MeasureEngine(int count, bool moving, int warmup, int frames, out RenderStats stats)
    {
        using var runtime = new EngineRuntime();
        runtime.Screen.Resize(c_Width, c_Height);
        var camera = new SceneObject(runtime, "Camera").AddComponent<Camera>();
        camera.Transform.Position = BoxField.CameraPosition;
        camera.FieldOfView = 60f;
        var sun = new SceneObject(runtime, "Sun").AddComponent<Light>();
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var mesh = Meshes.Box(BoxField.c_BoxSize);
        var material = new EngineMaterial(new ChromaRoll.Engine.Graphics.Color(s_boxColor.X, s_boxColor.Y, s_boxColor.Z));
        var boxes = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var box = new SceneObject(runtime, "Box");
            box.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.IsStatic = !moving;
            BoxField.Pose(i, count, 0f, false, out var position, out float yaw);
            box.Transform.LocalPosition = position;
            box.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
            boxes[i] = box.Transform;
        }

        if (moving)
        {
            runtime.AddSystem(EnginePhase.Frame, new BoxMover(boxes));
        }

        using var renderer3D = new RaylibRenderer3D();
        runtime.AddSystem(EnginePhase.Render, renderer3D);
        long allocated = 0;
        double ms = Measure(warmup, frames, frame =>
        {
            if (frame == warmup)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }

            runtime.Step(c_FrameTime);
        });
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        stats = renderer3D.LastFrame;
        Console.Error.WriteLine($"engine, {count} {(moving ? "moving" : "still")}: {allocated} bytes allocated in {frames} frames");
        return ms;
    }

    private static unsafe double MeasureRawInstanced(SceneShader shader, int count, bool moving, int warmup, int frames)
    {
        var mesh = Raylib.GenMeshCube(BoxField.c_BoxSize, BoxField.c_BoxSize, BoxField.c_BoxSize);
        var transforms = new Matrix4x4[count];
        var camera = RawCamera();
        double ms = Measure(warmup, frames, frame =>
        {
            float time = frame * c_FrameTime;
            for (int i = 0; i < count; i++)
            {
                var t = Matrix4x4.Transpose(BoxField.Model(i, count, moving ? time : 0f, moving));
                t.M41 = 1f;
                t.M42 = 1f;
                t.M43 = 1f;
                t.M44 = 1f;
                transforms[i] = t;
            }

            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            shader.SetScene(RawLighting());
            var material = shader.Instanced.Prepare(TextureCache.White, new Raylib_cs.Color(242, 115, 51, 255), true, new Vector4(1, 1, 0, 0));
            Raylib.DrawMeshInstanced(mesh, material, transforms, count);
            Raylib.EndMode3D();
        });
        Raylib.UnloadMesh(mesh);
        return ms;
    }

    private static unsafe double MeasureRawMerged(SceneShader shader, int count, int warmup, int frames)
    {
        // 16-bit indices: at most 2,730 boxes of 24 vertices in one mesh.
        var cube = Raylib.GenMeshCube(BoxField.c_BoxSize, BoxField.c_BoxSize, BoxField.c_BoxSize);
        var cubeVertices = cube.VerticesAs<Vector3>();
        var cubeNormals = cube.NormalsAs<Vector3>();
        var cubeIndices = cube.IndicesAs<ushort>();
        int perMesh = ushort.MaxValue / cube.VertexCount;
        var chunks = new List<Raylib_cs.Mesh>();
        for (int start = 0; start < count; start += perMesh)
        {
            int boxes = Math.Min(perMesh, count - start);
            var mesh = new Raylib_cs.Mesh(boxes * cube.VertexCount, boxes * cube.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var vertices = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var indices = mesh.IndicesAs<ushort>();
            for (int b = 0; b < boxes; b++)
            {
                var model = BoxField.Model(start + b, count, 0f, false);
                for (int v = 0; v < cube.VertexCount; v++)
                {
                    vertices[(b * cube.VertexCount) + v] = Vector3.Transform(cubeVertices[v], model);
                    normals[(b * cube.VertexCount) + v] = Vector3.TransformNormal(cubeNormals[v], model);
                }

                for (int k = 0; k < cubeIndices.Length; k++)
                {
                    indices[(b * cubeIndices.Length) + k] = (ushort)(cubeIndices[k] + (b * cube.VertexCount));
                }
            }

            Raylib.UploadMesh(ref mesh, false);
            chunks.Add(mesh);
        }

        Raylib.UnloadMesh(cube);
        var camera = RawCamera();
        double ms = Measure(warmup, frames, _ =>
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            shader.SetScene(RawLighting());
            var material = shader.Plain.Prepare(TextureCache.White, new Raylib_cs.Color(242, 115, 51, 255), true, new Vector4(1, 1, 0, 0));
            foreach (var chunk in chunks)
            {
                Raylib.DrawMesh(chunk, material, Matrix4x4.Identity);
            }

            Raylib.EndMode3D();
        });
        foreach (var chunk in chunks)
        {
            Raylib.UnloadMesh(chunk);
        }

        return ms;
    }

    private static Camera3D RawCamera() => new()
    {
        Position = BoxField.CameraPosition,
        Target = BoxField.CameraPosition + Vector3.UnitZ,
        Up = Vector3.UnitY,
        FovY = 60f,
        Projection = CameraProjection.Perspective,
    };

    private static SceneLighting RawLighting() => new(
        Vector3.Normalize(new Vector3(-0.5f, -0.77f, 0.4f)),
        Vector3.One,
        new Vector3(0.35f, 0.35f, 0.4f),
        BoxField.CameraPosition,
        false,
        Vector3.Zero,
        new Vector2(10, 60));

    /// <summary>The game logic of the moving case: every box is posed once a frame.</summary>
    private sealed class BoxMover(Transform[] boxes) : IEngineSystem
    {
        private int _frame;

        public void Run(EngineRuntime runtime, EnginePhase phase)
        {
            float time = _frame++ * c_FrameTime;
            for (int i = 0; i < boxes.Length; i++)
            {
                BoxField.Pose(i, boxes.Length, time, true, out var position, out float yaw);
                boxes[i].LocalPosition = position;
                boxes[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
            }
        }
    }
}

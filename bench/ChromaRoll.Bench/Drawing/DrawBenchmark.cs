/*
 * Compares ways of drawing the same field of boxes by timing whole frames on one window. Run
 * builds a set of forms for each box count and motion, warms them up, then times them in
 * alternating rounds and prints the median of each. The forms share IDrawForm, and their boxes all
 * take their pose from BoxField, so they draw the same picture content. GPU work needs the open
 * window, so shader and forms are created after InitWindow and disposed before CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChromaRoll.Desktop.Graphics;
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
    /// <summary>
    /// The raw forms write this colour out as bytes: 0.95, 0.45 and 0.2 times 255 round to 242, 115
    /// and 51. Change both together, or the forms no longer draw the same boxes.
    /// </summary>
    private static readonly Vector3 s_boxColor = new(0.95f, 0.45f, 0.2f);

    public static int Run(string[] args)
    {
        int frames = 60;
        int rounds = 7;
        int warmup = 30;
        // Stopping one short of the end guarantees that args[i + 1] exists, so a flag given last
        // without a value is ignored and its default stays. A value that is not an integer throws
        // before the window opens.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--rounds")
            {
                rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--warmup")
            {
                warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(c_Width, c_Height, "ChromaRoll draw benchmark");
        // The using declarations sit inside the try, so they release their GPU objects before the
        // finally block closes the window and its graphics context.
        try
        {
            using var shader = new SceneShader();
            Console.WriteLine($"Draw benchmark, {c_Width}x{c_Height}: the forms take turns, {rounds} rounds of {frames} frames after {warmup} warm-up; median of the rounds' mean ms a frame; {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}");
            Console.WriteLine("boxes  motion   engine  raw-instanced  raw-merged  empty  engine/best-raw");
            foreach (int count in new[] { 1000, 3000 })
            {
                foreach (bool moving in new[] { true, false })
                {
                    using var engine = new EngineForm(count, moving);
                    using var instanced = new RawInstancedForm(shader, count, moving);
                    // Merged vertices are baked at one fixed pose, so this form exists for still
                    // boxes only; using accepts the null of the moving case.
                    using var merged = moving ? null : new RawMergedForm(shader, count);
                    var empty = new EmptyForm();
                    var forms = new List<IDrawForm> { engine, instanced, empty };
                    if (merged != null)
                    {
                        forms.Add(merged);
                    }

                    var times = forms.ToDictionary(f => f, _ => new List<double>());
                    // The returned times are dropped: these frames only let caches, buffers and
                    // compiled code settle before the timed rounds.
                    foreach (var form in forms)
                    {
                        Measure(form, warmup);
                    }

                    // Each round visits every form once, so a slow change in machine load or clock
                    // speed falls on all of them instead of on whichever ran last.
                    for (int round = 0; round < rounds; round++)
                    {
                        foreach (var form in forms)
                        {
                            times[form].Add(Measure(form, frames));
                        }
                    }

                    double e = Median(times[engine]);
                    double ri = Median(times[instanced]);
                    double rm = merged == null ? double.NaN : Median(times[merged]);
                    // Math.Min returns NaN if either side is NaN, so the moving case must take the
                    // instanced time directly. A last column above 1 means the engine is slower:
                    // 2.4 ms against a best raw 2.0 ms prints 1.20.
                    double best = merged == null ? ri : Math.Min(ri, rm);
                    var stats = engine.Stats;
                    Console.WriteLine(string.Create(
                        CultureInfo.InvariantCulture,
                        $"{count,5}  {(moving ? "moving" : "still"),-7} {e,7:F2}  {ri,13:F2}  {(merged == null ? "-" : rm.ToString("F2", CultureInfo.InvariantCulture)),10}  {Median(times[empty]),5:F2}  {e / best,15:F2}   ({stats.DrawCalls} draw calls, {stats.MeshesDrawn} boxes, {engine.AllocatedBytes} bytes allocated)"));
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>
    /// Sorts a copy and leaves the list alone. Seven values give the one at index 3; four give the
    /// mean of those at 1 and 2. An empty list throws, so at least one round is needed.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Wall time of the whole loop divided by its frames, so it includes BeginDrawing and
    /// EndDrawing with the buffer swap, not just the form's own work. The frame count must be above
    /// zero for a usable mean.
    /// </summary>
    private static double Measure(IDrawForm form, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            form.DrawFrame();
            Raylib.EndDrawing();
        }

        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// One way of drawing the boxes. Measure opens and ends the raylib frame around DrawFrame, so a
    /// form must not do that itself, but it has to see to its own clearing.
    /// </summary>
    private interface IDrawForm
    {
        void DrawFrame();
    }

    /// <summary>
    /// Shows what a frame costs with no boxes in it. The figure is printed beside the others and is
    /// not subtracted from them.
    /// </summary>
    private sealed class EmptyForm : IDrawForm
    {
        public void DrawFrame() => Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>The boxes as engine objects drawn by the engine renderer; the moving case poses them every frame.</summary>
    private sealed class EngineForm : IDrawForm, IDisposable
    {
        private readonly EngineRuntime _runtime;
        private readonly RaylibRenderer3D _renderer;
        private readonly TextureCache _textures = new();
        /// <summary>
        /// A running total over all counted frames, not a mean per frame, so it grows with the
        /// number of rounds and frames.
        /// </summary>
        private long _allocated;

        public EngineForm(int count, bool moving)
        {
            _runtime = new EngineRuntime();
            _runtime.Screen.Resize(c_Width, c_Height);
            var camera = new SceneObject(_runtime, "Camera").AddComponent<Camera>();
            camera.Transform.Position = BoxField.CameraPosition;
            // Must equal FovY in RawCamera, or the boxes cover a different share of the screen in
            // the engine form.
            camera.FieldOfView = 60f;
            var sun = new SceneObject(_runtime, "Sun").AddComponent<Light>();
            sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
            var mesh = Meshes.Box(BoxField.c_BoxSize);
            var material = new EngineMaterial(new ChromaRoll.Engine.Graphics.Color(s_boxColor.X, s_boxColor.Y, s_boxColor.Z));
            var boxes = new Transform[count];
            for (int i = 0; i < count; i++)
            {
                var renderer = MeshRenderer.Create("Box", mesh, material);
                renderer.IsStatic = !moving;
                // Sets the resting pose at time zero for both cases; when the boxes move, BoxMover
                // overwrites it during the engine's steps.
                BoxField.Pose(i, count, 0f, false, out var position, out float yaw);
                renderer.Transform.LocalPosition = position;
                // A yaw-only quaternion gives the same turn as the CreateRotationY in
                // BoxField.Model, which the raw forms use.
                renderer.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
                boxes[i] = renderer.Transform;
            }

            if (moving)
            {
                _runtime.AddSystem(EnginePhase.Frame, new BoxMover(boxes));
            }

            _renderer = new RaylibRenderer3D(_textures);
            _runtime.AddSystem(EnginePhase.Render, _renderer);
        }

        public RenderStats Stats => _renderer.LastFrame;

        /// <summary>Bytes allocated inside engine frames after the first 30 (which fill caches and buffers).</summary>
        public long AllocatedBytes => _allocated;

        /// <summary>
        /// One Step runs both the mover and the renderer, so the engine's time covers posing as
        /// well as drawing. The allocation count spans Step and EndFrame but sees only this thread;
        /// work on other threads is left out.
        /// </summary>
        public void DrawFrame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _runtime.Step(c_FrameTime);
            _textures.EndFrame();
            if (_runtime.Clock.FrameCount > 30)
            {
                _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        public void Dispose()
        {
            // The renderer was built on the texture cache, so it is released before the cache.
            _renderer.Dispose();
            _textures.Dispose();
            _runtime.Dispose();
        }
    }

    /// <summary>One DrawMeshInstanced of all boxes with matrices built each frame.</summary>
    private sealed class RawInstancedForm : IDrawForm, IDisposable
    {
        /// <summary>
        /// Borrowed from Run, which shares one shader among the raw forms and disposes it; this
        /// form frees only its mesh.
        /// </summary>
        private readonly SceneShader _shader;
        private readonly int _count;
        private readonly bool _moving;
        private readonly Raylib_cs.Mesh _mesh;
        /// <summary>
        /// Allocated once and refilled every frame, so building the matrices adds no array
        /// allocation to the timing.
        /// </summary>
        private readonly Matrix4x4[] _transforms;
        private int _frame;

        public RawInstancedForm(SceneShader shader, int count, bool moving)
        {
            _shader = shader;
            _count = count;
            _moving = moving;
            _mesh = Raylib.GenMeshCube(BoxField.c_BoxSize, BoxField.c_BoxSize, BoxField.c_BoxSize);
            _transforms = new Matrix4x4[count];
        }

        public void DrawFrame()
        {
            // Time comes from the frame number and not from a clock: frame 60 is at 1 second
            // however long drawing took. BoxMover counts the same way, so both forms show the same
            // motion at the same frame.
            float time = _frame++ * c_FrameTime;
            for (int i = 0; i < _count; i++)
            {
                // System.Numerics keeps the translation in the fourth row, while raylib expects it
                // in the fourth column, hence the transpose.
                var t = Matrix4x4.Transpose(BoxField.Model(i, _count, _moving ? time : 0f, _moving));
                // After the transpose the fourth row holds just 0, 0, 0, 1, so filling it with
                // ones loses nothing of the rotation or translation. The values travel to the
                // shader with the matrix.
                t.M41 = 1f;
                t.M42 = 1f;
                t.M43 = 1f;
                t.M44 = 1f;
                _transforms[i] = t;
            }

            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(RawCamera());
            _shader.SetScene(RawLighting());
            var material = _shader.Instanced.Prepare(TextureCache.White, new Raylib_cs.Color(242, 115, 51, 255), true, new Vector4(1, 1, 0, 0));
            Raylib.DrawMeshInstanced(_mesh, material, _transforms, _count);
            Raylib.EndMode3D();
        }

        public void Dispose() => Raylib.UnloadMesh(_mesh);
    }

    /// <summary>All boxes baked into as few world-space meshes as 16-bit indices allow, drawn as they are.</summary>
    private sealed class RawMergedForm : IDrawForm, IDisposable
    {
        private readonly SceneShader _shader;
        private readonly List<Raylib_cs.Mesh> _chunks = new();

        public RawMergedForm(SceneShader shader, int count)
        {
            _shader = shader;
            var cube = Raylib.GenMeshCube(BoxField.c_BoxSize, BoxField.c_BoxSize, BoxField.c_BoxSize);
            var cubeVertices = cube.VerticesAs<Vector3>();
            var cubeNormals = cube.NormalsAs<Vector3>();
            var cubeIndices = cube.IndicesAs<ushort>();
            // Indices are 16-bit, which limits the vertices of one mesh. With raylib's 24-vertex
            // cube this is 65535 / 24 = 2730 boxes: 1000 boxes fit one mesh, and 3000 need two, of
            // 2730 and 270.
            int perMesh = ushort.MaxValue / cube.VertexCount;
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
                    // The index counts across all meshes and count stays the full total, so a box
                    // stands in the same place whichever mesh it lands in.
                    var model = BoxField.Model(start + b, count, 0f, false);
                    for (int v = 0; v < cube.VertexCount; v++)
                    {
                        vertices[(b * cube.VertexCount) + v] = Vector3.Transform(cubeVertices[v], model);
                        // TransformNormal leaves the translation out; the model only rotates
                        // besides that, so normals keep their length.
                        normals[(b * cube.VertexCount) + v] = Vector3.TransformNormal(cubeNormals[v], model);
                    }

                    for (int k = 0; k < cubeIndices.Length; k++)
                    {
                        // Shifts the cube's indices to this box's own vertices: with 24 vertices a
                        // cube, index 5 of box 2 becomes 5 + 48 = 53. The perMesh limit keeps the
                        // sum within ushort, so the cast drops no bits.
                        indices[(b * cubeIndices.Length) + k] = (ushort)(cubeIndices[k] + (b * cube.VertexCount));
                    }
                }

                // Mesh is a struct and the upload writes its GPU handles into this variable, so it
                // must come before Add, which stores a copy. False asks for static buffers, as the
                // vertices do not change again.
                Raylib.UploadMesh(ref mesh, false);
                _chunks.Add(mesh);
            }

            // The cube's vertex, normal and index views point into its native memory, so it can be
            // freed only after the last mesh is filled.
            Raylib.UnloadMesh(cube);
        }

        public void DrawFrame()
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(RawCamera());
            _shader.SetScene(RawLighting());
            var material = _shader.Plain.Prepare(TextureCache.White, new Raylib_cs.Color(242, 115, 51, 255), true, new Vector4(1, 1, 0, 0));
            foreach (var chunk in _chunks)
            {
                // The vertices are already in world space, so any matrix but identity would move
                // the boxes a second time.
                Raylib.DrawMesh(chunk, material, Matrix4x4.Identity);
            }

            Raylib.EndMode3D();
        }

        public void Dispose()
        {
            foreach (var chunk in _chunks)
            {
                Raylib.UnloadMesh(chunk);
            }
        }
    }

    /// <summary>
    /// Matches the engine form's camera: same position, looking along +Z, with the same field of
    /// view.
    /// </summary>
    private static Camera3D RawCamera() => new()
    {
        Position = BoxField.CameraPosition,
        Target = BoxField.CameraPosition + Vector3.UnitZ,
        Up = Vector3.UnitY,
        FovY = 60f,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>
    /// Both raw forms take their lighting from here, so the instanced and merged times are measured
    /// under the same scene settings.
    /// </summary>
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
        /// <summary>
        /// Advances once per Run and counts warm-up frames too, so the motion carries on from round
        /// to round.
        /// </summary>
        private int _frame;

        public void Run(EngineRuntime runtime, EnginePhase phase)
        {
            float time = _frame++ * c_FrameTime;
            for (int i = 0; i < boxes.Length; i++)
            {
                // The array length equals the form's box count, which Pose needs to work out the
                // same number of layers as in the other forms.
                BoxField.Pose(i, boxes.Length, time, true, out var position, out float yaw);
                boxes[i].LocalPosition = position;
                boxes[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
            }
        }
    }
}

/*
 * Turns a RenderWorld into raylib calls once per Run: static renderers are regrouped first, then
 * each camera sets its viewport and matrices, collects what it may see, and draws it. The
 * collection buffers are fields that every camera refills, so Collect must finish before
 * DrawOpaque and DrawTransparent read them. The counters and the trail and particle budgets run
 * across all cameras of a frame, so earlier cameras use up what later ones may draw. Batches,
 * static groups, GPU meshes and render targets outlive the frame; EndFrame ages them and frees
 * released targets and long unused batches.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Rendering;
using Raylib_cs;
using EngineColor = ChromaRoll.Engine.Graphics.Color;
using EngineMaterial = ChromaRoll.Engine.Rendering.Material;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>
/// Draws the runtime's <see cref="RenderWorld"/> with raylib, at <see cref="EnginePhase.Render"/>,
/// between the host's BeginDrawing and EndDrawing. Cameras with a target texture draw first, then
/// the screen cameras, each in depth order: clear, present a texture if asked, opaque renderers
/// (those sharing a mesh and a material kind in one instanced call), transparent ones back to
/// front, then trails and particles. See-through drawing leaves a target's alpha as the coverage
/// of what it holds, so a texture stays opaque wherever something opaque was drawn into it.
/// Nothing is allocated per frame once the buffers have grown.
/// Create it after the window is open and dispose it before the window closes; the texture cache
/// it draws with is shared with the 2D drawing and stays with its owner.
/// </summary>
public sealed partial class RaylibRenderer3D : IEngineSystem, IDisposable
{
    /// <summary>
    /// These are rlgl's own cull face numbers, not the OpenGL enum values.
    /// </summary>
    private const int c_CullFaceFront = 0;
    private const int c_CullFaceBack = 1;
    private const uint c_GlDepthBufferBit = 0x100;
    /// <summary>
    /// Counted in vertices since the last flush: 4,000 trail triangles or 3,000 particle quads.
    /// </summary>
    private const int c_ImmediateFlushVertices = 12_000;

    private readonly SceneShader _shader;
    /// <summary>
    /// Batches are kept between frames so their buffers can be reused; _active lists just those
    /// holding instances for the current camera.
    /// </summary>
    private readonly Dictionary<BatchKey, InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _active = new();
    /// <summary>
    /// The dictionary finds a group by key and _statics walks the same groups in a list, so both
    /// must gain and lose a group together.
    /// </summary>
    private readonly Dictionary<StaticKey, StaticGroup> _staticGroups = new();
    private readonly List<StaticGroup> _statics = new();
    private readonly List<StaticGroup> _mergedActive = new();
    /// <summary>
    /// Keys compare by identity, so two textures of equal size still get a buffer each.
    /// </summary>
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _releasedTargets = new(4);
    private readonly List<BatchKey> _staleBatches = new(16);
    private readonly EngineMaterial _defaultMaterial = new("Default");
    private readonly Texture2D _particleTexture;
    /// <summary>
    /// Parallel to _transparentKeys: index i in both describes one renderer, so the two arrays grow
    /// and sort together.
    /// </summary>
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private double[] _transparentKeys = new double[64];
    private readonly Matrix4x4[] _warmUpTransforms = new Matrix4x4[1];
    private TrailVertex[] _trailVertices = new TrailVertex[512];
    private RenderTexture2D _warmUpTarget;
    private Raylib_cs.Mesh _warmUpMesh;
    private int _particleBudget = int.MaxValue;
    private int _trailVertexBudget = int.MaxValue;
    private long _frame;
    /// <summary>
    /// Set when glClear cannot be reached, after which ClearDepth returns at once instead of
    /// raising the same exception for every camera.
    /// </summary>
    private bool _depthClearUnavailable;
    private bool _warnedShader;
    private bool _disposed;
    private int _drawCalls;
    private int _instancedCalls;
    private int _meshesDrawn;
    private int _culled;
    private int _trailVertexCount;
    private int _particleCount;
    /// <summary>
    /// Immediate-mode vertices queued since the last flush; BeginImmediate compares it with the
    /// flush limit.
    /// </summary>
    private int _immediateVertices;

    public RaylibRenderer3D(TextureCache textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        Textures = textures;
        _shader = new SceneShader();
        Meshes = new MeshCache();
        // White all over with just the alpha falling to zero at the rim, so a particle's tint
        // comes through unchanged. It stands in for particle systems whose material has no
        // texture.
        var glow = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(glow);
        // The texture holds the pixels now, so the CPU image can go.
        Raylib.UnloadImage(glow);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Owned here, unlike Textures: EndFrame ages its entries and Dispose frees them.
    /// </summary>
    public MeshCache Meshes { get; }

    /// <summary>The GPU textures, shared with the 2D drawing; its owner ends its frames and disposes it.</summary>
    public TextureCache Textures { get; }

    /// <summary>Frustum culling of mesh renderers by their bounding sphere.</summary>
    public bool Culling { get; set; } = true;

    /// <summary>Frames a group of static renderers must stand still before it is merged into one mesh.</summary>
    public int StaticSettleFrames { get; set; } = 10;

    /// <summary>Counters of the last frame, for benchmarks and tests.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>
    /// Draws one frame in two passes over the cameras, so a screen camera can show a texture that
    /// was drawn in the same frame. Throws once the renderer is disposed.
    /// </summary>
    public void Run(EngineRuntime runtime, EnginePhase phase)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_shader.IsValid && !_warnedShader)
        {
            _warnedShader = true;
            runtime.Log.LogError("The scene shader did not compile; 3D objects may not show.");
        }

        // Reset per frame and not per camera, because the trail and particle counts are what the
        // budgets are measured against.
        _drawCalls = _instancedCalls = _meshesDrawn = _culled = _trailVertexCount = _particleCount = 0;
        // Read again each frame, so a changed quality setting takes effect at the next Run.
        _particleBudget = runtime.Platform.Quality.ParticleBudget;
        _trailVertexBudget = runtime.Platform.Quality.TrailVertexBudget;
        var world = runtime.Rendering;
        // Must come before the cameras: Collect skips opaque static renderers and takes them from
        // the groups built here.
        UpdateStatics(world);
        var cameras = world.Cameras;
        int drawn = 0;
        bool screenDrawn = false;
        // A camera whose target has been released matches neither this loop nor the next, so it
        // draws nothing instead of falling back to the screen.
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is { IsReleased: false })
            {
                DrawCamera(world, camera);
                drawn++;
            }
        }

        foreach (var camera in cameras)
        {
            if (camera.TargetTexture == null)
            {
                DrawCamera(world, camera);
                drawn++;
                screenDrawn = true;
            }
        }

        // With no screen camera nothing else clears the back buffer, which would leave undefined
        // or old pixels on show.
        if (!screenDrawn)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        LastFrame = new RenderStats(drawn, _drawCalls, _instancedCalls, _meshesDrawn, _culled, _trailVertexCount, _particleCount);
        EndFrame();
    }

    /// <summary>
    /// Later calls return early, so no GPU handle is unloaded twice.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var target in _targets.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        _targets.Clear();
        foreach (var group in _statics)
        {
            group.Dispose();
        }

        _statics.Clear();
        _staticGroups.Clear();
        Raylib.UnloadTexture(_particleTexture);
        DisposeWarmUp();
        Meshes.Dispose();
        _shader.Dispose();
    }

    /// <summary>The GPU buffer of an engine render texture, created on first use.</summary>
    public RenderTexture2D GetTarget(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_targets.TryGetValue(texture, out var target))
        {
            target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            _targets[texture] = target;
        }

        // Set on each call, so a change of Smooth shows without recreating the buffer; the size is
        // read just once, at creation.
        Raylib.SetTextureFilter(target.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return target;
    }

    /// <summary>
    /// Draws one camera into its texture or the screen: clear, presented texture, then the 3D pass.
    /// Blend mode is opened after the target is bound and closed before it is released.
    /// </summary>
    private void DrawCamera(RenderWorld world, Camera camera)
    {
        var texture = camera.TargetTexture;
        int targetWidth, targetHeight;
        if (texture != null)
        {
            Raylib.BeginTextureMode(GetTarget(texture));
            targetWidth = texture.Width;
            targetHeight = texture.Height;
        }
        else
        {
            targetWidth = Raylib.GetRenderWidth();
            targetHeight = Raylib.GetRenderHeight();
        }

        BeginSceneBlending();
        // The rect is in fractions of the target, with y counted from the bottom. On 1280 by 720,
        // a rect of (0.5, 0, 0.5, 1) gives x 640, y 0, w 640, h 720.
        var rect = camera.Rect;
        int x = (int)MathF.Round(rect.X * targetWidth);
        int y = (int)MathF.Round(rect.Y * targetHeight);
        // At least one pixel each way, so the aspect ratio in Draw3D never divides by zero.
        int w = Math.Max(1, (int)MathF.Round(rect.Width * targetWidth));
        int h = Math.Max(1, (int)MathF.Round(rect.Height * targetHeight));
        bool full = x == 0 && y == 0 && w == targetWidth && h == targetHeight;

        Clear(camera, full, x, y, w, h, targetHeight);
        // A texture cannot be sampled while it is being drawn into, so a camera does not present
        // its own target.
        if (camera.PresentedTexture is { IsReleased: false } presented && presented != texture)
        {
            var source = GetTarget(presented).Texture;
            // The negative source height flips the image, since render textures are stored bottom
            // row first. Drawn before the 3D pass, it ends up behind the scene.
            Raylib.DrawTexturePro(
                source,
                new Rectangle(0, 0, source.Width, -source.Height),
                new Rectangle(x, targetHeight - y - h, w, h),
                Vector2.Zero,
                0f,
                Raylib_cs.Color.White);
        }

        // An empty mask can match no layer, so a camera that just presents a texture skips the 3D
        // setup.
        if (camera.CullingMask != 0)
        {
            Draw3D(world, camera, x, y, w, h);
        }

        Raylib.EndBlendMode();
        if (texture != null)
        {
            Raylib.EndTextureMode();
        }
        else
        {
            // Draw3D narrows the viewport to the camera's rect. EndTextureMode restores it for
            // texture cameras; for the screen it has to be widened by hand, or later 2D drawing
            // would be squeezed into that rect.
            Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        }
    }

    /// <summary>
    /// Colour blends by the source's alpha as usual, but alpha adds up as coverage (source plus
    /// destination times one minus source): a see-through surface drawn into a texture leaves it as
    /// opaque as what was behind, and over a clear background as see-through as itself.
    /// </summary>
    private static void BeginSceneBlending()
    {
        // Source alpha 0.5 over an opaque 1 gives 0.5 + 1 * 0.5 = 1, and over 0 gives 0.5. Using
        // source alpha as the alpha factor too would leave 0.75 over an opaque surface. The
        // factors are set first, as the custom mode picks them up when it begins.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Flags other than SolidColor and Depth clear nothing, so the camera draws over the colour and
    /// depth already there.
    /// </summary>
    private void Clear(Camera camera, bool full, int x, int y, int w, int h, int targetHeight)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                if (!full)
                {
                    // Scissor rectangles count from the top while y counts from the bottom: with
                    // height 720, y 360 and h 360 the top is 720 - 360 - 360 = 0, the upper half.
                    Raylib.BeginScissorMode(x, targetHeight - y - h, w, h);
                }

                // ClearBackground resets depth together with colour, so this case needs no
                // separate depth clear.
                Raylib.ClearBackground(camera.ClearColor.ToRaylib());
                if (!full)
                {
                    Raylib.EndScissorMode();
                }

                break;
            case CameraClearFlags.Depth:
                ClearDepth(full, x, y, w, h, targetHeight);
                break;
        }
    }

    /// <summary>
    /// Clears depth and keeps the colour, so this camera's objects draw over those of earlier
    /// cameras.
    /// </summary>
    private void ClearDepth(bool full, int x, int y, int w, int h, int targetHeight)
    {
        if (_depthClearUnavailable)
        {
            return;
        }

        // raylib queues its drawing but glClear acts at once; without the flush, queued shapes
        // would be drawn after the clear instead of before it.
        Rlgl.DrawRenderBatchActive();
        if (!full)
        {
            Raylib.BeginScissorMode(x, targetHeight - y - h, w, h);
        }

        try
        {
            // glClear obeys both the scissor box and the depth mask, so it relies on Draw3D
            // leaving depth writes switched on.
            GlClear(c_GlDepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the system GL library a depth-only clear keeps the depth of earlier cameras.
            _depthClearUnavailable = true;
        }

        // Reached after a caught failure too, so the scissor never stays on for later drawing.
        if (!full)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Does the work of BeginMode3D with the engine's own matrices, then closes with EndMode3D.
    /// Opaque objects go first to fill the depth buffer that everything after them is tested
    /// against.
    /// </summary>
    private void Draw3D(RenderWorld world, Camera camera, int x, int y, int w, int h)
    {
        float aspect = (float)w / h;
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        // M22 is the vertical scale, so dividing by the aspect fits the width to this viewport. A
        // 60 degree vertical field has M22 of about 1.732; at 16:9 M11 becomes about 0.974.
        projection.M11 = projection.M22 / aspect;
        var cameraPosition = camera.Transform.Position;

        // Sends queued 2D drawing, such as the presented texture, while its own viewport and
        // matrices still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // This push is undone by the pop inside EndMode3D, so the two must stay paired.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transposes.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        // The engine's world is left-handed (+Z forward) and the view flips it, so the fronts of its
        // triangles turn clockwise on screen: cull the other side.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(c_CullFaceFront);

        _shader.SetScene(Lighting(world, cameraPosition));
        var frustum = new ViewFrustum(view, camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
        int transparentCount = Collect(world, camera, frustum, cameraPosition);
        DrawOpaque(frustum);
        DrawTransparent(transparentCount);

        // Trails and particles are visible from both sides and test depth without writing it, so
        // they do not hide one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The flush just above emptied the queue, so counting starts afresh for this camera.
        _immediateVertices = 0;
        DrawTrails(world, camera, cameraPosition);
        DrawParticles(world, camera);
        // Queued vertices use the state in force when they are flushed, so this must precede the
        // restoring calls below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        // Puts back depth writes and raylib's usual back-face culling for the next camera and for
        // 2D drawing.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(c_CullFaceBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Without a main light the colour is zero, leaving just the ambient part; the downward
    /// direction merely keeps the vector at unit length.
    /// </summary>
    private static SceneLighting Lighting(RenderWorld world, Vector3 viewPosition)
    {
        var settings = world.Settings;
        var light = world.MainLight;
        var direction = light != null ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        var lightColor = light != null ? RaylibColors.Rgb(light.Color) * light.Intensity : Vector3.Zero;
        return new SceneLighting(
            direction,
            lightColor,
            RaylibColors.Rgb(settings.AmbientColor),
            viewPosition,
            settings.Fog,
            RaylibColors.Rgb(settings.FogColor),
            new Vector2(settings.FogStartDistance, settings.FogEndDistance));
    }

    /// <summary>Sorts the camera's renderers into batches (opaque) and the transparent list; returns its length.</summary>
    private int Collect(RenderWorld world, Camera camera, in ViewFrustum frustum, Vector3 cameraPosition)
    {
        // Emptying the batches has to come before _active is cleared, since _active is how they
        // are found. AddInstance then takes a count of zero to mean not yet listed for this
        // camera.
        foreach (var batch in _active)
        {
            batch.Clear();
        }

        _active.Clear();
        int transparent = 0;
        foreach (var renderer in world.MeshRenderers)
        {
            if (!camera.DrawsLayer(renderer.SceneObject.Layer))
            {
                continue;
            }

            var mesh = renderer.Mesh;
            if (mesh == null || mesh.TriangleCount == 0)
            {
                continue;
            }

            var model = renderer.Transform.LocalToWorldMatrix;
            if (Culling && !frustum.MayShow(model, mesh.BoundingRadius))
            {
                _culled++;
                continue;
            }

            var material = renderer.SharedMaterial ?? _defaultMaterial;
            // Opaque statics arrive through their groups below. Transparent ones stay here,
            // because they must be sorted by distance with the rest.
            if (renderer.IsStatic && !material.Transparent)
            {
                continue;
            }

            if (material.Transparent)
            {
                // Both arrays double together, 64 to 128 and so on, and keep their size
                // afterwards.
                if (transparent == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparent * 2);
                    Array.Resize(ref _transparentKeys, transparent * 2);
                }

                _transparent[transparent] = renderer;
                // Lower queues first; within a queue, far to near.
                _transparentKeys[transparent] = (material.RenderQueue * 1e12) - Vector3.DistanceSquared(model.Translation, cameraPosition);
                transparent++;
                continue;
            }

            AddInstance(KeyOf(mesh, material), mesh, material.Texture, model, material.Color);
        }

        _mergedActive.Clear();
        foreach (var group in _statics)
        {
            if (!camera.DrawsLayer(group.Key.Layer))
            {
                continue;
            }

            // A merged group is taken whole here; DrawMerged culls it chunk by chunk.
            if (group.IsMerged)
            {
                _mergedActive.Add(group);
                continue;
            }

            // Until a group is merged its members are drawn as instances, and share a batch with
            // moving renderers that have the same key.
            foreach (var renderer in group.Members)
            {
                var model = renderer.Transform.LocalToWorldMatrix;
                if (Culling && !frustum.MayShow(model, group.Mesh.BoundingRadius))
                {
                    _culled++;
                    continue;
                }

                // Read per member, because colour is not part of the batch key.
                var color = (renderer.SharedMaterial ?? _defaultMaterial).Color;
                AddInstance(group.Key.Batch, group.Mesh, group.Texture, model, color);
            }
        }

        // DrawOpaque walks the two lists side by side and needs both in ascending queue order.
        SortByQueue(_active, static b => b.Key.Queue);
        SortByQueue(_mergedActive, static g => g.Key.Batch.Queue);
        return transparent;
    }

    /// <summary>
    /// Mesh and texture are used just when a batch is created; the key carries the ids of both, so
    /// later calls with that key can ignore them.
    /// </summary>
    private void AddInstance(in BatchKey key, ChromaRoll.Engine.Rendering.Mesh mesh, ChromaRoll.Engine.Graphics.Texture? texture, in Matrix4x4 model, EngineColor color)
    {
        if (!_batches.TryGetValue(key, out var target))
        {
            target = new InstanceBatch(key, mesh, texture);
            _batches[key] = target;
        }

        // First instance for this camera, so the batch is listed exactly once.
        if (target.Count == 0)
        {
            _active.Add(target);
        }

        // Keeps the batch from being dropped by PruneBatches.
        target.LastUsedFrame = _frame;
        target.Add(model, color);
    }

    /// <summary>Once a frame, before the cameras: sorts static renderers into their groups and merges the settled ones.</summary>
    private void UpdateStatics(RenderWorld world)
    {
        // Every group is opened before any renderer is collected, and closed by EndFrame after the
        // last one.
        foreach (var group in _statics)
        {
            group.BeginFrame();
        }

        foreach (var renderer in world.MeshRenderers)
        {
            if (!renderer.IsStatic)
            {
                continue;
            }

            var mesh = renderer.Mesh;
            var material = renderer.SharedMaterial ?? _defaultMaterial;
            // Transparent statics are left out here and picked up by Collect, so each renderer is
            // drawn by one route.
            if (mesh == null || mesh.TriangleCount == 0 || material.Transparent)
            {
                continue;
            }

            // The layer joins the key because a merged mesh is drawn or skipped as a whole against
            // a camera's mask.
            var key = new StaticKey(KeyOf(mesh, material), renderer.SceneObject.Layer);
            if (!_staticGroups.TryGetValue(key, out var group))
            {
                group = new StaticGroup(key, mesh, material.Texture);
                _staticGroups[key] = group;
                _statics.Add(group);
            }

            group.Collect(renderer, material.Color);
        }

        // Runs backwards so that removal can move the last group into the gap. With five groups,
        // dropping index 2 moves index 4 there, which has already been closed and is not missed.
        for (int i = _statics.Count - 1; i >= 0; i--)
        {
            var group = _statics[i];
            group.EndFrame(StaticSettleFrames);
            if (group.MemberCount == 0)
            {
                group.Dispose();
                _staticGroups.Remove(group.Key);
                _statics[i] = _statics[^1];
                _statics.RemoveAt(_statics.Count - 1);
            }
        }
    }

    /// <summary>
    /// Holds what must be equal for one draw call: mesh, texture (0 for none) and the material
    /// settings given to the shader. Colour is left out, so a red and a blue object with the same
    /// mesh and texture share a batch.
    /// </summary>
    private static BatchKey KeyOf(ChromaRoll.Engine.Rendering.Mesh mesh, EngineMaterial material) => new(
        mesh.Id,
        material.Texture?.Id ?? 0,
        material.Lit,
        material.DoubleSided,
        material.RenderQueue,
        new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y),
        material.AlphaCutoff);

    /// <summary>
    /// An insertion sort in place, which allocates nothing. The strict comparison keeps equal
    /// queues in their order: 2, 1, 2 becomes 1, 2, 2 with the two 2s not swapped.
    /// </summary>
    private static void SortByQueue<T>(List<T> list, Func<T, int> queue)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int itemQueue = queue(item);
            int j = i - 1;
            while (j >= 0 && queue(list[j]) > itemQueue)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    /// <summary>Merged static groups and instanced batches, interleaved by render queue.</summary>
    private void DrawOpaque(in ViewFrustum frustum)
    {
        // Steps through both sorted lists, merged groups winning ties. Merged queues 1, 3 and
        // batch queues 2, 3 draw as merged 1, batch 2, merged 3, batch 3.
        int m = 0;
        foreach (var batch in _active)
        {
            while (m < _mergedActive.Count && _mergedActive[m].Key.Batch.Queue <= batch.Key.Queue)
            {
                DrawMerged(_mergedActive[m++], frustum);
            }

            DrawBatch(batch);
        }

        // Draws the groups queued after the last batch, or all of them when there are no batches.
        while (m < _mergedActive.Count)
        {
            DrawMerged(_mergedActive[m++], frustum);
        }
    }

    private void DrawMerged(StaticGroup group, in ViewFrustum frustum)
    {
        var key = group.Key.Batch;
        var texture = Textures.Get(group.Texture);
        SetCulling(key.DoubleSided);
        var material = _shader.Plain.Prepare(texture, Raylib_cs.Color.White, key.Lit, key.UvTransform, key.AlphaCutoff);
        for (int i = 0; i < group.ChunkCount; i++)
        {
            var chunk = group.GetChunk(i, out var sphere);
            // The sphere holds its centre in X, Y, Z and its radius in W, already in world space,
            // so a plain translation is enough for the test.
            if (Culling && !frustum.MayShow(Matrix4x4.CreateTranslation(sphere.X, sphere.Y, sphere.Z), sphere.W))
            {
                _culled++;
                continue;
            }

            // Identity, because the chunk's vertices are already in world space.
            Raylib.DrawMesh(chunk, material, Matrix4x4.Identity);
            _drawCalls++;
        }

        _meshesDrawn += group.MemberCount;
    }

    private void DrawBatch(InstanceBatch batch)
    {
        // False for a mesh without vertices or triangles, which has nothing to draw.
        if (!Meshes.TryGet(batch.Mesh, out var gpu))
        {
            return;
        }

        var texture = Textures.Get(batch.Texture);
        SetCulling(batch.Key.DoubleSided);
        // A single instance gains nothing from instancing, and a shader without the instance
        // attribute cannot receive the transforms, so both cases draw one mesh per call.
        if (batch.Count == 1 || !_shader.Instanced.HasInstanceAttribute)
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var model = batch.GetModel(i, out var color);
                var material = _shader.Plain.Prepare(texture, color.ToRaylib(), batch.Key.Lit, batch.Key.UvTransform, batch.Key.AlphaCutoff);
                Raylib.DrawMesh(gpu, material, model);
                _drawCalls++;
            }
        }
        else
        {
            // One material serves the whole call, so its tint stays white; what differs between
            // instances goes in through batch.Transforms.
            var material = _shader.Instanced.Prepare(texture, Raylib_cs.Color.White, batch.Key.Lit, batch.Key.UvTransform, batch.Key.AlphaCutoff);
            Raylib.DrawMeshInstanced(gpu, material, batch.Transforms, batch.Count);
            _drawCalls++;
            _instancedCalls++;
        }

        _meshesDrawn += batch.Count;
    }

    /// <summary>
    /// Draws one call per renderer, since batching by mesh would break the far-to-near order.
    /// </summary>
    private void DrawTransparent(int count)
    {
        if (count == 0)
        {
            return;
        }

        // Sorts just the filled part, lowest key first. In queue 3000, a surface 10 units away has
        // key 3000e12 - 100 and comes before one at 2 units with 3000e12 - 4; queue 3001 follows
        // both.
        Array.Sort(_transparentKeys, _transparent, 0, count);
        // Surfaces are still tested against opaque depth, but do not block see-through ones drawn
        // after them.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            var renderer = _transparent[i];
            // Drops the reference so the reused buffer does not keep a removed renderer alive.
            _transparent[i] = null!;
            // Not null, as Collect lets no renderer without a mesh into the list.
            var mesh = renderer.Mesh!;
            if (!Meshes.TryGet(mesh, out var gpu))
            {
                continue;
            }

            var material = renderer.SharedMaterial ?? _defaultMaterial;
            SetCulling(material.DoubleSided);
            var uv = new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y);
            var raylibMaterial = _shader.Plain.Prepare(Textures.Get(material.Texture), material.Color.ToRaylib(), material.Lit, uv, material.AlphaCutoff);
            Raylib.DrawMesh(gpu, raylibMaterial, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix));
            _drawCalls++;
            _meshesDrawn++;
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Switches culling on or off; which face is culled is set once per camera in Draw3D.
    /// </summary>
    private static void SetCulling(bool doubleSided)
    {
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawTrails(RenderWorld world, Camera camera, Vector3 cameraPosition)
    {
        foreach (var trail in world.Trails)
        {
            if (!camera.DrawsLayer(trail.SceneObject.Layer) || trail.PointCount == 0)
            {
                continue;
            }

            int needed = trail.MaxStripVertexCount;
            if (needed > _trailVertices.Length)
            {
                Array.Resize(ref _trailVertices, Math.Max(needed, _trailVertices.Length * 2));
            }

            // The strip is rebuilt for each camera because it depends on the camera's position.
            int n = trail.BuildStrip(cameraPosition, _trailVertices);
            int left = _trailVertexBudget - _trailVertexCount;
            // Four vertices, two pairs, make the shortest piece that can be drawn.
            if (n < 4 || left < 4)
            {
                continue;
            }

            // With n 10 and left 7, first is (10 - 7 + 1) & ~1 = 4, so vertices 4 to 9 are drawn:
            // six, within the budget.
            int first = FirstTrailVertex(n, left);

            var material = trail.SharedMaterial ?? _defaultMaterial;
            var tint = material.Color;
            // Each pair after the first adds two triangles. For n 10 and first 4 that is (10 - 4 -
            // 2) * 3 = 12 vertices, matching two turns of the loop.
            BeginImmediate(Textures.Get(material.Texture).Id, (n - first - 2) * 3);
            for (int i = first; i + 3 < n; i += 2)
            {
                // Vertices i to i + 3 form one segment, split into two triangles that share the
                // edge from i + 1 to i + 2.
                TrailCorner(_trailVertices[i], tint);
                TrailCorner(_trailVertices[i + 2], tint);
                TrailCorner(_trailVertices[i + 1], tint);
                TrailCorner(_trailVertices[i + 1], tint);
                TrailCorner(_trailVertices[i + 2], tint);
                TrailCorner(_trailVertices[i + 3], tint);
            }

            Rlgl.End();
            // The budget counts strip vertices, not the larger number of triangle corners sent to
            // raylib.
            _trailVertexCount += n - first;
        }
    }

    /// <summary>
    /// The first strip vertex drawn of <paramref name="count"/> when <paramref name="left"/> remain in
    /// the preset's budget: over budget only the newest part (the head end) is drawn, whole pairs.
    /// </summary>
    internal static int FirstTrailVertex(int count, int left) => count > left ? (count - left + 1) & ~1 : 0;

    /// <summary>
    /// Colour and texture coordinate must be set before the vertex, which takes whatever values are
    /// current. V is flipped, so 0 becomes 1.
    /// </summary>
    private static void TrailCorner(in TrailVertex v, EngineColor tint)
    {
        var c = (v.Color * tint).ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }

    /// <summary>
    /// Builds each particle as a quad along the camera's right and up axes, so it faces the camera
    /// whatever its system's rotation.
    /// </summary>
    private void DrawParticles(RenderWorld world, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var system in world.ParticleSystems)
        {
            int left = _particleBudget - _particleCount;
            if (system.ParticleCount == 0 || !camera.DrawsLayer(system.SceneObject.Layer) || left <= 0)
            {
                continue;
            }

            var material = system.Material;
            var tint = material?.Color ?? EngineColor.White;
            uint textureId = material?.Texture != null ? Textures.Get(material.Texture).Id : _particleTexture.Id;
            var toWorld = system.ParticlesToWorldMatrix;
            // Halved because corners are offset both ways from the centre: size 2 at scale 1
            // reaches 1 to each side.
            float sizeScale = system.SizeScale * 0.5f;
            var particles = system.Particles;
            // A system that overruns the budget draws its first particles and drops the rest;
            // systems after it are then skipped.
            particles = particles[..Math.Min(particles.Length, left)];

            BeginImmediate(textureId, particles.Length * 4, DrawMode.Quads);
            foreach (ref readonly var p in particles)
            {
                // Splits long systems. Starting from zero, 3,001 quads bring the count to 12,004,
                // so the next particle closes the primitive and BeginImmediate flushes and resets
                // the count.
                if (_immediateVertices > c_ImmediateFlushVertices)
                {
                    Rlgl.End();
                    BeginImmediate(textureId, 0, DrawMode.Quads);
                }

                var centre = Vector3.Transform(p.Position, toWorld);
                var r = right * (p.Size * sizeScale);
                var u = up * (p.Size * sizeScale);
                var c = (p.Color * tint).ToRaylib();
                // Set once per particle; the four corners below all use it.
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r - u, 0, 1);
                Corner(centre + r - u, 1, 1);
                Corner(centre + r + u, 1, 0);
                Corner(centre - r + u, 0, 0);
                _immediateVertices += 4;
            }

            Rlgl.End();
            _particleCount += particles.Length;
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Opens an immediate-mode primitive batch with a texture. Custom state and long batches do not
    /// mix well with raylib's batch buffer, so it is flushed well before it fills.
    /// </summary>
    private void BeginImmediate(uint textureId, int vertices, DrawMode mode = DrawMode.Triangles)
    {
        if (_immediateVertices + vertices > c_ImmediateFlushVertices)
        {
            Rlgl.DrawRenderBatchActive();
            _immediateVertices = 0;
        }

        // Triangles are counted up front. Quads are counted one by one in DrawParticles, which may
        // reopen the batch midway, so adding them here would count them twice.
        _immediateVertices += mode == DrawMode.Quads ? 0 : vertices;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)mode);
    }

    /// <summary>
    /// Runs after the last camera, when no target or mesh is needed any more in this frame.
    /// Textures is not aged here, as its owner does that.
    /// </summary>
    private void EndFrame()
    {
        _frame++;
        Meshes.EndFrame();

        // Freed each frame, not once a second: a window dragged through many sizes releases a
        // screen-sized buffer in each of them.
        foreach (var (texture, target) in _targets)
        {
            if (texture.IsReleased)
            {
                Raylib.UnloadRenderTexture(target);
                // Noted first and removed below, so the dictionary is not changed while it is
                // being enumerated.
                _releasedTargets.Add(texture);
            }
        }

        if (_releasedTargets.Count > 0)
        {
            foreach (var texture in _releasedTargets)
            {
                _targets.Remove(texture);
            }

            _releasedTargets.Clear();
        }

        if (_frame % 60 == 0)
        {
            PruneBatches();
        }
    }

    private void PruneBatches()
    {
        // Batches of meshes or materials no longer drawn would otherwise pile up.
        foreach (var (key, batch) in _batches)
        {
            // Checked every 60 frames, so a batch goes 601 to 660 frames after its last use.
            if (_frame - batch.LastUsedFrame > 600)
            {
                _staleBatches.Add(key);
            }
        }

        foreach (var key in _staleBatches)
        {
            _batches.Remove(key);
        }

        _staleBatches.Clear();
    }

    /// <summary>
    /// Called directly because ClearBackground cannot clear depth alone. Where the library or entry
    /// point is missing, the call throws and ClearDepth catches it.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);
}

/*
 * Checks how renderers, materials, cameras, lights and fog settings behave through the public API,
 * without drawing anything. Objects created in a test show up in the lists of
 * _host.Runtime.Rendering, which several tests read back after changing state. Most changes are
 * visible at once, but Destroy takes effect only when the host steps. The test framework builds a
 * new instance for each test, so each one starts with an empty world and Dispose shuts it down.
 */
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    /// <summary>
    /// Set by a field initialiser so that the host exists before a test body creates its first
    /// SceneObject.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Assigns SharedMaterial rather than Material, so the renderer has no copy of its own until a
    /// test reads Material.
    /// </summary>
    private static MeshRenderer Ball(Material shared, string name = "Ball")
    {
        var ball = new SceneObject(name);
        ball.AddComponent<MeshFilter>().Mesh = Meshes.UvSphere();
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        return renderer;
    }

    [Fact]
    public void Material_OnFirstAccess_CopiesTheSharedOne_AndLeavesOtherRenderersAlone()
    {
        var texture = new Texture(2, 2);
        // The properties are set to distinctive values so that one missed by the copy would show
        // up in the checks below.
        var shared = new Material(Color.Red, "Ball")
        {
            Lit = false,
            RenderQueue = 2100,
            Texture = texture,
            TextureScale = new System.Numerics.Vector2(2, 3),
            AlphaCutoff = 0.5f,
            DoubleSided = true,
        };
        var first = Ball(shared);
        var second = Ball(shared);

        var own = first.Material;
        own.Color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        // Once the copy exists it replaces the shared one on this renderer, so both properties
        // return the same object and repeated reads make no further copies.
        Assert.Same(own, first.SharedMaterial);
        Assert.Equal("Ball (Instance)", own.Name);
        Assert.False(own.Lit);
        Assert.Equal(2100, own.RenderQueue);
        Assert.Same(texture, own.Texture);
        Assert.Equal(new System.Numerics.Vector2(2, 3), own.TextureScale);
        Assert.Equal(0.5f, own.AlphaCutoff);
        Assert.True(own.DoubleSided);
        Assert.True(first.HasOwnMaterial);
        Assert.Equal(Color.Red, shared.Color);
        // The second renderer is checked through SharedMaterial because reading its Material would
        // itself create a copy.
        Assert.Same(shared, second.SharedMaterial);
        Assert.False(second.HasOwnMaterial);
    }

    [Fact]
    public void SharedMaterial_Set_DropsTheOwnCopy()
    {
        var first = Ball(new Material("A"));
        // The read is made for its side effect: it creates the copy that the assignment below must
        // discard.
        _ = first.Material;
        var other = new Material("B");
        first.SharedMaterial = other;
        Assert.False(first.HasOwnMaterial);
        // Reading Material again copies the new shared material, so the name comes from B and not
        // from the dropped copy of A.
        Assert.NotSame(other, first.Material);
        Assert.Equal("B (Instance)", first.SharedMaterial!.Name);
    }

    /// <summary>
    /// Until a queue is set, the getter picks it from Transparent. An explicit value such as 2450
    /// wins over that, -1 returns to the automatic choice, and anything below -1 is rejected.
    /// </summary>
    [Fact]
    public void RenderQueue_FollowsTransparency_UntilSet()
    {
        var material = new Material();
        Assert.Equal(Material.c_OpaqueQueue, material.RenderQueue);
        material.Transparent = true;
        Assert.Equal(Material.c_TransparentQueue, material.RenderQueue);
        material.RenderQueue = 2450;
        Assert.Equal(2450, material.RenderQueue);
        material.RenderQueue = -1;
        Assert.Equal(Material.c_TransparentQueue, material.RenderQueue);
        Assert.Throws<ArgumentOutOfRangeException>(() => material.RenderQueue = -2);
    }

    [Fact]
    public void World_ListsRenderersWhileEnabledAndActive_AndForgetsDestroyedOnes()
    {
        var world = _host.Runtime.Rendering;
        var a = Ball(new Material(), "A");
        var b = Ball(new Material(), "B");
        var c = Ball(new Material(), "C");
        Assert.Equal(3, world.MeshRenderers.Length);

        // Disabling the component and deactivating its object both remove a renderer from the list
        // immediately, with no step needed.
        a.Enabled = false;
        Assert.Equal(2, world.MeshRenderers.Length);
        Assert.DoesNotContain(a, world.MeshRenderers.ToArray());

        b.SceneObject.SetActive(false);
        Assert.Equal([c], world.MeshRenderers.ToArray());

        a.Enabled = true;
        b.SceneObject.SetActive(true);
        SceneObject.Destroy(c.SceneObject);
        // Destruction is deferred, so a frame has to run before C leaves the list.
        _host.Step();
        Assert.Equal(2, world.MeshRenderers.Length);
        Assert.Contains(a, world.MeshRenderers.ToArray());
        Assert.Contains(b, world.MeshRenderers.ToArray());
    }

    [Fact]
    public void Create_MakesADrawnObjectUnderTheParent()
    {
        var parent = new SceneObject("Level");
        var mesh = Meshes.Box();
        var material = new Material(Color.Green);
        var renderer = MeshRenderer.Create("Crate", mesh, material, parent.Transform);
        Assert.Same(parent.Transform, renderer.Transform.Parent);
        Assert.Same(mesh, renderer.Mesh);
        Assert.Same(material, renderer.SharedMaterial);
        Assert.Contains(renderer, _host.Runtime.Rendering.MeshRenderers.ToArray());
        Assert.Equal(new Bounds(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0.5f)), renderer.WorldBounds);
    }

    /// <summary>
    /// Mesh is read once while no filter exists, so the renderer must not remember that null and
    /// has to find the filter added later.
    /// </summary>
    [Fact]
    public void MeshRenderer_FindsAFilterAddedAfterIt()
    {
        var go = new SceneObject("Late");
        var renderer = go.AddComponent<MeshRenderer>();
        Assert.Null(renderer.Mesh);
        var mesh = Meshes.Box();
        go.AddComponent<MeshFilter>().Mesh = mesh;
        Assert.Same(mesh, renderer.Mesh);
    }

    [Fact]
    public void Cameras_AreListedByDepth_AndMainIsTheTaggedOne()
    {
        var world = _host.Runtime.Rendering;
        Camera Make(string name, float depth)
        {
            var camera = new SceneObject(name).AddComponent<Camera>();
            camera.Depth = depth;
            return camera;
        }

        var ui = Make("UI", 5);
        var main = Make("Main", 0);
        var effects = Make("Effects", 1);
        // Cameras are sorted by ascending depth, here 0, 1, 5, whatever their creation order.
        Assert.Equal([main, effects, ui], world.Cameras.ToArray());
        // The object name "Main" counts for nothing; only the tag makes a camera the main one, and
        // only while it is enabled.
        Assert.Null(Camera.Main);

        main.SceneObject.Tag = "MainCamera";
        Assert.Same(main, Camera.Main);

        // Changing the depth of a listed camera must re-sort the list.
        effects.Depth = -1;
        Assert.Equal([effects, main, ui], world.Cameras.ToArray());

        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal([effects, ui], world.Cameras.ToArray());
    }

    [Fact]
    public void Lights_MainLightIsTheFirstEnabledDirectional()
    {
        var world = _host.Runtime.Rendering;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var second = new SceneObject("Fill").AddComponent<Light>();
        Assert.Same(sun, world.MainLight);
        sun.Enabled = false;
        Assert.Same(second, world.MainLight);
        // Looking straight down is the awkward case for LookAt, since the view direction is
        // parallel to the world's up axis.
        second.Transform.LookAt(second.Transform.Position + new System.Numerics.Vector3(0, -1, 0));
        Assert.True(System.Numerics.Vector3.Distance(new(0, -1, 0), second.Direction) < 1e-5f);
    }

    /// <summary>
    /// The factor is 1 with no fog and 0 in full fog. At 35 it is (60 - 35) / (60 - 10) = 0.5; at 5
    /// and 100 the same formula gives 1.1 and -0.8, so it must be clamped. With fog off it is 1.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 1f)]
    [InlineData(true, 5f, 1f)]
    [InlineData(true, 35f, 0.5f)]
    [InlineData(true, 60f, 0f)]
    [InlineData(true, 100f, 0f)]
    public void FogFactor_IsLinearBetweenStartAndEnd(bool fog, float distance, float expected)
    {
        var settings = _host.Runtime.Rendering.Settings;
        settings.Fog = fog;
        settings.FogStartDistance = 10;
        settings.FogEndDistance = 60;
        Assert.Equal(expected, settings.FogFactor(distance), 4);
    }
}

/*
 * Checks when TextureCache uploads, updates, shares and frees the GPU copies of engine textures.
 * Solid makes a one-colour texture, the cache turns it into a raylib texture, and GlIsTexture asks
 * the driver whether an id is still alive. The window is declared before the cache in each test,
 * because GL calls need its context and using declarations are disposed in reverse order.
 */
using System.Runtime.InteropServices;
using ChromaRoll.Desktop.Drawing2D;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Desktop.Rendering;
using ChromaRoll.Desktop.Tests.Window;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using Raylib_cs;
using Color = ChromaRoll.Engine.Graphics.Color;

namespace ChromaRoll.Desktop.Tests.Graphics;

// The cache's GPU side is real: each test opens a hidden window and asks GL whether a texture still exists.
public sealed class TextureCacheTests
{
    private const int c_SceneWidth = 270;
    private const int c_SceneHeight = 480;

    [WindowFact]
    public void TryGet_UploadsOnce_AndUpdatesThatCopyWhenTheVersionChanges()
    {
        using var window = new HiddenWindow();
        using var cache = new TextureCache();
        var texture = Solid(4, 4, Color.Red);

        Assert.True(cache.TryGet(texture, out var first));
        texture.SetPixel(0, 0, Color.Blue);
        // Called after the pixel is written, so that the cache sees a new version and refreshes
        // its copy on the next request.
        texture.MarkChanged();
        texture.Smooth = false;
        Assert.True(cache.TryGet(texture, out var updated));

        // The same id means the existing GPU texture was rewritten in place. An update is not
        // counted as an upload, so UploadCount stays at 1.
        Assert.Equal(first.Id, updated.Id);
        Assert.Equal(first.Id, cache.Get(texture).Id);
        Assert.Equal((1, 1), (cache.UploadCount, cache.Count));

        // The first row of the texture is the first row of the GPU copy: the top, for raylib's 2D drawing.
        var image = Raylib.LoadImageFromTexture(updated);
        try
        {
            // A copy flipped vertically would have the blue pixel at (0, 3) and red here. The red
            // neighbour shows that only the one pixel changed.
            Assert.Equal((0, 0, 255), Rgb(Raylib.GetImageColor(image, 0, 0)));
            Assert.Equal((255, 0, 0), Rgb(Raylib.GetImageColor(image, 1, 0)));
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // unloaded even when an assertion fails.
            Raylib.UnloadImage(image);
        }

        Assert.Equal(TextureCache.White.Id, cache.Get(null).Id);
    }

    [WindowFact]
    public void Textures_AreFreed_WhenReleasedOrLeftUndrawnPastTheLimit()
    {
        using var window = new HiddenWindow();
        // The limit of 100 falls between the sweeps at frames 60 and 120, so the idle texture
        // survives the first and goes in the second.
        using var cache = new TextureCache { UnusedFramesBeforeUnload = 100 };
        var drawn = Solid(2, 2, Color.Red);
        var idle = Solid(2, 2, Color.Green);
        var released = Solid(2, 2, Color.Blue);
        var releasedUnasked = Solid(2, 2, Color.White);
        // Four uploads happen here. The ids are kept because the cache no longer gives them out
        // once the textures are released.
        uint drawnId = cache.Get(drawn).Id, idleId = cache.Get(idle).Id, releasedId = cache.Get(released).Id, unaskedId = cache.Get(releasedUnasked).Id;

        released.Release();
        Assert.False(cache.TryGet(released, out _));
        Assert.Equal(TextureCache.White.Id, cache.Get(released).Id);
        // Asking for a released texture is enough to have its copy freed, with no sweep. The other
        // released texture is not asked for again, so it waits for the sweep at frame 60.
        Assert.False(GlIsTexture(releasedId));
        releasedUnasked.Release();

        // Sweeps come every 60 frames: at 60 the idle texture has waited 60 frames, at 120 it has waited 120.
        for (int frame = 1; frame <= 60; frame++)
        {
            cache.Get(drawn);
            cache.EndFrame();
        }

        // Of the four copies, the two released ones are gone; the drawn and the idle one remain.
        Assert.Equal(2, cache.Count);
        Assert.False(GlIsTexture(unaskedId));
        for (int frame = 61; frame <= 120; frame++)
        {
            cache.Get(drawn);
            cache.EndFrame();
        }

        Assert.Equal(1, cache.Count);
        Assert.True(GlIsTexture(drawnId));
        Assert.False(GlIsTexture(idleId));

        // The idle texture was dropped but not released, so it can be uploaded again: four first
        // uploads and this one make 5.
        Assert.True(cache.TryGet(idle, out _));
        Assert.Equal(5, cache.UploadCount);
    }

    [WindowFact]
    public void Dispose_FreesEveryCopy_AndLaterUseThrows()
    {
        using var window = new HiddenWindow();
        // There is no using here, since the test disposes the cache itself, twice, to show that
        // the second call does nothing.
        var cache = new TextureCache();
        var texture = Solid(2, 2, Color.Red);
        uint id = cache.Get(texture).Id;

        cache.Dispose();
        cache.Dispose();

        // Asked while the window is still open, because the answer needs a live GL context.
        Assert.False(GlIsTexture(id));
        Assert.Equal(0, cache.Count);
        Assert.Throws<ObjectDisposedException>(() => cache.Get(texture));
        Assert.Throws<ObjectDisposedException>(cache.EndFrame);
    }

    [WindowFact]
    public void OneCache_ServesTheRendererAndTheInterface_WithOneUploadOfASharedTexture()
    {
        using var window = new HiddenWindow(c_SceneWidth, c_SceneHeight);
        using var cache = new TextureCache();
        using var runtime = new EngineRuntime();
        using var font = RaylibFont.Load(null, runtime.Log);
        using var renderer = new RaylibRenderer3D(cache);
        runtime.Screen.Resize(c_SceneWidth, c_SceneHeight);
        runtime.AddSystem(EnginePhase.Render, renderer);
        runtime.AddSystem(EnginePhase.Render, new RaylibUIDrawer(font, cache));

        // The scene's checker texture is on a 3D quad and on a 2D sprite.
        SceneCheckScene.Build(runtime);
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            runtime.Step(1f / 60f);
            Raylib.EndDrawing();
            // Ends the cache's frame once per drawn frame, after both systems have asked for their
            // textures.
            cache.EndFrame();
        }

        Assert.Equal(4, renderer.LastFrame.MeshesDrawn);
        // The renderer and the interface drawer share one cache, so three frames of both still
        // give one upload and one entry.
        Assert.Equal((1, 1), (cache.UploadCount, cache.Count));
    }

    private static Texture Solid(int width, int height, Color color)
    {
        var texture = new Texture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }

        return texture;
    }

    /// <summary>
    /// Leaves out alpha and gives a tuple that can be compared with plain numbers.
    /// </summary>
    private static (int R, int G, int B) Rgb(Raylib_cs.Color c) => (c.R, c.G, c.B);

    private static bool GlIsTexture(uint id) => GlIsTextureNative(id) != 0;

    /// <summary>
    /// GL's boolean is one byte, so it is declared as byte and compared with 0. The library name is
    /// the Linux one.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glIsTexture")]
    private static extern byte GlIsTextureNative(uint texture);
}

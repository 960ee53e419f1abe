using System.Runtime.InteropServices;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// What one runtime has to draw: the live renderers, cameras, lights, trails and particle systems
/// (each registers itself when enabled and leaves when disabled, so a backend never walks the
/// scene graph), and the scene's <see cref="RenderSettings"/>.
/// </summary>
public sealed class RenderWorld
{
    private const string c_MainCameraTag = "MainCamera";

    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly Dictionary<string, RenderTexture?> _globalTextures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Vector4> _globalVectors = new(StringComparer.Ordinal);
    private bool _camerasDirty;
    private long _cameraSequence;

    public RenderSettings Settings { get; } = new();

    /// <summary>The backend that compiles shader variants ahead of use; null headless.</summary>
    public IShaderWarmUpBackend? ShaderWarmUp { get; set; }

    /// <summary>Sets a texture every shader may read by <paramref name="name"/>.</summary>
    public void SetGlobalTexture(string name, RenderTexture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _globalTextures[name] = texture;
    }

    /// <summary>Sets a vector every shader may read by <paramref name="name"/>.</summary>
    public void SetGlobalVector(string name, System.Numerics.Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _globalVectors[name] = value;
    }

    public RenderTexture? GetGlobalTexture(string name) => _globalTextures.GetValueOrDefault(name);

    public System.Numerics.Vector4 GetGlobalVector(string name) => _globalVectors.GetValueOrDefault(name);

    /// <summary>Enabled mesh renderers in no particular order.</summary>
    public ReadOnlySpan<MeshRenderer> MeshRenderers => CollectionsMarshal.AsSpan(_meshRenderers);

    public ReadOnlySpan<TrailRenderer> Trails => CollectionsMarshal.AsSpan(_trails);

    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(_particleSystems);

    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(_lights);

    /// <summary>Enabled cameras, lowest <see cref="Camera.Depth"/> first; equal depths in the order they were enabled.</summary>
    public ReadOnlySpan<Camera> Cameras
    {
        get
        {
            if (_camerasDirty)
            {
                SortCameras();
            }

            return CollectionsMarshal.AsSpan(_cameras);
        }
    }

    /// <summary>The first enabled camera (in draw order) whose object is tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in Cameras)
            {
                if (camera.SceneObject.Tag == c_MainCameraTag)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The light that the lit shader uses: the first enabled directional light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var light in _lights)
            {
                if (light.Type == LightType.Directional)
                {
                    return light;
                }
            }

            return null;
        }
    }

    internal void Add(MeshRenderer renderer) => AddSlotted(_meshRenderers, renderer);

    internal void Remove(MeshRenderer renderer) => RemoveSlotted(_meshRenderers, renderer);

    internal void Add(TrailRenderer trail) => AddSlotted(_trails, trail);

    internal void Remove(TrailRenderer trail) => RemoveSlotted(_trails, trail);

    internal void Add(ParticleSystem system)
    {
        if (!_particleSystems.Contains(system))
        {
            _particleSystems.Add(system);
        }
    }

    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);

    internal void Add(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera))
        {
            return;
        }

        camera.Sequence = ++_cameraSequence;
        _cameras.Add(camera);
        _camerasDirty = true;
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void MarkCamerasDirty() => _camerasDirty = true;

    private static void AddSlotted<T>(List<T> list, T renderer)
        where T : Renderer
    {
        if (renderer.RenderSlot >= 0)
        {
            return;
        }

        renderer.RenderSlot = list.Count;
        list.Add(renderer);
    }

    private static void RemoveSlotted<T>(List<T> list, T renderer)
        where T : Renderer
    {
        int slot = renderer.RenderSlot;
        if (slot < 0 || slot >= list.Count || !ReferenceEquals(list[slot], renderer))
        {
            return;
        }

        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            list[slot].RenderSlot = slot;
        }

        list.RemoveAt(last);
        renderer.RenderSlot = -1;
    }

    private void SortCameras()
    {
        // Few cameras, nearly always sorted: insertion sort keeps it stable and allocation-free.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var item = _cameras[i];
            int j = i - 1;
            while (j >= 0 && Compare(_cameras[j], item) > 0)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = item;
        }

        _camerasDirty = false;
    }

    private static int Compare(Camera a, Camera b)
    {
        int byDepth = a.Depth.CompareTo(b.Depth);
        return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
    }
}

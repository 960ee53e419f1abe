using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its material. Renderers that
/// share a mesh and a material kind are drawn together in one call.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>
    /// Makes a scene object that draws <paramref name="mesh"/> with the shared
    /// <paramref name="material"/>: a mesh filter and a mesh renderer, under
    /// <paramref name="parent"/> when given.
    /// </summary>
    public static MeshRenderer Create(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var sceneObject = parent == null ? new SceneObject(name) : new SceneObject(parent.SceneObject.Runtime, name, parent);
        sceneObject.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = sceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// A hint that the object stands still, as frozen chunks and the track do: the backend may
    /// merge such renderers into one mesh and rebuild it only when one of them moves or changes.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>The mesh to draw, from the object's mesh filter; null when there is none.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed)
            {
                _filter = SceneObject.GetComponent<MeshFilter>();
            }

            return _filter?.Mesh;
        }
    }

    /// <summary>The mesh's bounds in world space (axis-aligned), or an empty box at the position without a mesh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            var matrix = Transform.LocalToWorldMatrix;
            return mesh == null ? new Bounds(matrix.Translation, default) : mesh.Bounds.Transform(matrix);
        }
    }

    private protected override void Register(RenderWorld world)
    {
        _filter = SceneObject.GetComponent<MeshFilter>();
        world.Add(this);
    }

    private protected override void Unregister(RenderWorld world) => world.Remove(this);
}

using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// Base of the components that draw: an enabled switch and a material, shared with other
/// renderers or this renderer's own copy. Registered with the runtime's <see cref="RenderWorld"/>
/// while enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;
    private bool _ownsMaterial;

    internal int RenderSlot = -1;

    /// <summary>The material as assigned, possibly shared with other renderers. Setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first access the shared one is copied (named
    /// "... (Instance)"), so changes touch this renderer only. Setting it makes the value this
    /// renderer's own without copying.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _material == null)
            {
                _material = _material == null ? new Material("Default (Instance)") : _material.Clone(_material.Name + " (Instance)");
                _ownsMaterial = true;
            }

            return _material;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>True once this renderer has its own material rather than a shared one.</summary>
    public bool HasOwnMaterial => _ownsMaterial && _material != null;

    protected RenderWorld World => SceneObject.Runtime.Rendering;

    protected internal override void OnEnabled() => Register(World);

    protected internal override void OnDisabled() => Unregister(World);

    private protected abstract void Register(RenderWorld world);

    private protected abstract void Unregister(RenderWorld world);
}

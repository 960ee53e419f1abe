using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Managers.ColorSchemes;

/// <summary>Swaps the material of its object's renderer for the one of the current scheme.</summary>
public sealed class ColorSchemeMaterialInfo : ColorSchemeInfo
{
    private MeshRenderer? _mesh;
    private Material[] _materials = [];

    /// <summary>One material per scheme, indexed by the scheme's id.</summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The renderer the materials go to, fetched when the info is enabled.</summary>
    public MeshRenderer? Mesh => _mesh;

    public override void SetColorScheme(int schemeId) => _mesh!.SharedMaterial = _materials[schemeId];

    // Listed only once its renderer is known.
    protected override ValueTask OnInfoEnable()
    {
        _mesh = GetComponent<MeshRenderer>();
        return ValueTask.CompletedTask;
    }
}

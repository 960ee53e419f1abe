namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// A set of shader variants to compile once, ahead of their first draw, through the rendering
/// backend's <see cref="RenderWorld.ShaderWarmUp"/>. Without a backend (headless) warming up only
/// marks the set as done.
/// </summary>
public sealed class ShaderVariantCollection
{
    /// <summary>The scene shader drawn by the renderer; its forms are chosen by these keywords.</summary>
    public const string c_SceneShader = "Scene";

    public const string c_Instanced = "INSTANCED";
    public const string c_Unlit = "UNLIT";
    public const string c_Fog = "FOG";
    public const string c_AlphaCutoff = "ALPHA_CUTOFF";

    private readonly List<ShaderVariant> _variants = new();

    public ShaderVariantCollection(string name = "Shaders") => Name = name ?? string.Empty;

    public string Name { get; }

    public IReadOnlyList<ShaderVariant> Variants => _variants;

    public int VariantCount => _variants.Count;

    /// <summary>How many different shaders the variants belong to.</summary>
    public int ShaderCount
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var variant in _variants)
            {
                seen.Add(variant.Shader);
            }

            return seen.Count;
        }
    }

    public bool IsWarmedUp { get; private set; }

    /// <summary>Variants the backend prepared in the last warm-up.</summary>
    public int WarmedCount { get; private set; }

    /// <summary>Every form of the scene shader: plain or instanced, lit or unlit, with or without fog and alpha cut-off.</summary>
    public static ShaderVariantCollection SceneVariants()
    {
        var collection = new ShaderVariantCollection("SceneShaderVariants");
        foreach (bool instanced in new[] { false, true })
        {
            foreach (bool unlit in new[] { false, true })
            {
                foreach (bool fog in new[] { false, true })
                {
                    foreach (bool cutoff in new[] { false, true })
                    {
                        var keywords = new List<string>(4);
                        if (instanced)
                        {
                            keywords.Add(c_Instanced);
                        }

                        if (unlit)
                        {
                            keywords.Add(c_Unlit);
                        }

                        if (fog)
                        {
                            keywords.Add(c_Fog);
                        }

                        if (cutoff)
                        {
                            keywords.Add(c_AlphaCutoff);
                        }

                        collection.Add(new ShaderVariant(c_SceneShader, keywords));
                    }
                }
            }
        }

        return collection;
    }

    public void Add(ShaderVariant variant)
    {
        ArgumentNullException.ThrowIfNull(variant);
        _variants.Add(variant);
        IsWarmedUp = false;
    }

    /// <summary>Compiles every variant through <paramref name="backend"/> (none headless); returns how many it prepared.</summary>
    public int WarmUp(IShaderWarmUpBackend? backend)
    {
        int warmed = 0;
        if (backend != null)
        {
            foreach (var variant in _variants)
            {
                if (backend.WarmUp(variant))
                {
                    warmed++;
                }
            }
        }

        WarmedCount = warmed;
        IsWarmedUp = true;
        return warmed;
    }
}

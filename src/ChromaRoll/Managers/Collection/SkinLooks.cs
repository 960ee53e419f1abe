namespace ChromaRoll.Managers.Collection;

/// <summary>
/// Every look a skin of the collection can have, by the preview name the collection file gives
/// the skin. The file may only name these.
/// </summary>
public static class SkinLooks
{
    /// <summary>The plain ball, worn when no skin is selected.</summary>
    public static readonly SkinLook Classic = new("skin-classic", SkinPattern.None);

    private static readonly SkinLook[] s_all =
    [
        Classic,
        new SkinLook("skin-stripes", SkinPattern.Stripes),
        new SkinLook("skin-dots", SkinPattern.Dots),
        new SkinLook("skin-checker", SkinPattern.Checker),
        new SkinLook("skin-rings", SkinPattern.Rings),
        new SkinLook("skin-zigzag", SkinPattern.Zigzag),
        new SkinLook("skin-swirl", SkinPattern.Swirl),
        new SkinLook("skin-stars", SkinPattern.Stars),
        new SkinLook("skin-camo", SkinPattern.Camo),
        new SkinLook("skin-glossy", SkinPattern.Glossy),
        new SkinLook("skin-confetti", SkinPattern.Confetti),
        new SkinLook("skin-metallic", SkinPattern.Metallic),
        new SkinLook("skin-sparkle", SkinPattern.Sparkles, SkinTrail.Sparkle),
        new SkinLook("skin-comet", SkinPattern.Comet, SkinTrail.Comet),
        new SkinLook("skin-galaxy", SkinPattern.Galaxy, SkinTrail.Sparkle),
        new SkinLook("skin-neon", SkinPattern.Neon, SkinTrail.Comet),
        new SkinLook("skin-diamond", SkinPattern.Diamond, SkinTrail.Sparkle),
        new SkinLook("skin-aurora", SkinPattern.Aurora, SkinTrail.Comet),
    ];

    private static readonly Dictionary<string, SkinLook> s_byPreview = Build(s_all);

    /// <summary>Every look, in the order above.</summary>
    public static IReadOnlyList<SkinLook> All => s_all;

    public static bool IsKnown(string? preview) => preview != null && s_byPreview.ContainsKey(preview);

    /// <summary>The look named <paramref name="preview"/>; the classic ball for no name or an unknown one.</summary>
    public static SkinLook Of(string? preview) =>
        preview != null && s_byPreview.TryGetValue(preview, out var look) ? look : Classic;

    private static Dictionary<string, SkinLook> Build(SkinLook[] looks)
    {
        var byPreview = new Dictionary<string, SkinLook>(StringComparer.Ordinal);
        foreach (var look in looks)
        {
            byPreview.Add(look.Preview, look);
        }

        return byPreview;
    }
}

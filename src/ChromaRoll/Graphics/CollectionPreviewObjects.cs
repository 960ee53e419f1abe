using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Managers.Collection;

namespace ChromaRoll.Graphics;

/// <summary>
/// The skins' preview objects for <see cref="RenderToTexture"/>: one inactive ball per skin of the
/// collection's pages, named after its preview, in page order. Each colour comes from the preview
/// name, so a skin looks the same in every run.
/// </summary>
public static class CollectionPreviewObjects
{
    public static Transform Build(Transform parent, IReadOnlyList<CollectionConfig> pages)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(pages);
        var root = new SceneObject(parent.SceneObject.Runtime, "Collection previews", parent);
        var sphere = Meshes.UvSphere(0.5f, 24, 16, "Preview ball");
        foreach (var page in pages)
        {
            foreach (var skin in page.SkinItemConfigs)
            {
                var item = new SceneObject(root.Runtime, skin.Preview, root.Transform);
                item.Layer = parent.SceneObject.Layer;
                item.AddComponent<MeshFilter>().Mesh = sphere;
                item.AddComponent<MeshRenderer>().SharedMaterial = new Material(ColorOf(skin.Preview), skin.Preview);
                item.Transform.LocalPosition = Vector3.Zero;
                item.SetActive(false);
            }
        }

        return root.Transform;
    }

    /// <summary>A bright colour from the name (FNV-1a over its characters, so the same in every process).</summary>
    public static Color ColorOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        // A hue around the colour wheel at fixed saturation and value.
        float h = (hash % 360) / 60f;
        float x = 1f - MathF.Abs((h % 2f) - 1f);
        var (r, g, b) = (int)h switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        const float c_Low = 0.25f;
        return new Color(c_Low + (r * (1f - c_Low)), c_Low + (g * (1f - c_Low)), c_Low + (b * (1f - c_Low)));
    }
}

using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Managers.Collection;

namespace ChromaRoll.Graphics;

/// <summary>
/// The skins' preview objects for <see cref="RenderToTexture"/>: one inactive ball per skin of the
/// collection's pages, named after its preview, in page order: the previews' show colour under the
/// shell of the skin's marks, as the level's ball wears it.
/// </summary>
public static class CollectionPreviewObjects
{
    public static Transform Build(Transform parent, IReadOnlyList<CollectionConfig> pages)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(pages);
        var root = new SceneObject(parent.SceneObject.Runtime, "Collection previews", parent);
        var sphere = Meshes.UvSphere(0.5f, 24, 16, "Preview ball");
        var shell = Meshes.UvSphere(0.5f, 40, 24, "Preview shell");
        var ball = new Material(SkinPreviews.ShowColor, "Preview ball");
        foreach (var page in pages)
        {
            foreach (var skin in page.SkinItemConfigs)
            {
                var item = new SceneObject(root.Runtime, skin.Preview, root.Transform);
                item.Layer = parent.SceneObject.Layer;
                item.AddComponent<MeshFilter>().Mesh = sphere;
                item.AddComponent<MeshRenderer>().SharedMaterial = ball;
                item.Transform.LocalPosition = Vector3.Zero;
                var pattern = SkinLooks.Of(skin.Preview).Pattern;
                if (pattern != SkinPattern.None)
                {
                    var marks = MeshRenderer.Create(BallSkin.c_ShellName, shell, BallSkin.ShellMaterial(pattern), item.Transform);
                    marks.SceneObject.Layer = item.Layer;
                    marks.Transform.LocalScale = new Vector3(BallSkin.c_ShellScale);
                }

                item.SetActive(false);
            }
        }

        return root.Transform;
    }
}

using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Input;

/// <summary>
/// The input manager as the production scene holds it: a full-screen, invisible input image on a
/// canvas of its own below every screen canvas, so a screen's buttons take their presses first
/// and every press that lands on no button reaches the game.
/// </summary>
public static class InputSceneBuilder
{
    /// <summary>Below the static canvas (0) and everything stacked on it.</summary>
    public const int c_InputCanvasSortingOrder = -100;

    public static MInput Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var runtime = parent.SceneObject.Runtime;
        var canvas = new SceneObject(runtime, "InputCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortingOrder = c_InputCanvasSortingOrder;
        canvas.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("InputImage", RectTransform.Of(canvas));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;

        var inputObject = new SceneObject(runtime, "MInput", parent);
        inputObject.SetActive(false);
        var input = inputObject.AddComponent<MInput>();
        input.InputImage = image;
        input.InputRect = rect;
        inputObject.SetActive(true);
        return input;
    }
}

/*
 * Creates the UI objects that the cheat menu's template is put together from. Rect makes a child
 * object with anchors and offsets, Stretch is Rect filling the parent, and Label puts its text on
 * such a stretched child. Button differs: it creates no object but adds its components to the
 * rectangle it is given.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>Small builders of the developer panels' rectangles, labels and buttons, in canvas units.</summary>
public static class CheatUi
{
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = new SceneObject(parent.SceneObject.Runtime, name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    public static RectTransform Stretch(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static TextLabel Label(RectTransform parent, string text, float size, Color color)
    {
        var rect = Stretch("Text", parent.Transform);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>
    /// The image is both the button's target graphic and an out result, so a caller can recolour it
    /// later, as the lock button does.
    /// </summary>
    public static Button Button(RectTransform rect, Color color, out Image image)
    {
        image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}

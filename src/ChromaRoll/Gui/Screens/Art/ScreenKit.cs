using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Gui.Effects;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>
/// Builders of the screens' parts, in the static canvas's units (1080 wide): rectangles, bold
/// outlined labels, glossy buttons with a drop shadow and the press squash, panels, icons, and a
/// pop-in for a controller's panels. Every screen template is made with these, so the screens
/// share one look.
/// </summary>
public static class ScreenKit
{
    /// <summary>How far a shadow falls below what casts it.</summary>
    public const float c_ShadowDrop = 12f;

    /// <summary>The vibration every kit button sends: "a screen button was pressed".</summary>
    public const int c_ButtonVibration = 0;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>Makes <paramref name="root"/> a screen's root: a rectangle over the whole canvas with a canvas group.</summary>
    public static RectTransform Root(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        StretchOver(rect);
        if (root.GetComponent<CanvasGroup>() == null)
        {
            root.AddComponent<CanvasGroup>();
        }

        return rect;
    }

    /// <summary>A child over the safe area: what a screen lays out inside stays clear of notches and rounded corners.</summary>
    public static RectTransform SafeArea(RectTransform parent)
    {
        var rect = Stretch(parent, "SafeArea");
        rect.SceneObject.AddComponent<SafeAreaFitter>();
        return rect;
    }

    /// <summary>A child rectangle over the whole of <paramref name="parent"/>.</summary>
    public static RectTransform Stretch(RectTransform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return StretchOver(RectTransform.Create(name, parent));
    }

    /// <summary>A child rectangle of <paramref name="size"/> anchored at <paramref name="anchor"/>, its pivot there too unless given.</summary>
    public static RectTransform Rect(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// A scaling band anchored at <paramref name="anchor"/>: children are laid out at design size
    /// and the band shrinks when its share of the parent's height cannot hold it (landscape).
    /// </summary>
    public static RectTransform Band(RectTransform parent, string name, Vector2 anchor, Vector2 size, float heightShare, Vector2 position = default)
    {
        var rect = Rect(parent, name, anchor, size, position);
        rect.SceneObject.AddComponent<BandFit>().HeightShare = heightShare;
        return rect;
    }

    /// <summary>
    /// A bold outlined label on <paramref name="rect"/>; with a <paramref name="term"/> its text
    /// comes from the texts and follows the language, without one the screen sets it.
    /// </summary>
    public static TextLabel AddLabel(RectTransform rect, string? term, float fontSize, Color? colour = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var sceneObject = rect.SceneObject;
        var label = sceneObject.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = colour ?? ScreenPalette.Text;
        label.Alignment = alignment;
        label.Wrap = false;
        label.BestFit = true;
        label.BestFitMaxSize = (int)fontSize;
        label.BestFitMinSize = Math.Max(12, (int)(fontSize * 0.5f));
        label.RaycastTarget = false;
        var outline = sceneObject.AddComponent<CustomOutline>();
        outline.EffectColor = ScreenPalette.Outline;
        outline.Size = MathF.Max(2f, fontSize * 0.07f);
        if (!string.IsNullOrEmpty(term))
        {
            sceneObject.AddComponent<LocalizedText>().Term = term;
        }

        return label;
    }

    /// <summary>A label on a new child rectangle; see <see cref="AddLabel"/>.</summary>
    public static TextLabel Label(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string? term, float fontSize, Color? colour = null, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        AddLabel(Rect(parent, name, anchor, size, position), term, fontSize, colour, alignment);

    /// <summary>
    /// A glossy rounded button: a soft shadow, the coloured face with its lip and shine, and an
    /// optional caption; a <see cref="SpecialButton"/> that squashes while pressed and sends the
    /// button vibration and the click sound.
    /// </summary>
    public static KitButton Button(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color colour, string? term, float fontSize = 72f)
    {
        var rect = Rect(parent, name, anchor, size, position);
        ShadowOf(rect);
        var face = Stretch(rect, "Face").SceneObject.AddComponent<Image>();
        face.Sprite = ScreenArt.Button;
        face.Type = ImageMode.Sliced;
        face.Color = colour;
        var gloss = RectTransform.Create("Gloss", face.RectTransform);
        gloss.AnchorMin = new Vector2(0f, 0.5f);
        gloss.AnchorMax = Vector2.One;
        gloss.OffsetMin = new Vector2(10f, 0f);
        gloss.OffsetMax = new Vector2(-10f, -8f);
        var shine = gloss.SceneObject.AddComponent<Image>();
        shine.Sprite = ScreenArt.Gloss;
        shine.Type = ImageMode.Sliced;
        shine.RaycastTarget = false;

        TextLabel? label = null;
        if (term != null)
        {
            var caption = Stretch(rect, "Label");
            caption.OffsetMin = new Vector2(24f, 10f);
            caption.OffsetMax = new Vector2(-24f, 0f);
            label = AddLabel(caption, term.Length > 0 ? term : null, fontSize);
        }

        var button = rect.SceneObject.AddComponent<SpecialButton>();
        button.Transition = SelectionTransition.None;
        button.TargetGraphic = face;
        button.ScaleTarget = rect;
        button.VibroType = c_ButtonVibration;
        return new KitButton(rect, button, face, label);
    }

    /// <summary>A rounded panel with a shadow; with <paramref name="followScheme"/> its colour follows the level's colour scheme.</summary>
    public static Image Panel(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color? colour = null, bool followScheme = false)
    {
        var rect = Rect(parent, name, anchor, size, position);
        return AddPanel(rect, colour, followScheme);
    }

    /// <summary>Makes <paramref name="rect"/> a rounded panel with a shadow; the panel's face is a stretched child of it.</summary>
    public static Image AddPanel(RectTransform rect, Color? colour = null, bool followScheme = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ShadowOf(rect);

        // A child drawn after the shadow: a graphic on the rectangle itself would lie under its own shadow.
        var image = Stretch(rect, "Face").SceneObject.AddComponent<Image>();
        image.Sprite = ScreenArt.Panel;
        image.Type = ImageMode.Sliced;
        image.Color = colour ?? ScreenPalette.DefaultPanel.WithAlpha(0.92f);
        if (followScheme)
        {
            image.SceneObject.AddComponent<SchemeTint>();
        }

        return image;
    }

    /// <summary>An icon of <paramref name="sprite"/>, which never takes pointer hits.</summary>
    public static Image Icon(RectTransform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 position = default, Color? colour = null)
    {
        var image = Rect(parent, name, anchor, size, position).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = colour ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A sliced pill, e.g. a bar's track or a badge.</summary>
    public static Image Pill(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color colour)
    {
        var image = Rect(parent, name, anchor, size, position).SceneObject.AddComponent<Image>();
        image.Sprite = ScreenArt.Pill;
        image.Type = ImageMode.Sliced;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Opens and closes <paramref name="controller"/> with its <paramref name="parts"/> popping in one after another.</summary>
    public static GuiPopupTweener PopIn(GuiController controller, float delayBetween, params Transform[] parts)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(parts);
        var popper = controller.SceneObject.AddComponent<GuiPopupTweener>();
        popper.AnimationTime = 0.35f;
        popper.DelayBetweenElements = delayBetween;
        popper.StartScale = 0.6f;
        popper.Elements.AddRange(parts);
        controller.PopupTweener = popper;
        controller.Transition = GuiController.AnimationType.PopupTweener;
        return popper;
    }

    // Drawn first, so the shape it belongs to covers it but for the drop along the bottom.
    private static void ShadowOf(RectTransform rect)
    {
        var shadow = Stretch(rect, "Shadow");
        float spread = ScreenArt.c_CornerRadius * 0.25f;
        shadow.OffsetMin = new Vector2(-spread, -spread - c_ShadowDrop);
        shadow.OffsetMax = new Vector2(spread, spread - c_ShadowDrop);
        var image = shadow.SceneObject.AddComponent<Image>();
        image.Sprite = ScreenArt.Shadow;
        image.Type = ImageMode.Sliced;
        image.Color = ScreenPalette.ShadowColor;
        image.RaycastTarget = false;
    }

    private static RectTransform StretchOver(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}

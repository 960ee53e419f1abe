using System.Numerics;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Canvases;

/// <summary>Anchors its rectangle to the device's safe area once, at the end of its first frame.</summary>
public sealed class SafeArea : BaseSceneObject
{
    private RectTransform? _panel;
    private RectangleF _safeAreaRect;

    /// <summary>The safe area last applied, in screen pixels.</summary>
    public RectangleF SafeAreaRect => _safeAreaRect;

    /// <summary>Sets the anchors so the rectangle spans <paramref name="area"/> (pixels from the lower left) of a screen of <paramref name="screenSize"/>.</summary>
    public static void AnchorTo(RectTransform rect, RectangleF area, Vector2 screenSize)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = area.Min / screenSize;
        rect.AnchorMax = area.Max / screenSize;
    }

    protected override void OnComponentCreation()
    {
        _panel = GetComponent<RectTransform>();
        if (_panel == null)
        {
            SceneObject.Runtime.Log.LogError($"Cannot apply the safe area: '{Name}' has no rectangle.", this);
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnStarted()
    {
        if (_panel != null)
        {
            OnEndOfFrame(Apply);
        }
    }

    private void Apply()
    {
        if (_panel is not { IsAlive: true } panel)
        {
            return;
        }

        var screen = SceneObject.Runtime.Screen;
        _safeAreaRect = screen.SafeArea;
        AnchorTo(panel, _safeAreaRect, screen.Size);
    }
}

using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Canvases;

/// <summary>
/// Keeps its rectangle anchored to the safe area every frame, on one axis or both. Acts when
/// <see cref="Platforms"/> is <see cref="TargetPlatforms.All"/> or <see cref="TargetPlatforms.Android"/>;
/// this build is never the iOS one.
/// </summary>
public sealed partial class SafeAreaFitter : BaseSceneObject
{
    private RectTransform? _rect;
    private RectangleF _lastSafeArea;

    public TargetPlatforms Platforms { get; set; } = TargetPlatforms.All;

    /// <summary>When false, the rectangle spans the full screen width.</summary>
    public bool FitHorizontaly { get; set; } = true;

    /// <summary>When false, the rectangle spans the full screen height.</summary>
    public bool FitVerticaly { get; set; } = true;

    /// <summary>The area last applied, in screen pixels.</summary>
    public RectangleF LastSafeArea => _lastSafeArea;

    protected override void OnFrame()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null || Platforms is not (TargetPlatforms.All or TargetPlatforms.Android))
        {
            return;
        }

        var screen = SceneObject.Runtime.Screen;
        var area = screen.SafeArea;
        if (!FitHorizontaly)
        {
            area = area with { X = 0f, Width = screen.Width };
        }

        if (!FitVerticaly)
        {
            area = area with { Y = 0f, Height = screen.Height };
        }

        if (area == _lastSafeArea && area == _rect.Rect)
        {
            return;
        }

        _lastSafeArea = area;
        SafeArea.AnchorTo(_rect, area, screen.Size);
    }
}

using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Application.Loading;

/// <summary>
/// Builds the loading scene, the first of the build: one canvas holding the <see cref="LoadingScreen"/>
/// with its picture, the game's title, the progress bar and the loading text. Laid out on a
/// 1080 x 1920 design that fits inside the screen; the picture covers the screen's height.
/// The window test reads the same layout through the <c>...ScreenRect</c> helpers.
/// </summary>
public static class LoadingSceneBuilder
{
    public const string c_SceneName = "Loading";
    public const int c_BuildIndex = LoadingScreen.c_LoadingSceneBuildIndex;
    public const string c_Title = "ChromaRoll";

    /// <summary>Drawn under every production canvas, so the GUI manager's fade covers it.</summary>
    public const int c_SortingOrder = -100;

    public const float c_GradientMiddle = 0.55f;
    public const float c_TitleAnchorY = 0.47f;
    public const float c_BarAnchorY = 0.2f;
    public const float c_LabelAnchorY = 0.145f;
    public const float c_BarPadding = 12f;
    public const float c_TitleFontSize = 124f;
    public const float c_LabelFontSize = 46f;

    /// <summary>The ball's radius in the picture, as a fraction of its width.</summary>
    public const float c_BallRadius = 0.17f;

    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public static readonly Vector2 TitleSize = new(1000f, 180f);
    public static readonly Vector2 BarSize = new(760f, 56f);
    public static readonly Vector2 LabelSize = new(960f, 80f);

    /// <summary>The ball's centre in the picture, as fractions of its size from the top left.</summary>
    public static readonly Vector2 BallCentre = new(0.5f, 0.36f);

    public static readonly Color BackgroundTop = Color.FromHex("#1D1446");
    public static readonly Color BackgroundMiddle = Color.FromHex("#4A2280");
    public static readonly Color BackgroundBottom = Color.FromHex("#C2407A");
    public static readonly Color BallColour = Color.FromHex("#FF7A59");
    public static readonly Color BarTrack = Color.FromHex("#12092E").WithAlpha(0.45f);
    public static readonly Color BarFillStart = Color.FromHex("#FFC94A");
    public static readonly Color BarFillEnd = Color.FromHex("#FF5E7E");
    public static readonly Color TitleColour = Color.White;
    public static readonly Color TitleOutline = Color.FromHex("#2A0F4F").WithAlpha(0.8f);
    public static readonly Color LabelColour = Color.White.WithAlpha(0.92f);

    public static Vector2 FillSize => BarSize - new Vector2(2f * c_BarPadding);

    /// <summary>The loading scene, loading <paramref name="productionSceneName"/> beside itself.</summary>
    public static SceneDefinition Definition(string productionSceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(productionSceneName);
        return new SceneDefinition(c_SceneName, c_BuildIndex, scene => Build(scene, productionSceneName));
    }

    /// <summary>The picture's colour at height <paramref name="v"/>, 0 at the top and 1 at the bottom, where no light or ball covers it.</summary>
    public static Color BackgroundColourAt(float v) => LoadingArt.GradientAt(v);

    /// <summary>The canvas units to screen pixels factor on a screen of <paramref name="screenSize"/>.</summary>
    public static float ScaleFactor(Vector2 screenSize) => MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);

    /// <summary>Where the bar's fill is drawn when full, in screen pixels from the lower left.</summary>
    public static RectangleF FillScreenRect(Vector2 screenSize) => ScreenRect(screenSize, c_BarAnchorY, FillSize);

    public static RectangleF BarScreenRect(Vector2 screenSize) => ScreenRect(screenSize, c_BarAnchorY, BarSize);

    public static RectangleF LabelScreenRect(Vector2 screenSize) => ScreenRect(screenSize, c_LabelAnchorY, LabelSize);

    public static RectangleF TitleScreenRect(Vector2 screenSize) => ScreenRect(screenSize, c_TitleAnchorY, TitleSize);

    public static void Build(Scene scene, string productionSceneName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new SceneObject("LoadingScreen");
        var rootRect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = c_SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;

        var backdrop = Child("Backdrop", rootRect);
        Stretch(backdrop);
        backdrop.SceneObject.AddComponent<Image>().Sprite = LoadingArt.Backdrop();

        var background = Child("Background", rootRect);
        background.AnchorMin = new Vector2(0.5f, 0f);
        background.AnchorMax = new Vector2(0.5f, 1f);
        background.SizeDelta = new Vector2(ReferenceResolution.X, 0f);
        var picture = background.SceneObject.AddComponent<Image>();
        picture.Sprite = LoadingArt.Background();
        picture.RaycastTarget = false;

        var title = Label("Title", rootRect, c_TitleAnchorY, TitleSize, c_TitleFontSize, TitleColour);
        title.Text = c_Title;
        title.OutlineColor = TitleOutline;
        title.OutlineWidth = 6f;

        var track = Child("ProgressBar", rootRect);
        Place(track, c_BarAnchorY, BarSize);
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Sprite = LoadingArt.BarTrack((int)BarSize.Y);
        trackImage.Type = ImageMode.Sliced;
        trackImage.Color = BarTrack;

        var fill = Child("Fill", track);
        Stretch(fill);
        fill.OffsetMin = new Vector2(c_BarPadding);
        fill.OffsetMax = new Vector2(-c_BarPadding);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = LoadingArt.BarFill((int)(FillSize.X / 2f), (int)(FillSize.Y / 2f));
        fillImage.Type = ImageMode.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = FillOrigin.Left;
        fillImage.FillAmount = 0f;

        var text = Label("LoadingText", rootRect, c_LabelAnchorY, LabelSize, c_LabelFontSize, LabelColour);
        text.OutlineColor = TitleOutline.WithAlpha(0.5f);
        text.OutlineWidth = 2f;

        var screen = root.AddComponent<LoadingScreen>();
        screen.ProdSceneName = productionSceneName;
        screen.Background = background;
        screen.ProgressValue = fillImage;
        screen.LoadingTextLabel = text;
    }

    private static RectangleF ScreenRect(Vector2 screenSize, float anchorY, Vector2 size)
    {
        var pixels = size * ScaleFactor(screenSize);
        var centre = new Vector2(screenSize.X / 2f, screenSize.Y * anchorY);
        return new RectangleF(centre.X - (pixels.X / 2f), centre.Y - (pixels.Y / 2f), pixels.X, pixels.Y);
    }

    private static TextLabel Label(string name, RectTransform parent, float anchorY, Vector2 size, float fontSize, Color colour)
    {
        var rect = Child(name, parent);
        Place(rect, anchorY, size);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        label.Color = colour;
        label.RaycastTarget = false;
        return label;
    }

    private static RectTransform Child(string name, RectTransform parent) =>
        new SceneObject(parent.SceneObject.Runtime, name, parent.Transform).AddComponent<RectTransform>();

    private static void Place(RectTransform rect, float anchorY, Vector2 size)
    {
        rect.AnchorMin = new Vector2(0.5f, anchorY);
        rect.AnchorMax = new Vector2(0.5f, anchorY);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}

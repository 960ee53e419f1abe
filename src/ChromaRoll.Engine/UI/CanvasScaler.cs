using System.Numerics;

namespace ChromaRoll.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object, read by the UI system after every late
/// step: canvas units times the factor are screen pixels.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight;

    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode; above zero.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be a finite number above zero.");
            }

            _scaleFactor = value;
        }
    }

    /// <summary>The design resolution of <see cref="CanvasScaleMode.ScaleWithScreenSize"/>; both sides above zero.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs both sides above zero.");
            }

            _referenceResolution = value;
        }
    }

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; values in between blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale factor this scaler gives on a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }

        float ratioX = screenSize.X / _referenceResolution.X;
        float ratioY = screenSize.Y / _referenceResolution.Y;
        if (!(ratioX > 0f) || !(ratioY > 0f))
        {
            return 1f;
        }

        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(ratioX, ratioY),
            ScreenMatchMode.Shrink => MathF.Max(ratioX, ratioY),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(ratioX), MathF.Log2(ratioY), _matchWidthOrHeight)),
        };
    }
}

using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Managers;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// Keeps the lobby's upgrade cards off the level's ball, wherever the camera draws it. On its
/// band (the lobby's bottom band, whose <see cref="BandFit"/> it limits) it watches, in the late
/// step, where the ball lies on screen; when a card would cover it, the cards part to either side
/// of the ball if the width allows (a landscape window), and otherwise the band shrinks until the
/// cards sit below it (a phone).
/// </summary>
public sealed class UpgradeCardsFit : BaseSceneObject
{
    /// <summary>Canvas units kept between the ball and a card, and between a card and the safe area's sides.</summary>
    public const float c_BallMargin = 24f;

    public const float c_SideMargin = 20f;

    /// <summary>The band shrinks no further than this to clear the ball.</summary>
    public const float c_MinScale = 0.3f;

    private readonly List<RectTransform> _cards = new();
    private readonly List<float> _designX = new();
    private readonly List<float> _parted = new();
    private RectTransform? _rect;
    private BandFit? _band;
    private RectangleF _lastArea;
    private RectangleF _lastOnScreen;
    private RectangleF _lastBall;
    private bool _lastHadBall;
    private bool _fitted;

    /// <summary>The gap the cards leave between their halves, design units of the band.</summary>
    public float CardGap { get; set; } = 30f;

    /// <summary>True while the cards stand apart on either side of the ball.</summary>
    public bool Parted { get; private set; }

    /// <summary>Adds a card of the row, at its design place.</summary>
    public void AddCard(RectTransform card)
    {
        ArgumentNullException.ThrowIfNull(card);
        _cards.Add(card);
        _designX.Add(card.AnchoredPosition.X);
    }

    /// <summary>Where the ball of the level on view is drawn: its bounds on screen, pixels from the lower left.</summary>
    public static bool TryGetBallRect(out RectangleF rect)
    {
        rect = default;
        if (Camera.Main is not { } camera || App.Common.Resolve<CGame>()?.CurrentLevel.Value?.Player is not { IsAlive: true } player)
        {
            return false;
        }

        var ball = player.Model ?? player.Transform;
        var centre = ball.Position;
        float radius = 0.5f * MathF.Max(ball.LossyScale.X, ball.LossyScale.Y);
        var middle = camera.WorldToScreenPoint(centre);
        if (middle.Z <= 0f)
        {
            return false;
        }

        var side = camera.WorldToScreenPoint(centre + (camera.Transform.Right * radius));
        var up = camera.WorldToScreenPoint(centre + (camera.Transform.Up * radius));
        float rx = MathF.Abs(side.X - middle.X);
        float ry = MathF.Abs(up.Y - middle.Y);
        rect = new RectangleF(middle.X - rx, middle.Y - ry, 2f * rx, 2f * ry);
        return true;
    }

    protected override void OnEnabled()
    {
        _fitted = false;
        Fit();
    }

    protected override void OnLateStep() => Fit();

    private void Fit()
    {
        _rect ??= GetComponent<RectTransform>();
        _band ??= GetComponent<BandFit>();
        if (_rect?.Parent is not { } parent || _band == null)
        {
            return;
        }

        // The ball is found in screen pixels: the area's place on screen counts too, as the canvas rescales.
        var area = parent.Rect;
        var onScreen = parent.GetScreenRect();
        bool hasBall = TryGetBallRect(out var ball);
        if (_fitted && area == _lastArea && onScreen == _lastOnScreen && hasBall == _lastHadBall && ball == _lastBall)
        {
            return;
        }

        _fitted = true;
        _lastArea = area;
        _lastOnScreen = onScreen;
        _lastHadBall = hasBall;
        _lastBall = ball;
        Parted = false;
        float fit = _band.FitScale(new Vector2(area.Width, area.Height));
        if (!hasBall || !ToLocal(parent, ball, out var clear))
        {
            Apply(1f, null);
            return;
        }

        // The band hangs from the middle of the area's bottom edge.
        var origin = new Vector2(area.Center.X, area.Y);
        clear = new RectangleF(clear.X - c_BallMargin, clear.Y - c_BallMargin, clear.Width + (2f * c_BallMargin), clear.Height + (2f * c_BallMargin));
        if (!RowCovers(clear, origin, fit, null))
        {
            Apply(1f, null);
            return;
        }

        if (PartAround(clear, origin, fit, area))
        {
            Parted = true;
            Apply(1f, _parted);
            return;
        }

        float top = 0f;
        foreach (var card in _cards)
        {
            top = MathF.Max(top, card.AnchoredPosition.Y + (card.SizeDelta.Y / 2f));
        }

        float below = top > 0f ? (clear.Y - origin.Y) / top : fit;
        Apply(Math.Clamp(below, c_MinScale, 1f), null);
    }

    // Whether a card of the row at band scale s, at its design place or its parted one, meets the cleared rectangle.
    private bool RowCovers(RectangleF clear, Vector2 origin, float s, List<float>? xs)
    {
        for (int i = 0; i < _cards.Count; i++)
        {
            var card = _cards[i];
            if (!card.SceneObject.ActiveSelf)
            {
                continue;
            }

            float x = xs?[i] ?? _designX[i];
            var size = card.SizeDelta * s;
            var centre = origin + (new Vector2(x, card.AnchoredPosition.Y) * s);
            var rect = new RectangleF(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
            // Cards packed right up to the cleared rectangle only touch it.
            const float touch = 0.5f;
            if (rect.X + touch < clear.XMax && clear.X + touch < rect.XMax && rect.Y + touch < clear.YMax && clear.Y + touch < rect.YMax)
            {
                return true;
            }
        }

        return false;
    }

    // The first half of the cards packed up to the ball's left, the rest from its right; false when they would leave the area.
    private bool PartAround(RectangleF clear, Vector2 origin, float s, RectangleF area)
    {
        _parted.Clear();
        int shown = 0;
        foreach (var card in _cards)
        {
            shown += card.SceneObject.ActiveSelf ? 1 : 0;
        }

        int leftCount = shown / 2;
        float left = (clear.X - origin.X) / s;
        float right = (clear.XMax - origin.X) / s;
        float minX = (area.X + c_SideMargin - origin.X) / s;
        float maxX = (area.XMax - c_SideMargin - origin.X) / s;
        for (int i = 0; i < _cards.Count; i++)
        {
            _parted.Add(_designX[i]);
        }

        // Cards fill from the ball outwards: the left half right to left, the right half left to right.
        int placed = 0;
        for (int i = 0; i < _cards.Count; i++)
        {
            if (!_cards[i].SceneObject.ActiveSelf)
            {
                continue;
            }

            float width = _cards[i].SizeDelta.X;
            if (placed < leftCount)
            {
                int fromBall = leftCount - 1 - placed;
                _parted[i] = left - (width / 2f) - (fromBall * (width + CardGap));
                if (_parted[i] - (width / 2f) < minX)
                {
                    return false;
                }
            }
            else
            {
                int fromBall = placed - leftCount;
                _parted[i] = right + (width / 2f) + (fromBall * (width + CardGap));
                if (_parted[i] + (width / 2f) > maxX)
                {
                    return false;
                }
            }

            placed++;
        }

        return !RowCovers(clear, origin, s, _parted);
    }

    private void Apply(float maxScale, List<float>? xs)
    {
        for (int i = 0; i < _cards.Count; i++)
        {
            var card = _cards[i];
            card.AnchoredPosition = card.AnchoredPosition with { X = xs?[i] ?? _designX[i] };
        }

        _band!.MaxScale = maxScale;
    }

    // The screen rectangle in the parent's local space.
    private static bool ToLocal(RectTransform parent, RectangleF screen, out RectangleF local)
    {
        local = default;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen.Min, out var min)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen.Max, out var max))
        {
            return false;
        }

        local = RectangleF.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
        return true;
    }
}

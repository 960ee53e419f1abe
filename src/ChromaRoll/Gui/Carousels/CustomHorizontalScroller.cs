using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;

namespace ChromaRoll.Gui.Carousels;

/// <summary>
/// Turns horizontal drags into an endlessly wrapping value in [0, 1) with inertia, an optional
/// magnet that pulls the value the short way round towards a position, tap detection and a
/// signal to go to the next card after a short, slow flick. The owner reads
/// <see cref="NormalizedValue"/> every frame and lays its cards out from it. Moves in the late
/// step on unscaled time, so it keeps working while the game is paused.
/// </summary>
public sealed class CustomHorizontalScroller : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    private const float c_ReferenceWidthTimesDpi = 1920f;

    private float _inertia = 0.3f;
    private float _magnetPosition;
    private float _velocity;
    private double _startClickTime;
    private Vector2 _startClickPos;
    private float _dragDelta;
    private bool _dragging;

    /// <summary>The largest squared distance, in pixels², between press and release for a tap.</summary>
    public float ClickThreshold { get; set; } = 400f;

    /// <summary>The longest press, in seconds, for a tap.</summary>
    public float ClickTime { get; set; } = 0.3f;

    /// <summary>A drag shorter than this, in seconds, may become a flick to the next card.</summary>
    public float SmallScrollTime { get; set; } = 0.5f;

    public float Sensitivity { get; set; } = 1f;

    /// <summary>The time constant, in seconds, of the free-running velocity's decay.</summary>
    public float InertiaTime
    {
        get => _inertia;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _inertia = value;
        }
    }

    /// <summary>The speed at and above which the magnet lets go.</summary>
    public float HighVelocityThreshold { get; set; } = 1f;

    /// <summary>The factor applied to the velocity when a drag ends.</summary>
    public float DragForce { get; set; } = 1f;

    /// <summary>The magnet's switch: off on a press, on after a flick or <see cref="SetMagnetPosition"/>.</summary>
    public bool UseMagnet { get; set; }

    /// <summary>Authored with the magnet; the pull itself is <see cref="DecelerationRate"/>.</summary>
    public float MagnetPower { get; set; } = 1f;

    /// <summary>The strength of the magnet's pull.</summary>
    public float DecelerationRate { get; set; } = 1f;

    public float MagnetPosition => _magnetPosition;

    /// <summary>The scroll value, wrapping in [0, 1).</summary>
    public float NormalizedValue { get; set; }

    public float Velocity => _velocity;

    public bool IsDragging => _dragging;

    /// <summary>Too fast for the magnet, and not under a finger.</summary>
    public bool HighVelocity => MathF.Abs(_velocity) >= HighVelocityThreshold && !_dragging;

    /// <summary>A tap, with the release position (z = 0).</summary>
    public Action<Vector3> Click { get; set; } = static _ => { };

    /// <summary>A short, slow flick: −1, 0 or +1, the sign of the velocity.</summary>
    public Action<int> ScrollToNext { get; set; } = static _ => { };

    public void SetMagnetPosition(float pos)
    {
        _magnetPosition = Math.Clamp(pos, 0f, 1f);
        UseMagnet = true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _startClickTime = Now;
        _startClickPos = eventData.Position;
        UseMagnet = false;
        _dragging = true;
        _dragDelta = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _dragging = false;
        var release = eventData.Position;
        if (Now - _startClickTime <= ClickTime && Vector2.DistanceSquared(release, _startClickPos) <= ClickThreshold)
        {
            Click(new Vector3(release, 0f));
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);

        // A mostly horizontal move counts with its whole length, in the direction of its x.
        var delta = eventData.Delta;
        _dragDelta = MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? MathF.Sign(delta.X) * delta.Length() : delta.X;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragDelta = 0f;
        _velocity *= DragForce;
        if (MathF.Abs(_velocity) < HighVelocityThreshold && Now - _startClickTime < SmallScrollTime)
        {
            ScrollToNext(MathF.Sign(_velocity));
            UseMagnet = true;
        }

        _dragging = false;
    }

    /// <summary>The pull towards the magnet, the short way round the wrap.</summary>
    public static float MagnetDistance(float value, float magnet)
    {
        float d = magnet - value;
        if (MathF.Abs(d) >= 0.5f)
        {
            d -= MathF.Sign(d);
        }

        return d;
    }

    /// <summary>Late step: follow the finger, or coast and settle on the magnet.</summary>
    protected override void OnLateStep()
    {
        float dt = SceneObject.Runtime.Clock.UnscaledDeltaTime;
        if (_dragging)
        {
            var screen = SceneObject.Runtime.Screen;
            float v = -_dragDelta * c_ReferenceWidthTimesDpi / (MathF.Max(1f, screen.Dpi) * MathF.Max(1, screen.Width));
            _velocity = v;
            NormalizedValue = Wrap(NormalizedValue + (dt * v * Sensitivity));
            _dragDelta = 0f;
            return;
        }

        float d = MagnetDistance(NormalizedValue, _magnetPosition);
        float pull = 0f;
        float tau = _inertia;
        if (UseMagnet && !HighVelocity)
        {
            pull = d * DecelerationRate;
            tau = _inertia * 0.125f;
        }

        _velocity = _velocity - (_velocity * dt / tau) + pull;
        NormalizedValue = Wrap(NormalizedValue + (dt * _velocity));
    }

    private double Now => SceneObject.Runtime.Clock.UnscaledTime;

    private static float Wrap(float value)
    {
        value -= MathF.Floor(value);
        return value >= 1f ? 0f : value;
    }
}

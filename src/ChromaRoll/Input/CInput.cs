/*
 * Carries what MInput derives from pointer events to its readers, as commands for moments and
 * reactive properties for state that lasts. MInput fetches the contract when it is enabled, writes
 * it from its pointer handlers and its frame step, and keeps it registered in Modules.All until it
 * is destroyed.
 */
using System.Numerics;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.UI;
using R3;

namespace ChromaRoll.Input;

/// <summary>The input manager's streams: taps, holds, swipes, the two virtual joysticks and the raw drag; in <c>Modules.All</c>.</summary>
public sealed class CInput : Contract<CInput>
{
    /// <summary>
    /// Executed on the press, not on the release, so it comes before any swipe or timed tap of the
    /// same gesture.
    /// </summary>
    [Output]
    public ReactiveCommand<Unit> OnTap { get; } = new();

    [Output]
    public ReactiveCommand<Unit> OnLeftTap { get; } = new();

    [Output]
    public ReactiveCommand<Unit> OnRightTap { get; } = new();

    [Output]
    public ReactiveCommand<Unit> OnTimedTap { get; } = new();

    [Output]
    public ReactiveCommand<Vector2> OnTapWithPosition { get; } = new();

    [Output]
    public ReactiveCommand<Unit> OnSwipeUp { get; } = new();

    [Output]
    public ReactiveCommand<Unit> OnSwipeDown { get; } = new();

    [Output]
    public ReactiveCommand<Unit> OnSwipeLeft { get; } = new();

    [Output]
    public ReactiveCommand<Unit> OnSwipeRight { get; } = new();

    [Output]
    public ReactiveCommand<Unit> OnHoldStarted { get; } = new();

    /// <summary>The pointer went up; the payload is the hold time in seconds.</summary>
    [Output]
    public ReactiveCommand<float> OnHoldReleased { get; } = new();

    /// <summary>
    /// Turns true after OnHoldStarted has run and false after OnHoldReleased has run, so handlers
    /// of those commands still see the old value.
    /// </summary>
    [Output]
    public ReactiveProperty<bool> IsPressed { get; } = new();

    /// <summary>
    /// Pixels since the previous drag event, or since the press for the first one; zeroed on
    /// release and after 0.01 seconds without a drag.
    /// </summary>
    [Output]
    public ReactiveProperty<Vector2> CurrentPointerMovement { get; } = new();

    [Output]
    public ReactiveProperty<bool> StaticJoystickInputActive { get; } = new();

    [Output]
    public ReactiveProperty<Vector2> StaticJoystickInputStartPoint { get; } = new();

    [Output]
    public ReactiveProperty<Vector2> CurrentStaticJoystickInput { get; } = new();

    [Output]
    public ReactiveProperty<bool> DynamicJoystickInputActive { get; } = new();

    [Output]
    public ReactiveProperty<Vector2> DynamicJoystickInputStartPoint { get; } = new();

    [Output]
    public ReactiveProperty<Vector2> CurrentDynamicJoystickInput { get; } = new();

    /// <summary>The input area, set once at start.</summary>
    [Output]
    public ReactiveProperty<RectTransform?> Rect { get; } = new();

    [Output]
    public ReactiveCommand<Vector2> OnDragBegin { get; } = new();

    [Output]
    public ReactiveCommand<Vector2> OnDrag { get; } = new();

    [Output]
    public ReactiveCommand<Vector2> OnDragEnd { get; } = new();
}

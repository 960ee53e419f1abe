using System.Numerics;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.UI;
using R3;

namespace ChromaRoll.Input;

/// <summary>
/// The player's pointer input as streams, published by <see cref="MInput"/> in
/// <see cref="Application.Modules.All"/>. Positions are screen pixels from the lower-left corner.
/// </summary>
public sealed class CInput : Contract<CInput>
{
    /// <summary>A pointer went down.</summary>
    [Output]
    public ReactiveCommand OnTap { get; } = new();

    /// <summary>A pointer went down in the left half of the screen (the middle column counts as left).</summary>
    [Output]
    public ReactiveCommand OnLeftTap { get; } = new();

    [Output]
    public ReactiveCommand OnRightTap { get; } = new();

    /// <summary>A short press that barely moved was released.</summary>
    [Output]
    public ReactiveCommand OnTimedTap { get; } = new();

    [Output]
    public ReactiveCommand<Vector2> OnTapWithPosition { get; } = new();

    [Output]
    public ReactiveCommand OnSwipeUp { get; } = new();

    [Output]
    public ReactiveCommand OnSwipeDown { get; } = new();

    [Output]
    public ReactiveCommand OnSwipeLeft { get; } = new();

    [Output]
    public ReactiveCommand OnSwipeRight { get; } = new();

    [Output]
    public ReactiveCommand OnHoldStarted { get; } = new();

    /// <summary>The pointer went up; the payload is the seconds it was held.</summary>
    [Output]
    public ReactiveCommand<float> OnHoldReleased { get; } = new();

    [Output]
    public ReactiveProperty<bool> IsPressed { get; } = new();

    /// <summary>Movement since the previous drag event; falls to zero as soon as the pointer rests.</summary>
    [Output]
    public ReactiveProperty<Vector2> CurrentPointerMovement { get; } = new();

    [Output]
    public ReactiveProperty<bool> StaticJoystickInputActive { get; } = new();

    [Output]
    public ReactiveProperty<Vector2> StaticJoystickInputStartPoint { get; } = new();

    /// <summary>The static joystick's output, of length 0 to 1.</summary>
    [Output]
    public ReactiveProperty<Vector2> CurrentStaticJoystickInput { get; } = new();

    [Output]
    public ReactiveProperty<bool> DynamicJoystickInputActive { get; } = new();

    /// <summary>The dynamic joystick's anchor, which may follow the finger.</summary>
    [Output]
    public ReactiveProperty<Vector2> DynamicJoystickInputStartPoint { get; } = new();

    [Output]
    public ReactiveProperty<Vector2> CurrentDynamicJoystickInput { get; } = new();

    /// <summary>The input area.</summary>
    [Output]
    public ReactiveProperty<RectTransform?> Rect { get; } = new();

    [Output]
    public ReactiveCommand<Vector2> OnDragBegin { get; } = new();

    [Output]
    public ReactiveCommand<Vector2> OnDrag { get; } = new();

    [Output]
    public ReactiveCommand<Vector2> OnDragEnd { get; } = new();
}

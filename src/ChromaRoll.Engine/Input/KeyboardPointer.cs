using System.Numerics;

namespace ChromaRoll.Engine.Input;

/// <summary>
/// The keyboard as a finger. While Left or Right (or A or D) is held, a pointer is down and
/// slides sideways at <see cref="SteerSpeed"/>, so the game sees a drag; Space is a tap of a
/// second pointer that goes down for one frame. Both touch where a thumb would, at the middle of
/// the screen's width and <see cref="c_TouchHeight"/> of its height. Add it after the backends
/// that deliver keys: it reads the keys they have fed in the same poll.
/// </summary>
public sealed class KeyboardPointer : IInputBackend
{
    /// <summary>The steering finger; above the mouse (0) and a scripted first finger (1).</summary>
    public const int c_SteerPointerId = 2;

    public const int c_TapPointerId = 3;

    /// <summary>Where the fingers touch, as a fraction of the screen's height from the bottom.</summary>
    public const float c_TouchHeight = 0.3f;

    private readonly EngineRuntime _runtime;
    private bool _steering;
    private bool _tapping;
    private Vector2 _steerPosition;
    private Vector2 _tapPosition;

    public KeyboardPointer(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    /// <summary>How fast a held key moves the steering finger, in screen widths per second of real time.</summary>
    public float SteerSpeed { get; set; } = 0.75f;

    public bool IsSteering => _steering;

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        PollSteering(input);
        PollTap(input);
    }

    private Vector2 TouchPoint => new(_runtime.Screen.Width * 0.5f, _runtime.Screen.Height * c_TouchHeight);

    private void PollSteering(InputState input)
    {
        bool left = input.GetKey(Key.Left) || input.GetKey(Key.A);
        bool right = input.GetKey(Key.Right) || input.GetKey(Key.D);
        if (!left && !right)
        {
            if (_steering)
            {
                input.FeedPointerUp(c_SteerPointerId, _steerPosition);
                _steering = false;
            }

            return;
        }

        if (!_steering)
        {
            _steerPosition = TouchPoint;
            input.FeedPointerDown(c_SteerPointerId, _steerPosition);
            _steering = true;
            return;
        }

        float direction = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (direction != 0f)
        {
            _steerPosition.X += direction * SteerSpeed * _runtime.Screen.Width * _runtime.Clock.UnscaledDeltaTime;
            input.FeedPointerMove(c_SteerPointerId, _steerPosition);
        }
    }

    private void PollTap(InputState input)
    {
        if (_tapping)
        {
            input.FeedPointerUp(c_TapPointerId, _tapPosition);
            _tapping = false;
        }

        if (input.GetKeyDown(Key.Space))
        {
            _tapPosition = TouchPoint;
            input.FeedPointerDown(c_TapPointerId, _tapPosition);
            _tapping = true;
        }
    }
}

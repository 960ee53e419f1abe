using System.Numerics;
using ChromaRoll.Engine.Input;
using Raylib_cs;

namespace ChromaRoll.Desktop.Input;

/// <summary>
/// The window's input: the left mouse button as pointer 0, further touch points as pointers 1 and
/// up, and the keys the engine knows through raylib's key queue (quick taps are never lost there).
/// Raylib reports y down from the top; the engine wants y up from the bottom, so y is flipped.
/// </summary>
/// <remarks>
/// Raylib samples the mouse button once a frame: a press and release that both fall between two
/// frames is not seen (tools that script clicks hold the button for a frame or more).
/// </remarks>
public sealed class RaylibInputBackend : IInputBackend
{
    private const int c_MaxTouches = 10;

    private readonly bool[] _keyHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly int[] _touchIds = new int[c_MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[c_MaxTouches];
    private readonly int[] _seenIds = new int[c_MaxTouches];
    private int _touchCount;
    private bool _mouseDown;
    private Vector2? _mousePosition;

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        float height = Raylib.GetScreenHeight();
        PollMouse(input, height);
        PollTouches(input, height);
        PollKeys(input);
    }

    /// <summary>The engine key for a raylib key code, if the engine knows it.</summary>
    public static Key? MapKey(int raylibKey) => (KeyboardKey)raylibKey switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Return,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.A => Key.A,
        KeyboardKey.D => Key.D,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.F1 => Key.F1,
        KeyboardKey.F2 => Key.F2,
        KeyboardKey.F3 => Key.F3,
        KeyboardKey.F4 => Key.F4,
        _ => null,
    };

    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Space => KeyboardKey.Space,
        Key.Return => KeyboardKey.Enter,
        Key.F11 => KeyboardKey.F11,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.A => KeyboardKey.A,
        Key.D => KeyboardKey.D,
        Key.Backspace => KeyboardKey.Backspace,
        Key.F1 => KeyboardKey.F1,
        Key.F2 => KeyboardKey.F2,
        Key.F3 => KeyboardKey.F3,
        Key.F4 => KeyboardKey.F4,
        _ => KeyboardKey.Null,
    };

    private static Vector2 Flip(Vector2 p, float height) => new(p.X, height - p.Y);

    private void PollMouse(InputState input, float height)
    {
        var position = Flip(Raylib.GetMousePosition(), height);

        // The first poll only learns where the mouse is; reporting it would be a move that never happened.
        if (_mousePosition != position && _mousePosition != null)
        {
            input.FeedPointerMove(InputState.c_MousePointerId, position);
        }

        _mousePosition = position;

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown)
        {
            input.FeedPointerDown(InputState.c_MousePointerId, position);
        }
        else if (!down && _mouseDown)
        {
            input.FeedPointerUp(InputState.c_MousePointerId, position);
        }

        _mouseDown = down;
    }

    // Touch point 0 mirrors the mouse on desktop platforms, so only the points after it are extra fingers.
    private void PollTouches(InputState input, float height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), c_MaxTouches);
        int seen = 0;
        for (int i = 1; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i) + 1;
            var position = Flip(Raylib.GetTouchPosition(i), height);
            _seenIds[seen++] = id;
            int known = IndexOfTouch(id);
            if (known < 0)
            {
                input.FeedPointerDown(id, position);
                if (_touchCount < c_MaxTouches)
                {
                    _touchIds[_touchCount] = id;
                    _touchPositions[_touchCount++] = position;
                }
            }
            else if (_touchPositions[known] != position)
            {
                input.FeedPointerMove(id, position);
                _touchPositions[known] = position;
            }
        }

        for (int k = _touchCount - 1; k >= 0; k--)
        {
            if (Array.IndexOf(_seenIds, _touchIds[k], 0, seen) < 0)
            {
                input.FeedPointerUp(_touchIds[k], _touchPositions[k]);
                _touchCount--;
                _touchIds[k] = _touchIds[_touchCount];
                _touchPositions[k] = _touchPositions[_touchCount];
            }
        }
    }

    private int IndexOfTouch(int id) => Array.IndexOf(_touchIds, id, 0, _touchCount);

    private void PollKeys(InputState input)
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (MapKey(code) is Key key)
            {
                input.FeedKeyDown(key);
                _keyHeld[(int)key] = true;
            }
        }

        int codepoint;
        Span<char> utf16 = stackalloc char[2];
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (System.Text.Rune.TryCreate(codepoint, out var rune))
            {
                int n = rune.EncodeToUtf16(utf16);
                for (int i = 0; i < n; i++)
                {
                    input.FeedText(utf16[i]);
                }
            }
        }

        // A key seen in the queue but no longer down was tapped within the frame, or released now.
        for (int k = 0; k < _keyHeld.Length; k++)
        {
            var key = (Key)k;
            if (_keyHeld[k] && !Raylib.IsKeyDown(ToRaylib(key)) && !(key == Key.Return && Raylib.IsKeyDown(KeyboardKey.KpEnter)))
            {
                input.FeedKeyUp(key);
                _keyHeld[k] = false;
            }
        }
    }
}

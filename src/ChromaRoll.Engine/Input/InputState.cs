using System.Numerics;
using System.Runtime.InteropServices;

namespace ChromaRoll.Engine.Input;

/// <summary>
/// This frame's input: the pointer events in the order they happened, the pointers known so far and
/// the keys. Backends are polled at the start of every frame (input phase); everything read later
/// in the frame sees the same picture. Positions are screen pixels from the lower-left corner, y up.
/// </summary>
/// <remarks>
/// Pointer 0 is the mouse. A pointer stays known after it goes up (a hovering mouse, a lifted
/// finger's last position) until <see cref="c_MaxPointers"/> others push it out.
/// </remarks>
public sealed class InputState
{
    public const int c_MousePointerId = 0;
    public const int c_MaxPointers = 16;

    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly List<IInputBackend> _backends = new();
    private readonly List<PointerEvent> _events = new();
    private readonly List<KeyEvent> _keyEvents = new();
    private readonly List<char> _typed = new();
    private readonly List<PointerState> _pointers = new();
    private readonly bool[] _held = new bool[s_keyCount];
    private readonly bool[] _wentDown = new bool[s_keyCount];
    private readonly bool[] _wentUp = new bool[s_keyCount];

    /// <summary>Pointer events of this frame, in order.</summary>
    public ReadOnlySpan<PointerEvent> PointerEvents => CollectionsMarshal.AsSpan(_events);

    /// <summary>Key events of this frame, in order.</summary>
    public ReadOnlySpan<KeyEvent> KeyEvents => CollectionsMarshal.AsSpan(_keyEvents);

    /// <summary>Text typed this frame, in order (UTF-16).</summary>
    public ReadOnlySpan<char> TypedText => CollectionsMarshal.AsSpan(_typed);

    /// <summary>Every known pointer, down or not.</summary>
    public ReadOnlySpan<PointerState> Pointers => CollectionsMarshal.AsSpan(_pointers);

    public IReadOnlyList<IInputBackend> Backends => _backends;

    public bool AnyPointerDown
    {
        get
        {
            foreach (var pointer in _pointers)
            {
                if (pointer.IsDown)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void AddBackend(IInputBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (!_backends.Contains(backend))
        {
            _backends.Add(backend);
        }
    }

    public bool RemoveBackend(IInputBackend backend) => _backends.Remove(backend);

    /// <summary>True during the frame in which the key went down (also when it went up again in the same frame).</summary>
    public bool GetKeyDown(Key key) => _wentDown[Index(key)];

    /// <summary>True during the frame in which the key went up.</summary>
    public bool GetKeyUp(Key key) => _wentUp[Index(key)];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _held[Index(key)];

    public bool IsPointerDown(int pointerId) => TryGetPointer(pointerId, out var state) && state.IsDown;

    public bool TryGetPointer(int pointerId, out PointerState state)
    {
        int i = Find(pointerId);
        state = i >= 0 ? _pointers[i] : default;
        return i >= 0;
    }

    /// <summary>Starts a new frame: drops last frame's events and asks every backend for new ones.</summary>
    public void Poll()
    {
        _events.Clear();
        _keyEvents.Clear();
        _typed.Clear();
        Array.Clear(_wentDown);
        Array.Clear(_wentUp);
        for (int i = 0; i < _backends.Count; i++)
        {
            _backends[i].Poll(this);
        }
    }

    /// <summary>A pointer went down; ignored when it is already down.</summary>
    public void FeedPointerDown(int pointerId, Vector2 position)
    {
        int i = Find(pointerId);
        if (i >= 0 && _pointers[i].IsDown)
        {
            return;
        }

        var delta = i >= 0 ? position - _pointers[i].Position : Vector2.Zero;
        Store(i, new PointerState(pointerId, true, position, position));
        _events.Add(new PointerEvent(PointerEventKind.Down, pointerId, position, delta));
    }

    /// <summary>A pointer moved; an unknown pointer becomes known (hovering). No event when it did not move.</summary>
    public void FeedPointerMove(int pointerId, Vector2 position)
    {
        int i = Find(pointerId);
        if (i >= 0 && _pointers[i].Position == position)
        {
            return;
        }

        var old = i >= 0 ? _pointers[i] : new PointerState(pointerId, false, position, position);
        Store(i, old with { Position = position });
        _events.Add(new PointerEvent(PointerEventKind.Move, pointerId, position, position - old.Position));
    }

    /// <summary>A pointer went up; ignored when it is not down.</summary>
    public void FeedPointerUp(int pointerId, Vector2 position)
    {
        int i = Find(pointerId);
        if (i < 0 || !_pointers[i].IsDown)
        {
            return;
        }

        var old = _pointers[i];
        _pointers[i] = old with { IsDown = false, Position = position };
        _events.Add(new PointerEvent(PointerEventKind.Up, pointerId, position, position - old.Position));
    }

    /// <summary>A character was typed; control characters are ignored (keys report those).</summary>
    public void FeedText(char c)
    {
        if (!char.IsControl(c))
        {
            _typed.Add(c);
        }
    }

    /// <summary>A key went down; a repeat while it is held is ignored.</summary>
    public void FeedKeyDown(Key key)
    {
        int k = Index(key);
        if (_held[k])
        {
            return;
        }

        _held[k] = true;
        _wentDown[k] = true;
        _keyEvents.Add(new KeyEvent(key, true));
    }

    /// <summary>A key went up; ignored when it is not held.</summary>
    public void FeedKeyUp(Key key)
    {
        int k = Index(key);
        if (!_held[k])
        {
            return;
        }

        _held[k] = false;
        _wentUp[k] = true;
        _keyEvents.Add(new KeyEvent(key, false));
    }

    /// <summary>Lifts every pointer and key that is down, with events (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].IsDown)
            {
                FeedPointerUp(_pointers[i].PointerId, _pointers[i].Position);
            }
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            FeedKeyUp(key);
        }
    }

    private static int Index(Key key)
    {
        int k = (int)key;
        if ((uint)k >= (uint)s_keyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine knows.");
        }

        return k;
    }

    private int Find(int pointerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].PointerId == pointerId)
            {
                return i;
            }
        }

        return -1;
    }

    private void Store(int index, PointerState state)
    {
        if (index >= 0)
        {
            _pointers[index] = state;
            return;
        }

        if (_pointers.Count >= c_MaxPointers)
        {
            // Forget the oldest pointer that is up; with every slot pressed, the oldest of all.
            int victim = 0;
            for (int i = 0; i < _pointers.Count; i++)
            {
                if (!_pointers[i].IsDown)
                {
                    victim = i;
                    break;
                }
            }

            _pointers.RemoveAt(victim);
        }

        _pointers.Add(state);
    }
}

using System.Numerics;

namespace Gravenhold.Engine.Input;

/// <summary>The keys the game reads. Escape is the device's back key.</summary>
public enum Key
{
    None = 0,
    Escape, Space, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Delete, LeftShift, RightShift,
}

/// <summary>
/// The pointer as a single touch, and the keys, as seen by this frame. The backend (or a test) writes the raw
/// state between frames; <see cref="BeginFrame"/> turns it into this frame's presses and releases.
/// Screen positions are in pixels from the top-left corner of the window.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.RightShift + 1;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly Queue<(Key Key, bool Down)> _keyEvents = new();
    private readonly Queue<(Vector2 Pos, bool Down)> _pointerEvents = new();

    private Vector2 _rawPointer;
    private bool _rawPointerHeld;
    private Vector2 _lastPointer;

    /// <summary>The window's size in pixels (the backend keeps it current; the headless host sets the reference size).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The secondary (right) mouse button is held; it is no touch and the interface ignores it.</summary>
    public bool SecondaryHeld { get; private set; }

    /// <summary>The secondary button went down this frame.</summary>
    public bool SecondaryDown { get; private set; }

    private readonly Queue<bool> _secondaryEvents = new();
    private bool _rawSecondaryHeld;

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public float Scroll { get; private set; }

    private float _rawScroll;

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>
    /// A named axis from the keys held this frame, without smoothing: "Horizontal" is +1 for D or Right and -1 for
    /// A or Left, "Vertical" +1 for W or Up and -1 for S or Down (0 when both ways are held); any other name reads 0.
    /// </summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Way(Key.D, Key.Right) - Way(Key.A, Key.Left),
        "Vertical" => Way(Key.W, Key.Up) - Way(Key.S, Key.Down),
        _ => 0f,
    };

    private float Way(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    /// <summary>The device's back key was pressed this frame.</summary>
    public bool BackPressed => _pressed[(int)Key.Escape];

    // ---------------------------------------------------------------- feeding

    /// <summary>Sets where the pointer is and whether it is held, as polled by the backend.</summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        _rawPointer = screenPosition;
        _rawPointerHeld = held;
    }

    /// <summary>Moves the pointer without touching whether it is held (a backend that queues its presses and releases).</summary>
    public void SetPointerPosition(Vector2 screenPosition) => _rawPointer = screenPosition;

    public void SetKey(Key key, bool held) => _rawKeys[(int)key] = held;

    /// <summary>Whether the secondary button is held, as polled by the backend.</summary>
    public void SetSecondary(bool held) => _rawSecondaryHeld = held;

    /// <summary>Queues a press or release of the secondary button, one per frame, like the pointer's.</summary>
    public void QueueSecondary(bool down) => _secondaryEvents.Enqueue(down);

    public void AddScroll(float amount) => _rawScroll += amount;

    /// <summary>Queues a press (or release) that takes effect on the next frame that has none queued before it.</summary>
    public void QueueKey(Key key, bool down) => _keyEvents.Enqueue((key, down));

    /// <summary>Queues a pointer press or release at a position, one per frame, so that quick taps are never lost.</summary>
    public void QueuePointer(Vector2 screenPosition, bool down) => _pointerEvents.Enqueue((screenPosition, down));

    /// <summary>A whole tap: down on one frame, up on the next.</summary>
    public void QueueTap(Vector2 screenPosition)
    {
        QueuePointer(screenPosition, true);
        QueuePointer(screenPosition, false);
    }

    /// <summary>A whole key press: down on one frame, up on the next.</summary>
    public void QueueKeyPress(Key key)
    {
        QueueKey(key, true);
        QueueKey(key, false);
    }

    public bool HasQueuedEvents => _keyEvents.Count > 0 || _pointerEvents.Count > 0 || _secondaryEvents.Count > 0;

    internal void BeginFrame()
    {
        if (_pointerEvents.Count > 0)
        {
            var (pos, down) = _pointerEvents.Dequeue();
            _rawPointer = pos;
            _rawPointerHeld = down;
        }
        if (_keyEvents.Count > 0)
        {
            var (key, down) = _keyEvents.Dequeue();
            _rawKeys[(int)key] = down;
        }

        for (int i = 0; i < KeyCount; i++)
        {
            bool was = _keys[i];
            bool now = _rawKeys[i];
            _pressed[i] = now && !was;
            _released[i] = !now && was;
            _keys[i] = now;
        }

        if (_secondaryEvents.Count > 0) _rawSecondaryHeld = _secondaryEvents.Dequeue();
        SecondaryDown = _rawSecondaryHeld && !SecondaryHeld;
        SecondaryHeld = _rawSecondaryHeld;

        bool wasHeld = PointerHeld;
        PointerHeld = _rawPointerHeld;
        PointerDown = PointerHeld && !wasHeld;
        PointerUp = !PointerHeld && wasHeld;
        PointerPosition = _rawPointer;
        PointerDelta = PointerDown ? Vector2.Zero : _rawPointer - _lastPointer;
        _lastPointer = _rawPointer;
        Scroll = _rawScroll;
        _rawScroll = 0f;
    }
}

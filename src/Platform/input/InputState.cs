using System.Numerics;

namespace DrivingSchool.Platform.Input;

/// <summary>Gamepad axes the game reads, in the usual layout of a twin-stick pad.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum PadButton
{
    South, East, West, North, LeftBumper, RightBumper, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,

    /// <summary>The sticks pressed in.</summary>
    LeftStick, RightStick,
}

/// <summary>The kind of device the player used last: the HUD and the menus follow it.</summary>
public enum InputDevice { None, Pointer, Keyboard, Gamepad }

/// <summary>
/// What the player is doing this frame. The desktop fills it from the keyboard, mouse and gamepad before each
/// frame; headless runs fill it from a script or a test. Game code only reads it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<Key> _prevDown = new();
    private readonly HashSet<Key> _tapQueue = new();
    private readonly float[] _axes = new float[6];
    private readonly HashSet<PadButton> _padDown = new();
    private readonly List<object> _blockers = new();
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly HashSet<PadButton> _padPrevDown = new();
    private readonly float[] _prevAxes = new float[6];
    private bool _pointerKnown;
    private Vector2 _pointerLastAt;

    public bool IsKeyDown(Key key) => !IsBlocked && _down.Contains(key);

    /// <summary>The key went down in this frame.</summary>
    public bool WasKeyPressed(Key key) => !IsBlocked && _pressed.Contains(key);

    public bool WasKeyReleased(Key key) => !IsBlocked && _released.Contains(key);

    public IReadOnlyCollection<Key> PressedKeys => IsBlocked ? Array.Empty<Key>() : _pressed;

    /// <summary>
    /// While any holder blocks it, the keyboard and gamepad read as untouched: a full-window panel on top (an ad)
    /// has them, and the game beneath must not react. The pointer is not blocked here; the panel's own blocking
    /// image keeps clicks off what lies beneath it.
    /// </summary>
    public bool IsBlocked => _blockers.Count > 0;

    public void Block(object holder)
    {
        if (!_blockers.Contains(holder)) _blockers.Add(holder);
    }

    /// <summary>
    /// Lets go of <paramref name="holder"/>'s block. The keys pressed in this frame were the panel's (Escape that
    /// closed it): once the last block goes they are dropped, so nothing beneath sees them later in the frame.
    /// </summary>
    public void Unblock(object holder)
    {
        if (!_blockers.Remove(holder) || _blockers.Count > 0) return;
        _pressed.Clear();
        _released.Clear();
    }

    /// <summary>For the blocking panel itself: the key went down this frame, blocked or not.</summary>
    internal bool WasKeyPressedThroughBlock(Key key) => _pressed.Contains(key);

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    public bool GamepadConnected { get; set; }
    public float Axis(PadAxis axis) => IsBlocked ? 0f : _axes[(int)axis];
    public bool IsPadButtonDown(PadButton b) => !IsBlocked && _padDown.Contains(b);

    /// <summary>The pad button went down in this frame.</summary>
    public bool WasPadButtonPressed(PadButton b) => !IsBlocked && _padPressed.Contains(b);

    public IReadOnlyCollection<PadButton> PressedPadButtons => _padPressed;

    /// <summary>The pointer moved since the frame before (its first position does not count).</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>
    /// The device the player used last: the pointer when it moved or pressed, the keyboard when a key went down,
    /// the gamepad when a button went down or a stick or trigger was pushed. None until any of them is used.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>How far a stick or trigger must move to count as the player using the pad.</summary>
    public const float PadActivity = 0.35f;

    /// <summary>Any key, button or click went down this frame (skips the studio card).</summary>
    public bool AnyPressed => (!IsBlocked && _pressed.Count > 0) || PointerPressed;

    // ---- written by the backends -------------------------------------------------

    /// <summary>Sets a key held or released; the frame will report the edges.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down) _down.Add(key);
        else _down.Remove(key);
    }

    /// <summary>Reports a key that went down and up again between two frames (a quick tap).</summary>
    public void Tap(Key key) => _tapQueue.Add(key);

    public void SetPointer(Vector2 position, bool down)
    {
        Pointer = position;
        _pointerNext = down;
    }

    public void SetAxis(PadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void SetPadButton(PadButton b, bool down)
    {
        if (down) _padDown.Add(b);
        else _padDown.Remove(b);
    }

    private bool _pointerNext;
    private bool _pointerPrev;

    /// <summary>Called by the runtime at the start of each frame: computes what went down and up.</summary>
    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        foreach (var k in _down)
            if (!_prevDown.Contains(k)) _pressed.Add(k);
        foreach (var k in _prevDown)
            if (!_down.Contains(k)) _released.Add(k);
        foreach (var k in _tapQueue)
            if (_pressed.Add(k)) _released.Add(k);
        _tapQueue.Clear();
        // Copied key by key: UnionWith takes the set as an IEnumerable and boxes its enumerator every frame.
        _prevDown.Clear();
        foreach (var k in _down) _prevDown.Add(k);

        _padPressed.Clear();
        foreach (var b in _padDown)
            if (!_padPrevDown.Contains(b)) _padPressed.Add(b);
        _padPrevDown.Clear();
        foreach (var b in _padDown) _padPrevDown.Add(b);

        PointerDown = _pointerNext;
        PointerPressed = _pointerNext && !_pointerPrev;
        PointerReleased = !_pointerNext && _pointerPrev;
        _pointerPrev = _pointerNext;

        PointerMoved = _pointerKnown && Pointer != _pointerLastAt;
        _pointerKnown = true;
        _pointerLastAt = Pointer;

        var padMoved = false;
        for (var i = 0; i < _axes.Length; i++)
        {
            if (MathF.Abs(_axes[i]) >= PadActivity && MathF.Abs(_prevAxes[i]) < PadActivity) padMoved = true;
            _prevAxes[i] = _axes[i];
        }
        if (PointerMoved || PointerPressed) LastDevice = InputDevice.Pointer;
        if (_pressed.Count > 0) LastDevice = InputDevice.Keyboard;
        if (_padPressed.Count > 0 || padMoved) LastDevice = InputDevice.Gamepad;
    }
}

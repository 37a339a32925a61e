using DrivingSchool.Platform.Input;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>What the player can do at the wheel, each with its keys and (for the buttons) a pad button.</summary>
public enum DrivingAction
{
    Throttle, Brake, SteerLeft, SteerRight, Handbrake, IndicatorLeft, IndicatorRight, Hazard,
    LeverUp, LeverDown, ShiftUp, ShiftDown, Automatic, Engine, SeatBelt, Camera,
    Wipers, Headlights,
}

/// <summary>Why a binding was refused, or that it was taken.</summary>
public enum BindOutcome { Bound, Conflict, Reserved, NotBindable }

/// <summary>The answer to a binding request: what happened and, for a conflict, which action already has the key or button.</summary>
public readonly record struct BindResult(BindOutcome Outcome, DrivingAction? TakenBy = null)
{
    public bool Ok => Outcome == BindOutcome.Bound;
}

/// <summary>
/// The keys and pad buttons of the driving controls. Every action has two key slots and the button actions one
/// pad button; the pedals and steering on a pad are its triggers and left stick. A key or button does one thing:
/// binding it where another action has it is refused, and so are the keys and buttons the game keeps for itself
/// (pause, full screen, the key help). The runtime's <see cref="VehicleServices.Bindings"/> is the set the driving controls read.
/// </summary>
public sealed class DrivingBindings
{
    public const int KeySlots = 2;

    /// <summary>Keys that belong to the game everywhere: back and pause, full screen, the key help.</summary>
    public static readonly IReadOnlyList<Key> ReservedKeys = [Key.Escape, Key.Backspace, Key.F11, Key.F1];

    /// <summary>Pad buttons that belong to the game: B goes back and pauses, Start pauses.</summary>
    public static readonly IReadOnlyList<PadButton> ReservedPadButtons = [PadButton.East, PadButton.Start];

    /// <summary>The actions that are analogue on a pad (its triggers and stick), so they take no pad button.</summary>
    public static readonly IReadOnlyList<DrivingAction> AnalogueOnPad =
        [DrivingAction.Throttle, DrivingAction.Brake, DrivingAction.SteerLeft, DrivingAction.SteerRight];

    private static readonly DrivingAction[] Actions = Enum.GetValues<DrivingAction>();

    private readonly Key[,] _keys = new Key[Actions.Length, KeySlots];
    private readonly PadButton?[] _pad = new PadButton?[Actions.Length];

    /// <summary>The bindings the driving controls use.</summary>

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>Counts the changes, so a text made from the bindings can tell when it is stale.</summary>
    public int Version { get; private set; }

    private void Bump()
    {
        Version++;
        Changed?.Invoke();
    }

    public static IReadOnlyList<DrivingAction> All => Actions;

    /// <summary>The keys listed in the README and the pad layout of a twin-stick controller.</summary>
    public static DrivingBindings Defaults()
    {
        var b = new DrivingBindings();
        b.Set(DrivingAction.Throttle, DrivingKeys.Throttle);
        b.Set(DrivingAction.Brake, DrivingKeys.Brake);
        b.Set(DrivingAction.SteerLeft, DrivingKeys.SteerLeft);
        b.Set(DrivingAction.SteerRight, DrivingKeys.SteerRight);
        b.Set(DrivingAction.Handbrake, [DrivingKeys.Handbrake], PadButton.West);
        b.Set(DrivingAction.IndicatorLeft, [DrivingKeys.IndicatorLeft], PadButton.LeftBumper);
        b.Set(DrivingAction.IndicatorRight, [DrivingKeys.IndicatorRight], PadButton.RightBumper);
        b.Set(DrivingAction.Hazard, [DrivingKeys.Hazard], PadButton.Back);
        b.Set(DrivingAction.LeverUp, [DrivingKeys.LeverUp], PadButton.DpadUp);
        b.Set(DrivingAction.LeverDown, [DrivingKeys.LeverDown], PadButton.DpadDown);
        b.Set(DrivingAction.ShiftUp, [Key.LeftShift], PadButton.DpadRight);
        b.Set(DrivingAction.ShiftDown, [Key.LeftControl], PadButton.DpadLeft);
        b.Set(DrivingAction.Automatic, [DrivingKeys.AutomaticGearbox], PadButton.LeftStick);
        b.Set(DrivingAction.Engine, [DrivingKeys.Engine], PadButton.North);
        b.Set(DrivingAction.SeatBelt, [DrivingKeys.SeatBelt], PadButton.South);
        b.Set(DrivingAction.Camera, [DrivingKeys.Camera], PadButton.RightStick);
        // Every pad button has its action already: the wipers are on the keyboard (a button may be given them).
        b.Set(DrivingAction.Wipers, [DrivingKeys.Wipers]);
        // Every pad button is taken: on a pad the headlights are a long press of the camera's button.
        b.Set(DrivingAction.Headlights, [DrivingKeys.Headlights]);
        return b;
    }

    private void Set(DrivingAction a, Key[] keys, PadButton? pad = null)
    {
        for (var s = 0; s < keys.Length && s < KeySlots; s++) _keys[(int)a, s] = keys[s];
        _pad[(int)a] = pad;
    }

    public DrivingBindings Clone()
    {
        var c = new DrivingBindings();
        c.CopyFrom(this);
        return c;
    }

    /// <summary>Takes every binding of <paramref name="other"/>.</summary>
    public void CopyFrom(DrivingBindings other)
    {
        Array.Copy(other._keys, _keys, _keys.Length);
        Array.Copy(other._pad, _pad, _pad.Length);
        Bump();
    }

    /// <summary>The key in a slot, or <see cref="Key.Null"/> when the slot is empty.</summary>
    public Key KeyOf(DrivingAction a, int slot) => _keys[(int)a, slot];

    /// <summary>The pad button of an action, or null (none, or the action is a pedal or the steering).</summary>
    public PadButton? PadOf(DrivingAction a) => _pad[(int)a];

    public IEnumerable<Key> KeysOf(DrivingAction a)
    {
        for (var s = 0; s < KeySlots; s++)
            if (_keys[(int)a, s] != Key.Null) yield return _keys[(int)a, s];
    }

    /// <summary>One of the action's keys, or its pad button, is held.</summary>
    public bool IsDown(InputState input, DrivingAction a)
    {
        // Read every frame: the slots are walked in place, without the enumerator KeysOf would allocate.
        for (var s = 0; s < KeySlots; s++)
            if (_keys[(int)a, s] is var k and not Key.Null && input.IsKeyDown(k)) return true;
        return _pad[(int)a] is { } b && input.IsPadButtonDown(b);
    }

    /// <summary>One of the action's keys, or its pad button, went down in this frame.</summary>
    public bool WasPressed(InputState input, DrivingAction a)
    {
        for (var s = 0; s < KeySlots; s++)
            if (_keys[(int)a, s] is var k and not Key.Null && input.WasKeyPressed(k)) return true;
        return _pad[(int)a] is { } b && input.WasPadButtonPressed(b);
    }

    /// <summary>The action that has <paramref name="key"/> in any slot, or null.</summary>
    public (DrivingAction Action, int Slot)? Holder(Key key)
    {
        if (key == Key.Null) return null;
        foreach (var a in Actions)
            for (var s = 0; s < KeySlots; s++)
                if (_keys[(int)a, s] == key) return (a, s);
        return null;
    }

    public DrivingAction? Holder(PadButton button)
    {
        foreach (var a in Actions)
            if (_pad[(int)a] == button) return a;
        return null;
    }

    /// <summary>Puts <paramref name="key"/> in a slot of an action, unless the game keeps it or another slot has it.</summary>
    public BindResult TryBindKey(DrivingAction a, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, KeySlots);
        if (key == Key.Null || ReservedKeys.Contains(key)) return new(BindOutcome.Reserved);
        if (Holder(key) is { } held)
            return held == (a, slot) ? new(BindOutcome.Bound) : new(BindOutcome.Conflict, held.Action);
        _keys[(int)a, slot] = key;
        Bump();
        return new(BindOutcome.Bound);
    }

    /// <summary>Gives an action a pad button, unless the game keeps it, another action has it, or the action is analogue on a pad.</summary>
    public BindResult TryBindPad(DrivingAction a, PadButton button)
    {
        if (AnalogueOnPad.Contains(a)) return new(BindOutcome.NotBindable);
        if (ReservedPadButtons.Contains(button)) return new(BindOutcome.Reserved);
        if (Holder(button) is { } held)
            return held == a ? new(BindOutcome.Bound) : new(BindOutcome.Conflict, held);
        _pad[(int)a] = button;
        Bump();
        return new(BindOutcome.Bound);
    }

    /// <summary>Empties a key slot (an action may be left without keys, as long as another way works it).</summary>
    public void ClearKey(DrivingAction a, int slot)
    {
        if (_keys[(int)a, slot] == Key.Null) return;
        _keys[(int)a, slot] = Key.Null;
        Bump();
    }

    /// <summary>Takes an action's pad button away, which frees it for another action.</summary>
    public void ClearPad(DrivingAction a)
    {
        if (_pad[(int)a] == null) return;
        _pad[(int)a] = null;
        Bump();
    }

    /// <summary>
    /// Whether the set is usable as it is: no key or button twice, none the game keeps, no pad button on an
    /// analogue action. A set read back from a file is checked with this before it is used.
    /// </summary>
    public bool IsConsistent()
    {
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        foreach (var a in Actions)
        {
            foreach (var k in KeysOf(a))
                if (!Enum.IsDefined(k) || ReservedKeys.Contains(k) || !keys.Add(k)) return false;
            if (_pad[(int)a] is { } b && (!Enum.IsDefined(b) || ReservedPadButtons.Contains(b) || AnalogueOnPad.Contains(a) || !pads.Add(b)))
                return false;
        }
        return true;
    }

    /// <summary>Sets a slot without any check; for reading a stored set, which is then checked as a whole.</summary>
    public void SetUnchecked(DrivingAction a, int slot, Key key) => _keys[(int)a, slot] = key;

    /// <summary>Sets a pad button without any check; see <see cref="SetUnchecked(DrivingAction, int, Key)"/>.</summary>
    public void SetUnchecked(DrivingAction a, PadButton? button) => _pad[(int)a] = button;

    /// <summary>The action's keys as the HUD and the settings show them ("W / ↑"), or "–" when it has none.</summary>
    public string KeyText(DrivingAction a)
    {
        var names = KeysOf(a).Select(KeyName).ToArray();
        return names.Length == 0 ? "–" : string.Join(" / ", names);
    }

    /// <summary>The pad's way to do an action: its button, or its stick or trigger for the pedals and steering.</summary>
    public string PadText(DrivingAction a) => a switch
    {
        DrivingAction.Throttle => "RT",
        DrivingAction.Brake => "LT",
        DrivingAction.SteerLeft => "L stick ←",
        DrivingAction.SteerRight => "L stick →",
        DrivingAction.Headlights when _pad[(int)a] == null && _pad[(int)DrivingAction.Camera] is { } camera => $"hold {PadName(camera).Replace(" press", "", StringComparison.Ordinal)}",
        _ => _pad[(int)a] is { } b ? PadName(b) : "–",
    };

    /// <summary>A short name of a key, as printed on a keyboard.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.LeftSuper or Key.RightSuper => "Super",
        Key.KeypadEnter => "Num Enter",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (k - Key.Zero))).ToString(),
        _ => k.ToString(),
    };

    /// <summary>A pad button by the letters an Xbox-style pad prints on it.</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.Start => "Start",
        PadButton.Back => "View",
        PadButton.DpadUp => "D-pad ↑",
        PadButton.DpadDown => "D-pad ↓",
        PadButton.DpadLeft => "D-pad ←",
        PadButton.DpadRight => "D-pad →",
        PadButton.LeftStick => "L stick press",
        PadButton.RightStick => "R stick press",
        _ => b.ToString(),
    };
}

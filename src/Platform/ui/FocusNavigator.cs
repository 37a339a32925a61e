using System.Numerics;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

/// <summary>What the player asks of the focus in one frame.</summary>
public enum FocusCommand { None, Up, Down, Left, Right, Next, Previous, Press, Back }

/// <summary>
/// The keyboard and gamepad way through any screen built from the widgets: the arrows, Tab and the d-pad (or the
/// left stick) move the focus between the widgets a player could click now, Enter, Space and the pad's A press
/// the focused one, and Escape, Backspace and the pad's B press the screen's back button (the one the table of
/// screens names for the screen on top, see <see cref="ScreenStack"/>; with no table, the one marked as such). On a slider Left and
/// Right move the value; on an open drop-down Up and Down pick the entry. Widgets under a blocking panel are out of
/// reach, exactly as for the pointer, so a dialog or a full-window panel holds the focus by itself. The focus
/// follows the mouse; the ring around it shows while the keyboard or the pad is what the player uses.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Seconds a held direction waits before it repeats, then the time between repeats.</summary>
    public const double RepeatDelay = 0.45, RepeatInterval = 0.12;

    /// <summary>How far the left stick goes before it counts as a direction.</summary>
    public const float StickThreshold = 0.55f;

    /// <summary>Share of a slider's range one step moves it.</summary>
    public const float SliderStep = 0.05f;

    private readonly UiSystem _ui;
    private readonly Runtime _runtime;
    private readonly List<(Selectable Widget, ScreenRect Rect)> _candidates = new();
    private readonly List<Selectable> _earlier = new();
    private FocusCommand _held;
    private double _nextRepeat;

    internal FocusNavigator(UiSystem ui, Runtime runtime)
    {
        _ui = ui;
        _runtime = runtime;
    }

    private Selectable? _current;

    /// <summary>The focused widget, or null when none is focused yet (see <see cref="Resolve"/>).</summary>
    public Selectable? Current
    {
        get => _current;
        private set
        {
            if (_current == value) return;
            // Remember where the focus was, so coming back to a screen finds it where the player left it.
            if (_current != null)
            {
                _earlier.Remove(_current);
                _earlier.Insert(0, _current);
                if (_earlier.Count > 16) _earlier.RemoveAt(_earlier.Count - 1);
            }
            _current = value;
        }
    }

    /// <summary>While false the focus ignores the keys (a key-binding capture owns them).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the ring around the focus should show: the player is on the keyboard or a pad.</summary>
    public bool RingVisible => _runtime.Input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    /// <summary>The command the keys and pad give this frame, null-free: <see cref="FocusCommand.None"/> when none.</summary>
    public FocusCommand CommandThisFrame { get; private set; }

    /// <summary>
    /// The focused widget among those a player can reach in <paramref name="nodes"/>: the current one while it is
    /// still reachable, else the one focused last on this screen, else the screen's first focus (as the table of
    /// screens gives it for the screen on top, else the first marked <see cref="Selectable.IsDefaultFocus"/>, else the
    /// first in reading order). Null when nothing on screen takes it.
    /// </summary>
    public Selectable? Resolve(IReadOnlyList<UiNode> nodes)
    {
        Collect(nodes);
        if (Current != null && IsCandidate(Current)) return Current;
        _earlier.RemoveAll(e => !e.Object.IsAlive);
        Current = _earlier.Find(IsCandidate) ?? ScreenFirstFocus(nodes) ?? DefaultOf(_candidates);
        return Current;
    }

    private bool IsCandidate(Selectable s) => _candidates.Exists(c => c.Widget == s);

    /// <summary>Makes <paramref name="widget"/> the focus (the pointer went over it, or a screen asks for it).</summary>
    public void Focus(Selectable widget) => Current = widget;

    /// <summary>
    /// Tells the focus that the screen under <paramref name="root"/> has just opened: where its row of the table of
    /// screens says it does not remember the focus, what was focused on it before is forgotten, so the focus starts at
    /// its first focus again.
    /// </summary>
    public void Opened(SceneObject root)
    {
        if (_ui.Screens.Row(root.Name) is not { RemembersFocus: false }) return;
        _earlier.RemoveAll(e => IsUnder(e.Object, root));
        if (_current != null && IsUnder(_current.Object, root)) _current = null;
    }

    internal void PointerOver(Selectable hit)
    {
        if (hit.Navigable && CanvasNavigable(hit)) Current = hit;
    }

    internal void Process()
    {
        CommandThisFrame = Enabled ? ReadCommand() : FocusCommand.None;
        if (CommandThisFrame == FocusCommand.None) return;
        var nodes = _ui.Layout();
        if (OpenDropdown(nodes) is { } open)
        {
            DropdownCommand(open, CommandThisFrame);
            return;
        }
        if (CommandThisFrame == FocusCommand.Back)
        {
            ScreenBackButton(nodes)?.Press();
            return;
        }
        var focused = Resolve(nodes);
        if (focused == null) return;
        switch (CommandThisFrame)
        {
            case FocusCommand.Press:
                Activate(focused);
                break;
            case FocusCommand.Left or FocusCommand.Right when focused is Slider slider && slider.Direction == SliderDirection.LeftToRight:
                Nudge(slider, CommandThisFrame == FocusCommand.Right ? 1 : -1);
                break;
            case FocusCommand.Up or FocusCommand.Down when focused is Slider slider && slider.Direction == SliderDirection.BottomToTop:
                Nudge(slider, CommandThisFrame == FocusCommand.Up ? 1 : -1);
                break;
            case FocusCommand.Next or FocusCommand.Previous:
                Current = Step(focused, CommandThisFrame == FocusCommand.Next ? 1 : -1);
                break;
            default:
                Current = Towards(focused, Direction(CommandThisFrame)) ?? focused;
                break;
        }
    }

    // ---- reading the keys ----------------------------------------------------------------------------------

    private FocusCommand ReadCommand()
    {
        var input = _runtime.Input;
        if (Pressed(Key.Escape) || Pressed(Key.Backspace) || input.WasPadButtonPressed(PadButton.East))
            return FocusCommand.Back;
        // Alt with Enter is the full-screen switch, not a press.
        var alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        if ((!alt && (Pressed(Key.Enter) || Pressed(Key.KeypadEnter))) || Pressed(Key.Space)
            || input.WasPadButtonPressed(PadButton.South))
            return FocusCommand.Press;
        if (Pressed(Key.Tab))
            return input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? FocusCommand.Previous : FocusCommand.Next;

        var now = _runtime.Clock.Time;
        var fresh = PressedDirection(input);
        if (fresh != FocusCommand.None)
        {
            _held = fresh;
            _nextRepeat = now + RepeatDelay;
            return fresh;
        }
        var held = HeldDirection(input);
        if (held == FocusCommand.None)
        {
            _held = FocusCommand.None;
            return FocusCommand.None;
        }
        if (held != _held)
        {
            // A stick pushed over the line counts as a press.
            _held = held;
            _nextRepeat = now + RepeatDelay;
            return Unowned(held);
        }
        if (now < _nextRepeat) return FocusCommand.None;
        _nextRepeat = now + RepeatInterval;
        return Unowned(held);
    }

    private FocusCommand PressedDirection(InputState input)
    {
        if (Pressed(Key.Up) || input.WasPadButtonPressed(PadButton.DpadUp)) return FocusCommand.Up;
        if (Pressed(Key.Down) || input.WasPadButtonPressed(PadButton.DpadDown)) return FocusCommand.Down;
        if (Pressed(Key.Left) || input.WasPadButtonPressed(PadButton.DpadLeft)) return FocusCommand.Left;
        if (Pressed(Key.Right) || input.WasPadButtonPressed(PadButton.DpadRight)) return FocusCommand.Right;
        return FocusCommand.None;
    }

    private static bool IsKeyDirection(InputState input, FocusCommand c) => c switch
    {
        FocusCommand.Up => input.IsKeyDown(Key.Up) || input.IsPadButtonDown(PadButton.DpadUp),
        FocusCommand.Down => input.IsKeyDown(Key.Down) || input.IsPadButtonDown(PadButton.DpadDown),
        FocusCommand.Left => input.IsKeyDown(Key.Left) || input.IsPadButtonDown(PadButton.DpadLeft),
        FocusCommand.Right => input.IsKeyDown(Key.Right) || input.IsPadButtonDown(PadButton.DpadRight),
        _ => false,
    };

    private static Key KeyOf(FocusCommand c) => c switch
    {
        FocusCommand.Up => Key.Up,
        FocusCommand.Down => Key.Down,
        FocusCommand.Left => Key.Left,
        _ => Key.Right,
    };

    /// <summary>
    /// A held direction, unless only an arrow a canvas answers itself holds it. Asked only on the frames a held
    /// direction would act (its first and its repeats), not on every frame an arrow is held while driving.
    /// </summary>
    private FocusCommand Unowned(FocusCommand held)
    {
        var input = _runtime.Input;
        var key = KeyOf(held);
        if (!input.IsKeyDown(key) || !Owned(key)) return held;
        var padButton = held switch
        {
            FocusCommand.Up => PadButton.DpadUp,
            FocusCommand.Down => PadButton.DpadDown,
            FocusCommand.Left => PadButton.DpadLeft,
            _ => PadButton.DpadRight,
        };
        return input.IsPadButtonDown(padButton) || (input.GamepadConnected && StickDirection(input) == held) ? held : FocusCommand.None;
    }

    private bool Pressed(Key key) => _runtime.Input.WasKeyPressed(key) && !Owned(key);

    /// <summary>Whether a canvas on screen answers <paramref name="key"/> itself (see <see cref="Canvas.OwnKeys"/>).</summary>
    private bool Owned(Key key)
    {
        foreach (var canvas in _runtime.FindAll<Canvas>())
        {
            if (canvas.OwnKeys.Count == 0 || !canvas.IsActiveAndEnabled) continue;
            for (var i = 0; i < canvas.OwnKeys.Count; i++)
                if (canvas.OwnKeys[i] == key) return true;
        }
        return false;
    }

    private static readonly FocusCommand[] Directions = [FocusCommand.Up, FocusCommand.Down, FocusCommand.Left, FocusCommand.Right];

    // Asked every frame, so the directions are one array made once.
    private static FocusCommand HeldDirection(InputState input)
    {
        foreach (var c in Directions)
            if (IsKeyDirection(input, c)) return c;
        return input.GamepadConnected ? StickDirection(input) : FocusCommand.None;
    }

    private static FocusCommand StickDirection(InputState input)
    {
        var x = input.Axis(PadAxis.LeftX);
        var y = input.Axis(PadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return FocusCommand.None;
        if (MathF.Abs(x) > MathF.Abs(y)) return x > 0 ? FocusCommand.Right : FocusCommand.Left;
        return y > 0 ? FocusCommand.Down : FocusCommand.Up;
    }

    // ---- acting ---------------------------------------------------------------------------------------------

    private static void Activate(Selectable s)
    {
        if (!s.CanInteract) return;
        switch (s)
        {
            case Button b:
                b.Press();
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
            case Dropdown d:
                d.IsOpen = true;
                break;
        }
    }

    private static void Nudge(Slider slider, int sign)
    {
        if (!slider.CanInteract) return;
        var step = (slider.MaxValue - slider.MinValue) * SliderStep;
        // Land on whole steps so repeated presses reach the ends exactly.
        var steps = MathF.Round((slider.Value - slider.MinValue) / step) + sign;
        slider.Value = slider.MinValue + steps * step;
    }

    private static void DropdownCommand(Dropdown d, FocusCommand c)
    {
        var last = d.Options.Count - 1;
        switch (c)
        {
            case FocusCommand.Up or FocusCommand.Previous or FocusCommand.Left:
                d.Highlighted = Math.Clamp(d.Highlighted - 1, 0, last);
                break;
            case FocusCommand.Down or FocusCommand.Next or FocusCommand.Right:
                d.Highlighted = Math.Clamp(d.Highlighted + 1, 0, last);
                break;
            case FocusCommand.Press:
                var chosen = d.Highlighted;
                d.IsOpen = false;
                if (chosen >= 0 && chosen <= last && d.CanInteract) d.Value = chosen;
                break;
            case FocusCommand.Back:
                d.IsOpen = false;
                break;
        }
    }

    private static Dropdown? OpenDropdown(IReadOnlyList<UiNode> nodes)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
            if (nodes[i].Object.GetComponent<Dropdown>() is { IsOpen: true, IsActiveAndEnabled: true } d) return d;
        return null;
    }

    /// <summary>
    /// The back button of the screen on top, as the table of screens names it, when a player could click it now; a
    /// screen of the table without one has no back. With no screen of the table open, the topmost back button marked
    /// on a widget.
    /// </summary>
    private Button? ScreenBackButton(IReadOnlyList<UiNode> nodes)
    {
        if (_ui.Screens.Top(nodes) is not { } top) return MarkedBackButton(nodes);
        if (top.Info.BackButton is not { } name) return null;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Object.Name == name && n.Object.GetComponent<Button>() is { IsActiveAndEnabled: true } b
                && IsUnder(n.Object, top.Root) && Reachable(b, nodes, n.Rect))
                return b;
        }
        return null;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var at = o; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    /// <summary>The back button a player could click now, the topmost if several.</summary>
    private Button? MarkedBackButton(IReadOnlyList<UiNode> nodes)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Object.GetComponent<Button>() is { IsBackButton: true, IsActiveAndEnabled: true } b && Reachable(b, nodes, n.Rect))
                return b;
        }
        return null;
    }

    // ---- choosing where the focus goes ----------------------------------------------------------------------

    private void Collect(IReadOnlyList<UiNode> nodes)
    {
        _candidates.Clear();
        foreach (var n in nodes)
        {
            if (n.Object.GetComponent<Selectable>() is not { IsActiveAndEnabled: true, Navigable: true } s) continue;
            if (!CanvasNavigable(s) || !Reachable(s, nodes, n.Rect)) continue;
            _candidates.Add((s, n.Rect));
        }
    }

    private bool Reachable(Selectable s, IReadOnlyList<UiNode> nodes, ScreenRect rect)
    {
        var c = rect.Center;
        var screen = _ui.ScreenSize;
        return c.X >= 0 && c.Y >= 0 && c.X < screen.X && c.Y < screen.Y && UiSystem.IsReachable(s, nodes, rect);
    }

    private static bool CanvasNavigable(Selectable s) => s.Object.Root.GetComponent<Canvas>() is not { Navigable: false };

    /// <summary>The first focus the table of screens gives the screen on top, when a player can reach it.</summary>
    private Selectable? ScreenFirstFocus(IReadOnlyList<UiNode> nodes)
    {
        if (_ui.Screens.Top(nodes) is not { } top) return null;
        if (top.Info.PickFirstFocus?.Invoke(top.Root) is { } picked && IsCandidate(picked)) return picked;
        foreach (var name in top.Info.FirstFocus)
            foreach (var c in _candidates)
                if (c.Widget.Object.Name == name && IsUnder(c.Widget.Object, top.Root)) return c.Widget;
        return null;
    }

    private static Selectable? DefaultOf(List<(Selectable Widget, ScreenRect Rect)> candidates)
    {
        if (candidates.Count == 0) return null;
        foreach (var c in candidates)
            if (c.Widget.IsDefaultFocus) return c.Widget;
        return ReadingOrder(candidates)[0].Widget;
    }

    /// <summary>Top to bottom, then left to right; widgets whose middles lie within a few pixels share a row.</summary>
    private static List<(Selectable Widget, ScreenRect Rect)> ReadingOrder(List<(Selectable Widget, ScreenRect Rect)> candidates) =>
        candidates.OrderBy(c => MathF.Round(c.Rect.Center.Y / 8f)).ThenBy(c => c.Rect.Center.X).ToList();

    private Selectable Step(Selectable from, int by)
    {
        var order = ReadingOrder(_candidates);
        var i = order.FindIndex(c => c.Widget == from);
        return order[((i < 0 ? 0 : i + by) % order.Count + order.Count) % order.Count].Widget;
    }

    private static Vector2 Direction(FocusCommand c) => c switch
    {
        FocusCommand.Up => new(0, -1),
        FocusCommand.Down => new(0, 1),
        FocusCommand.Left => new(-1, 0),
        _ => new(1, 0),
    };

    /// <summary>
    /// The nearest widget in the direction pressed. Candidates lie ahead: their middle is past this widget's, within
    /// 45 degrees either side unless their spans overlap across the direction. A widget in line (its span across
    /// the direction overlaps this one's, as the slider beside a list in the same row) beats one out of line: always
    /// going left or right, where the row is what the player reads, and going up or down unless the one out of line
    /// lies wholly nearer. Among widgets of the same kind the gap to the nearer edge counts most, then how far the
    /// middles lie apart sideways, so a wide button and a narrow one beside it are found from any part of either.
    /// </summary>
    private Selectable? Towards(Selectable from, Vector2 dir)
    {
        var fromRect = _candidates.Find(c => c.Widget == from).Rect;
        Selectable? best = null;
        var bestInLine = false;
        float bestNear = 0, bestFar = 0, bestCost = float.MaxValue;
        foreach (var (widget, rect) in _candidates)
        {
            if (widget == from) continue;
            var delta = rect.Center - fromRect.Center;
            var along = Vector2.Dot(delta, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(dir.X != 0 ? delta.Y : delta.X);
            var gapAcross = dir.X != 0
                ? MathF.Max(0, MathF.Max(rect.Y, fromRect.Y) - MathF.Min(rect.Y + rect.Height, fromRect.Y + fromRect.Height))
                : MathF.Max(0, MathF.Max(rect.X, fromRect.X) - MathF.Min(rect.X + rect.Width, fromRect.X + fromRect.Width));
            var inLine = gapAcross <= 0;
            if (!inLine && across > along) continue;
            // From this widget's leading edge to the candidate's near and far edges.
            var near = MathF.Max(0, dir.X != 0
                ? (dir.X > 0 ? rect.X - (fromRect.X + fromRect.Width) : fromRect.X - (rect.X + rect.Width))
                : (dir.Y > 0 ? rect.Y - (fromRect.Y + fromRect.Height) : fromRect.Y - (rect.Y + rect.Height)));
            var far = dir.X != 0
                ? (dir.X > 0 ? rect.X + rect.Width - (fromRect.X + fromRect.Width) : fromRect.X - rect.X)
                : (dir.Y > 0 ? rect.Y + rect.Height - (fromRect.Y + fromRect.Height) : fromRect.Y - rect.Y);
            var cost = 13f * near * near + across * across;
            if (best != null && inLine != bestInLine)
            {
                var lineWins = dir.X != 0 || (bestInLine ? bestNear < far : near < bestFar);
                if (lineWins == inLine) Take();
                continue;
            }
            if (cost < bestCost) Take();

            void Take()
            {
                best = widget;
                bestInLine = inLine;
                bestNear = near;
                bestFar = far;
                bestCost = cost;
            }
        }
        return best;
    }
}

using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

/// <summary>An RGBA colour with components 0..255.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(byte a) => this with { A = a };

    public static Rgba Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public Rgba Scale(float f) => new((byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured shape, optionally showing a named picture (signs, icons: the desktop knows how to draw each name).
/// The fill amount cuts the shape for gauges and is kept within 0..1 by the image itself.
/// </summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Rgba Color { get; set; } = Rgba.White;
    public string? Sprite { get; set; }
    public float CornerRadius { get; set; }
    public Rgba? Outline { get; set; }
    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Blocks clicks to whatever lies beneath it (panels and dialogs set this).</summary>
    public bool RaycastTarget { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Text on screen. With <see cref="RichText"/> it understands &lt;b&gt;, &lt;color=#rrggbb&gt; and &lt;size=N&gt;.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool RichText { get; set; }
    public bool WordWrap { get; set; } = true;
}

/// <summary>
/// Anything the pointer can operate. Only active, interactable widgets react. The keyboard and a gamepad reach
/// the same widgets through the focus (see <see cref="FocusNavigator"/>).
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Whether the keyboard and gamepad focus may land here (the driving controls' pedals may not).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>
    /// Where the focus goes first when its screen appears (the screen's main choice), on a screen the table of screens
    /// does not name (see <see cref="ScreenInfo.FirstFocus"/>).
    /// </summary>
    public bool IsDefaultFocus { get; set; }

    public bool CanInteract => Interactable && Object.ActiveInHierarchy && Object.IsAlive;

    internal virtual void PointerDown(Vector2 localFraction) { }
    internal virtual void PointerDrag(Vector2 localFraction) { }
    internal virtual void PointerUp(bool inside) { }
}

/// <summary>A push button. <see cref="OnClick"/> runs on a completed press (down and up inside it).</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Completed presses so far, for automation that must know a click got through.</summary>
    public int Presses { get; private set; }

    /// <summary>
    /// The screen's way back: Escape, Backspace and the pad's B press it when it can be reached, on a screen the table
    /// of screens does not name (see <see cref="ScreenInfo.BackButton"/>).
    /// </summary>
    public bool IsBackButton { get; set; }

    /// <summary>Presses the button the way a click does: nothing happens unless it is active and interactable.</summary>
    public bool Press()
    {
        if (!CanInteract) return false;
        Presses++;
        OnClick.Invoke();
        return true;
    }

    internal override void PointerUp(bool inside)
    {
        if (inside) Press();
    }
}

/// <summary>An on/off switch. Its change event fires whenever the value changes, also when code sets it.</summary>
public sealed class Toggle : Selectable
{
    private bool _on;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value) return;
            _on = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without firing the change event (layouts use this).</summary>
    public void SetWithoutNotify(bool on) => _on = on;

    internal override void PointerUp(bool inside)
    {
        if (inside && CanInteract) IsOn = !IsOn;
    }
}

public enum SliderDirection { LeftToRight, BottomToTop }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging. Its change event fires
/// on every change of the value, also when code sets a different value.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Runs when the pointer lets go of the slider (the gear lever springs back then).</summary>
    public UiEvent OnReleased { get; } = new();

    public bool IsDragging { get; private set; }

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>0..1 position of the value between the ends.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0 : (Value - MinValue) / (MaxValue - MinValue);

    public void SetWithoutNotify(float value) =>
        _value = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));

    internal override void PointerDown(Vector2 f)
    {
        if (!CanInteract) return;
        IsDragging = true;
        PointerDrag(f);
    }

    internal override void PointerDrag(Vector2 f)
    {
        if (!IsDragging) return;
        var t = Direction == SliderDirection.LeftToRight ? f.X : 1f - f.Y;
        Value = MinValue + (MaxValue - MinValue) * Math.Clamp(t, 0f, 1f);
    }

    internal override void PointerUp(bool inside)
    {
        if (!IsDragging) return;
        IsDragging = false;
        OnReleased.Invoke();
    }
}

/// <summary>A choice from a list. Clicking opens the list below it; choosing an entry sets <see cref="Value"/>.</summary>
public sealed class Dropdown : Selectable
{
    private int _value;

    private bool _open;

    public List<string> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();

    public bool IsOpen
    {
        get => _open;
        set
        {
            _open = value;
            Highlighted = value ? Value : -1;
        }
    }

    /// <summary>The entry the keyboard points at while the list is open, or -1.</summary>
    public int Highlighted { get; set; } = -1;

    public int Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value;
            OnValueChanged.Invoke(value);
        }
    }

    public string? SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] : null;

    public void SetWithoutNotify(int value) => _value = value;

    internal override void PointerUp(bool inside)
    {
        if (inside && CanInteract) IsOpen = !IsOpen;
    }
}

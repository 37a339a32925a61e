using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Menus;

/// <summary>One row of the key bindings: an action, its two key cells and its pad cell.</summary>
public sealed record KeyBindingRow(DrivingAction Action, Button[] KeyCells, Button PadCell);

/// <summary>
/// The key bindings panel of the settings. Choosing a cell waits for the next key (or pad button, in the pad
/// column): it is bound unless the game keeps it or another action has it, in which case the panel says so and
/// nothing changes. Escape (or the pad's B) gives up waiting and Backspace empties a key cell. Every change is
/// stored at once. Back closes the panel and leaves the settings screen showing.
/// </summary>
public sealed class KeyBindingsUIHandler : Behaviour
{
    public Button BackBtn = null!;
    public Button ResetBtn = null!;
    public Label Status = null!;
    public KeyBindingRow[] Rows = Array.Empty<KeyBindingRow>();

    /// <summary>The cell waiting for a key or button, or null.</summary>
    public (DrivingAction Action, int Slot)? Waiting { get; private set; }

    /// <summary>The pad column's slot number in <see cref="Waiting"/>.</summary>
    public const int PadSlot = -1;

    private long _waitingSince;

    private DrivingBindings Bindings => Runtime.Vehicles.Bindings;

    public static string ActionName(DrivingAction a) => a switch
    {
        DrivingAction.Throttle => "Throttle",
        DrivingAction.Brake => "Brake / reverse",
        DrivingAction.SteerLeft => "Steer left",
        DrivingAction.SteerRight => "Steer right",
        DrivingAction.Handbrake => "Handbrake",
        DrivingAction.IndicatorLeft => "Left indicator",
        DrivingAction.IndicatorRight => "Right indicator",
        DrivingAction.Hazard => "Hazard lights",
        DrivingAction.LeverUp => "Gear lever up",
        DrivingAction.LeverDown => "Gear lever down",
        DrivingAction.ShiftUp => "Shift up",
        DrivingAction.ShiftDown => "Shift down",
        DrivingAction.Automatic => "Automatic gears",
        DrivingAction.Engine => "Engine",
        DrivingAction.SeatBelt => "Seat belt",
        DrivingAction.Camera => "Camera",
        DrivingAction.Wipers => "Wipers",
        DrivingAction.Headlights => "Headlights",
        _ => a.ToString(),
    };

    protected override void Start()
    {
        BackBtn.OnClick.AddListener(() =>
        {
            Runtime.Services.SoundManager!.PlayButtonSound();
            Object.SetActive(false);
        });
        ResetBtn.OnClick.AddListener(() =>
        {
            Runtime.Services.SoundManager!.PlayButtonSound();
            StopWaiting();
            Bindings.CopyFrom(DrivingBindings.Defaults());
            Store();
            Status.Text = "Back to the default keys.";
            ShowCells();
        });
        foreach (var row in Rows)
        {
            for (var s = 0; s < row.KeyCells.Length; s++)
            {
                var slot = s;
                row.KeyCells[s].OnClick.AddListener(() => Wait(row.Action, slot));
            }
            row.PadCell.OnClick.AddListener(() => Wait(row.Action, PadSlot));
        }
        ShowCells();
    }

    protected override void OnEnable()
    {
        Status.Text = "Choose a key to change it.";
        if (Rows.Length > 0) ShowCells();
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>Starts waiting for the key or button of a cell.</summary>
    public void Wait(DrivingAction action, int slot)
    {
        Runtime.Services.SoundManager!.PlayButtonSound();
        Waiting = (action, slot);
        // The press that chose the cell (Enter, Space, the pad's A) is not the new key.
        _waitingSince = Runtime.Clock.FrameCount;
        Runtime.Ui.Focus.Enabled = false;
        Status.Text = slot == PadSlot
            ? $"Press a pad button for <b>{ActionName(action)}</b>   (B or Esc: keep it, Backspace: none)"
            : $"Press a key for <b>{ActionName(action)}</b>   (Esc: keep it, Backspace: none)";
        ShowCells();
    }

    private void StopWaiting()
    {
        if (Waiting == null) return;
        Waiting = null;
        // Also when the panel goes with its menu canvas: the focus must not stay switched off.
        if (!Runtime.IsDisposed) Runtime.Ui.Focus.Enabled = true;
    }

    protected override void Update()
    {
        if (Waiting is not { } w || Runtime.Clock.FrameCount == _waitingSince) return;
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.Escape) || input.WasPadButtonPressed(PadButton.East))
        {
            Finish("Unchanged.");
            return;
        }
        if (w.Slot == PadSlot)
        {
            if (input.WasKeyPressed(Key.Backspace) && !DrivingBindings.AnalogueOnPad.Contains(w.Action))
            {
                Bindings.ClearPad(w.Action);
                Store();
                Finish($"<b>{ActionName(w.Action)}</b> has no pad button now.");
                return;
            }
            foreach (var b in input.PressedPadButtons)
            {
                Finish(Outcome(Bindings.TryBindPad(w.Action, b), DrivingBindings.PadName(b), w.Action));
                return;
            }
            return;
        }
        if (input.WasKeyPressed(Key.Backspace))
        {
            Bindings.ClearKey(w.Action, w.Slot);
            Store();
            Finish($"<b>{ActionName(w.Action)}</b> has one key less.");
            return;
        }
        foreach (var k in input.PressedKeys)
        {
            Finish(Outcome(Bindings.TryBindKey(w.Action, w.Slot, k), DrivingBindings.KeyName(k), w.Action));
            return;
        }
    }

    private string Outcome(BindResult result, string name, DrivingAction action)
    {
        switch (result.Outcome)
        {
            case BindOutcome.Bound:
                Store();
                return $"<b>{name}</b> now works <b>{ActionName(action)}</b>.";
            case BindOutcome.Conflict:
                return $"<b>{name}</b> is already used for <b>{ActionName(result.TakenBy!.Value)}</b>: unchanged.";
            case BindOutcome.Reserved:
                return $"<b>{name}</b> is kept for the game: unchanged.";
            default:
                return $"<b>{ActionName(action)}</b> is on the pad's sticks and triggers.";
        }
    }

    private void Finish(string message)
    {
        StopWaiting();
        Status.Text = message;
        ShowCells();
    }

    private void Store()
    {
        Runtime.Services.Settings.SetBindings(Bindings);
        Runtime.Services.Settings.Save();
    }

    /// <summary>Writes each cell's key or button; a waiting cell shows that it waits.</summary>
    private void ShowCells()
    {
        foreach (var row in Rows)
        {
            for (var s = 0; s < row.KeyCells.Length; s++)
            {
                var key = Bindings.KeyOf(row.Action, s);
                SetText(row.KeyCells[s], Waiting == (row.Action, s) ? "…" : key == Key.Null ? "–" : DrivingBindings.KeyName(key));
            }
            var analogue = DrivingBindings.AnalogueOnPad.Contains(row.Action);
            row.PadCell.Interactable = !analogue;
            SetText(row.PadCell, Waiting == (row.Action, PadSlot) ? "…" : Bindings.PadText(row.Action));
        }
    }

    private static void SetText(Button cell, string text)
    {
        if (cell.Object.FindChild("Text")?.GetComponent<Label>() is { } label) label.Text = text;
    }
}

using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

/// <summary>
/// A click on a named button the way a player makes it: the pointer goes to the middle of the button, is pressed in
/// one frame and released in the next, and the runtime's own pointer routing decides what it hits. Scripts and tests
/// click through this, so a click on a button that is hidden, covered by a panel or not interactable fails instead
/// of passing unnoticed. Like a player it waits for a button that is still moving (a dialog growing in) to come to
/// rest before it presses. Call <see cref="BeforeFrame"/> before each frame until it reports done.
/// </summary>
public sealed class PointerClick
{
    private readonly string _name;
    private Button? _button;
    private Vector2 _point;
    private int _presses;
    private int _phase;
    private int _aimFrames;

    /// <summary>Frames a click waits for its button to stop moving before it gives up.</summary>
    public const int MaxAimFrames = 120;

    public PointerClick(string buttonName) => _name = buttonName;

    /// <summary>Why the click failed, or null (so far) when it did not.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once the click has been released and checked, or has failed.</summary>
    public bool IsDone => Failure != null || _phase > 2;

    /// <summary>Sets this frame's pointer input; true once the click is over (see <see cref="Failure"/>).</summary>
    public bool BeforeFrame(Runtime runtime)
    {
        if (IsDone) return true;
        var input = runtime.Input;
        switch (_phase)
        {
            case 0:
                if (!Aim(runtime, out var steady)) return true;
                if (!steady) return false;
                input.SetPointer(_point, true);
                break;
            case 1:
                input.SetPointer(_point, false);
                break;
            default:
                // The release was routed in the frame just run: the button must have taken the click.
                if (_button!.Presses == _presses)
                    Failure = $"\"{_name}\" did not take the click (it moved, closed or was covered while pressed)";
                break;
        }
        _phase++;
        return IsDone;
    }

    private bool Aim(Runtime runtime, out bool steady)
    {
        steady = false;
        var why = WhyNotClickable(runtime, _name, out _button, out var moving);
        if (moving)
        {
            if (++_aimFrames > MaxAimFrames) Failure = $"\"{_name}\" did not come to rest to be clicked";
            return Failure == null;
        }
        if (why != null)
        {
            Failure = why;
            return false;
        }
        steady = true;
        _point = runtime.Ui.RectOf(_button!.Object)!.Value.Center;
        _presses = _button.Presses;
        return true;
    }

    /// <summary>
    /// Why a player could not click the named button now (none shown, not interactable, covered), or null when they
    /// could; <paramref name="moving"/> tells a button that is still growing in or shrinking away.
    /// </summary>
    public static string? WhyNotClickable(Runtime runtime, string name, out Button? button, out bool moving)
    {
        var ui = runtime.Ui;
        moving = false;
        button = ui.FindActiveButton(name);
        if (button == null || ui.RectOf(button.Object) is not { } rect) return $"no active button named \"{name}\"";
        if (!button.Interactable) return $"\"{name}\" is not interactable";
        if (runtime.Tweens.IsScaling(button.Transform))
        {
            moving = true;
            return $"\"{name}\" is moving";
        }
        if (ui.HitTest(rect.Center) == button) return null;
        var cover = ui.TopmostAt(rect.Center);
        return $"\"{name}\" is covered by {(cover == null ? "nothing that takes the pointer" : $"\"{cover.Name}\" of \"{cover.Root.Name}\"")}";
    }
}

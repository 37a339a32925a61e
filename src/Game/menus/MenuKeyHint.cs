using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>The line at the foot of the menus that says which keys (or pad buttons) move, choose and go back.</summary>
public sealed class MenuKeyHint : Behaviour
{
    public Label Hint = null!;

    public const string Keys = "↑ ↓ ← → or Tab  move   •   Enter  choose";
    public const string KeysBack = Keys + "   •   Esc  back";
    public const string Pad = "D-pad  move   •   A  choose";
    public const string PadBack = Pad + "   •   B  back";

    /// <summary>On a level selection of several pages, the keys that turn them as well.</summary>
    public const string KeysPages = KeysBack + "   •   PgUp PgDn  page", PadPages = PadBack + "   •   LB RB  page";

    protected override void LateUpdate()
    {
        // The main menu has no way back; every other screen goes back to it.
        var atHub = Object.Parent?.FindDescendant("Main Menu") is { ActiveSelf: true };
        var pad = Runtime.Input.LastDevice == InputDevice.Gamepad;
        var paging = !atHub && Object.Parent?.FindDescendant("Level Selection") is { ActiveSelf: true } lessons
            && lessons.GetComponent<LevelPages>() is { PageCount: > 1 };
        var text = paging ? (pad ? PadPages : KeysPages) : pad ? (atHub ? Pad : PadBack) : atHub ? Keys : KeysBack;
        if (Hint.Text != text) Hint.Text = text;
    }
}

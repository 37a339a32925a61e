using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// Shows a padlock on the level buttons that are not playable yet, and knows the furthest lesson the player may
/// play, where the keyboard's first focus goes.
/// </summary>
public sealed class LevelLockDisplay : Behaviour
{
    public Button[] Levels = Array.Empty<Button>();

    /// <summary>The furthest lesson the player may play on the page shown, where the level selection's focus starts;
    /// null when none is open there.</summary>
    public Button? Furthest => Array.FindLast(Levels, b => b.Interactable && b.Object.ActiveSelf);

    protected override void LateUpdate()
    {
        foreach (var b in Levels)
            b.Object.FindChild("Lock")?.SetActive(!b.Interactable);
    }
}

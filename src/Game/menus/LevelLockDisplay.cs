using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// Shows a padlock on the level buttons that are not playable yet, and points the keyboard's first focus at the
/// furthest lesson the player may play.
/// </summary>
public sealed class LevelLockDisplay : Behaviour
{
    public Button[] Levels = Array.Empty<Button>();

    protected override void LateUpdate()
    {
        var furthest = Array.FindLastIndex(Levels, b => b.Interactable);
        for (var i = 0; i < Levels.Length; i++)
        {
            var b = Levels[i];
            b.Object.FindChild("Lock")?.SetActive(!b.Interactable);
            b.IsDefaultFocus = i == furthest;
        }
    }
}

using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>Shows a padlock on the level buttons that are not playable yet.</summary>
public sealed class LevelLockDisplay : Behaviour
{
    public Button[] Levels = Array.Empty<Button>();

    protected override void LateUpdate()
    {
        foreach (var b in Levels)
            b.Object.FindChild("Lock")?.SetActive(!b.Interactable);
    }
}

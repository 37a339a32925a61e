using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// A line on the main menu that tells the player when their progress is not what or where it should be: the file
/// was set aside as unreadable (and where it was kept), it cannot be written, or another copy of the game has it.
/// Hidden while all is well; it follows the store, so a problem that starts or ends later shows or goes too.
/// </summary>
public sealed class StorageNoticeUI : Behaviour
{
    public Label NoticeText = null!;
    public SceneObject Box = null!;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        var notice = Runtime.Services.Settings.StorageNotice;
        if (notice != null && NoticeText.Text != notice) NoticeText.Text = notice;
        if (Box.ActiveSelf != (notice != null)) Box.SetActive(notice != null);
    }
}

/*
 * Builds the card that shows the lesson's goals again during a pause, and fills it from the
 * running level. PausePanel lays out an inactive panel and gives its labels and close button to
 * ObjectivesCardUIHandler. That handler's Fill reads the target and objectives from the spawned
 * level's LevelManager.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using static DrivingSchool.Game.Content.UI.UiKit;

namespace DrivingSchool.Game.Content.UI;

/// <summary>The lesson's objectives over the pause panel: a retry starts without them, so they are a click away.</summary>
internal static class ObjectivesCard
{
    public static SceneObject PausePanel(Menus.ScreenSite site)
    {
        var scaleSeconds = site.Settings.PanelScaleSeconds;
        var panel = site.Under.CreateChild(Menus.GameScreens.ObjectivesCard.Name);
        // Inactive from the start; the pause menu's "ObjectivesBtn" activates it.
        panel.SetActive(false);
        var box = ModalBox(panel, 680, 420);
        // Full alpha keeps the pause menu underneath from showing through the text.
        box.GetComponent<Image>()!.Color = Palette.PanelFill.WithAlpha(255);
        var heading = Text(box, "HeadingText", "", 40, Anchored(0.5f, 0f, 620, 60, 0, 28), Palette.Yellow, bold: true, rich: true);
        var message = Text(box, "MessageText", "", 25, Anchored(0.5f, 0f, 600, 210, 0, 100), Palette.Text, rich: true);
        var close = Button(box, "ObjectivesCloseBtn", "Close", Anchored(0.5f, 1f, 220, 56, 0, -28), ButtonStyle.Primary, 24);
        panel.AddComponent<ObjectivesCardUIHandler>(h =>
        {
            h.DialogRef = box;
            h.ScaleSpeed = scaleSeconds;
            h.HeadingText = heading;
            h.MessageText = message;
            h.CloseBtn = close;
        });
        return panel;
    }
}

/// <summary>The objectives shown again while paused: the lesson's target and objectives.</summary>
public sealed class ObjectivesCardUIHandler : PauseCardUIHandler
{
    public Label HeadingText = null!;
    public Label MessageText = null!;

    /// <summary>
    /// Writes both labels or neither. Without a menu handler, a gameplay handler, a living level or
    /// its LevelManager, the labels keep the text they had, which is empty on a card never filled
    /// before.
    /// </summary>
    protected override void Fill()
    {
        if (Runtime.Services.MenuHandler?.gameplayHandler?.SpawnedLevel is { IsAlive: true } level
            && level.GetComponent<LevelManager>() is { } lesson)
        {
            HeadingText.Text = "Target XPs: " + lesson.TargetXps;
            MessageText.Text = lesson.PrimaryObjectives;
        }
    }
}

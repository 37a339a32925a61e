using DrivingSchool.Game.Core;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Results;

/// <summary>The pause panel. The level keeps running behind it.</summary>
public sealed class PauseMenuUIHandler : LeavingPanel
{
    public Button ResumeBtn = null!;

    protected override void OnEnable()
    {
        StartRoutine(ScrollNow());
        Connect(ResumeBtn, Resume);
        ConnectRestartAndHome();
    }

    private void Resume()
    {
        SoundManager.soundManager!.PlayButtonSound();
        StartRoutine(UnScrollNow());
    }
}

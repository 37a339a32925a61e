using DrivingSchool.Game.Core;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Results;

/// <summary>
/// The pause panel. While it is open the lesson stands still (its row of the table of screens holds the simulation):
/// the car, traffic, zones, the ledger and the gauge wait, and the lesson's sounds hold. Resume continues the lesson
/// exactly where it stopped.
/// </summary>
public sealed class PauseMenuUIHandler : LeavingPanel
{
    public Button ResumeBtn = null!;

    private bool _closing;

    protected override void OnEnable()
    {
        _closing = false;
        StartRoutine(ScrollNow());
        Connect(ResumeBtn, Resume);
        ConnectRestartAndHome();
        // Every pause offers its first focus (Resume), whatever was chosen on the panel before.
        Runtime.Ui.Focus.Opened(Object);
    }

    /// <summary>Closes the panel and lets the lesson go on; Escape does the same as the button.</summary>
    public void Resume()
    {
        if (_closing) return;
        _closing = true;
        Runtime.Services.SoundManager!.PlayButtonSound();
        StartRoutine(UnScrollNow());
    }

    // The panel is off by now, so the lesson runs again before the choice is carried out.
    protected override bool CarryOutChoice()
    {
        if (base.CarryOutChoice()) return true;
        // Resumed: the lesson is being played again.
        if (Runtime.Services.GameManager is { CurrentState: GameState.LevelPaused } gm) gm.ChangeGameState(GameState.Gameplay);
        return false;
    }
}

using DrivingSchool.Game.Core;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Results;

/// <summary>
/// A panel with Restart and Home (level complete, level failed, pause): each press ends the attempt at once,
/// records the choice and closes the panel; the choice is carried out when the panel has switched off.
/// </summary>
public abstract class LeavingPanel : ResultPanel
{
    public Button RestartBtn = null!;
    public Button HomeBtn = null!;
    public bool isRestart;
    public bool isHome;

    /// <summary>Connects the buttons afresh, so each press runs its action once however often the panel opens.</summary>
    protected void Connect(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    protected void ConnectRestartAndHome()
    {
        Connect(RestartBtn, Restart);
        Connect(HomeBtn, Home);
    }

    private void Restart()
    {
        PanelActions.EndAttempt(Runtime);
        isRestart = true;
        StartRoutine(UnScrollNow());
    }

    private void Home()
    {
        PanelActions.EndAttempt(Runtime);
        Runtime.Services.GameManager!.ChangeGameState(GameState.MainMenu);
        isHome = true;
        StartRoutine(UnScrollNow());
    }

    /// <summary>Carries out the pending choice, Restart first; true when one was pending.</summary>
    protected override void OnDisable() => CarryOutChoice();

    protected virtual bool CarryOutChoice()
    {
        if (isRestart)
        {
            isRestart = false;
            PanelActions.Restart(Runtime);
            return true;
        }
        if (isHome)
        {
            isHome = false;
            PanelActions.Home(Runtime);
            return true;
        }
        return false;
    }
}

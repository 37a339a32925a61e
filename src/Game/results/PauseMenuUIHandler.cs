using DrivingSchool.Game.Core;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Results;

/// <summary>The pause panel. The level keeps running behind it.</summary>
public sealed class PauseMenuUIHandler : ResultPanel
{
    public Button ResumeBtn = null!;
    public Button RestartBtn = null!;
    public Button HomeBtn = null!;
    public bool isRestart;
    public bool isHome;

    protected override void OnEnable()
    {
        StartRoutine(ScrollNow());
        ResumeBtn.OnClick.RemoveAllListeners();
        RestartBtn.OnClick.RemoveAllListeners();
        HomeBtn.OnClick.RemoveAllListeners();
        ResumeBtn.OnClick.AddListener(Resume);
        RestartBtn.OnClick.AddListener(Restart);
        HomeBtn.OnClick.AddListener(Home);
    }

    private void Resume()
    {
        SoundManager.soundManager!.PlayButtonSound();
        StartRoutine(UnScrollNow());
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
        GameManager.gameManager!.ChangeGameState(GameState.MainMenu);
        isHome = true;
        StartRoutine(UnScrollNow());
    }

    protected override void OnDisable()
    {
        if (isRestart)
        {
            isRestart = false;
            PanelActions.Restart(Runtime);
        }
        else if (isHome)
        {
            isHome = false;
            PanelActions.Home(Runtime, loadingFirst: true);
        }
    }
}

using System.Numerics;
using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The in-level interface: spawns the level, turns the finish zone's verdict into the double-XP offer and then
/// the result screen, handles pausing and records the unlock of the next level.
/// </summary>
public sealed class GameplayHandler : Behaviour
{
    public Button PauseBtn = null!;
    public SceneObject PauseMenu = null!;
    public SceneObject GetDoubleXpMenu = null!;
    public SceneObject LevelFailMenu = null!;
    public SceneObject LevelCompleteMenu = null!;

    /// <summary>One template per level, by level index.</summary>
    public Template[] Levels = Array.Empty<Template>();

    public SceneObject? SpawnedLevel;

    /// <summary>The attempt being played: its stage and outcome.</summary>
    public Attempt Attempt { get; } = new();

    /// <summary>The finish bay's completion verdict, not yet taken up (setting it true judges the attempt complete).</summary>
    public bool isLevelComplete
    {
        get => Attempt.IsJudged(AttemptOutcome.Complete);
        set => Set(value, AttemptOutcome.Complete);
    }

    /// <summary>The finish bay's failure verdict, not yet taken up.</summary>
    public bool isLevelFailed
    {
        get => Attempt.IsJudged(AttemptOutcome.Failed);
        set => Set(value, AttemptOutcome.Failed);
    }

    /// <summary>The double-XP offer is open for a completed attempt; clearing it leads on to the result.</summary>
    public bool LevelCompleted
    {
        get => Attempt.IsOffered(AttemptOutcome.Complete);
        set
        {
            if (!value) Attempt.CloseOffer(AttemptOutcome.Complete);
        }
    }

    /// <summary>The double-XP offer is open for a failed attempt.</summary>
    public bool LevelFailed
    {
        get => Attempt.IsOffered(AttemptOutcome.Failed);
        set
        {
            if (!value) Attempt.CloseOffer(AttemptOutcome.Failed);
        }
    }

    /// <summary>"complete" or "failed" once the finish zone has judged this attempt; null before.</summary>
    public string? AttemptVerdict => Attempt.VerdictText;

    private void Set(bool judged, AttemptOutcome outcome)
    {
        if (judged) Attempt.Judge(outcome);
        else Attempt.Withdraw(outcome);
    }

    /// <summary>The XP pop-ups: one card per rule event, stacked.</summary>
    public Rules.XpPopupStack XpPopups = null!;
    public Label TotalXpText = null!;
    public Label TargetXpsText = null!;
    public Image ParkingImage = null!;

    /// <summary>The heads-up display: the target, the total, the pop-ups, the hint, the gauge and the pause button.</summary>
    public SceneObject Hud = null!;

    /// <summary>The card of controls, opened from the pause panel.</summary>
    public SceneObject ControlsCard = null!;

    /// <summary>The lesson's objectives, shown again from the pause panel.</summary>
    public SceneObject ObjectivesCard = null!;

    /// <summary>The fade a retry runs behind.</summary>
    public RetryFade RetryFade = null!;

    /// <summary>The lesson report, opened from the offer and the result panels.</summary>
    public SceneObject ReportPanel = null!;

    public Report.LessonReportUIHandler? ReportUI => ReportPanel?.GetComponent<Report.LessonReportUIHandler>();

    protected override void Start() => Runtime.Services.MenuHandler!.Environment?.SetActive(true);

    protected override void OnEnable()
    {
        PauseBtn.OnClick.AddListener(PauseGame);
        Runtime.Services.MenuHandler!.gameplayHandler = this;
        SpawnLevel();
    }

    /// <summary>Starts an attempt: the level afresh, an empty hidden parking gauge, and the camera on the new car.</summary>
    /// <param name="retry">The same lesson again: no fly-over and no objectives; the caller starts the attempt.</param>
    public void SpawnLevel(bool retry = false)
    {
        Attempt.Restart();
        ParkingImage.FillAmount = 0;
        ParkingImage.Object.SetActive(false);
        SpawnedLevel = Runtime.Instantiate(Levels[Runtime.Services.Progress.CurrentLevel], Vector3.Zero, Quaternion.Identity);
        CurrentSpawnedLevel().IsRetry = retry;
        // Until the new attempt's ledger starts, the HUD shows nothing of the attempt before.
        TotalXpText.Text = "0";
        XpPopups.Clear();
        ShowHud();
        // The car asked the camera to follow it while the level was being built, when the attempt before (still
        // there until the frame ends) was the session's level: give the camera the new one now.
        if (CurrentSpawnedLevel().MyCar is { } car) Runtime.Vehicles.Camera?.SetTarget(car);
    }

    public LevelManager CurrentSpawnedLevel() => SpawnedLevel!.GetRequiredComponent<LevelManager>();

    /// <summary>
    /// The attempt starts, as the objectives' OK starts it: the driving controls show and the attempt's ledger is
    /// made, from when the rules score, the report's clock runs and the hints show.
    /// </summary>
    public void BeginAttempt(Vector3 at, Quaternion rotation)
    {
        var menu = Runtime.Services.MenuHandler!;
        menu.VCX_Canvas?.SetActive(true);
        var level = CurrentSpawnedLevel();
        level.Xp_handler = Runtime.Instantiate(menu.XPs_handler, at, rotation);
        level.Xp_handler.GetRequiredComponent<RuleRunner>().Level = level;
    }

    /// <summary>
    /// The same lesson again at once (Restart, Try again): the level is rebuilt behind a short fade, and when the
    /// fade ends the attempt starts as if its objectives had been confirmed. Nothing is loading, and the objectives
    /// are a click away on the pause panel.
    /// </summary>
    public void Retry()
    {
        // One retry at a time, and its attempt starts only on the level it built: another lesson opened during the
        // fade (an ad's "Drive it now") starts from its own objectives.
        if (RetryFade.Running) return;
        SceneObject? rebuilt = null;
        RetryFade.Run(
            dark: () =>
            {
                Runtime.Destroy(SpawnedLevel);
                SpawnLevel(retry: true);
                rebuilt = SpawnedLevel;
            },
            done: () =>
            {
                if (rebuilt is { IsAlive: true } && SpawnedLevel == rebuilt) BeginAttempt(Transform.Position, Quaternion.Identity);
            });
    }

    /// <summary>No HUD over a fly-over: it shows once the fly-over has ended or been skipped.</summary>
    private void ShowHud()
    {
        var show = SpawnedLevel is not { IsAlive: true } level || !level.GetRequiredComponent<LevelManager>().FlyingOver;
        if (Hud.ActiveSelf != show) Hud.SetActive(show);
    }

    /// <summary>
    /// Whether an attempt is being driven: from its start (the objectives' OK, or the end of a retry's fade, which
    /// make its ledger) to the finish bay's verdict, a pause included. The game state cannot say so: it keeps the
    /// last result's state while a retry or the next lesson is driven.
    /// </summary>
    public bool IsDriving =>
        Object.IsAlive && SpawnedLevel is { IsAlive: true } && Attempt.Stage == AttemptStage.Driving
        && CurrentSpawnedLevel().Xp_handler is { IsAlive: true };

    /// <summary>
    /// Whether the lesson is being driven and may be paused: the attempt has started (no fly-over, no objectives
    /// dialog waiting for its OK, no retry fade), no loading screen, no verdict yet, and none of the panels over the
    /// level open.
    /// </summary>
    public bool CanPause =>
        SpawnedLevel is { IsAlive: true } && Attempt.Stage == AttemptStage.Driving
        && CurrentSpawnedLevel().Xp_handler is { IsAlive: true } && !RetryFade.Running
        && Runtime.Services.GameManager is { isLoading: false }
        && !PauseMenu.ActiveSelf && !GetDoubleXpMenu.ActiveSelf && !LevelFailMenu.ActiveSelf && !LevelCompleteMenu.ActiveSelf
        && Runtime.Services.GameManager?.ObjectivesDialog == null;

    public void PauseGame()
    {
        if (!CanPause) return;
        Runtime.Services.SoundManager!.PlayButtonSound();
        Runtime.Services.GameManager!.ChangeGameState(GameState.LevelPaused);
        PauseMenu.SetActive(true);
    }

    public void GetdoubleXpPannel() => GetDoubleXpMenu.SetActive(true);

    // After the routines, so the HUD comes back in the frame the fly-over ends, before it is drawn.
    protected override void LateUpdate() => ShowHud();

    protected override void Update()
    {
        if (PauseKeyPressed(Runtime.Input))
        {
            // The back key does what the screen on top says (see GameScreens): it ends a replay, closes the report
            // or a card over the pause panel, and on the pause panel resumes (the panel's way back, which the focus
            // presses too: a second Resume is ignored). With none of those on top it pauses a lesson being driven;
            // elsewhere in a lesson (the objectives, the offer, the results) pausing is refused.
            if (Runtime.Ui.Screens.BackActionOnTop() is { } back) back();
            else PauseGame();
        }
        // The verdict of the finish bay opens the double-XP offer, once per attempt. A failed attempt opens the
        // failed screen at once: its coins come from the lesson's reward, so a video could change nothing there.
        if (Attempt.TakeVerdict())
        {
            if (Attempt.CloseOffer(AttemptOutcome.Failed)) ShowLevelFailed();
            else GetdoubleXpPannel();
        }
    }

    /// <summary>The attempt is over and its result final (after any double-XP reward): keep its report.</summary>
    private void KeepReport()
    {
        var game = Runtime.Services;
        if (Report.LessonReport.OfCurrentAttempt(game) is { } report) game.Reports.Keep(report);
    }

    /// <summary>Escape or Backspace, or the pad's B or Start.</summary>
    public static bool PauseKeyPressed(InputState input) =>
        input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Backspace)
        || input.WasPadButtonPressed(PadButton.East) || input.WasPadButtonPressed(PadButton.Start);

    public void ShowLevelComplete()
    {
        if (isLevelComplete) return;
        Runtime.Services.SoundManager!.StopMusic();
        Runtime.Services.SoundManager!.PlayLevelCompleteMusic();
        KeepReport();
        // A lesson's end is one write: the next lesson's unlock is stored here and reaches the disk with the coins
        // the complete screen pays as it opens. Written one after the other, a crash between the two left the
        // coins paid and the next lesson locked, so passing the lesson again paid again.
        var settings = Runtime.Services.Settings;
        if (settings.UnlockedLevels == Runtime.Services.Progress.CurrentLevel + 1
            && Runtime.Services.Progress.TotalLevelsUnlocked < Levels.Length)
        {
            settings.UnlockedLevels++;
        }
        LevelCompleteMenu.SetActive(true);
        // The payout has flushed both; this writes only what a payout that never came left behind.
        settings.Save();
        Runtime.Services.GameManager!.ChangeGameState(GameState.LevelComplete);
        Runtime.Services.AdsManager?.NimbusLogs("User Completed Level: " + Runtime.Services.Progress.CurrentLevel);
    }

    public void ShowLevelFailed()
    {
        if (isLevelFailed) return;
        KeepReport();
        LevelFailMenu.SetActive(true);
        Runtime.Services.SoundManager!.PlayLevelFailMusic();
        Runtime.Services.GameManager!.ChangeGameState(GameState.LevelFailed);
        Runtime.Services.AdsManager?.NimbusLogs("User Failed Level: " + Runtime.Services.Progress.CurrentLevel);
    }
}

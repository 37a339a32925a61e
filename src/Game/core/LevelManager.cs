using System.Collections;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The root of a level: what the level asks of the player and what the player has done in this attempt.
/// Shows the objectives when the level starts and watches the speed against the limit every frame.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public string PrimaryObjectives = "";
    public string[] SecondaryObjectives = Array.Empty<string>();

    /// <summary>Sign picture of each secondary objective (a sprite name), parallel to the texts.</summary>
    public string?[] SecondarySigns = Array.Empty<string?>();

    public bool ContainsCutScene;
    public float CutSceneDelay;
    public UiEvent OnCutSceneEndEvent = new();

    /// <summary>The level's vehicle; the chase camera always follows it.</summary>
    public VehicleController? MyCar;

    /// <summary>The XP ledger of this attempt, created when the objectives dialog is confirmed.</summary>
    public SceneObject? Xp_handler;

    public int SpeedLimit;
    public int TargetXps;

    public bool OverSpeed;
    public bool EngineRunning;
    public bool SeatBeltFastened;

    protected override void Start() =>
        StartRoutine(ContainsCutScene ? CutSceneStart() : NormalStart());

    private IEnumerator CutSceneStart()
    {
        yield return Wait.Seconds(CutSceneDelay);
        GameManager.gameManager!.CreateDialoug("Target XPs : " + TargetXps, PrimaryObjectives);
        OnCutSceneEndEvent.Invoke();
        SetTargetLabel();
    }

    private IEnumerator NormalStart()
    {
        yield return Wait.Until(() => GameConstants.isInGameplay && !GameManager.gameManager!.isLoading);
        GameManager.gameManager!.CreateDialoug("Target XPs :" + TargetXps, PrimaryObjectives);
        SetTargetLabel();
    }

    private void SetTargetLabel() =>
        MenuHandler.menuHandler!.gameplayHandler!.TargetXpsText.Text = "Target XPs: " + TargetXps;

    protected override void Update()
    {
        var dashboard = Runtime.Vehicles.Dashboard;
        if (dashboard == null) return;
        if (dashboard.SpeedKmh > (float)SpeedLimit && !OverSpeed)
        {
            OverSpeed = true;
            var ledger = MenuHandler.menuHandler?.XP_Handler;
            if (ledger != null && ledger.Object.IsAlive) ledger.OverSpeed = true;
        }
    }

    public void ShowSecondaryObjectives(int index) =>
        GameManager.gameManager!.CreateSecondryDialoug("Level Objective", SecondaryObjectives[index], SecondarySigns[index]);
}

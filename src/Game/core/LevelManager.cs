using System.Collections;
using DrivingSchool.Game.Rules;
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

    /// <summary>The speed that came closest to (or furthest over) the limit in force, and that limit: the evidence of the finish's speed reward.</summary>
    public float ClosestSpeedKmh { get; private set; }

    public int ClosestSpeedLimit { get; private set; }

    private float _closestMargin = float.NegativeInfinity;

    // The speeding that cost XP, followed until the car is back under the limit: its evidence grows with it.
    private LedgerEntry? _speeding;
    private double _speedingSince;
    private float _speedingPeak;
    private int _speedingLimit;

    protected override void Update()
    {
        var dashboard = Runtime.Vehicles.Dashboard;
        if (dashboard == null) return;
        var speed = dashboard.SpeedKmh;
        if (speed - SpeedLimit > _closestMargin)
        {
            _closestMargin = speed - SpeedLimit;
            ClosestSpeedKmh = speed;
            ClosestSpeedLimit = SpeedLimit;
        }
        if (speed > (float)SpeedLimit && !OverSpeed)
        {
            OverSpeed = true;
            var ledger = MenuHandler.menuHandler?.XP_Handler;
            if (ledger != null && ledger.Object.IsAlive)
            {
                _speedingSince = Clock.Time;
                _speedingPeak = speed;
                _speedingLimit = SpeedLimit;
                _speeding = ledger.Raise(Rule.OverSpeed, SpeedingEvidence(0));
            }
        }
        else if (_speeding != null)
        {
            if (speed > _speedingLimit)
            {
                _speedingPeak = MathF.Max(_speedingPeak, speed);
                _speeding.Evidence = SpeedingEvidence(Clock.Time - _speedingSince);
            }
            else _speeding = null;
        }
    }

    private Evidence SpeedingEvidence(double seconds) => new(
        $"{Evidence.Kmh(_speedingPeak)} in a {_speedingLimit} zone for {Evidence.Seconds(seconds)}", _speedingPeak, _speedingLimit)
    {
        Icon = "sign:speed:" + _speedingLimit,
    };

    public void ShowSecondaryObjectives(int index) =>
        GameManager.gameManager!.CreateSecondryDialoug("Level Objective", SecondaryObjectives[index], SecondarySigns[index]);
}

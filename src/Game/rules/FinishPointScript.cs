using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Physics;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The parking bay that ends a level. Staying inside fills the gauge by 0.005 a physics step; on the step it
/// is full the total is compared with the target. The first step inside also settles the speed-limit reward
/// (<see cref="SpeedLimitRule"/>) and the seat-belt penalty (<see cref="SeatBeltRule"/>), which mark it here.
/// </summary>
public sealed class FinishPointScript : RuleZone
{
    public const float FillPerStep = 0.005f;

    public bool Stay = true;
    public bool FinishPoint;
    public bool SeatBeltNotFastened;

    private GameplayHandler Session => Runtime.Services.MenuHandler!.gameplayHandler!;

    public void levelcompleted() => Session.Attempt.Judge(AttemptOutcome.Complete);

    public void levelfailed() => Session.Attempt.Judge(AttemptOutcome.Failed);

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other)) return;
        var level = Session.CurrentSpawnedLevel();
        var gauge = Session.ParkingImage;
        // A manoeuvre is judged where the car comes to rest: its gauge fills only while the car stands in the bay,
        // with the engine as the lesson asks, and empties when it moves again.
        Filling = Stay && StandsAsAsked(level);
        if (Stay && !Filling)
        {
            gauge.Object.SetActive(false);
            gauge.FillAmount = 0;
            return;
        }
        if (Stay)
        {
            gauge.Object.SetActive(true);
            gauge.FillAmount += FillPerStep;
        }
        if (gauge.FillAmount == 1.0f)
        {
            Stay = false;
            gauge.Object.SetActive(false);
            gauge.FillAmount = 0;
            Runtime.Services.StartEngine?.ButtonOn.Object.SetActive(false);
            Runtime.Services.SeatBelt?.ButtonON.Object.SetActive(false);
            var total = Ledger?.Total_Level_XPs ?? 0;
            if (total < level.TargetXps) levelfailed();
            else levelcompleted();
        }
    }

    /// <summary>Whether the gauge filled in the car's last step inside (it stands still as asked, in a bay judged at rest).</summary>
    public bool Filling { get; private set; }

    private Bay? _bay;

    /// <summary>The lesson's bay as its file writes it: whether it asks for a manoeuvre, and the engine's state.</summary>
    public Bay Bay => _bay ??= Session.CurrentSpawnedLevel().Object.GetComponent<Content.World.LevelInfo>()?.File.Finish ?? new Bay();

    private bool StandsAsAsked(LevelManager level)
    {
        if (!Bay.AtRest) return true;
        var car = Runtime.Vehicles.ActivePlayer;
        if (car == null) return false;
        var rest = Ledger?.GetComponent<RuleRunner>()?.Book.Config.Parking.RestKmh ?? new ParkingSettings().RestKmh;
        if (car.SpeedKmh >= rest) return false;
        return Bay.Engine switch { "off" => !car.EngineRunning, "on" => car.EngineRunning, _ => true };
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (!IsPlayer(other)) return;
        Filling = false;
        Session.ParkingImage.Object.SetActive(false);
        Session.ParkingImage.FillAmount = 0;
    }
}

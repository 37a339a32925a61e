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

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (!IsPlayer(other)) return;
        Session.ParkingImage.Object.SetActive(false);
        Session.ParkingImage.FillAmount = 0;
    }
}

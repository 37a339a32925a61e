using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Physics;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The parking bay that ends a level. Staying inside fills the gauge by 0.005 a physics step; on the step it
/// is full the total is compared with the target. The first step inside also settles the speed-limit reward
/// and the seat-belt penalty.
/// </summary>
public sealed class FinishPointScript : RuleZone
{
    public const float FillPerStep = 0.005f;

    public bool Stay = true;
    public bool FinishPoint;
    public bool SeatBeltNotFastened;

    private static GameplayHandler Session => MenuHandler.menuHandler!.gameplayHandler!;

    public void levelcompleted() => Session.Attempt.Judge(AttemptOutcome.Complete);

    public void levelfailed() => Session.Attempt.Judge(AttemptOutcome.Failed);

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other)) return;
        var level = Session.CurrentSpawnedLevel();
        if (!level.OverSpeed && !FinishPoint)
        {
            FinishPoint = true;
            // Before any reading of the speed the lesson's own limit stands in.
            var limit = level.ClosestSpeedLimit > 0 ? level.ClosestSpeedLimit : level.SpeedLimit;
            // The bay is drawn on the report's map anyway: its events carry no zone of their own.
            Ledger?.Raise(Rule.DontOverSpeed, new Evidence(
                $"never over the limit: top speed {Evidence.Kmh(level.ClosestSpeedKmh)} in a {limit} zone", level.ClosestSpeedKmh, limit)
            {
                Icon = "sign:speed:" + limit,
            });
        }
        if (!level.SeatBeltFastened && !SeatBeltNotFastened)
        {
            SeatBeltNotFastened = true;
            Ledger?.Raise(Rule.SeatBeltNotFastened, new Evidence("belt not fastened at the finish: it was never fastened in this lesson"));
        }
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
            StartEngine.St?.ButtonOn.Object.SetActive(false);
            SeatBelt.SBT?.ButtonON.Object.SetActive(false);
            var total = Ledger?.Total_Level_XPs ?? 0;
            if (total < level.TargetXps) levelfailed();
            else levelcompleted();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        Session.ParkingImage.Object.SetActive(false);
        Session.ParkingImage.FillAmount = 0;
    }
}

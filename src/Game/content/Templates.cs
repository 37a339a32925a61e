using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Content;

/// <summary>Templates of small game objects built from the configuration.</summary>
internal static class Templates
{
    /// <summary>The per-attempt XP ledger with the configured amounts.</summary>
    public static Template XpLedger(XpAmounts xp) => new("XPs_handler", rt =>
    {
        var o = rt.CreateObject("XP Ledger");
        o.PausesWithSimulation = true;
        o.AddComponent<XP_Handler>(h =>
        {
            h.ScaleSpeed = xp.ScaleSpeed;
            h.ChangeLaneXp = xp.ChangeLane;
            h.CarHitXp = xp.CarHit;
            h.EngineOnXp = xp.EngineOn;
            h.SeatBeltXp = xp.SeatBelt;
            h.IndicaterUsedXps = xp.IndicaterUsed;
            h.IndicaterNotUsedXps = xp.IndicaterNotUsed;
            h.StopXps = xp.Stop;
            h.NotStopXps = xp.NotStop;
            h.UTurnXps = xp.UTurn;
            h.NoUTurnXps = xp.NoUTurn;
            h.DoNotEnterXps = xp.DoNotEnter;
            h.DoNotTurnLeftXps = xp.DoNotTurnLeft;
            h.DoNotTurnRightXps = xp.DoNotTurnRight;
            h.OverSpeedXps = xp.OverSpeed;
            h.DontOverSpeedXps = xp.DontOverSpeed;
            h.SeatBeltNotFastenedXps = xp.SeatBeltNotFastened;
        });
        return o;
    });
}

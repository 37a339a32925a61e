using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Content;

/// <summary>Templates of small game objects built from the configuration.</summary>
internal static class Templates
{
    /// <summary>The per-attempt XP ledger with the configured amounts, the attempt's rules, and the recorder of the attempt for its replay.</summary>
    public static Template XpLedger(XpAmounts xp, RuleBook rules) => new("XPs_handler", rt =>
    {
        var o = rt.CreateObject("XP Ledger");
        o.PausesWithSimulation = true;
        o.AddComponent<XP_Handler>(h =>
        {
            h.ScaleSpeed = xp.ScaleSpeed;
            h.Registry = rules.Registry;
            h.SetAmounts(xp.ByEntry);
        });
        o.AddComponent<RuleRunner>(r => r.Book = rules);
        o.AddComponent<Report.AttemptRecorder>();
        return o;
    });
}

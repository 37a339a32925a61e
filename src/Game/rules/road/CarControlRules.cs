using DrivingSchool.Game.Core;

namespace DrivingSchool.Game.Rules;

/// <summary>Start the engine: the first start of an attempt scores (the lesson notes it when the button starts it).</summary>
public sealed class EngineRule : RoadRule
{
    public static readonly RuleInfo EngineOn = new(Rule.EngineOn, "engineOn", "Started the engine", "icon:engine", null, null, "started the engine");

    private bool _scored;

    public override IReadOnlyList<RuleInfo> Raises => [EngineOn];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (_scored || drive.Level is not { EngineStartedWithBelt: { } belted }) return;
        _scored = true;
        ledger.Raise(EngineOn, new Evidence($"started the engine{(belted ? " with the belt fastened" : "")}"));
    }

    /// <summary>Until the player has started an engine once: the key that starts it, while this one is off.</summary>
    public override RuleHint? Hint(HintContext context) =>
        context.Level.EngineRunning ? null : new RuleHint(Learned.Engine, BeforeDriving: true);
}

/// <summary>
/// Wear the belt: the first fastening of an attempt scores, and reaching the finish without ever fastening it costs.
/// </summary>
public sealed class SeatBeltRule : RoadRule
{
    public static readonly RuleInfo Fastened = new(Rule.SeatBelt, "seatBelt", "Fastened the belt", "icon:seatbelt", null, null, "fastened the seat belt");

    public static readonly RuleInfo NotFastened = new(Rule.SeatBeltNotFastened, "seatBeltNotFastened", "Belt not fastened at the finish",
        "icon:seatbelt", null, null, "belt not fastened at the finish");

    private bool _scored;

    public override IReadOnlyList<RuleInfo> Raises => [Fastened, NotFastened];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (drive.Level is not { } level) return;
        if (!_scored && level.BeltFastenedAtKmh is { } speed)
        {
            _scored = true;
            ledger.Raise(Fastened, new Evidence(speed < 0.5f
                ? "fastened the seat belt standing still"
                : $"fastened the seat belt while driving at {Evidence.Kmh(speed)}"));
        }
        foreach (var zone in drive.Zones)
        {
            if (zone is not FinishPointScript bay || !drive.Stays(bay) || level.SeatBeltFastened || bay.SeatBeltNotFastened) continue;
            bay.SeatBeltNotFastened = true;
            // The bay is drawn on the report's map anyway: its events carry no zone of their own.
            ledger.Raise(NotFastened, new Evidence("belt not fastened at the finish: it was never fastened in this lesson"));
        }
    }

    /// <summary>Until the player has fastened a belt once: the key that fastens it, while this one is open.</summary>
    public override RuleHint? Hint(HintContext context) =>
        context.Level.SeatBeltFastened ? null : new RuleHint(Learned.SeatBelt, BeforeDriving: true);
}

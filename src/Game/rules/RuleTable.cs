namespace DrivingSchool.Game.Rules;

/// <summary>The rules of the road the ledger scores, in the order it applies them within a frame.</summary>
public enum Rule
{
    ChangeLane,
    CarHit,
    EngineOn,
    SeatBelt,
    IndicatorUsed,
    IndicatorNotUsed,
    Stop,
    NotStop,
    UTurn,
    NoUTurn,
    DoNotEnter,
    DoNotTurnLeft,
    DoNotTurnRight,
    OverSpeed,
    DontOverSpeed,
    SeatBeltNotFastened,
}

/// <summary>
/// What the game knows of one rule: the key of its XP amount in the configuration, the name a player reads, the
/// icon that stands for it, the quantity the rule measures when it decides (null where it decides on an
/// event alone, such as fastening the belt), and the evidence line it gives when it has nothing measured to add.
/// </summary>
public sealed record RuleInfo(Rule Rule, string ConfigKey, string Name, string Icon, string? Quantity, string? Unit, string Evidence)
{
    /// <summary>The rule's name in lesson reports: "notStop", "indicatorUsed".</summary>
    public string ReportKey { get; } = System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(Rule.ToString());
}

/// <summary>The one table of the rules: configuration, ledger, pop-ups and the lesson report all read it.</summary>
public static class RuleTable
{
    public static IReadOnlyList<RuleInfo> All { get; } =
    [
        new(Rule.ChangeLane, "changeLane", "Changed lanes", "icon:arrow-right", null, null, "changed lanes in the lane-change stretch"),
        new(Rule.CarHit, "carHit", "Hit something", "icon:hazard", "impact speed", "km/h", "hit something hard enough to count"),
        new(Rule.EngineOn, "engineOn", "Started the engine", "icon:engine", null, null, "started the engine"),
        new(Rule.SeatBelt, "seatBelt", "Fastened the belt", "icon:seatbelt", null, null, "fastened the seat belt"),
        new(Rule.IndicatorUsed, "indicaterUsed", "Signalled the turn", "icon:indicator-left", null, null, "signalled the turn"),
        new(Rule.IndicatorNotUsed, "indicaterNotUsed", "No signal", "icon:indicator-left", null, null, "no indicator for the turn"),
        new(Rule.Stop, "stop", "Stopped at the stop line", "sign:stop", "lowest speed", "km/h", "stopped at the stop line"),
        new(Rule.NotStop, "notStop", "Ran the stop sign", "sign:stop", "lowest speed", "km/h", "did not stop at the stop line"),
        new(Rule.UTurn, "uTurn", "U-turn where allowed", "sign:uturn", null, null, "turned where a U-turn is allowed"),
        new(Rule.NoUTurn, "noUTurn", "Forbidden U-turn", "sign:nouturn", null, null, "made a U-turn where U-turns are forbidden"),
        new(Rule.DoNotEnter, "doNotEnter", "Entered a no-entry street", "sign:noentry", null, null, "drove into a no-entry street"),
        new(Rule.DoNotTurnLeft, "doNotTurnLeft", "Forbidden left turn", "sign:noleft", null, null, "turned left where left turns are forbidden"),
        new(Rule.DoNotTurnRight, "doNotTurnRight", "Forbidden right turn", "sign:noright", null, null, "turned right where right turns are forbidden"),
        new(Rule.OverSpeed, "overSpeed", "Over the speed limit", "sign:speed:50", "speed", "km/h", "went over the speed limit"),
        new(Rule.DontOverSpeed, "dontOverSpeed", "Kept to the speed limit", "sign:speed:50", "top speed", "km/h", "kept to the speed limit all the way"),
        new(Rule.SeatBeltNotFastened, "seatBeltNotFastened", "Belt not fastened at the finish", "icon:seatbelt", null, null, "belt not fastened at the finish"),
    ];

    public static int Count => All.Count;

    public static RuleInfo Of(Rule rule) => All[(int)rule];

    /// <summary>The rule whose XP amount is configured under <paramref name="key"/>, or null.</summary>
    public static RuleInfo? ByConfigKey(string key)
    {
        foreach (var r in All)
            if (r.ConfigKey == key) return r;
        return null;
    }
}

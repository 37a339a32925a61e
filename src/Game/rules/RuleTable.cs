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
/// What the game knows of one ledger entry a rule raises: its name in lesson reports, the key of its XP amount in
/// the configuration, the name a player reads, the icon that stands for it, the quantity the rule measures when it
/// decides (null where it decides on an event alone, such as fastening the belt), and the evidence line it gives
/// when it has nothing measured to add. The game's own entries are named by <see cref="Rules.Rule"/> as well.
/// </summary>
public sealed record RuleInfo(string ReportKey, string ConfigKey, string Name, string Icon, string? Quantity, string? Unit, string Evidence)
{
    /// <summary>One of the game's own entries; its report name is the <see cref="Rules.Rule"/>'s name in camel case ("notStop").</summary>
    public RuleInfo(Rule rule, string configKey, string name, string icon, string? quantity, string? unit, string evidence)
        : this(System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(rule.ToString()), configKey, name, icon, quantity, unit, evidence) =>
        Rule = rule;

    /// <summary>The game's own name of the entry, or null for a rule added to the registry from outside.</summary>
    public Rule? Rule { get; }
}

/// <summary>The entries of the game's own rules in <see cref="Rules.Rule"/>'s order: configuration, ledger, pop-ups and the lesson report read it.</summary>
public static class RuleTable
{
    public static IReadOnlyList<RuleInfo> All => RuleRegistry.Shipped.Entries;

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

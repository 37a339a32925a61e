namespace DrivingSchool.Game.Rules;

/// <summary>
/// The rules a game plays by: each rule class once, made afresh for every attempt. The game's own rules take their
/// amounts from the configuration (<c>game.json</c>'s "xp" under each entry's config key); a rule added with
/// <see cref="With{T}"/> brings its amounts with it. Immutable: <see cref="With{T}"/> gives a new registry, so the
/// shipped one is shared safely by every game in the process.
/// </summary>
public sealed class RuleRegistry
{
    private readonly (Func<RoadRule> Make, RoadRule Prototype)[] _rules;

    private RuleRegistry((Func<RoadRule>, RoadRule)[] rules, IReadOnlyDictionary<RuleInfo, int> amounts)
    {
        Amounts = amounts;
        var own = rules.SelectMany(r => r.Item2.Raises).Where(i => i.Rule != null).OrderBy(i => (int)i.Rule!.Value);
        var added = rules.SelectMany(r => r.Item2.Raises).Where(i => i.Rule == null);
        Entries = [.. own, .. added];
        if (Entries.Select(e => e.ReportKey).Distinct().Count() != Entries.Count || Entries.Select(e => e.ConfigKey).Distinct().Count() != Entries.Count)
            throw new InvalidOperationException("Two rule entries share a report name or a config key.");
        ZoneKinds = [.. rules.SelectMany(r => r.Item2.Zones)];
        CarefulActions = [.. rules.SelectMany(r => r.Item2.CarefulActions)];
        // Rules observe and hint in the order of their first entry: the game's own in Rule's order, then those added.
        var entries = Entries;
        _rules = [.. rules.OrderBy(r => r.Item2.Raises.Min(info => IndexIn(entries, info)))];
    }

    /// <summary>
    /// The game's own rules: every concrete <see cref="RoadRule"/> of the game's assembly. The first ones are listed
    /// so that the zone kinds and route actions a level file may name keep the order the loader has always listed
    /// them in; a rule class added to the game is found by itself and comes after them, by name.
    /// </summary>
    public static RuleRegistry Shipped { get; } = new(Discover(
    [
        typeof(StopRule), typeof(IndicatorRule), typeof(LaneChangeRule), typeof(UTurnRule), typeof(NoUTurnRule), typeof(NoEntryRule),
        typeof(NoLeftTurnRule), typeof(NoRightTurnRule), typeof(CollisionRule), typeof(EngineRule), typeof(SeatBeltRule), typeof(SpeedLimitRule),
    ]), new Dictionary<RuleInfo, int>());

    private static (Func<RoadRule>, RoadRule)[] Discover(Type[] first)
    {
        var found = typeof(RoadRule).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(RoadRule)) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null)
            .ToArray();
        return [.. first.Concat(found.Except(first).OrderBy(t => t.FullName, StringComparer.Ordinal)).Select(Of)];
    }

    private static (Func<RoadRule>, RoadRule) Of(Type type)
    {
        var make = () => (RoadRule)Activator.CreateInstance(type)!;
        return (make, make());
    }

    private static (Func<RoadRule>, RoadRule) Of<T>() where T : RoadRule, new() => (static () => new T(), new T());

    /// <summary>This registry and one rule more, with the amount of each entry it raises (by config key).</summary>
    public RuleRegistry With<T>(IReadOnlyDictionary<string, int> amounts) where T : RoadRule, new()
    {
        var rule = Of<T>();
        var own = new Dictionary<RuleInfo, int>(Amounts);
        foreach (var info in rule.Item2.Raises)
            own[info] = amounts.TryGetValue(info.ConfigKey, out var a)
                ? a : throw new ArgumentException($"No amount for the rule entry '{info.ConfigKey}'.", nameof(amounts));
        return new RuleRegistry([.. _rules, rule], own);
    }

    /// <summary>Every entry the rules raise: the game's own in <see cref="Rule"/>'s order, then those added, in order.</summary>
    public IReadOnlyList<RuleInfo> Entries { get; }

    /// <summary>The amounts that came with added rules (the game's own are configured).</summary>
    public IReadOnlyDictionary<RuleInfo, int> Amounts { get; }

    /// <summary>The zones the rules let a level place.</summary>
    public IReadOnlyList<RuleZoneKind> ZoneKinds { get; }

    /// <summary>What a careful driver does for each rule, by the action a route names.</summary>
    public IReadOnlyList<CarefulAction> CarefulActions { get; }

    /// <summary>A careful action by its name, or null.</summary>
    public CarefulAction? Action(string name)
    {
        foreach (var a in CarefulActions)
            if (a.Name == name) return a;
        return null;
    }

    /// <summary>Fresh rules for one attempt, in the registry's order.</summary>
    public RoadRule[] Create() => [.. _rules.Select(r => r.Make())];

    public int IndexOf(RuleInfo info) => info.Rule is { } rule ? (int)rule : IndexIn(Entries, info);

    private static int IndexIn(IReadOnlyList<RuleInfo> entries, RuleInfo info)
    {
        for (var i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i], info)) return i;
        throw new ArgumentException($"The rule entry '{info.ReportKey}' is not in this game's registry.", nameof(info));
    }
}

using System.Globalization;
using System.Collections;
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The XP ledger of one attempt. Rule sources only raise flags, each with the evidence the rule saw when it decided;
/// once per frame the ledger applies every raised flag in a fixed order, adds its amount to the total, keeps the
/// change with its cause in <see cref="Entries"/> and shows it in a pop-up. Every change of the total is an entry,
/// so the entries' amounts always add up to the total.
/// </summary>
public sealed class XP_Handler : Behaviour
{
    private readonly LedgerEntry?[] _raised = new LedgerEntry?[RuleTable.Count];
    private readonly int[] _amounts = new int[RuleTable.Count];
    private readonly List<LedgerEntry> _entries = new();
    private readonly Queue<LedgerEntry> _waiting = new();
    private int _total;
    private long _startStep;

    /// <summary>
    /// The attempt's running total. The ledger adds the rules' amounts itself; a write from outside (the double-XP
    /// reward doubles it in place) is kept as an entry of its own, so the entries still add up.
    /// </summary>
    public int Total_Level_XPs
    {
        get => _total;
        set
        {
            var change = unchecked(value - _total);
            if (change == 0) return;
            Record(NewEntry(null, "correction", "Correction", "", new Evidence($"total set to {value} XP")), change, popup: false);
        }
    }

    /// <summary>Every change of the total so far, in the order applied.</summary>
    public IReadOnlyList<LedgerEntry> Entries => _entries;

    // The rules' flags and signed amounts (rewards positive, penalties negative) under their familiar names; each
    // is a view of the ledger's table, indexed by the rule. Setting a flag this way raises it with the rule's
    // plain evidence; the game's rule sources raise theirs with what they measured.
    public bool ChangeLane { get => IsRaised(Rule.ChangeLane); set => SetRaised(Rule.ChangeLane, value); }
    public bool CarHit { get => IsRaised(Rule.CarHit); set => SetRaised(Rule.CarHit, value); }
    public bool Engine { get => IsRaised(Rule.EngineOn); set => SetRaised(Rule.EngineOn, value); }
    public bool SeatBelt { get => IsRaised(Rule.SeatBelt); set => SetRaised(Rule.SeatBelt, value); }
    public bool IndicaterUsed { get => IsRaised(Rule.IndicatorUsed); set => SetRaised(Rule.IndicatorUsed, value); }
    public bool IndicaterNotUsed { get => IsRaised(Rule.IndicatorNotUsed); set => SetRaised(Rule.IndicatorNotUsed, value); }
    public bool StopAtSign { get => IsRaised(Rule.Stop); set => SetRaised(Rule.Stop, value); }
    public bool NotStopAtSign { get => IsRaised(Rule.NotStop); set => SetRaised(Rule.NotStop, value); }
    public bool UTurn { get => IsRaised(Rule.UTurn); set => SetRaised(Rule.UTurn, value); }
    public bool NotUTurn { get => IsRaised(Rule.NoUTurn); set => SetRaised(Rule.NoUTurn, value); }
    public bool DoNotEnter { get => IsRaised(Rule.DoNotEnter); set => SetRaised(Rule.DoNotEnter, value); }
    public bool DoNotTurnLeft { get => IsRaised(Rule.DoNotTurnLeft); set => SetRaised(Rule.DoNotTurnLeft, value); }
    public bool DoNotTurnRight { get => IsRaised(Rule.DoNotTurnRight); set => SetRaised(Rule.DoNotTurnRight, value); }
    public bool OverSpeed { get => IsRaised(Rule.OverSpeed); set => SetRaised(Rule.OverSpeed, value); }
    public bool DontOverSpeed { get => IsRaised(Rule.DontOverSpeed); set => SetRaised(Rule.DontOverSpeed, value); }
    public bool SeatBeltNotFastened { get => IsRaised(Rule.SeatBeltNotFastened); set => SetRaised(Rule.SeatBeltNotFastened, value); }

    public int ChangeLaneXp { get => AmountOf(Rule.ChangeLane); set => _amounts[(int)Rule.ChangeLane] = value; }
    public int CarHitXp { get => AmountOf(Rule.CarHit); set => _amounts[(int)Rule.CarHit] = value; }
    public int EngineOnXp { get => AmountOf(Rule.EngineOn); set => _amounts[(int)Rule.EngineOn] = value; }
    public int SeatBeltXp { get => AmountOf(Rule.SeatBelt); set => _amounts[(int)Rule.SeatBelt] = value; }
    public int IndicaterUsedXps { get => AmountOf(Rule.IndicatorUsed); set => _amounts[(int)Rule.IndicatorUsed] = value; }
    public int IndicaterNotUsedXps { get => AmountOf(Rule.IndicatorNotUsed); set => _amounts[(int)Rule.IndicatorNotUsed] = value; }
    public int StopXps { get => AmountOf(Rule.Stop); set => _amounts[(int)Rule.Stop] = value; }
    public int NotStopXps { get => AmountOf(Rule.NotStop); set => _amounts[(int)Rule.NotStop] = value; }
    public int UTurnXps { get => AmountOf(Rule.UTurn); set => _amounts[(int)Rule.UTurn] = value; }
    public int NoUTurnXps { get => AmountOf(Rule.NoUTurn); set => _amounts[(int)Rule.NoUTurn] = value; }
    public int DoNotEnterXps { get => AmountOf(Rule.DoNotEnter); set => _amounts[(int)Rule.DoNotEnter] = value; }
    public int DoNotTurnLeftXps { get => AmountOf(Rule.DoNotTurnLeft); set => _amounts[(int)Rule.DoNotTurnLeft] = value; }
    public int DoNotTurnRightXps { get => AmountOf(Rule.DoNotTurnRight); set => _amounts[(int)Rule.DoNotTurnRight] = value; }
    public int OverSpeedXps { get => AmountOf(Rule.OverSpeed); set => _amounts[(int)Rule.OverSpeed] = value; }
    public int DontOverSpeedXps { get => AmountOf(Rule.DontOverSpeed); set => _amounts[(int)Rule.DontOverSpeed] = value; }
    public int SeatBeltNotFastenedXps { get => AmountOf(Rule.SeatBeltNotFastened); set => _amounts[(int)Rule.SeatBeltNotFastened] = value; }

    /// <summary>Seconds the pop-up takes to grow and to shrink.</summary>
    public float ScaleSpeed = 0.4f;

    public bool IsRaised(Rule rule) => _raised[(int)rule] != null;

    public int AmountOf(Rule rule) => _amounts[(int)rule];

    /// <summary>Seconds into the attempt, counted in physics steps of the lesson's clock since the ledger was made.</summary>
    public double AttemptTime => (Runtime.Simulation.Clock.FixedStepCount - _startStep) * (double)Platform.Time.FrameClock.FixedDeltaTime;

    /// <summary>The physics step the attempt started at (the recorder counts from the same one).</summary>
    public long StartStep => _startStep;

    /// <summary>
    /// Raises a rule's flag with what the rule saw: the ledger applies it in this frame's pass. The car's place
    /// (or <paramref name="at"/>) and the time are taken now. A flag already raised and not yet applied keeps its
    /// first cause; the entry returned is the one that will be applied, so a rule may refine its evidence.
    /// </summary>
    public LedgerEntry Raise(Rule rule, Evidence? evidence = null, Vector2? at = null)
    {
        if (_raised[(int)rule] is { } pending) return pending;
        var info = RuleTable.Of(rule);
        var entry = NewEntry(rule, info.ReportKey, info.Name, evidence?.Icon ?? info.Icon, evidence ?? new Evidence(info.Evidence), at);
        _raised[(int)rule] = entry;
        return entry;
    }

    private void SetRaised(Rule rule, bool raised)
    {
        if (raised) Raise(rule);
        else _raised[(int)rule] = null;
    }

    private LedgerEntry NewEntry(Rule? rule, string key, string name, string icon, Evidence evidence, Vector2? at = null)
    {
        var car = Runtime.Vehicles.ActivePlayer;
        var position = at ?? (car == null ? Vector2.Zero : new Vector2(car.Transform.Position.X, car.Transform.Position.Z));
        return new LedgerEntry(rule, key, name, icon, IsAlive ? AttemptTime : 0, position, evidence);
    }

    private bool IsAlive => Object.IsAlive;

    /// <summary>Sets every rule's amount from the configured amounts.</summary>
    public void SetAmounts(IReadOnlyDictionary<Rule, int> amounts)
    {
        foreach (var (rule, amount) in amounts) _amounts[(int)rule] = amount;
    }

    protected override void Awake() => _startStep = Runtime.Simulation.Clock.FixedStepCount;

    protected override void OnEnable() => MenuHandler.menuHandler!.XP_Handler = this;

    protected override void Start()
    {
        Hud.TotalXpText.Text = Total_Level_XPs.ToString(CultureInfo.InvariantCulture);
        // Pop-ups of an attempt left half-way do not carry over into this one.
        Hud.XpPopups.Clear();
    }

    private GameplayHandler Hud => MenuHandler.menuHandler!.gameplayHandler!;

    /// <summary>Applies every raised flag in the table's order, once each.</summary>
    protected override void Update()
    {
        for (var i = 0; i < _raised.Length; i++)
        {
            if (_raised[i] is not { } entry) continue;
            _raised[i] = null;
            Record(entry, _amounts[i]);
        }
    }

    /// <summary>Applies an amount that no rule raised (kept as an entry without a rule) and shows it.</summary>
    public void Show_XPs(int XP) => Record(NewEntry(null, "xp", "", "", new Evidence("XP added")), XP);

    /// <summary>Doubles the total in place (the double-XP reward), kept as an entry of the amount it adds.</summary>
    public LedgerEntry DoubleTotal()
    {
        var before = _total;
        var after = unchecked(before * 2);
        var entry = NewEntry(null, "doubleXp", "Double XP", "icon:coin",
            new Evidence($"rewarded video watched: {before} XP doubled to {after} XP"));
        Record(entry, unchecked(after - before), popup: false);
        return entry;
    }

    private void Record(LedgerEntry entry, int amount, bool popup = true)
    {
        entry.Amount = amount;
        entry.Applied = true;
        _total = unchecked(_total + amount);
        _entries.Add(entry);
        if (popup) Pop(entry);
    }

    private void Pop(LedgerEntry entry)
    {
        if (Hud.XpPopups.Take(entry) is not { } slot)
        {
            // Every pop-up is showing: this one follows as soon as one has gone.
            _waiting.Enqueue(entry);
            return;
        }
        Runtime.Tweens.ScaleTo(slot.Root.Transform, Vector3.One, ScaleSpeed);
        StartRoutine(ScaleUp(slot));
    }

    /// <summary>Ends one pop-up: it holds, shrinks, and the total label catches up; then its place is free again.</summary>
    public IEnumerator ScaleUp(XpPopup slot)
    {
        yield return Wait.Seconds(ScaleSpeed + 1.0f);
        Runtime.Tweens.ScaleTo(slot.Root.Transform, Vector3.Zero, ScaleSpeed);
        Hud.TotalXpText.Text = Total_Level_XPs.ToString(CultureInfo.InvariantCulture);
        yield return Wait.Seconds(ScaleSpeed);
        Hud.XpPopups.Release(slot);
        if (_waiting.Count > 0) Pop(_waiting.Dequeue());
    }
}

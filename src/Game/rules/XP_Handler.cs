using System.Globalization;
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The XP ledger of one attempt. Rules (see <see cref="RoadRule"/>) only raise flags, each with the evidence the rule saw when it decided;
/// once per frame the ledger applies every raised flag in a fixed order, adds its amount to the total, keeps the
/// change with its cause in <see cref="Entries"/> and shows it in a pop-up. Every change of the total is an entry,
/// so the entries' amounts always add up to the total.
/// </summary>
public sealed class XP_Handler : Behaviour
{
    private RuleRegistry _registry = null!;
    private LedgerEntry?[] _raised = [];
    private int[] _amounts = [];
    private Evidence[] _plainEvidence = [];
    // Room for a long attempt's entries, so the ledger does not grow while the car is driven.
    private readonly List<LedgerEntry> _entries = new(64);
    private readonly Queue<LedgerEntry> _waiting = new();

    // The pop-ups on screen and where each is in its life (see ScaleUp): held since a time, or shrinking since one.
    private readonly List<ShownPopup> _shown = new(8);
    private string?[] _popupTexts = [];
    private int[] _popupTextAmounts = [];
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

    /// <summary>
    /// The entries this ledger scores (set when it is made, before it wakes): one flag and one signed amount each
    /// (rewards positive, penalties negative), applied in the registry's order.
    /// </summary>
    public RuleRegistry Registry
    {
        get => _registry;
        set
        {
            _registry = value;
            var n = value.Entries.Count;
            _raised = new LedgerEntry?[n];
            _amounts = new int[n];
            _popupTexts = new string?[n];
            _popupTextAmounts = new int[n];
            // A rule raised without a measurement says what its info says; evidence never changes once made, so one
            // per entry is shared by all its raises.
            _plainEvidence = [.. value.Entries.Select(e => new Evidence(e.Evidence))];
            foreach (var (info, amount) in value.Amounts) _amounts[value.IndexOf(info)] = amount;
        }
    }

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
    public LedgerEntry Raise(Rule rule, Evidence? evidence = null, Vector2? at = null) => Raise(RuleTable.Of(rule), evidence, at);

    /// <inheritdoc cref="Raise(Rule, Evidence?, Vector2?)"/>
    public LedgerEntry Raise(RuleInfo info, Evidence? evidence = null, Vector2? at = null)
    {
        var i = _registry.IndexOf(info);
        if (_raised[i] is { } pending) return pending;
        var entry = NewEntry(info, info.ReportKey, info.Name, evidence?.Icon ?? info.Icon, evidence ?? _plainEvidence[i], at);
        _raised[i] = entry;
        return entry;
    }

    private LedgerEntry NewEntry(RuleInfo? rule, string key, string name, string icon, Evidence evidence, Vector2? at = null)
    {
        var car = Runtime.Vehicles.ActivePlayer;
        var position = at ?? (car == null ? Vector2.Zero : new Vector2(car.Transform.Position.X, car.Transform.Position.Z));
        return new LedgerEntry(rule, key, name, icon, IsAlive ? AttemptTime : 0, position, evidence);
    }

    private bool IsAlive => Object.IsAlive;

    /// <summary>Sets the amounts of the entries given (the configured ones of the game's own rules).</summary>
    public void SetAmounts(IReadOnlyDictionary<RuleInfo, int> amounts)
    {
        foreach (var (info, amount) in amounts) _amounts[_registry.IndexOf(info)] = amount;
    }

    protected override void Awake() => _startStep = Runtime.Simulation.Clock.FixedStepCount;

    protected override void OnEnable() => Runtime.Services.MenuHandler!.XP_Handler = this;

    protected override void Start()
    {
        Hud.TotalXpText.Text = Total_Level_XPs.ToString(CultureInfo.InvariantCulture);
        // Pop-ups of an attempt left half-way do not carry over into this one.
        Hud.XpPopups.Clear();
        // Every rule's line is made before the drive, not the first time the rule fires on the road.
        for (var i = 0; i < _amounts.Length; i++) MakePopupText(i, _amounts[i]);
    }

    private GameplayHandler Hud => Runtime.Services.MenuHandler!.gameplayHandler!;

    /// <summary>Applies every raised flag in the table's order, once each, then moves the pop-ups on.</summary>
    protected override void Update()
    {
        for (var i = 0; i < _raised.Length; i++)
        {
            if (_raised[i] is not { } entry) continue;
            _raised[i] = null;
            Record(entry, _amounts[i]);
        }
        StepPopups();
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
        // A change without a pop-up (the double-XP reward) has no shrink to bring the HUD's total up to date, and
        // the HUD stands behind the result screen that reads the new total.
        else if (Runtime.Services.MenuHandler?.gameplayHandler is { } hud) hud.TotalXpText.Text = _total.ToString(CultureInfo.InvariantCulture);
    }

    private void Pop(LedgerEntry entry)
    {
        if (Hud.XpPopups.Take(entry, PopupText(entry)) is not { } slot)
        {
            // Every pop-up is showing: this one follows as soon as one has gone.
            _waiting.Enqueue(entry);
            return;
        }
        Runtime.Tweens.ScaleTo(slot.Root.Transform, Vector3.One, ScaleSpeed);
        _shown.Add(new ShownPopup(slot, Clock.Time, Shrinking: false));
    }

    private void StepPopups()
    {
        var now = Clock.Time;
        for (var i = 0; i < _shown.Count; i++)
        {
            var popup = _shown[i];
            if (!ScaleUp(ref popup, now))
            {
                _shown[i] = popup;
                continue;
            }
            _shown.RemoveAt(i--);
            if (_waiting.Count > 0) Pop(_waiting.Dequeue());
        }
    }

    /// <summary>
    /// Ends one pop-up, a step each frame on the ledger's clock: it holds <see cref="ScaleSpeed"/> + 1 s after it
    /// was shown, then shrinks over <see cref="ScaleSpeed"/> while the total label catches up, then gives its place
    /// back (true once it has). Stepped here rather than as a routine of its own, so a rule event starts nothing
    /// that becomes garbage mid-drive.
    /// </summary>
    private bool ScaleUp(ref ShownPopup popup, double now)
    {
        if (!popup.Shrinking)
        {
            if (now < popup.Since + ScaleSpeed + 1.0 - 1e-9) return false;
            Runtime.Tweens.ScaleTo(popup.Slot.Root.Transform, Vector3.Zero, ScaleSpeed);
            Hud.TotalXpText.Text = Total_Level_XPs.ToString(CultureInfo.InvariantCulture);
            popup = popup with { Since = now, Shrinking = true };
            return false;
        }
        if (now < popup.Since + ScaleSpeed - 1e-9) return false;
        Hud.XpPopups.Release(popup.Slot);
        return true;
    }

    /// <summary>The pop-up's line, made once per rule and amount: a rule's pop-up reads the same every time it fires.</summary>
    private string PopupText(LedgerEntry entry)
    {
        if (entry.Info is not { } info) return entry.PopupText;
        var i = _registry.IndexOf(info);
        if (_popupTexts[i] == null || _popupTextAmounts[i] != entry.Amount) MakePopupText(i, entry.Amount);
        return _popupTexts[i]!;
    }

    private void MakePopupText(int i, int amount)
    {
        _popupTexts[i] = LedgerEntry.PopupLine(_registry.Entries[i].Name, amount);
        _popupTextAmounts[i] = amount;
    }

    private readonly record struct ShownPopup(XpPopup Slot, double Since, bool Shrinking);
}

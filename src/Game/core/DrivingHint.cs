using System.Numerics;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>
/// A small line on the heads-up display naming the key for what the lesson expects next (start the engine, fasten
/// the belt, drive off, signal before a turn, stop at a stop line), or a rule's own line (wait at a red light, keep
/// the gap), shown until the player has done it once (<see cref="RoadRule.Done"/> for a rule's).
/// </summary>
public sealed class DrivingHint : Behaviour
{
    /// <summary>How far ahead a turn or a stop line is hinted at, metres.</summary>
    public const float Ahead = HintContext.Ahead;

    public Label Text = null!;
    public SceneObject Box = null!;

    /// <summary>The hint showing, or none.</summary>
    public Learned Showing { get; private set; }

    // The turns and stop lines of the lesson on the road, gathered again only when the level or its components
    // change rather than by walking the level every frame.
    private SceneObject? _zonesOf;
    private long _zonesAt = -1;
    private readonly List<RuleZone> _zones = new(32);
    private readonly HintContext _context = new();

    /// <summary>The line of a rule's hint that is not a control to learn, while it shows.</summary>
    private string? _ruleText;

    // Whether the car's main beam was on, so that going back to dipped teaches dipping.
    private bool _onMain;

    // Learned while driving and not yet written: the write waits until the drive pauses or ends.
    private bool _unsaved;

    // The hints' texts, made once for the bindings and the kind of controller in use.
    private readonly Dictionary<(Learned, bool Pad), string> _texts = new(2 * Hinted.Length);
    private static readonly Learned[] Hinted =
        [Learned.Engine, Learned.SeatBelt, Learned.Drive, Learned.IndicatorLeft, Learned.IndicatorRight, Learned.Stop, Learned.Wipers, Learned.Headlights, Learned.DipBeam];
    private (DrivingBindings? Of, int Version) _textsFor;

    protected override void Awake()
    {
        var settings = Runtime.Services.Settings;
        _context.HasLearned = what => ControlsGuide.HasDone(settings, what);
    }

    protected override void LateUpdate()
    {
        var next = Next(out var ruleText);
        // The text is looked up while it shows, so a key bound anew or a pad plugged in mid-lesson is named at once.
        if (ruleText != null) Text.Text = ruleText;
        else if (next != Learned.None) Text.Text = HintText(next);
        if (next == Showing && ReferenceEquals(ruleText, _ruleText)) return;
        Showing = next;
        _ruleText = ruleText;
        Box.SetActive(next != Learned.None || ruleText != null);
    }

    protected override void OnDisable() => Save();

    private void Save()
    {
        if (!_unsaved) return;
        _unsaved = false;
        ControlsGuide.SaveLearned(Runtime.Services.Settings);
    }

    private void Learn(Learned what) => _unsaved |= ControlsGuide.LearnWhileDriving(Runtime.Services.Settings, what);

    private string HintText(Learned what)
    {
        var bound = Runtime.Vehicles.Bindings;
        if (_textsFor != (bound, bound.Version))
        {
            // Every hint at once, for keys and for a pad: the first turn or stop line of a lesson then finds its line
            // made, instead of making it while the car is on the move.
            _texts.Clear();
            _textsFor = (bound, bound.Version);
            foreach (var kind in Hinted)
            {
                _texts[(kind, false)] = ControlsGuide.Hint(kind, false, bound);
                _texts[(kind, true)] = ControlsGuide.Hint(kind, true, bound);
            }
        }
        var pad = Runtime.Input.GamepadConnected;
        if (!_texts.TryGetValue((what, pad), out var text)) _texts[(what, pad)] = text = ControlsGuide.Hint(what, pad, bound);
        return text;
    }

    /// <summary>
    /// The hint due now: the rules' hints for the car at rest (the engine, the belt), then driving off, then the
    /// rules' hints on the road in the registry's order. <paramref name="ruleText"/> is a rule's own line, for a hint
    /// that is not a control to learn.
    /// </summary>
    private Learned Next(out string? ruleText)
    {
        ruleText = null;
        var menu = Runtime.Services.MenuHandler;
        var session = menu?.gameplayHandler;
        if (session?.SpawnedLevel is not { IsAlive: true } levelObject || menu!.XP_Handler is not { IsActiveAndEnabled: true } ledger
            || session.Attempt.Stage != AttemptStage.Driving || Object.IsPaused || levelObject.IsPaused)
        {
            Save();
            return Learned.None;
        }
        var level = levelObject.GetComponent<LevelManager>()!;
        var car = Runtime.Vehicles.ActivePlayer;

        // What has been done is learned, wherever it was done.
        if (level.EngineRunning) Learn(Learned.Engine);
        if (level.SeatBeltFastened) Learn(Learned.SeatBelt);
        if (car is { SpeedKmh: > 10f }) Learn(Learned.Drive);
        if (car?.Indicators == IndicatorState.Left) Learn(Learned.IndicatorLeft);
        if (car?.Indicators == IndicatorState.Right) Learn(Learned.IndicatorRight);
        if (car is { Wipers: true }) Learn(Learned.Wipers);
        if (car is { InDark: true, Beams: not HeadlampBeam.Off }) Learn(Learned.Headlights);
        // Dipping is learned the first time main beam goes back to dipped.
        if (car?.Beams == HeadlampBeam.Main) _onMain = true;
        else if (_onMain && car?.Beams == HeadlampBeam.Dipped) Learn(Learned.DipBeam);
        if (!ControlsGuide.HasDone(Runtime.Services.Settings, Learned.Stop) && HasStopped(ledger)) Learn(Learned.Stop);

        if (_zonesOf != levelObject || _zonesAt != Runtime.ComponentsAdded)
        {
            _zonesOf = levelObject;
            _zonesAt = Runtime.ComponentsAdded;
            levelObject.GetComponentsInChildren(_zones);
        }
        _context.Level = level;
        _context.Car = car;
        _context.Zones = new StepList<RuleZone>(_zones);
        var rules = ledger.Object.GetComponent<RuleRunner>()?.Rules ?? [];
        foreach (var rule in rules)
            if (rule.Done is var done and not Learned.None) Learn(done);

        foreach (var rule in rules)
            if (rule.Hint(_context) is { BeforeDriving: true } h && Due(h, out ruleText)) return h.Learned;
        if (car == null) return Learned.None;
        if (!ControlsGuide.HasDone(Runtime.Services.Settings, Learned.Drive)) return level.EngineRunning ? Learned.Drive : Learned.None;
        foreach (var rule in rules)
            if (rule.Hint(_context) is { BeforeDriving: false } h && Due(h, out ruleText)) return h.Learned;
        return Learned.None;
    }

    private bool Due(RuleHint hint, out string? text)
    {
        // A control once learned is not hinted again; a rule's hint of its own shows whenever the rule gives it.
        text = hint.Text;
        return hint.Learned != Learned.None ? !ControlsGuide.HasDone(Runtime.Services.Settings, hint.Learned) : hint.Text != null;
    }

    private static bool HasStopped(XP_Handler ledger)
    {
        var entries = ledger.Entries;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Rule == Rule.Stop) return true;
        return false;
    }
}

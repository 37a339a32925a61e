using System.Numerics;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>
/// A small line on the heads-up display naming the key for what the lesson expects next (start the engine, fasten
/// the belt, drive off, signal before a turn, stop at a stop line), shown until the player has done it once.
/// </summary>
public sealed class DrivingHint : Behaviour
{
    /// <summary>How far ahead a turn or a stop line is hinted at, metres.</summary>
    public const float Ahead = 35f;

    public Label Text = null!;
    public SceneObject Box = null!;

    /// <summary>The hint showing, or none.</summary>
    public Learned Showing { get; private set; }

    // The turns and stop lines of the lesson on the road, gathered again only when the level or its components
    // change rather than by walking the level every frame.
    private SceneObject? _zonesOf;
    private long _zonesAt = -1;
    private readonly List<IndicatorZone> _turns = new(16);
    private readonly List<StopSignXPs> _stops = new(16);

    // Learned while driving and not yet written: the write waits until the drive pauses or ends.
    private bool _unsaved;

    // The hints' texts, made once for the bindings and the kind of controller in use.
    private readonly Dictionary<(Learned, bool Pad), string> _texts = new(2 * Hinted.Length);
    private static readonly Learned[] Hinted =
        [Learned.Engine, Learned.SeatBelt, Learned.Drive, Learned.IndicatorLeft, Learned.IndicatorRight, Learned.Stop];
    private (DrivingBindings? Of, int Version) _textsFor;

    protected override void LateUpdate()
    {
        var next = Next();
        // The text is looked up while it shows, so a key bound anew or a pad plugged in mid-lesson is named at once.
        if (next != Learned.None) Text.Text = HintText(next);
        if (next == Showing) return;
        Showing = next;
        Box.SetActive(next != Learned.None);
    }

    protected override void OnDisable() => Save();

    private void Save()
    {
        if (!_unsaved) return;
        _unsaved = false;
        ControlsGuide.SaveLearned();
    }

    private void Learn(Learned what) => _unsaved |= ControlsGuide.LearnWhileDriving(what);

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

    private Learned Next()
    {
        var menu = MenuHandler.menuHandler;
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
        if (!ControlsGuide.HasDone(Learned.Stop) && HasStopped(ledger)) Learn(Learned.Stop);

        if (!level.EngineRunning && !ControlsGuide.HasDone(Learned.Engine)) return Learned.Engine;
        if (!level.SeatBeltFastened && !ControlsGuide.HasDone(Learned.SeatBelt)) return Learned.SeatBelt;
        if (car == null) return Learned.None;
        if (!ControlsGuide.HasDone(Learned.Drive)) return level.EngineRunning ? Learned.Drive : Learned.None;

        if (_zonesOf != levelObject || _zonesAt != Runtime.ComponentsAdded)
        {
            _zonesOf = levelObject;
            _zonesAt = Runtime.ComponentsAdded;
            levelObject.GetComponentsInChildren(_turns);
            levelObject.GetComponentsInChildren(_stops);
        }
        foreach (var zone in _turns)
        {
            var side = zone.Side == IndicatorState.Left ? Learned.IndicatorLeft : Learned.IndicatorRight;
            if (ControlsGuide.HasDone(side) || car.Indicators == zone.Side || !IsAhead(car, zone.Transform.Position)) continue;
            return side;
        }
        if (!ControlsGuide.HasDone(Learned.Stop))
            foreach (var stop in _stops)
                if (stop.Stay && IsAhead(car, stop.Transform.Position)) return Learned.Stop;
        return Learned.None;
    }

    private static bool HasStopped(XP_Handler ledger)
    {
        var entries = ledger.Entries;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Rule == Rule.Stop) return true;
        return false;
    }

    private static bool IsAhead(VehicleController car, Vector3 point)
    {
        var to = point - car.Transform.Position;
        to.Y = 0;
        var forward = car.Transform.Forward;
        return to.Length() < Ahead && Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), to) > 0;
    }
}

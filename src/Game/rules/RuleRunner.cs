using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The rules of one game: its registry, the hits the vehicles reported in the current step, and the attempt whose
/// rules run now. Made at boot for its runtime; its stage "rules" runs right after each physics step.
/// </summary>
public sealed class RuleBook
{
    public const string Stage = "rules";

    internal readonly List<VehicleHit> Hits = new(8);

    public RuleBook(RuleRegistry registry) => Registry = registry;

    public RuleRegistry Registry { get; }

    /// <summary>The game's configuration, which some rules read their thresholds from (set at boot).</summary>
    public GameConfig Config { get; set; } = new();

    /// <summary>The attempt whose rules run, or null between attempts.</summary>
    public RuleRunner? Current { get; internal set; }

    /// <summary>Runs the rules after every physics step and hears the vehicles' hits on <paramref name="runtime"/>.</summary>
    public void Install(Runtime runtime)
    {
        runtime.AfterEachStep.Add(Stage, Step);
        runtime.Vehicles.Collided = OnVehicleCollision;
    }

    private void OnVehicleCollision(VehicleController vehicle, Collision collision)
    {
        if (collision.Contacts.Count == 0) return;
        Hits.Add(new VehicleHit(vehicle, collision.Other, collision.OtherLayer, collision.RelativeVelocity.Length(), vehicle.Transform.Position));
    }

    private void Step()
    {
        try
        {
            if (Current is { } runner && runner.Object.IsAlive) runner.Step();
        }
        finally
        {
            Hits.Clear();
        }
    }
}

/// <summary>
/// Runs one attempt's rules, once per physics step: fills the drive's snapshot from the car, the lesson and the
/// zones, then lets every rule observe it and raise on this attempt's ledger. Lives on the ledger's object.
/// </summary>
public sealed class RuleRunner : Behaviour
{
    private readonly List<RuleZone> _zones = new(32);
    private readonly List<TrafficLight> _lights = new(16);
    private readonly List<Content.World.PedestrianCrossing> _crossings = new(4);
    private long _zonesAt = -1;

    public RuleBook Book = null!;

    private RoadRule[] _all = [];
    private LevelManager? _level;

    /// <summary>
    /// The lesson the attempt drives (set by the session when it makes the ledger): the rules that need turning on
    /// run from then if its file names them.
    /// </summary>
    public LevelManager? Level
    {
        get => _level;
        set
        {
            _level = value;
            var names = value?.Object.GetComponent<LevelInfo>()?.File.Rules ?? [];
            Rules = [.. _all.Where(r => !r.NeedsTurningOn || r.Raises.Any(i => names.Contains(i.ReportKey)))];
        }
    }

    /// <summary>The rules this attempt runs: every rule of the game, but those that need turning on only when the lesson turns them on.</summary>
    public RoadRule[] Rules { get; private set; } = [];

    /// <summary>The snapshot of the last step.</summary>
    public DriveSnapshot Drive { get; } = new();

    private XP_Handler _ledger = null!;

    protected override void Awake()
    {
        _ledger = Object.GetRequiredComponent<XP_Handler>();
        _all = Book.Registry.Create();
        foreach (var rule in _all) rule.Configure(Book.Config);
        Rules = [.. _all.Where(r => !r.NeedsTurningOn)];
    }

    protected override void OnEnable() => Book.Current = this;

    protected override void OnDisable()
    {
        if (Book.Current == this) Book.Current = null;
    }

    internal void Step()
    {
        Fill();
        foreach (var rule in Rules) rule.Observe(Drive, _ledger);
    }

    private void Fill()
    {
        var d = Drive;
        d.Step = Runtime.Simulation.Clock.FixedStepCount;
        d.Time = Clock.Time;
        var car = Runtime.Vehicles.ActivePlayer;
        d.Car = car;
        d.Level = Level != null && Level.Object.IsAlive ? Level : null;
        if (car != null)
        {
            d.Position = car.Transform.Position;
            var f = car.Transform.Forward;
            d.Heading = MathF.Atan2(f.X, f.Z);
            d.Indicators = car.Indicators;
            d.Gear = car.CurrentGear;
            d.EngineRunning = car.EngineRunning;
        }
        else
        {
            d.Indicators = IndicatorState.Off;
            d.EngineRunning = false;
        }
        d.SpeedKmh = Runtime.Vehicles.Dashboard?.SpeedKmh;
        d.BeltFastened = Runtime.Vehicles.Controls?.SeatBeltfastened ?? false;
        d.Wipers = car?.Wipers ?? false;
        d.Rain = d.Level?.Rain ?? false;

        if (_zonesAt != Runtime.ComponentsAdded)
        {
            _zonesAt = Runtime.ComponentsAdded;
            _zones.Clear();
            foreach (var z in Runtime.FindAll<RuleZone>()) _zones.Add(z);
            _lights.Clear();
            foreach (var l in Runtime.FindAll<TrafficLight>()) _lights.Add(l);
            _crossings.Clear();
            foreach (var c in Runtime.FindAll<Content.World.PedestrianCrossing>()) _crossings.Add(c);
        }
        d.LightList.Clear();
        foreach (var light in _lights)
            if (light.Object.IsAlive) d.LightList.Add(light);
        d.InsideList.Clear();
        d.EnteredList.Clear();
        d.LeftList.Clear();
        foreach (var zone in _zones)
        {
            if (!zone.Object.IsAlive) continue;
            if (zone.PlayerInside) d.InsideList.Add(zone);
            if (zone.EnteredAtStep == d.Step) d.EnteredList.Add(zone);
            if (zone.LeftAtStep == d.Step) d.LeftList.Add(zone);
        }
        d.HitList.Clear();
        d.HitList.AddRange(Book.Hits);
        d.RoadUserList.Clear();
        foreach (var c in _crossings)
            if (c.Object.IsAlive)
                for (var i = 0; i < c.WalkerCount; i++) d.RoadUserList.Add(new RoadUser(RoadUser.Pedestrian, c.PositionOf(i), c.VelocityOf(i), c, i));
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using DrivingSchool.Game;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using RigidBody = DrivingSchool.Platform.Physics.RigidBody;

/// <summary>
/// The micro-benchmarks, on BenchmarkDotNet (warm-up, outliers, statistics and allocation are its business): one
/// preference flush, one physics step of a town with traffic, one step of the car on flat ground, one headless
/// frame of the main menu. Each class has a baseline, so the Ratio column compares within the run. They run in
/// this process (no separate build), a few seconds each.
/// </summary>
internal static class MicroBenches
{
    public static readonly Dictionary<string, Type> ByName = new()
    {
        ["prefs-flush"] = typeof(PrefsFlushBenchmarks),
        ["physics-step"] = typeof(PhysicsStepBenchmarks),
        ["vehicle-step"] = typeof(VehicleStepBenchmarks),
        ["menu-frame"] = typeof(MenuFrameBenchmarks),
    };

    public static void Run(params Type[] types)
    {
        var job = Job.Default.WithWarmupCount(3).WithIterationCount(12).WithToolchain(InProcessEmitToolchain.Instance);
        var config = DefaultConfig.Instance.AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator);
        foreach (var t in types) BenchmarkRunner.Run(t, config);
    }
}

/// <summary>
/// One preference flush (write a temporary file, sync it, rename it over the old one) for a store the size of a
/// played-through game, after one value changed (the settings slider's pattern), against a flush with nothing
/// changed. Set DRIVINGSCHOOL_BENCH_PREFS_DIR to a folder on the real disk: a RAM-backed temp folder makes the sync free.
/// </summary>
[MemoryDiagnoser]
public class PrefsFlushBenchmarks
{
    private string _folder = "";
    private PreferenceStore _store = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        var root = Environment.GetEnvironmentVariable("DRIVINGSCHOOL_BENCH_PREFS_DIR");
        _folder = root is null
            ? Directory.CreateTempSubdirectory("prefs-bench-").FullName
            : Directory.CreateDirectory(Path.Combine(root, $"prefs-bench-{Environment.ProcessId}")).FullName;
        _store = new PreferenceStore(Path.Combine(_folder, "prefs.json"), new Log());
        _store.SetInt("FirstTimeEntry", 1);
        _store.SetInt("TotalCoinsEarned", 1850);
        _store.SetInt("UnlockedLevel", 7);
        _store.SetFloat("SoundLevel", 0.8f);
        _store.SetFloat("MusicLevel", 0.35f);
        for (var vehicle = 0; vehicle < 15; vehicle++) _store.SetInt("UnlockedCharacter" + vehicle, vehicle % 3 == 0 ? 1 : 0);
        _store.Flush();
    }

    [Benchmark]
    public void FlushAfterAChange()
    {
        _store.SetFloat("SoundLevel", (++_i & 1023) / 1024f);
        _store.Flush();
    }

    [Benchmark(Baseline = true)]
    public void FlushWithNoChange() => _store.Flush();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);
}

/// <summary>
/// One physics step in a level-sized scene: 60 static buildings on a ground slab, 5 trigger zones, 2 traffic cars
/// on a loop and 4 dynamic boxes (one kept moving so the scene never falls asleep). A runtime frame of 0.02 s runs
/// exactly one step with its FixedUpdates, write-backs and reports; the bare Jitter step of the same world is the baseline.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private Runtime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime();
        Box(_rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        for (var i = 0; i < 60; i++)
        {
            var x = (i % 10 - 4.5f) * 18;
            var z = (i / 10 - 2.5f) * 30;
            if (MathF.Abs(x) < 25 && MathF.Abs(z) < 25) z += 60; // keep the traffic loop clear
            Box(_rt, $"building {i}", new Vector3(x, 4, z), new Vector3(8, 8, 8));
        }
        for (var i = 0; i < 5; i++)
            Box(_rt, $"zone {i}", new Vector3(-15 + 7.5f * i, 1, 0), new Vector3(4, 2, 4)).GetComponent<BoxCollider>()!.IsTrigger = true;
        var loop = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) };
        for (var i = 0; i < 2; i++)
        {
            var car = _rt.CreateObject($"traffic {i}").AddComponent<TrafficCar>();
            car.SetRoute(loop, loop: true, laneOffset: 1.5f);
            car.PlaceOnRoute(i * 80);
        }
        for (var i = 0; i < 4; i++)
        {
            var box = Box(_rt, $"box {i}", new Vector3(-6 + 4 * i, 0.5f, 8), Vector3.One);
            var body = box.AddComponent<RigidBody>();
            if (i == 0) box.AddComponent<Shuttle>();
            body.Mass = 20;
        }
        for (var i = 0; i < 500; i++) _rt.Frame(0.02f); // contacts made, the cars up to speed
    }

    [Benchmark]
    public void FrameWithOneStep() => _rt.Frame(0.02f);

    [Benchmark(Baseline = true)]
    public void BareWorldStep() => _rt.Physics.World.Step(0.02f, false);

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    private static SceneObject Box(Runtime rt, string name, Vector3 position, Vector3 size)
    {
        var obj = rt.CreateObject(name, null, position);
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }

    /// <summary>Slides its box back and forth across the zones.</summary>
    private sealed class Shuttle : Behaviour
    {
        protected override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            var phase = Runtime.Physics.StepCount % 400 < 200 ? 1 : -1;
            body.Velocity = new Vector3(3 * phase, body.Velocity.Y, 0);
        }
    }
}

/// <summary>
/// One physics step of the player's car driving on the ground at the game's 50 Hz: the car's own wheel and
/// drivetrain work (<see cref="VehicleDynamics.Step"/>) and the Jitter world step after it (the baseline).
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBenchmarks
{
    private World _world = null!;
    private VehicleDynamics _car = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World { SolveMode = SolveMode.Deterministic };
        AddStatic(new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 4000f));
        for (var i = 0; i < 50; i++) AddStatic(new Vector3(-200f + 8f * i, 3f, 150f + 13f * (i % 7)), new Vector3(6f, 6f, 6f));
        _car = new VehicleDynamics(_world, null, Vector3.Zero, 0f);
        for (var i = 0; i < 500; i++) Drive();
    }

    private void Drive()
    {
        // A slow weave on the flat: all four wheels stay on the ground.
        _car.Throttle = _car.SpeedKmh < 40f ? 0.6f : 0f;
        _car.Steer = MathF.Sin(++_i * 0.01f) * 0.5f;
        _car.Step(0.02f);
        _world.Step(0.02f, false);
    }

    [Benchmark]
    public void CarAndWorldStep() => Drive();

    [Benchmark(Baseline = true)]
    public void WorldStepOnly() => _world.Step(0.02f, false);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private void AddStatic(Vector3 centre, Vector3 size)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(new BoxShape(size), MassInertiaUpdateMode.Update);
        body.Position = centre;
        body.MotionType = MotionType.Static;
    }
}

/// <summary>
/// One headless frame while the main menu is up (the game booted on a fresh preference file and run until its Play
/// button can be clicked), and the UI layout the desktop computes to draw it, which a headless frame does not do.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private string _dir = "";
    private Runtime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("menu-frame-bench-").FullName;
        _rt = new Runtime();
        _rt.App = AppServices.CreateHeadless("com.kestrel.drivingschool", new PreferenceStore(Path.Combine(_dir, "prefs.json"), _rt.Log),
            seed: 1, log: _rt.Log);
        GameBoot.Start(_rt, new GameOptions());
        var start = _rt.Clock.Time;
        while (!IsMenuUp())
        {
            if (_rt.Clock.Time - start > 60) throw new InvalidOperationException("the main menu did not come up within 60 s of game time");
            _rt.Frame(1 / 60f);
        }
        for (var i = 0; i < 120; i++) _rt.Frame(1 / 60f);
    }

    private bool IsMenuUp() =>
        Equals(GameBoot.Status(_rt).GetValueOrDefault("state"), "MainMenu") &&
        _rt.Ui.FindActiveButton("PlayBtn") is { } play && _rt.Ui.RectOf(play.Object) is { } r && _rt.Ui.HitTest(r.Center) == play;

    [Benchmark(Baseline = true)]
    public void Frame() => _rt.Frame(1 / 60f);

    [Benchmark]
    public int UiLayout() => _rt.Ui.Layout().Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

using System.Numerics;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.Tween;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Scene;

/// <summary>
/// The small engine the game runs on: it owns the objects, the clock, the physics world and the services,
/// and runs one frame at a time in a fixed order (see <see cref="Frame"/>). The desktop calls Frame from its
/// window loop; tests call it directly with a fixed delta.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>After a long frame at most this many physics steps catch up; the rest of the time is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private readonly List<SceneObject> _roots = new();
    private double _fixedAccumulator;
    private Action<Exception>? _postedActionFailed;
    private readonly Action<string, Exception> _stageFailed;

    public Runtime(Log? log = null)
    {
        Log = log ?? new Log();
        Clock = new FrameClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new Tweener(Clock, Simulation);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld();
        Ui = new UiSystem(this);
        Simulation.HeldWhile = Ui.Screens.HoldsSimulation;
        _stageFailed = (name, ex) =>
        {
            if (RethrowExceptions) throw ex;
            Log.Error($"Step stage '{name}' failed: {ex}");
        };
    }

    public Log Log { get; }
    public FrameClock Clock { get; }

    /// <summary>The simulated world's pause and clock (see <see cref="Time.Simulation"/>).</summary>
    public Simulation Simulation { get; } = new();
    public InputState Input { get; } = new();
    public Resources Resources { get; } = new();
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; } = new();
    public RoutineRunner Routines { get; }
    public Tweener Tweens { get; }
    public AudioSystem Audio { get; } = new();
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public RenderSettings Render { get; } = new();

    /// <summary>What runs right after each physics step (see <see cref="StepStages"/>).</summary>
    public StepStages AfterEachStep { get; } = new();

    /// <summary>The player's car, the chase camera, the driving controls and the game's vehicle rules.</summary>
    public Vehicle.VehicleServices Vehicles { get; } = new();

    /// <summary>How far the clock is between the last physics step and the next one (0..1), for smooth drawing.</summary>
    public float FixedAlpha => (float)(_fixedAccumulator / FrameClock.FixedDeltaTime);

    /// <summary>Services of the host: identifier, links, reachability, random numbers, quality, video.</summary>
    public AppServices App { get; set; } = new();

    /// <summary>Tests set this so that an exception in a component fails the test instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Wall time spent in the last frame's physics steps (Jitter and trigger reports), for profiling only.</summary>
    public TimeSpan LastPhysicsTime { get; private set; }

    internal Lifecycle Lifecycle { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Creates an empty active object, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, Vector3 localPosition = default)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var obj = new SceneObject(this, name) { SceneIndex = Scenes.ActiveIndex };
        obj.Transform.LocalPosition = localPosition;
        if (parent != null) obj.Transform.SetParent(parent.Transform);
        else _roots.Add(obj);
        return obj;
    }

    /// <summary>Builds a template at a world pose; Awake and OnEnable of the new tree run before this returns.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = template.Build(this);
            if (parent != null) Reparent(root, parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            // Nothing of a half-built tree may wake up, but the build depth must unwind.
            Lifecycle.EndBuildWithoutActivation();
        }
        if (root.ActiveInHierarchy)
        {
            Lifecycle.ActivateTree(root);
            Ui.Screens.Refresh();
        }
        return root;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Moves an object under another one (or to the root with null).</summary>
    public void Reparent(SceneObject obj, SceneObject? parent)
    {
        if (obj.Parent == null) _roots.Remove(obj);
        obj.Transform.SetParent(parent?.Transform);
        if (parent == null) _roots.Add(obj);
    }

    /// <summary>Destroys an object and its subtree at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.Runtime != this || !obj.IsAlive) return;
        Lifecycle.MarkDestroy(obj);
    }

    /// <summary>All live components of a type, in creation order (a <c>foreach</c> over it allocates nothing).</summary>
    public ComponentQuery<T> FindAll<T>() where T : class => new(Lifecycle.All);

    /// <summary>How many components have been added so far: when it has not moved, no component has been added since.</summary>
    public long ComponentsAdded => Lifecycle.Added;

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in FindAll<T>()) return c;
        return null;
    }

    /// <summary>The phases of every frame, in the order they run (see <see cref="FramePhase"/>).</summary>
    public static IReadOnlyList<FramePhase> FrameOrder { get; } =
    [
        FramePhase.MainThread, FramePhase.Input, FramePhase.FixedSteps, FramePhase.Update, FramePhase.Routines,
        FramePhase.Tweens, FramePhase.Audio, FramePhase.LateUpdate, FramePhase.EndOfFrame,
    ];

    /// <summary>Raised as each phase of a frame begins, for profiling and for the test of the frame's order.</summary>
    public event Action<FramePhase>? PhaseBegun;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds: the clocks advance, then each of <see cref="FrameOrder"/>.</summary>
    public void Frame(float dt)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Clock.Advance(dt);
        Simulation.Advance(dt);
        var order = FrameOrder;
        for (var i = 0; i < order.Count; i++)
        {
            PhaseBegun?.Invoke(order[i]);
            Run(order[i], dt);
        }
    }

    private void Run(FramePhase phase, float dt)
    {
        switch (phase)
        {
            case FramePhase.MainThread:
                MainThread.Drain(_postedActionFailed ??= ex =>
                {
                    if (RethrowExceptions) throw ex;
                    Log.Error($"Posted action failed: {ex}");
                });
                break;
            case FramePhase.Input:
                Input.BeginFrame();
                App.Screen.ReadToggleKeys(Input);
                Lifecycle.RunPendingStarts();
                try
                {
                    Ui.ProcessInput();
                }
                catch (Exception ex) when (!RethrowExceptions)
                {
                    // A button's action is game code like any other: a fault in it is logged and the frame goes on.
                    Log.Error($"A click's action failed: {ex}");
                }
                break;
            case FramePhase.FixedSteps:
                FixedSteps(dt);
                break;
            case FramePhase.Update:
                Lifecycle.RunPendingStarts();
                Lifecycle.ForEachRunning(static c => c.Update(), "Update");
                break;
            case FramePhase.Routines:
                Routines.ResumeDue();
                break;
            case FramePhase.Tweens:
                Tweens.Advance();
                break;
            case FramePhase.Audio:
                Audio.Advance(dt);
                break;
            case FramePhase.LateUpdate:
                Lifecycle.ForEachRunning(static c => c.LateUpdate(), "LateUpdate");
                break;
            case FramePhase.EndOfFrame:
                Lifecycle.FlushDestroyed();
                Scenes.CompletePending();
                break;
        }
    }

    private void FixedSteps(float dt)
    {
        // The physics is the simulated world's: a pause holds the steps due and the blend between them.
        if (!Simulation.IsPaused) _fixedAccumulator += dt;
        var steps = 0;
        var physicsTime = TimeSpan.Zero;
        while (_fixedAccumulator >= FrameClock.FixedDeltaTime - 1e-7)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= FrameClock.FixedDeltaTime;
            steps++;
            Lifecycle.RunPendingStarts();
            Lifecycle.ForEachRunning(static c => c.FixedUpdate(), "FixedUpdate");
            var before = System.Diagnostics.Stopwatch.GetTimestamp();
            Physics.Step(FrameClock.FixedDeltaTime);
            physicsTime += System.Diagnostics.Stopwatch.GetElapsedTime(before);
            AfterEachStep.Run(_stageFailed);
            Clock.FixedStepCount++;
            Simulation.Clock.FixedStepCount++;
        }
        LastPhysicsTime = physicsTime;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds, float dt = 1f / 60f)
    {
        var end = Clock.Time + seconds - 1e-9;
        while (Clock.Time < end) Frame(dt);
    }

    internal void ObjectDestroyed(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Raised once when the runtime is disposed: what belongs to it lets go of it.</summary>
    public event Action? Disposed;

    private readonly Dictionary<Type, object> _attached = new();

    /// <summary>
    /// Keeps one object of its type on this runtime for the program running on it (the game keeps its services here,
    /// where every component of the game finds them through its own runtime). The platform never reads it; it goes
    /// with the runtime.
    /// </summary>
    public void Attach<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!_attached.TryAdd(typeof(T), value))
            throw new InvalidOperationException($"This runtime holds a {typeof(T).Name} already.");
    }

    /// <summary>The object of that type <see cref="Attach{T}"/> kept on this runtime, or null.</summary>
    public T? Attached<T>() where T : class => _attached.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Physics.Dispose();
        Disposed?.Invoke();
        _attached.Clear();
    }
}

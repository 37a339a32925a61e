using System.Collections;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Platform.Scene;

/// <summary>
/// Something attached to a scene object. The runtime calls the lifecycle hooks below; every hook is
/// documented by the moment it fires. Platform parts (colliders, widgets, audio sources) derive from this
/// directly; the game's own scripts derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => Object.Transform;
    public Runtime Runtime => Object.Runtime;
    /// <summary>
    /// The clock this component lives by: the simulation's for parts of the simulated world (it stands still while
    /// the simulation is paused), else the frame clock.
    /// </summary>
    public FrameClock Clock => Object.InSimulation ? Runtime.Simulation.Clock : Runtime.Clock;

    /// <summary>Whether this component wants to run. It runs only while its object is active in the hierarchy too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object != null) Runtime.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable: the component is enabled and its object is active.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool IsDestroyed { get; set; }

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>Once, when the component first exists on an active object (at creation, or at the object's first activation).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the component becomes enabled on an active object; right after Awake the first time.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the component's first FixedUpdate or Update, in the frame after it was enabled at the latest.</summary>
    protected internal virtual void Start() { }

    /// <summary>Once per physics step (0.02 s of game time), before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Once per frame, after the physics steps and their trigger and collision reports.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per frame after routines and tweens have advanced; cameras follow here.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Each time the component stops running: disabled, its object hidden, or before OnDestroy.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, at the end of the frame in which its object was destroyed (only if it was ever awake).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A collider entered a trigger volume on this object (or this object's collider entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Once per physics step while a collider stays inside a trigger volume.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>A collider left a trigger volume.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>This object's body started touching another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a timed routine owned by this component. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
}

/// <summary>The base of the game's own scripts: a component with the full lifecycle.</summary>
public abstract class Behaviour : Component
{
}

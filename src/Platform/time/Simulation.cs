namespace DrivingSchool.Platform.Time;

/// <summary>
/// The part of the world that a pause stops: the objects marked with <see cref="Scene.SceneObject.PausesWithSimulation"/>
/// and everything under them (a lesson's level, its car and traffic, the rule ledger, the driving controls), and
/// the physics. While any holder keeps it paused, those objects get no FixedUpdate, Update or LateUpdate, their
/// routines and tweens wait, their sounds hold, no physics step runs, and their own clock stands still, so a
/// resume continues exactly where the pause began. Menus, panels and the rest of the interface keep running.
/// </summary>
public sealed class Simulation
{
    private readonly List<object> _holders = new();

    /// <summary>A hold the runtime keeps without a holder object: the open screens whose rows hold the simulation.</summary>
    internal Func<bool>? HeldWhile;

    /// <summary>The time of the simulated world: it advances with the frames only while nothing holds a pause.</summary>
    public FrameClock Clock { get; } = new();

    public bool IsPaused => _holders.Count > 0 || HeldWhile?.Invoke() == true;

    /// <summary>Stops the simulation on behalf of <paramref name="holder"/>; several holders may pause it at once.</summary>
    public void Pause(object holder)
    {
        if (!_holders.Contains(holder)) _holders.Add(holder);
    }

    /// <summary>Lets go of <paramref name="holder"/>'s pause; the simulation runs again once no holder is left.</summary>
    public void Resume(object holder) => _holders.Remove(holder);

    /// <summary>Whether <paramref name="holder"/> is one of those pausing the simulation.</summary>
    public bool IsHeldBy(object holder) => _holders.Contains(holder);

    internal void Advance(float dt)
    {
        if (!IsPaused) Clock.Advance(dt);
    }
}

using System.Collections;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Time;

/// <summary>What a routine may yield: <c>null</c> (next frame), <see cref="Wait.Seconds"/> or <see cref="Wait.Until"/>.</summary>
public abstract class WaitInstruction
{
    internal abstract void Begin(FrameClock clock);
    internal abstract bool Done(FrameClock clock);
}

public static class Wait
{
    /// <summary>Resumes in the first frame at least this many seconds of game time later (never the same frame).</summary>
    public static WaitInstruction Seconds(double seconds) => new SecondsWait(seconds);

    /// <summary>Resumes in the first later frame in which the condition holds; tested once per frame.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new UntilWait(condition);

    private sealed class SecondsWait(double seconds) : WaitInstruction
    {
        private double _resumeAt;
        private long _frame;
        internal override void Begin(FrameClock clock)
        {
            _resumeAt = clock.Time + seconds;
            _frame = clock.FrameCount;
        }
        internal override bool Done(FrameClock clock) => clock.FrameCount > _frame && clock.Time >= _resumeAt - 1e-9;
    }

    private sealed class UntilWait(Func<bool> condition) : WaitInstruction
    {
        private long _frame;
        internal override void Begin(FrameClock clock) => _frame = clock.FrameCount;
        internal override bool Done(FrameClock clock) => clock.FrameCount > _frame && condition();
    }
}

/// <summary>A running timed routine. It ends by itself, when stopped, or when its owner's object is hidden or destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitInstruction? Waiting { get; set; }
    internal long YieldedFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Resumes routines once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.Object.ActiveInHierarchy || owner.Object.IsDestroyed)
        {
            _runtime.Log.Warning($"Routine of {owner.GetType().Name} on '{owner.Object.Name}' not started: its object is inactive.");
            routine.IsRunning = false;
            return routine;
        }
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Object == obj) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next frame.</summary>
    internal void ResumeDue()
    {
        var count = _routines.Count;
        var paused = _runtime.Simulation.IsPaused;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            // A routine of the simulated world waits out a pause on its own clock, which stands still meanwhile.
            if (paused && r.Owner.Object.InSimulation) continue;
            var clock = r.Owner.Clock;
            var due = r.Waiting?.Done(clock) ?? clock.FrameCount > r.YieldedFrame;
            if (due) Step(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
            // Anything but null or a wait is a mistake in the routine: it ends like a routine that threw.
            if (more && r.Body.Current != null && r.Body.Current is not WaitInstruction)
                throw new InvalidOperationException($"A routine yielded {r.Body.Current.GetType().Name}; yield null, Wait.Seconds or Wait.Until.");
        }
        catch (Exception ex) when (!_runtime.RethrowExceptions)
        {
            _runtime.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Object.Name}' failed: {ex}");
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }
        var clock = r.Owner.Clock;
        r.YieldedFrame = clock.FrameCount;
        r.Waiting = r.Body.Current as WaitInstruction;
        r.Waiting?.Begin(clock);
    }
}

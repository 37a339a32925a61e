namespace DrivingSchool.Platform.Scene;

/// <summary>
/// Named stages that run right after each physics step, once per step, in the order they were added: after the
/// step's trigger and collision reports, before the step is counted. What judges the simulated world step by step
/// (a game's rules) reads the world here as the step left it. No stage runs while the simulation is paused, since
/// no step does. Adding or removing a stage from inside one takes effect from the next step.
/// </summary>
public sealed class StepStages
{
    private readonly List<(string Name, Action Run)> _stages = new(4);
    private (string Name, Action Run)[] _running = [];
    private bool _changed;

    /// <summary>The stages' names in the order they run.</summary>
    public IReadOnlyList<string> Names => _stages.Select(s => s.Name).ToArray();

    /// <summary>Adds a stage after the others; a name already there is refused.</summary>
    public void Add(string name, Action run)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(run);
        if (_stages.Exists(s => s.Name == name)) throw new InvalidOperationException($"A step stage named '{name}' runs already.");
        _stages.Add((name, run));
        _changed = true;
    }

    /// <summary>Takes the stage of that name out; false when there was none.</summary>
    public bool Remove(string name)
    {
        var removed = _stages.RemoveAll(s => s.Name == name) > 0;
        _changed |= removed;
        return removed;
    }

    internal void Run(Action<string, Exception> failed)
    {
        if (_changed)
        {
            _running = _stages.ToArray();
            _changed = false;
        }
        foreach (var (name, run) in _running)
        {
            try
            {
                run();
            }
            catch (Exception ex)
            {
                failed(name, ex);
            }
        }
    }
}

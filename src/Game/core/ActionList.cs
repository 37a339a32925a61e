namespace DrivingSchool.Game.Core;

/// <summary>A configured list of actions; invoking it runs each in turn. An empty list does nothing.</summary>
public sealed class ActionList
{
    private readonly List<Action> _actions = new();

    public int Count => _actions.Count;

    public ActionList Add(Action action)
    {
        _actions.Add(action);
        return this;
    }

    public void Invoke()
    {
        foreach (var a in _actions.ToArray()) a();
    }
}

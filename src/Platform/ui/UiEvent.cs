using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

/// <summary>
/// A list of listeners run in the order they were added. Listeners added during a call run next time. A call walks
/// a pooled copy of the list, so pressing a button (an indicator, every few seconds of a lesson) makes no garbage.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        using var listeners = Snapshot<Action>.Of(_listeners);
        foreach (var l in listeners.Items) l();
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        using var listeners = Snapshot<Action<T>>.Of(_listeners);
        foreach (var l in listeners.Items) l(value);
    }
}

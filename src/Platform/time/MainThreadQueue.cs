using System.Collections.Concurrent;

namespace DrivingSchool.Platform.Time;

/// <summary>
/// Work handed to the main thread from other threads (ad network notifications arrive this way).
/// Posted actions run at the start of the next frame, in the order they were posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; actions posted meanwhile wait for the next frame.</summary>
    internal void Drain(Action<Exception> onError)
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { onError(ex); }
        }
    }
}

namespace DrivingSchool.Game.Ads;

/// <summary>A subscriber of the rewarded-video completion.</summary>
public delegate void rewardedAdShown();

/// <summary>
/// The rewarded-video completion of one game: raised when a network reports a video watched to the end. The
/// subscriber list is never changed in place: each subscription or removal builds a new list and swaps it in with a
/// compare-and-swap, retrying when another thread got there first, so none is lost and a raise sees one whole list.
/// No lock is taken.
/// </summary>
public sealed class RewardedCompletion
{
    private rewardedAdShown[] _subscribers = Array.Empty<rewardedAdShown>();

    public event rewardedAdShown OnRewardedAdShown
    {
        add => Subscribe(value);
        remove => Unsubscribe(value);
    }

    public void Subscribe(rewardedAdShown subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        var seen = Volatile.Read(ref _subscribers);
        while (true)
        {
            var next = new rewardedAdShown[seen.Length + 1];
            seen.CopyTo(next, 0);
            next[^1] = subscriber;
            var now = Interlocked.CompareExchange(ref _subscribers, next, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }

    /// <summary>Removes the last subscription of the same target and method; without one the list stays as it is.</summary>
    public void Unsubscribe(rewardedAdShown subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        var seen = Volatile.Read(ref _subscribers);
        while (true)
        {
            var at = Array.FindLastIndex(seen, s => s.Equals(subscriber));
            if (at < 0) return;
            var next = new rewardedAdShown[seen.Length - 1];
            Array.Copy(seen, 0, next, 0, at);
            Array.Copy(seen, at + 1, next, at, seen.Length - at - 1);
            var now = Interlocked.CompareExchange(ref _subscribers, next, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }

    /// <summary>The subscribers, in subscription order.</summary>
    public IReadOnlyList<rewardedAdShown> Subscribers => Volatile.Read(ref _subscribers);

    /// <summary>Calls every subscriber once, in subscription order, from one reading of the list.</summary>
    internal void Raise()
    {
        foreach (var s in Volatile.Read(ref _subscribers)) s();
    }
}

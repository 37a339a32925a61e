using DrivingSchool.Platform.App;

namespace DrivingSchool.Platform.AdNetworks;

/// <summary>
/// What both simulated networks share: a timetable in game seconds (loading takes time), the fill decision and
/// card choice from their own seeded random numbers, the reachability test, and delivery of notifications on a
/// thread of their own, as a real network client does.
/// </summary>
/// <remarks>
/// Everything here runs on the main thread except the notifications. Each batch of notifications is handed to the
/// network's own background thread, started with the network and kept until the runtime ends, and the caller
/// waits until it has been delivered: the listener still receives it off the main thread (and must hand it over
/// itself), but a run with the same seed sees it on the same frame every time, so headless runs and tests stay
/// repeatable. Game time drives the timetable, never the wall clock.
/// </remarks>
internal sealed class SimulatedNetwork : IDisposable
{
    private readonly List<(double Due, long Order, Action Run)> _timetable = new();
    private readonly GameRandom _random;
    private readonly Func<double> _now;
    private readonly Func<bool> _online;
    private readonly Log _log;
    private long _order;
    private NotificationThread? _notifier;

    public SimulatedNetwork(string name, AdNetworkSettings settings, int salt, AdScreen screen, Func<double> now, Func<bool> online, Log log)
    {
        if (settings.Creatives.Count == 0) throw new ArgumentException("The networks need at least one card to fill requests with.", nameof(settings));
        Name = name;
        Settings = settings;
        Screen = screen;
        _random = new GameRandom(unchecked(settings.Seed * 31 + salt));
        _now = now;
        _online = online;
        _log = log;
        // Started with the network, while the game boots, rather than by a notification in the middle of a lesson.
        _notifier = new NotificationThread(this);
    }

    public string Name { get; }
    public AdNetworkSettings Settings { get; }
    public AdScreen Screen { get; }
    public double Now => _now();
    public bool Online => _online();

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> of game time have passed.</summary>
    public void After(double seconds, Action action) => _timetable.Add((Now + seconds, _order++, action));

    /// <summary>Runs what has fallen due, earliest first; called once a frame.</summary>
    public void Pump()
    {
        var now = Now;
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _timetable.Count; i++)
            {
                var t = _timetable[i];
                if (t.Due > now + 1e-9) continue;
                if (next < 0 || t.Due < _timetable[next].Due || (t.Due == _timetable[next].Due && t.Order < _timetable[next].Order)) next = i;
            }
            if (next < 0) return;
            var run = _timetable[next].Run;
            _timetable.RemoveAt(next);
            run();
        }
    }

    /// <summary>Whether a request made now is filled: never offline, else as the fill setting says.</summary>
    public bool Fills()
    {
        if (!Online) return false;
        return Settings.Fill switch
        {
            AdFill.Always => true,
            AdFill.Random => _random.Range(0, 1_000_000) < Settings.FillChance * 1_000_000,
            _ => false,
        };
    }

    /// <summary>How long the request made now takes to load.</summary>
    public double LoadSeconds() => _random.Range((float)Settings.MinLoadSeconds, (float)Settings.MaxLoadSeconds);

    public AdCreative PickCreative() => Settings.Creatives[_random.Range(0, Settings.Creatives.Count)];

    /// <summary>
    /// The card to show in place of <paramref name="loaded"/>: itself while it is usable, else another usable one,
    /// else the fallback (or, without one, the card as loaded).
    /// </summary>
    public AdCreative ForShowing(AdCreative loaded)
    {
        if (Settings.Usable is not { } usable || usable(loaded)) return loaded;
        var choices = Settings.Creatives.Where(usable).ToArray();
        if (choices.Length > 0) return choices[_random.Range(0, choices.Length)];
        return Settings.Fallback ?? loaded;
    }

    /// <summary>Why a request made now is not filled.</summary>
    public AdError NoFillReason() => new(Online ? "No fill" : "No network connection");

    /// <summary>Delivers notifications in order on a background thread and returns once they have been delivered.</summary>
    public void Notify(params Action[] notifications)
    {
        if (notifications.Length == 0) return;
        // A listener that calls back into the network is already on its thread: the new batch comes first, in place.
        if (_notifier?.IsCurrent == true)
        {
            Deliver(notifications);
            return;
        }
        (_notifier ??= new NotificationThread(this)).Deliver(notifications);
    }

    /// <summary>Lets the notification thread end; a later batch would start another.</summary>
    public void Dispose()
    {
        var notifier = _notifier;
        _notifier = null;
        notifier?.Dispose();
    }

    private void Deliver(Action[] notifications)
    {
        foreach (var n in notifications)
        {
            try
            {
                n();
            }
            catch (Exception e)
            {
                // A listener that throws must not take the network's thread, or the later notifications, with it.
                _log.Error($"{Name}: a notification handler failed: {e}");
            }
        }
    }

    /// <summary>
    /// The thread a network client calls its listeners on. One for the run, rather than one per batch: starting a
    /// thread and waiting for it took the frame that asked 0.3 to 1.6 ms here.
    /// </summary>
    private sealed class NotificationThread : IDisposable
    {
        private readonly SimulatedNetwork _net;
        private readonly Thread _thread;
        private readonly SemaphoreSlim _go = new(0);
        private readonly SemaphoreSlim _done = new(0);
        private readonly object _gate = new();
        private Action[] _batch = [];
        private volatile bool _closed;

        public NotificationThread(SimulatedNetwork net)
        {
            _net = net;
            _thread = new Thread(Run) { IsBackground = true, Name = $"{net.Name} notifications" };
            _thread.Start();
        }

        public bool IsCurrent => Thread.CurrentThread == _thread;

        public void Deliver(Action[] batch)
        {
            lock (_gate)
            {
                _batch = batch;
                _go.Release();
                _done.Wait();
                _batch = [];
            }
        }

        /// <summary>Ends the thread once it is idle; it lets go of its semaphores itself.</summary>
        public void Dispose()
        {
            _closed = true;
            _go.Release();
        }

        private void Run()
        {
            while (true)
            {
                _go.Wait();
                if (_closed)
                {
                    _go.Dispose();
                    _done.Dispose();
                    return;
                }
                _net.Deliver(_batch);
                _done.Release();
            }
        }
    }
}

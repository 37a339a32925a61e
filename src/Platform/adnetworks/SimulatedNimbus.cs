namespace DrivingSchool.Platform.AdNetworks;

/// <summary>
/// The second ad network, simulated: once initialised with a game id it prepares each of its placements by itself,
/// tells its listeners when one is ready, and after every showing prepares that placement again. A placement it
/// cannot fill (see <see cref="AdFill"/>) stays unready and is tried again a while later, without a word, as such
/// services do. Notifications arrive on a background thread.
/// </summary>
public sealed class SimulatedNimbus : INimbusClient
{
    private const string Network = "Nimbus";
    private const double InitSeconds = 0.3;

    private readonly SimulatedNetwork _net;
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    private readonly List<INimbusListener> _listeners = new();
    private string _gameId = "";
    private bool _testMode;
    private bool _started;
    private bool _initialised;
    private bool _toldOffline;

    internal SimulatedNimbus(SimulatedNetwork net, IEnumerable<NimbusPlacement> placements)
    {
        _net = net;
        foreach (var p in placements)
        {
            var placement = new Placement(p);
            placement.Prepared = () => Prepared(placement);
            placement.Retry = () => Prepare(placement);
            _placements[p.Id] = placement;
        }
    }

    public void AddListener(INimbusListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        // Only the first call counts: a later one is ignored even with another game id, and even
        // if the first ended in failure.
        if (_started) return;
        _started = true;
        _gameId = gameId ?? "";
        _testMode = testMode;
        _net.After(InitSeconds, CompleteInitialisation);
    }

    public void Show(string placementId)
    {
        if (!_initialised || !_placements.TryGetValue(placementId, out var placement) || !placement.Ready)
        {
            Fail(placementId, _initialised && !_placements.ContainsKey(placementId)
                ? $"Placement '{placementId}' does not exist"
                : $"Placement '{placementId}' is not ready");
            return;
        }
        var kind = placement.Config.Rewarded ? AdPanelKind.Rewarded : AdPanelKind.Interstitial;
        var panel = _net.Screen.ShowPanel(kind, _net.ForShowing(placement.Creative!), Network, _testMode, _net.Settings.RewardedSeconds, outcome =>
        {
            var result = !placement.Config.Rewarded || outcome == AdPanelOutcome.Completed ? NimbusShowResult.Finished : NimbusShowResult.Skipped;
            Tell(l => l.OnNimbusAdsDidFinish(placementId, result));
            Prepare(placement);
        });
        if (panel == null)
        {
            Fail(placementId, "Another ad is on screen");
            return;
        }
        placement.Ready = false;
        Tell(l => l.OnNimbusAdsDidStart(placementId));
    }

    internal void Pump() => _net.Pump();

    private void CompleteInitialisation()
    {
        if (string.IsNullOrWhiteSpace(_gameId))
        {
            Tell(l => l.OnNimbusAdsDidError("Initialisation failed: no game id"));
            return;
        }
        if (!_net.Online)
        {
            // Said once; the service keeps trying quietly until the network is back.
            if (!_toldOffline) Tell(l => l.OnNimbusAdsDidError("Initialisation failed: no network connection"));
            _toldOffline = true;
            _net.After(_net.Settings.RetrySeconds, CompleteInitialisation);
            return;
        }
        _initialised = true;
        foreach (var p in _placements.Values) Prepare(p);
    }

    private void Prepare(Placement placement)
    {
        if (placement.Preparing || placement.Ready) return;
        placement.Preparing = true;
        placement.Fills = _net.Fills();
        placement.Pending = _net.PickCreative();
        _net.After(_net.LoadSeconds(), placement.Prepared);
    }

    // A placement's callbacks are made with it and its ready notice once per set of listeners (a lambda here that
    // captured the placement would be made on every call): a placement that cannot be filled is tried again every
    // few seconds for as long as the game runs, and each try made new garbage in the middle of a lesson.
    private void Prepared(Placement placement)
    {
        placement.Preparing = false;
        if (!placement.Fills)
        {
            _net.After(_net.Settings.RetrySeconds, placement.Retry);
            return;
        }
        placement.Creative = placement.Pending;
        placement.Ready = true;
        if (placement.ReadyFor != _listeners.Count)
        {
            placement.ReadyNotice = ReadyNotice(placement.Config.Id);
            placement.ReadyFor = _listeners.Count;
        }
        _net.Notify(placement.ReadyNotice);
    }

    private Action[] ReadyNotice(string placementId) => Batch(l => l.OnNimbusAdsReady(placementId));

    private void Fail(string placementId, string why) =>
        Tell(l => l.OnNimbusAdsDidError(why), l => l.OnNimbusAdsDidFinish(placementId, NimbusShowResult.Failed));

    private void Tell(params Action<INimbusListener>[] notifications) => _net.Notify(Batch(notifications));

    /// <summary>Each notification for each listener known now, in that order.</summary>
    private Action[] Batch(params Action<INimbusListener>[] notifications)
    {
        var listeners = _listeners.ToArray();
        return [.. notifications.SelectMany(n => listeners.Select(l => (Action)(() => n(l))))];
    }

    private sealed class Placement(NimbusPlacement config)
    {
        public NimbusPlacement Config { get; } = config;
        public bool Ready { get; set; }
        public bool Preparing { get; set; }
        public AdCreative? Creative { get; set; }

        // What the request being prepared will bring, and the callbacks and notice made once per placement.
        public bool Fills { get; set; }
        public AdCreative? Pending { get; set; }
        public Action Prepared { get; set; } = Nothing;
        public Action Retry { get; set; } = Nothing;
        public Action[] ReadyNotice { get; set; } = [];
        public int ReadyFor { get; set; } = -1;

        private static void Nothing()
        {
        }
    }
}

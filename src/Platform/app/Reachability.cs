using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace DrivingSchool.Platform.App;

/// <summary>
/// Answers "is there a network?" for the ad and analytics clients. The answer comes from the machine's network
/// interfaces and is cached briefly, because callers may ask every frame and listing interfaces costs
/// system calls. Being up does not prove the internet answers; it is the same cheap test a phone makes.
/// </summary>
/// <remarks>
/// Looking at the real interfaces takes about a millisecond and some 70 KB of garbage, and an ad network asks in
/// the middle of a lesson. So after the first look, a stale answer is given as it is while the next look runs on a
/// worker thread; the answer after that is the new one.
/// </remarks>
public sealed class Reachability : IThreadPoolWorkItem
{
    /// <summary>How long one look at the interfaces is trusted.</summary>
    public static readonly TimeSpan DefaultCacheDuration = TimeSpan.FromSeconds(1.5);

    private readonly Func<NetworkReachability> _probe;
    private readonly Func<TimeSpan> _clock;
    private readonly TimeSpan _cacheDuration;
    private readonly bool _lookAside;
    private readonly object _gate = new();
    private NetworkReachability _cached;
    private TimeSpan? _cachedAt;
    private int _looking;

    /// <summary>Looks at the real network interfaces, after the first time on a worker thread.</summary>
    public Reachability() : this(ProbeInterfaces, lookAside: true)
    {
    }

    /// <param name="probe">Produces a fresh answer; called at most once per <paramref name="cacheDuration"/>.
    /// An exception from it counts as <see cref="NetworkReachability.NotReachable"/>.</param>
    /// <param name="clock">A monotonic clock for the cache. The default is the real elapsed time, not game
    /// time: the network changes in the real world whether the game is paused or running headless at speed.</param>
    /// <param name="cacheDuration">Defaults to <see cref="DefaultCacheDuration"/>.</param>
    /// <param name="lookAside">Whether a stale answer is refreshed on a worker thread (see the remarks) rather than
    /// by the caller.</param>
    public Reachability(Func<NetworkReachability> probe, Func<TimeSpan>? clock = null, TimeSpan? cacheDuration = null,
        bool lookAside = false)
    {
        ArgumentNullException.ThrowIfNull(probe);
        _probe = probe;
        _clock = clock ?? ElapsedClock();
        _cacheDuration = cacheDuration ?? DefaultCacheDuration;
        _lookAside = lookAside;
    }

    /// <summary>When set (the --offline option), the network counts as unreachable and is not looked at.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>The current answer, at most one cache duration old.</summary>
    public NetworkReachability Current
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            var now = _clock();
            lock (_gate)
            {
                if (_cachedAt is { } at && now - at < _cacheDuration && now >= at) return _cached;
                if (_lookAside && _cachedAt != null)
                {
                    if (Interlocked.Exchange(ref _looking, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                    return _cached;
                }
            }
            var answer = SafeProbe();
            lock (_gate)
            {
                _cached = answer;
                _cachedAt = now;
            }
            return answer;
        }
    }

    /// <summary>Forgets the cached answer, so the next read looks again, itself.</summary>
    public void Invalidate()
    {
        lock (_gate) _cachedAt = null;
    }

    /// <summary>The look on a worker thread.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        NetworkReachability answer;
        try
        {
            answer = SafeProbe();
        }
        catch (Exception)
        {
            // Nothing may escape a worker thread: it would end the game. An interface that cannot be read is no network.
            answer = NetworkReachability.NotReachable;
        }
        var now = _clock();
        lock (_gate)
        {
            _cached = answer;
            _cachedAt = now;
        }
        Volatile.Write(ref _looking, 0);
    }

    /// <summary>Lists the machine's interfaces once and classifies them.</summary>
    public static NetworkReachability ProbeInterfaces()
    {
        var links = new List<NetworkLink>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            var status = nic.OperationalStatus;
            // Point-to-point links (mobile modems, some VPNs) often report "unknown" rather than "up" on
            // Linux; only for those is it worth asking for their addresses.
            var routable = status == OperationalStatus.Unknown && HasRoutableAddress(nic);
            links.Add(new NetworkLink(nic.NetworkInterfaceType, status, routable));
        }
        return Classify(links);
    }

    /// <summary>
    /// A local interface that is up wins over a mobile one; loopback never counts.
    /// An interface in the "unknown" state counts when it has an address beyond its own link.
    /// </summary>
    internal static NetworkReachability Classify(IEnumerable<NetworkLink> links)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var link in links)
        {
            if (link.Type == NetworkInterfaceType.Loopback) continue;
            var usable = link.Status == OperationalStatus.Up ||
                         (link.Status == OperationalStatus.Unknown && link.HasRoutableAddress);
            if (!usable) continue;
            if (link.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                best = NetworkReachability.ReachableViaCarrierDataNetwork;
            else
                return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return best;
    }

    private NetworkReachability SafeProbe()
    {
        try
        {
            return _probe();
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException
                                      or IOException or UnauthorizedAccessException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    private static bool HasRoutableAddress(NetworkInterface nic)
    {
        foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
        {
            var address = unicast.Address;
            if (IPAddress.IsLoopback(address)) continue;
            if (address.AddressFamily == AddressFamily.InterNetworkV6 && address.IsIPv6LinkLocal) continue;
            if (address.AddressFamily == AddressFamily.InterNetwork && address.GetAddressBytes() is [169, 254, ..])
                continue;
            return true;
        }
        return false;
    }

    private static Func<TimeSpan> ElapsedClock()
    {
        var start = Stopwatch.GetTimestamp();
        return () => Stopwatch.GetElapsedTime(start);
    }
}

/// <summary>What the classification needs to know of one network interface.</summary>
internal readonly record struct NetworkLink(NetworkInterfaceType Type, OperationalStatus Status, bool HasRoutableAddress);

/*
 * Checks how Reachability answers from a probe and how long it trusts that answer. Most tests
 * replace the probe and the clock with the fields below, so time moves when a test moves it and
 * the number of probes can be counted. A test sets the answer, shifts the clock past or short of
 * the 1.5 s cache and reads Current. The last two look at Classify, which turns a list of
 * interfaces into an answer, and at the real interfaces of the machine.
 */
using System.Net.NetworkInformation;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Tests.App;

public sealed class ReachabilityTests
{
    /// <summary>
    /// A clock that stands still until a test adds to it, so cache ages are exact and do not depend
    /// on the machine's speed.
    /// </summary>
    private TimeSpan _now = TimeSpan.FromSeconds(100);
    private int _probes;
    private NetworkReachability _answer = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Both functions read the fields at each call, so a changed answer or time takes effect
    /// without a new object.
    /// </summary>
    private Reachability Create() => new(() =>
    {
        _probes++;
        return _answer;
    }, () => _now, TimeSpan.FromSeconds(1.5));

    [Fact]
    public void ForcedOfflineIsNotReachableWithoutLookingAtTheInterfaces()
    {
        var reachability = Create();
        reachability.ForceOffline = true;

        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        // No probe at all: the forced answer is given before the interfaces are looked at.
        Assert.Equal(0, _probes);

        reachability.ForceOffline = false;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
    }

    [Fact]
    public void TheAnswerIsReusedUntilTheCacheRunsOut()
    {
        var reachability = Create();
        for (var frame = 0; frame < 60; frame++)
        {
            _ = reachability.Current;
            _now += TimeSpan.FromSeconds(1.0 / 60);
        }
        // The loop moved the clock by one second, still within 1.5 s, so 60 reads cost one probe.
        Assert.Equal(1, _probes);

        _answer = NetworkReachability.NotReachable;
        // The answer is now 1.4 s old and still used, although the probe would say otherwise; 0.2
        // s more makes it 1.6 s and forces a new look.
        _now += TimeSpan.FromSeconds(0.4);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        Assert.Equal(1, _probes);

        _now += TimeSpan.FromSeconds(0.2);
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Equal(2, _probes);

        _answer = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The cached answer has just been taken, so without this call the old one would be
        // returned.
        reachability.Invalidate();
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, reachability.Current);
        Assert.Equal(3, _probes);
    }

    [Fact]
    public void LookingAsideAStaleAnswerIsGivenAtOnceWhileTheNextLookRunsElsewhere()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var lookedOn = new List<int>();
        // Holds the background look until the test lets it go, at most 30 s, so the reads in
        // between surely happen while it is running.
        using var release = new ManualResetEventSlim(false);
        var reachability = new Reachability(() =>
        {
            // Locked because the looks run on different threads.
            lock (lookedOn) lookedOn.Add(Environment.CurrentManagedThreadId);
            // The first look runs on the test's own thread and must not wait, since that thread is
            // the one that calls Set later.
            if (Environment.CurrentManagedThreadId != mainThread) release.Wait(TimeSpan.FromSeconds(30));
            return _answer;
        }, () => _now, TimeSpan.FromSeconds(1.5), lookAside: true);

        // The first look is the caller's own: there is nothing to answer with before it.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        _answer = NetworkReachability.NotReachable;
        _now += TimeSpan.FromSeconds(2);

        // Stale: the old answer at once, however long the look takes, and one look for any number of askers.
        for (var frame = 0; frame < 10; frame++) Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        // The new answer arrives at some moment of real time, so the test polls for it. The fake
        // clock stands still meanwhile, which keeps that answer fresh and the count at two looks.
        release.Set();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (reachability.Current != NetworkReachability.NotReachable && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);

        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        lock (lookedOn)
        {
            Assert.Equal(2, lookedOn.Count);
            Assert.Equal(mainThread, lookedOn[0]);
            Assert.NotEqual(mainThread, lookedOn[1]);
        }
    }

    [Fact]
    public void AProbeThatFailsCountsAsNotReachable()
    {
        // An exception from the probe becomes an answer instead of reaching the caller.
        var reachability = new Reachability(() => throw new NetworkInformationException());

        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
    }

    // Each interface is "Type:Status", with "+addr" when it has an address beyond its own link.
    [Theory]
    [InlineData("", NetworkReachability.NotReachable)]
    [InlineData("Loopback:Up", NetworkReachability.NotReachable)]
    [InlineData("Ethernet:Down", NetworkReachability.NotReachable)]
    [InlineData("Ethernet:Dormant", NetworkReachability.NotReachable)]
    [InlineData("Loopback:Up Ethernet:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Wireless80211:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Wwanpp:Up", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("Wwanpp2:Up Ethernet:Down", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("Wwanpp2:Up Ethernet:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Ethernet:Up Wwanpp:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Ppp:Unknown+addr", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Ppp:Unknown", NetworkReachability.NotReachable)]
    public void InterfacesAreClassifiedByTypeAndState(string interfaces, NetworkReachability expected)
    {
        // "Ppp:Unknown+addr" splits into a type, a state and "addr"; the address is read from the
        // ending. Empty text gives an empty list.
        var links = interfaces.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(text =>
        {
            var parts = text.Split(':', '+');
            return new NetworkLink(Enum.Parse<NetworkInterfaceType>(parts[0]), Enum.Parse<OperationalStatus>(parts[1]),
                HasRoutableAddress: text.EndsWith("+addr", StringComparison.Ordinal));
        });

        // The cases fix these rules: loopback never counts, a link must be up or, if its state is
        // unknown, have an address, and a local network wins over a carrier one in whichever order
        // they come.
        Assert.Equal(expected, Reachability.Classify(links));
    }

    [Fact]
    public void TheRealInterfacesCanBeRead()
    {
        // The result depends on the machine, so any defined value passes; the point is that
        // reading does not throw.
        Assert.True(Enum.IsDefined(Reachability.ProbeInterfaces()));
    }
}

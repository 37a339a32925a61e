using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.AdNetworks;

/// <summary>
/// Both simulated ad networks on one runtime, sharing the window's ad screen. They keep their timetables by the
/// runtime's game time and ask its reachability whether they are online, so --offline leaves them empty.
/// </summary>
public sealed class SimulatedAdNetworks
{
    private SimulatedAdNetworks(SimulatedAdmob admob, SimulatedNimbus nimbus, AdScreen screen)
    {
        Admob = admob;
        Nimbus = nimbus;
        Screen = screen;
    }

    public SimulatedAdmob Admob { get; }
    public SimulatedNimbus Nimbus { get; }
    public AdScreen Screen { get; }

    /// <summary>Creates the networks and the object that keeps their time; it survives scene loads.</summary>
    /// <param name="placements">The placements the second network serves.</param>
    public static SimulatedAdNetworks Attach(Runtime runtime, AdNetworkSettings settings, IEnumerable<NimbusPlacement> placements)
    {
        var screen = new AdScreen(runtime) { CallToAction = settings.CallToAction };
        bool Online() => runtime.App.Reachability.Current != NetworkReachability.NotReachable;
        double Now() => runtime.Clock.Time;
        var admobNet = new SimulatedNetwork("Admob", settings, 1, screen, Now, Online, runtime.Log);
        var nimbusNet = new SimulatedNetwork("Nimbus", settings, 2, screen, Now, Online, runtime.Log);
        runtime.Disposed += () =>
        {
            admobNet.Dispose();
            nimbusNet.Dispose();
        };
        var admob = new SimulatedAdmob(admobNet);
        var nimbus = new SimulatedNimbus(nimbusNet, placements);
        var host = runtime.CreateObject("Ad Networks");
        host.SurviveSceneLoad();
        host.AddComponent<AdNetworkClock>(c =>
        {
            c.Admob = admob;
            c.Nimbus = nimbus;
        });
        return new SimulatedAdNetworks(admob, nimbus, screen);
    }
}

/// <summary>Runs the networks' timetables once a frame: loads finish and placements become ready here.</summary>
internal sealed class AdNetworkClock : Behaviour
{
    public SimulatedAdmob? Admob;
    public SimulatedNimbus? Nimbus;

    protected internal override void Update()
    {
        Admob?.Pump();
        Nimbus?.Pump();
    }
}

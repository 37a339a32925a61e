namespace DrivingSchool.Platform.App;

/// <summary>How the machine can reach the internet, as far as its network interfaces tell.</summary>
public enum NetworkReachability
{
    /// <summary>No usable interface, or the game was started with --offline.</summary>
    NotReachable,

    /// <summary>Only a mobile broadband interface is up.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>A wired, wireless or other local interface is up.</summary>
    ReachableViaLocalAreaNetwork,
}

using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Platform.App;

/// <summary>The host's services that the game asks for by name: who we are and what the machine offers.</summary>
public sealed class AppServices
{
    /// <summary>The name the application is published under, e.g. "com.kestrel.drivingschool".</summary>
    public string Identifier { get; init; } = "com.kestrel.drivingschool";

    public PreferenceStore Prefs { get; init; } = null!;
    public IUrlOpener Links { get; init; } = new RecordingUrlOpener();
    public Reachability Reachability { get; init; } = new(() => NetworkReachability.ReachableViaLocalAreaNetwork);
    public GameRandom Random { get; init; } = new(1);
    public QualitySettings Quality { get; init; } = new();
    public ScreenSettings Screen { get; init; } = new();
    public VideoPlayback Video { get; init; } = new(new Log());

    private volatile bool _quitRequested;

    /// <summary>Set when the game asks the host to close (the main menu's Quit button, or a signal from the
    /// system, which arrives on another thread).</summary>
    public bool QuitRequested => _quitRequested;

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Services for a run without a machine around it: links are recorded, the network is what you say.</summary>
    public static AppServices CreateHeadless(string identifier, PreferenceStore prefs, int seed, bool online = true, Log? log = null) => new()
    {
        Identifier = identifier,
        Prefs = prefs,
        Links = new RecordingUrlOpener(),
        Reachability = new Reachability(() => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable),
        Random = new GameRandom(seed),
        Video = new VideoPlayback(log ?? new Log()),
    };
}

namespace DrivingSchool.Platform.App;

/// <summary>The host's services that the game asks for by name: who we are and what the machine offers.</summary>
public sealed class AppServices
{
    /// <summary>The name the application is published under, e.g. "com.kestrel.drivingschool".</summary>
    public string Identifier { get; set; } = "com.kestrel.drivingschool";

    /// <summary>
    /// Set once the game has asked to close (the quit button). The host finishes the current frame, then ends
    /// the run; headless runs end the same way, so a test can check that quitting was asked for.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the application after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;
}

namespace DrivingSchool.Platform.App;

/// <summary>
/// Full-screen video playback for the start-up splash. The game has no video decoder, so a requested video
/// is replaced by a short studio card that the desktop draws while <see cref="IsShowing"/> is true.
/// </summary>
/// <remarks>
/// <para>A routine calls <see cref="Play(string, double, VideoPlaybackOptions)"/> once per frame with the
/// runtime's game time until it returns true. The first call starts the card; a later call returns true once
/// <see cref="CardSeconds"/> of game time have passed since that start, or after <see cref="Skip"/>. Time is
/// never read from the wall clock, so a headless run with a fixed frame time finishes on the same frame
/// every time, and the splash can never hold the game up for longer than the card lasts.</para>
/// <para>After it has returned true the playback is idle; playing the same file again starts a new card.</para>
/// </remarks>
public sealed class VideoPlayback
{
    /// <summary>How long the studio card stays up unless skipped, in seconds of game time.</summary>
    public const double DefaultCardSeconds = 2.5;

    // A clock summed from 1/60 s frames lands a hair below 2.5; without this the card would last one frame
    // more or less depending on how the runtime adds up its time.
    private const double Tolerance = 1e-9;

    private readonly Log _log;
    private double _startedAt;
    private bool _skipped;

    /// <param name="log">Receives a line each time a card stands in for a video.</param>
    /// <param name="cardSeconds">How long a card lasts; zero makes every video finish on its first call.</param>
    public VideoPlayback(Log log, double cardSeconds = DefaultCardSeconds)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!double.IsFinite(cardSeconds) || cardSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(cardSeconds), cardSeconds, "Must be a finite, non-negative duration.");
        _log = log;
        CardSeconds = cardSeconds;
    }

    /// <summary>How long a card lasts, in seconds of game time.</summary>
    public double CardSeconds { get; }

    /// <summary>The text the desktop puts on the card (the studio's name); empty leaves the look to the desktop.</summary>
    public string CardTitle { get; set; } = "";

    /// <summary>True while the desktop should draw the card over everything else.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The file being played, or null when idle.</summary>
    public string? CurrentFile { get; private set; }

    /// <summary>The presentation asked for by the current playback.</summary>
    public VideoPlaybackOptions Options { get; private set; } = VideoPlaybackOptions.Splash;

    /// <summary>How far the card has got, 0 to 1, as of the latest call; for a fade in and out.</summary>
    public float Progress { get; private set; }

    /// <summary>Plays <paramref name="file"/> with the splash presentation; see the overload.</summary>
    public bool Play(string file, double now) => Play(file, now, VideoPlaybackOptions.Splash);

    /// <summary>Starts or continues playing <paramref name="file"/>.</summary>
    /// <param name="file">The video; a different file than the one in progress starts over with it.</param>
    /// <param name="now">The runtime's game time in seconds. If it goes backwards the card counts from there,
    /// so it still ends within <see cref="CardSeconds"/> of the new time.</param>
    /// <param name="options">The presentation; kept in <see cref="Options"/> for the desktop.</param>
    /// <returns>True once the playback has finished or been skipped; false while it goes on.</returns>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="now"/> is NaN or infinite, which would
    /// keep the card up for ever.</exception>
    public bool Play(string file, double now, VideoPlaybackOptions options)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!double.IsFinite(now))
            throw new ArgumentOutOfRangeException(nameof(now), now, "Game time must be finite.");

        if (CurrentFile != file) Start(file, now, options);
        if (now < _startedAt) _startedAt = now;

        var elapsed = now - _startedAt;
        Progress = CardSeconds > 0 ? (float)Math.Clamp(elapsed / CardSeconds, 0, 1) : 1f;
        if (!_skipped && elapsed + Tolerance < CardSeconds) return false;

        IsShowing = false;
        CurrentFile = null;
        _skipped = false;
        return true;
    }

    /// <summary>
    /// Ends the playback in progress: the card disappears at once and the next <see cref="Play(string, double)"/>
    /// returns true. The desktop calls it on any key or click. Does nothing when idle, so a stray key press
    /// before a video cannot skip that video.
    /// </summary>
    public void Skip()
    {
        if (CurrentFile is null) return;
        _skipped = true;
        IsShowing = false;
    }

    private void Start(string file, double now, VideoPlaybackOptions options)
    {
        CurrentFile = file;
        Options = options;
        _startedAt = now;
        _skipped = false;
        IsShowing = true;
        _log.Info($"Video: no decoder for '{file}'; showing the studio card for {CardSeconds:0.##} s instead.");
    }
}

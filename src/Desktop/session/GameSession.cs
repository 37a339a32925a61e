using DrivingSchool.Desktop.Cli;
using DrivingSchool.Game;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Desktop.Session;

/// <summary>
/// One run of the game, whatever draws it: the runtime, the booted game, the script and the rules for when
/// the run is over. The window host and the headless loop both drive it one frame at a time, so a headless
/// run behaves exactly like a windowed one minus the drawing.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly DesktopOptions _options;

    /// <param name="script">Parsed steps of the --script file, or null.</param>
    /// <param name="boot">What builds the first scene; null boots the game.</param>
    public GameSession(DesktopOptions options, IReadOnlyList<ScriptStep>? script = null, Log? log = null,
        Action<Runtime>? boot = null, Func<Runtime, IStudioCard?>? studioCard = null)
    {
        _options = options;
        _studioCard = studioCard ?? StudioCards.Find;
        Runtime = new Runtime(log);
        Runtime.App = HostServices.Create(options, Runtime.Log);
        if (script != null) Script = new ScriptRunner(script);
        // A run that keeps nothing (--prefs /dev/null, or a file in use by another copy) keeps no analytics either.
        var analytics = Runtime.App.Prefs.SavesToDisk ? HostServices.AnalyticsPath(options) : null;
        Boot = boot ?? (rt => GameBoot.Start(rt, options.ToGameOptions(analytics)));
    }

    public Runtime Runtime { get; }
    public ScriptRunner? Script { get; }

    /// <summary>The studio card to draw, once known (the game creates its video facility while booting).</summary>
    public IStudioCard? StudioCard { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>The run should end after the frame just run (and drawn).</summary>
    public bool IsOver { get; private set; }

    /// <summary>Exit code of the run so far: <see cref="ExitCodes.Ok"/> unless something failed.</summary>
    public int ExitCode { get; private set; } = ExitCodes.Ok;

    /// <summary>Why the run failed, for stderr; null when it did not.</summary>
    public string? FailureMessage { get; private set; }

    private Action<Runtime> Boot { get; }

    private readonly Func<Runtime, IStudioCard?> _studioCard;

    /// <summary>Builds the first scene. Throws when the game cannot start (a level file that does not load).</summary>
    public void Start()
    {
        Boot(Runtime);
        StudioCard = _studioCard(Runtime);
    }

    /// <summary>
    /// Runs one frame: the script's input for it, the runtime's frame, then the end-of-run checks. A headless
    /// run whose script has just finished ends here without running the frame.
    /// </summary>
    public void RunFrame(float dt)
    {
        if (IsOver) return;
        Script?.BeforeFrame(Runtime);
        // Nothing but the script drives a headless run, so its end ends the run unless a frame count was given.
        if (_options.Headless && _options.Frames == null && Script is { IsFinished: true, Failure: null, QuitRequested: false })
        {
            IsOver = true;
            return;
        }
        Runtime.Frame(dt);
        FramesRun++;

        // Any key or click skips the studio card, real or scripted.
        if (StudioCard is { IsShowing: true } card && Runtime.Input.AnyPressed) card.Skip();

        if (Script?.Failure is { } failure)
        {
            FailureMessage = failure;
            ExitCode = ExitCodes.ScriptFailed;
            IsOver = true;
        }
        if (Script is { QuitRequested: true } || Runtime.App.QuitRequested) IsOver = true;
        if (_options.Frames is { } limit && FramesRun >= limit) IsOver = true;
    }

    /// <summary>The game's status as one line of JSON.</summary>
    public string StatusJson() => StatusReport.ToJson(GameBoot.Status(Runtime));

    /// <summary>
    /// Writes the report of the last lesson attempt judged in this run to <paramref name="path"/>, atomically; null
    /// when written, else why not (no attempt was judged, or the file cannot be written).
    /// </summary>
    public string? WriteReport(string path)
    {
        if (GameBoot.LastReportJson(Runtime) is not { } json) return "no lesson attempt was judged in this run, so there is no report";
        try
        {
            SafeFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes preferences the game changed but did not flush yet, then frees the runtime.</summary>
    public void Dispose()
    {
        Runtime.App.Prefs?.FlushAtExit();
        Runtime.Dispose();
    }
}

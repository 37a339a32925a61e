using DrivingSchool.Desktop.Cli;
using DrivingSchool.Desktop.Session;
using DrivingSchool.Desktop.Window;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Desktop;

internal static class Program
{
    /// <summary>Scripts are a few hundred lines at most; a bigger "script" is something else.</summary>
    private const int MaxScriptBytes = 1 << 20;

    private static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) return Refuse(parsed.Error!, "Run with --help for the options.");
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"DrivingSchool {CommandLine.Version}");
            return ExitCodes.Ok;
        }
        if (CommandLine.CheckPaths(options) is { } pathProblem) return Refuse(pathProblem);

        IReadOnlyList<ScriptStep>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = ScriptParser.Parse(RegularFile.ReadAllText(scriptPath, MaxScriptBytes), scriptPath);
            }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                return Refuse(e is ScriptException ? e.Message : $"cannot read script {scriptPath}: {e.Message}");
            }
        }

        // Level files from the command line are input like any other: one that does not load is refused here,
        // before a window opens, and not reported later as a failure of the game.
        // A lesson number is checked against the lessons there are.
        if (options.LevelsDir != null || options.Level != null)
        {
            try
            {
                var lessons = GameBoot.LoadLevels(options.ToGameOptions());
                if (CommandLine.CheckLesson(options, lessons.Length) is { } noLesson) return Refuse(noLesson);
                options = options with { Lessons = lessons };
            }
            catch (LevelLoadException e)
            {
                return Refuse(e.Message);
            }
        }

        // Check for a display before anything native is touched: without one raylib crashes on the next call.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"DrivingSchool: {noDisplay}");
            return ExitCodes.NoDisplay;
        }

        var log = new Log();
        log.Written += line => Console.Error.WriteLine($"[{line.Level}] {TerminalText.Printable(line.Message)}");
        GameSession? live = null;
        using var signals = new QuitSignals(signal =>
        {
            Console.Error.WriteLine($"DrivingSchool: {signal}: saving and quitting.");
            Volatile.Read(ref live)?.Runtime.App.RequestQuit();
        });
        GameSession NewSession()
        {
            var made = new GameSession(options, script, log);
            Volatile.Write(ref live, made);
            if (signals.Received != null) made.Runtime.App.RequestQuit();
            return made;
        }

        int code;
        try
        {
            // The window makes its session while it opens; a headless run has nothing to wait for.
            code = options.Headless ? RunHeadless(NewSession()) : WindowHost.Run(NewSession, options, log);
        }
        catch (Exception e)
        {
            // A fault in a component is logged by the runtime; reaching here means the loop itself broke.
            Console.Error.WriteLine($"DrivingSchool: unexpected error: {e}");
            code = ExitCodes.Crash;
        }
        using var session = Volatile.Read(ref live);
        if (session == null) return code;
        if (options.PrintStatus && code != ExitCodes.NoDisplay) Console.WriteLine(session.StatusJson());
        if (options.ReportPath is { } reportPath && code != ExitCodes.NoDisplay && session.WriteReport(reportPath) is { } notWritten)
        {
            Console.Error.WriteLine($"DrivingSchool: --report {reportPath}: {notWritten}");
            if (code == ExitCodes.Ok) code = ExitCodes.ReportNotWritten;
        }
        return code;
    }

    /// <summary>Bad input: said on stderr, in printable characters, with the usage exit code.</summary>
    private static int Refuse(string problem, string? hint = null)
    {
        Console.Error.WriteLine($"DrivingSchool: {TerminalText.Printable(problem)}");
        if (hint != null) Console.Error.WriteLine(hint);
        return ExitCodes.Usage;
    }

    private static int RunHeadless(GameSession session)
    {
        // A headless run is over in seconds: its first lesson should not compile the game as it goes.
        _ = CodeWarmUp.Start(typeof(GameBoot).Assembly, typeof(Program).Assembly);
        try
        {
            session.Start();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"DrivingSchool: the game could not start: {TerminalText.Printable(e.Message)}");
            return ExitCodes.Crash;
        }
        HeadlessLoop.Run(session);
        if (session.FailureMessage != null) Console.Error.WriteLine($"DrivingSchool: {TerminalText.Printable(session.FailureMessage)}");
        return session.ExitCode;
    }
}

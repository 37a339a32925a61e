using DrivingSchool.Desktop.Cli;
using DrivingSchool.Desktop.Session;
using DrivingSchool.Desktop.Window;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"DrivingSchool: {parsed.Error}");
            Console.Error.WriteLine("Run with --help for the options.");
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }

        IReadOnlyList<ScriptStep>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(scriptPath), scriptPath);
            }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e is ScriptException
                    ? $"DrivingSchool: {e.Message}"
                    : $"DrivingSchool: cannot read script {scriptPath}: {e.Message}");
                return ExitCodes.Usage;
            }
        }

        // Check for a display before anything native is touched: without one raylib crashes on the next call.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"DrivingSchool: {noDisplay}");
            return ExitCodes.NoDisplay;
        }

        var log = new Log();
        log.Written += line => Console.Error.WriteLine($"[{line.Level}] {line.Message}");
        using var session = new GameSession(options, script, log,
            options.UiDemo ? Demo.UiDemo.Build : null);
        int code;
        try
        {
            code = options.Headless ? RunHeadless(session) : WindowHost.Run(session, options);
        }
        catch (Exception e)
        {
            // A fault in a component is logged by the runtime; reaching here means the loop itself broke.
            Console.Error.WriteLine($"DrivingSchool: unexpected error: {e}");
            code = ExitCodes.Crash;
        }
        if (options.PrintStatus && code != ExitCodes.NoDisplay) Console.WriteLine(session.StatusJson());
        if (options.ReportPath is { } reportPath && code != ExitCodes.NoDisplay && session.WriteReport(reportPath) is { } notWritten)
        {
            Console.Error.WriteLine($"DrivingSchool: --report {reportPath}: {notWritten}");
            if (code == ExitCodes.Ok) code = ExitCodes.ReportNotWritten;
        }
        return code;
    }

    private static int RunHeadless(GameSession session)
    {
        try
        {
            session.Start();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"DrivingSchool: the game could not start: {e.Message}");
            return ExitCodes.Crash;
        }
        HeadlessLoop.Run(session);
        if (session.FailureMessage != null) Console.Error.WriteLine($"DrivingSchool: {session.FailureMessage}");
        return session.ExitCode;
    }
}

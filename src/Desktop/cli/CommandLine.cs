using System.Globalization;

namespace DrivingSchool.Desktop.Cli;

/// <summary>The outcome of reading the command line: options, or the one thing that was wrong with it.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options != null;
}

/// <summary>
/// Reads the command line. Every mistake is reported by name before anything else happens, so a typo in a
/// CI script fails at once instead of opening a window that ignores it. Values may follow as the next
/// argument or after '=' (<c>--seed 7</c> or <c>--seed=7</c>); the last of repeated options wins.
/// </summary>
public static class CommandLine
{
    public const int MinLevel = 1, MaxLevel = 10;

    public static readonly string Usage = """
        Usage: DrivingSchool [options]
          --prefs PATH          preference file to use instead of the one in the user's data folder
          --app-id ID           application identifier (default com.kestrel.drivingschool)
          --seed N              seed of the game's random numbers
          --offline             behave as if there were no network
          --headless            no window and no sound: run frames as fast as they go (fixed 1/60 s)
          --frames N            quit after N frames
          --screenshot PATH     write the last frame drawn as a PNG before quitting
          --script PATH         run the steps of a script file against the game
          --window-size WxH     size of the window when it opens (default 1280x720)
          --status              print the game's status as one line of JSON on exit
          --report PATH         write the last lesson attempt's report as JSON to PATH on exit
          --level N             start level N (1..10)
          --levels DIR          load level files from DIR
          --autoplay MODE       let the autopilot drive: careful or careless
          --drive               free-drive test ground instead of the menus
          --help                show this text
        Script steps, one a line (# starts a comment):
          wait SECONDS | frames N | click NAME | key KEY | hold KEY SECONDS | screenshot PATH | quit
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            // Reads the option's value from "=value" or the next argument; null after reporting it missing.
            string? Value(out string? error)
            {
                error = null;
                if (inlineValue != null)
                {
                    if (inlineValue.Length > 0) return inlineValue;
                    error = $"{name} needs a value";
                    return null;
                }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value";
                return null;
            }

            string? err = null;
            switch (name)
            {
                case "--prefs":
                    if (Value(out err) is { } prefs) o = o with { PrefsPath = prefs };
                    break;
                case "--app-id":
                    if (Value(out err) is { } id)
                    {
                        if (string.IsNullOrWhiteSpace(id)) err = "--app-id must not be blank";
                        else o = o with { AppId = id };
                    }
                    break;
                case "--seed":
                    if (Value(out err) is { } seedText)
                    {
                        if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                            o = o with { Seed = seed };
                        else err = $"--seed: '{seedText}' is not a whole number";
                    }
                    break;
                case "--frames":
                    if (Value(out err) is { } framesText)
                    {
                        if (int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
                            o = o with { Frames = frames };
                        else err = $"--frames: '{framesText}' is not a positive whole number";
                    }
                    break;
                case "--level":
                    if (Value(out err) is { } levelText)
                    {
                        if (int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                            && level is >= MinLevel and <= MaxLevel)
                            o = o with { Level = level };
                        else err = $"--level: '{levelText}' is not a level number from {MinLevel} to {MaxLevel}";
                    }
                    break;
                case "--autoplay":
                    if (Value(out err) is { } mode)
                    {
                        var m = mode.ToLowerInvariant();
                        if (m is "careful" or "careless") o = o with { Autoplay = m };
                        else err = $"--autoplay: '{mode}' is not careful or careless";
                    }
                    break;
                case "--screenshot":
                    if (Value(out err) is { } shot) o = o with { ScreenshotPath = shot };
                    break;
                case "--script":
                    if (Value(out err) is { } script) o = o with { ScriptPath = script };
                    break;
                case "--window-size":
                    if (Value(out err) is { } sizeText)
                    {
                        if (TryWindowSize(sizeText, out var w, out var h)) o = o with { WindowWidth = w, WindowHeight = h };
                        else err = $"--window-size: '{sizeText}' is not WIDTHxHEIGHT of at least {MinWindow}x{MinWindow}";
                    }
                    break;
                case "--report":
                    if (Value(out err) is { } report)
                    {
                        if (Platform.App.SafeFile.WhyNotWritable(report) is { } why) err = $"--report: {why}";
                        else o = o with { ReportPath = report };
                    }
                    break;
                case "--levels":
                    if (Value(out err) is { } dir) o = o with { LevelsDir = dir };
                    break;
                case "--offline": err = Flag(name, inlineValue); o = o with { Offline = true }; break;
                case "--headless": err = Flag(name, inlineValue); o = o with { Headless = true }; break;
                case "--status": err = Flag(name, inlineValue); o = o with { PrintStatus = true }; break;
                case "--drive": err = Flag(name, inlineValue); o = o with { Drive = true }; break;
                case "--ui-demo": err = Flag(name, inlineValue); o = o with { UiDemo = true }; break;
                case "--card-demo": err = Flag(name, inlineValue); o = o with { CardDemo = true }; break;
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                default:
                    err = arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'";
                    break;
            }
            if (err != null) return new ParseResult(null, err);
        }

        if (o.Headless && o.ScreenshotPath != null)
            return new ParseResult(null, "--screenshot needs a window and cannot be combined with --headless");
        return new ParseResult(o, null);
    }

    private const int MinWindow = 200;

    private static bool TryWindowSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width >= MinWindow && height >= MinWindow;
    }

    private static string? Flag(string name, string? inlineValue) =>
        inlineValue == null ? null : $"{name} takes no value";
}

using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Desktop.Cli;

/// <summary>The outcome of reading the command line: options, or the one thing that was wrong with it.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options != null;
}

/// <summary>
/// Reads the command line with System.CommandLine. Every mistake is reported by name before anything else happens,
/// so a typo in a CI script fails at once instead of opening a window that ignores it. Values may follow as the next
/// argument or after '=' (<c>--seed 7</c> or <c>--seed=7</c>); the last of repeated options wins. An empty value is
/// no value: a path or a name cannot be empty.
/// </summary>
public static class CommandLine
{
    public const int MinLevel = 1, MaxLevel = 10;
    private const int MinWindow = 200;

    private static readonly Option<string?> Prefs = Text("--prefs", "PATH", "preference file to use instead of the one in the user's data folder",
        (v, fail) => v.EndsWith('/') || v.EndsWith(Path.DirectorySeparatorChar)
            ? fail("names a folder; give the path of the preference file")
            : v);
    private static readonly Option<string?> AppId = Text("--app-id", "ID", $"application identifier (default {DesktopOptions.DefaultAppId})",
        (v, fail) => string.IsNullOrWhiteSpace(v) ? fail("must not be blank") : v);
    private static readonly Option<int?> Seed = Number("--seed", "N", "seed of the game's random numbers", NumberStyles.AllowLeadingSign,
        _ => true, "is not a whole number");
    private static readonly Option<bool> Offline = Flag("--offline", "behave as if there were no network");
    private static readonly Option<bool> Headless = Flag("--headless", "no window and no sound: run frames as fast as they go (fixed 1/60 s)");
    private static readonly Option<int?> Frames = Number("--frames", "N", "quit after N frames", NumberStyles.None, n => n > 0,
        "is not a positive whole number");
    private static readonly Option<string?> Screenshot = Text("--screenshot", "PATH", "write the last frame drawn as a PNG before quitting");
    private static readonly Option<string?> Script = Text("--script", "PATH", "run the steps of a script file against the game");
    private static readonly Option<(int W, int H)?> WindowSize = Value<(int W, int H)?>("--window-size", "WxH",
        "size of the window when it opens (default 1280x720)",
        (v, fail) => TryWindowSize(v, out var w, out var h) ? (w, h) : fail($"is not WIDTHxHEIGHT of at least {MinWindow}x{MinWindow}"));
    private static readonly Option<bool> Status = Flag("--status", "print the game's status as one line of JSON on exit");
    private static readonly Option<string?> Report = Value<string?>("--report", "PATH", "write the last lesson attempt's report as JSON to PATH on exit",
        (v, fail) => Platform.App.SafeFile.WhyNotWritable(v) is { } why ? fail(why) : v, quoteValue: false);
    private static readonly Option<int?> Level = Number("--level", "N", $"start level N ({MinLevel}..{MaxLevel})", NumberStyles.None,
        n => n is >= MinLevel and <= MaxLevel, $"is not a level number from {MinLevel} to {MaxLevel}");
    private static readonly Option<string?> Levels = Text("--levels", "DIR", "load level files from DIR");
    private static readonly Option<string?> Autoplay = Text("--autoplay", "MODE", "let the autopilot drive: careful or careless",
        (v, fail) => v.ToLowerInvariant() is "careful" or "careless" ? v.ToLowerInvariant() : fail("is not careful or careless"));
    private static readonly Option<bool> Drive = Flag("--drive", "free-drive test ground instead of the menus");
    private static readonly Option<AdFill?> Fill = Value<AdFill?>("--ad-fill", "MODE",
        "how often the simulated ad networks have an ad: always, never or random",
        (v, fail) => Enum.TryParse<AdFill>(v, ignoreCase: true, out var f) && !int.TryParse(v, out _) ? f : fail("is not always, never or random"));

    private static readonly RootCommand Root = BuildRoot();

    private static string? _usage;

    /// <summary>The help text: every option, then the script steps. Made when asked for: rendering it costs a
    /// launch about a tenth of a second.</summary>
    public static string Usage => _usage ??= HelpText();

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // A flag written with '=' is a mistake the parser would only call an unexpected argument: name it.
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            if (!arg.StartsWith("--", StringComparison.Ordinal) || eq < 3) continue;
            if (Root.Options.FirstOrDefault(o => o.Name == arg[..eq]) is Option<bool> flag)
                return new ParseResult(null, $"{flag.Name} takes no value");
        }

        var result = Root.Parse(args.ToArray());
        if (result.Errors.Count > 0) return new ParseResult(null, result.Errors[0].Message);
        var size = result.GetValue(WindowSize);
        var defaults = new DesktopOptions();
        var o = defaults with
        {
            PrefsPath = result.GetValue(Prefs),
            AppId = result.GetValue(AppId) ?? defaults.AppId,
            Seed = result.GetValue(Seed),
            Offline = result.GetValue(Offline),
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            ScreenshotPath = result.GetValue(Screenshot),
            ScriptPath = result.GetValue(Script),
            WindowWidth = size?.W ?? defaults.WindowWidth,
            WindowHeight = size?.H ?? defaults.WindowHeight,
            PrintStatus = result.GetValue(Status),
            ReportPath = result.GetValue(Report),
            Level = result.GetValue(Level),
            LevelsDir = result.GetValue(Levels),
            Autoplay = result.GetValue(Autoplay),
            Drive = result.GetValue(Drive),
            AdFill = result.GetValue(Fill),
            ShowHelp = result.Action is System.CommandLine.Help.HelpAction,
        };
        if (o.Headless && o.ScreenshotPath != null)
            return new ParseResult(null, "--screenshot needs a window and cannot be combined with --headless");
        return new ParseResult(o, null);
    }

    /// <summary>
    /// The checks that need the file system, made before anything starts: a <c>--levels</c> folder must exist,
    /// be a folder and hold level files. (Whether each file loads is the level loader's to say.)
    /// </summary>
    /// <returns>Null, or what is wrong, as <see cref="ParseResult.Error"/> would say it.</returns>
    public static string? CheckPaths(DesktopOptions options)
    {
        if (options.LevelsDir is not { } dir) return null;
        if (File.Exists(dir) && !Directory.Exists(dir)) return $"--levels: '{dir}' is a file, not a folder of level files";
        if (!Directory.Exists(dir)) return $"--levels: the folder '{dir}' does not exist";
        try
        {
            if (!Directory.EnumerateFiles(dir, "level*.json").Any())
                return $"--levels: the folder '{dir}' holds no level files (level01.json, level02.json, ...)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--levels: the folder '{dir}' cannot be read ({e.Message})";
        }
        return null;
    }

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("""
            Driving School: ten lessons in a small town, scored on the rules of the road.

            Script steps (--script), one a line; # starts a comment:
              wait SECONDS | frames N | click NAME | waitfor NAME | key KEY | hold KEY SECONDS | screenshot PATH | quit
            """);
        foreach (var o in new Option[]
                 {
                     Prefs, AppId, Seed, Offline, Headless, Frames, Screenshot, Script, WindowSize, Status, Report, Level, Levels,
                     Autoplay, Drive, Fill,
                 })
            root.Options.Add(o);
        return root;
    }

    private static string HelpText()
    {
        var text = new StringWriter();
        Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd();
    }

    /// <summary>An option with a value, read by <paramref name="read"/>; its errors are "--name: 'value' ...".</summary>
    private static Option<T> Value<T>(string name, string valueName, string description, Func<string, Func<string, T>, T> read,
        bool quoteValue = true) =>
        new(name)
        {
            Description = description,
            HelpName = valueName,
            // Any number of tokens: the last repeat wins, and a missing value gets our own message.
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    result.AddError($"{name} needs a value");
                    return default;
                }
                // Every repeat is checked, in order, and the last one counts.
                T last = default!;
                foreach (var token in result.Tokens)
                {
                    var value = token.Value;
                    if (value.Length == 0)
                    {
                        result.AddError($"{name} needs a value, not an empty one");
                        return default;
                    }
                    var failed = false;
                    last = read(value, why =>
                    {
                        result.AddError(quoteValue ? $"{name}: '{value}' {why}" : $"{name}: {why}");
                        failed = true;
                        return default!;
                    });
                    if (failed) return default;
                }
                return last;
            },
        };

    private static Option<string?> Text(string name, string valueName, string description, Func<string, Func<string, string?>, string?>? check = null) =>
        Value(name, valueName, description, check ?? ((v, _) => v));

    private static Option<int?> Number(string name, string valueName, string description, NumberStyles styles, Func<int, bool> ok, string notOk) =>
        Value<int?>(name, valueName, description, (v, fail) =>
            int.TryParse(v, styles, CultureInfo.InvariantCulture, out var n) && ok(n) ? n : fail(notOk));

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static bool TryWindowSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width >= MinWindow && height >= MinWindow;
    }
}

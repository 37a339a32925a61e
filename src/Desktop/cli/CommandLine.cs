using System.Globalization;
using System.Reflection;
using System.Text;
using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Desktop.Cli;

/// <summary>The outcome of reading the command line: options, or the one thing that was wrong with it.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options != null;
}

/// <summary>
/// Reads the command line. Every mistake is reported by name before anything else happens, so a typo in a CI script
/// fails at once instead of opening a window that ignores it. Values may follow as the next argument or after '='
/// (<c>--seed 7</c> or <c>--seed=7</c>); the last of repeated options wins. An empty value is no value: a path or a
/// name cannot be empty. The parser is the game's own and small, because it runs before the window opens: a general
/// command-line library took a launch about 50 ms of compiling.
/// </summary>
public static class CommandLine
{
    /// <summary>The first lesson's number; the last is the number of lessons loaded (see <see cref="CheckLesson"/>).</summary>
    public const int MinLevel = 1;
    private const int MinWindow = 200;

    /// <summary>
    /// No screen is wider or taller than this, and neither is the largest frame a graphics driver will draw; a size
    /// past it is a typo, refused here rather than left to the window system (X11 dies on a side past 32767).
    /// </summary>
    public const int MaxWindow = 16384;

    private const string About = "Driving School: lessons in a small town, scored on the rules of the road.";

    private const string ScriptSteps = """
        Script steps (--script), one a line; # starts a comment:
          wait SECONDS | frames N | click NAME | waitfor NAME | key KEY | hold KEY SECONDS | screenshot PATH | quit
        """;

    private static readonly string[] HelpNames = ["-h", "-?", "--help"];
    private const string VersionName = "--version";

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
        $"size of the window when it opens (default 1280x720, from {MinWindow}x{MinWindow} to {MaxWindow}x{MaxWindow}; never larger than the screen)",
        (v, fail) => TryWindowSize(v, out var w, out var h) ? (w, h) : fail($"is not WIDTHxHEIGHT from {MinWindow}x{MinWindow} to {MaxWindow}x{MaxWindow}"));
    private static readonly Option<bool> Status = Flag("--status", "print the game's status as one line of JSON on exit");
    private static readonly Option<string?> Report = Value<string?>("--report", "PATH", "write the last lesson attempt's report as JSON to PATH on exit",
        (v, fail) => Platform.App.SafeFile.WhyNotWritable(v) is { } why ? fail(why) : v, quoteValue: false);
    private static readonly Option<int?> Level = Number("--level", "N", $"start lesson N ({MinLevel} to the number of lessons)", NumberStyles.None,
        n => n >= MinLevel, $"is not a lesson number (from {MinLevel})");
    private static readonly Option<string?> Levels = Text("--levels", "DIR", "load the lessons from DIR: every *.json file there is one, played by its \"order\"");
    private static readonly Option<string?> Autoplay = Text("--autoplay", "MODE", "let the autopilot drive: careful or careless",
        (v, fail) => v.ToLowerInvariant() is "careful" or "careless" ? v.ToLowerInvariant() : fail("is not careful or careless"));
    private static readonly Option<bool> Drive = Flag("--drive", "free-drive test ground instead of the menus");
    private static readonly Option<AdFill?> Fill = Value<AdFill?>("--ad-fill", "MODE",
        "how often the simulated ad networks have an ad: always, never or random",
        (v, fail) => Enum.TryParse<AdFill>(v, ignoreCase: true, out var f) && !int.TryParse(v, out _) ? f : fail("is not always, never or random"));

    private static readonly Option[] All =
    [
        Prefs, AppId, Seed, Offline, Headless, Frames, Screenshot, Script, WindowSize, Status, Report, Level, Levels,
        Autoplay, Drive, Fill,
    ];

    private static string? _usage;

    /// <summary>The help text: every option, then the script steps. Made when asked for, not at every launch.</summary>
    public static string Usage => _usage ??= HelpText();

    /// <summary>The game's version, as <c>--version</c> prints it.</summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<Option, object?>();
        bool help = false, version = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (HelpNames.Contains(arg))
            {
                help = true;
                continue;
            }
            if (arg == VersionName)
            {
                version = true;
                continue;
            }
            var option = Named(arg, out var eq);
            if (option == null) return Refused($"Unrecognized command or argument '{arg}'.");
            if (option.IsFlag)
            {
                if (eq > 2) return Refused($"{option.Name} takes no value");
                values[option] = true;
                continue;
            }
            string value;
            if (eq > 2) value = arg[(eq + 1)..];
            else if (i + 1 < args.Count && !IsOption(args[i + 1])) value = args[++i];
            else return Refused($"{option.Name} needs a value");
            // "--seed=" gives no value at all; an empty argument after the name is one, and an empty one.
            if (value.Length == 0) return Refused(eq > 2 ? $"{option.Name} needs a value" : $"{option.Name} needs a value, not an empty one");
            if (option.Read(value, values) is { } why) return Refused(why);
        }

        var size = Get(values, WindowSize);
        var defaults = new DesktopOptions();
        var o = defaults with
        {
            PrefsPath = Get(values, Prefs),
            AppId = Get(values, AppId) ?? defaults.AppId,
            Seed = Get(values, Seed),
            Offline = Get(values, Offline),
            Headless = Get(values, Headless),
            Frames = Get(values, Frames),
            ScreenshotPath = Get(values, Screenshot),
            ScriptPath = Get(values, Script),
            WindowWidth = size?.W ?? defaults.WindowWidth,
            WindowHeight = size?.H ?? defaults.WindowHeight,
            PrintStatus = Get(values, Status),
            ReportPath = Get(values, Report),
            Level = Get(values, Level),
            LevelsDir = Get(values, Levels),
            Autoplay = Get(values, Autoplay),
            Drive = Get(values, Drive),
            AdFill = Get(values, Fill),
            ShowHelp = help,
            ShowVersion = version && !help,
        };
        if (o.Headless && o.ScreenshotPath != null)
            return new ParseResult(null, "--screenshot needs a window and cannot be combined with --headless");
        return new ParseResult(o, null);
    }

    /// <summary>
    /// The checks that need the file system, made before anything starts: a <c>--levels</c> folder must exist,
    /// be a folder and hold lesson files (*.json). (Whether each file loads is the level loader's to say.)
    /// </summary>
    /// <returns>Null, or what is wrong, as <see cref="ParseResult.Error"/> would say it.</returns>
    public static string? CheckPaths(DesktopOptions options)
    {
        if (options.LevelsDir is not { } dir) return null;
        if (File.Exists(dir) && !Directory.Exists(dir)) return $"--levels: '{dir}' is a file, not a folder of level files";
        if (!Directory.Exists(dir)) return $"--levels: the folder '{dir}' does not exist";
        try
        {
            if (!Directory.EnumerateFiles(dir, "*.json").Any())
                return $"--levels: the folder '{dir}' holds no lesson files (*.json, such as first-drive.json)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--levels: the folder '{dir}' cannot be read ({e.Message})";
        }
        return null;
    }

    /// <summary>A <c>--level</c> beyond the lessons loaded (shipped or from <c>--levels</c>) is refused once they are.</summary>
    /// <returns>Null, or what is wrong, as <see cref="ParseResult.Error"/> would say it.</returns>
    public static string? CheckLesson(DesktopOptions options, int lessonCount) =>
        options.Level is { } n && n > lessonCount
            ? $"--level: '{n}' is not a lesson number from {MinLevel} to {lessonCount} (the lessons {(options.LevelsDir != null ? "in --levels" : "of the game")})"
            : null;

    private static ParseResult Refused(string why) => new(null, why);

    private static Option? Find(string name)
    {
        foreach (var o in All)
            if (o.Name == name) return o;
        return null;
    }

    /// <summary>Whether an argument is an option rather than a value: "--seed -7" is a negative seed.</summary>
    private static bool IsOption(string arg)
    {
        if (HelpNames.Contains(arg) || arg == VersionName) return true;
        return Named(arg, out _) != null;
    }

    /// <summary>The option an argument names, alone or with its value after '=' (<c>--seed=7</c>), and where that '='
    /// is: above 2 for a value given so, else none.</summary>
    private static Option? Named(string arg, out int eq)
    {
        eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
        return Find(eq > 2 ? arg[..eq] : arg);
    }

    private static T Get<T>(Dictionary<Option, object?> values, Option<T> option) =>
        values.TryGetValue(option, out var v) ? (T)v! : default!;

    private static string HelpText()
    {
        var rows = All.Select(o => (Left: o.IsFlag ? o.Name : $"{o.Name} <{o.ValueName}>", Right: o.Description))
            .Append((Left: "-h, --help", Right: "show this help"))
            .Append((Left: VersionName, Right: "show the game's version"))
            .ToList();
        var width = rows.Max(r => r.Left.Length) + 2;
        var text = new StringBuilder();
        text.Append(About).Append("\n\nUsage: DrivingSchool [options]\n\nOptions:\n");
        foreach (var (left, right) in rows) text.Append("  ").Append(left.PadRight(width)).Append(right).Append('\n');
        text.Append('\n').Append(ScriptSteps);
        return text.ToString();
    }

    /// <summary>An option with a value, read by <paramref name="read"/>; its errors are "--name: 'value' ...".</summary>
    private static Option<T> Value<T>(string name, string valueName, string description, Func<string, Func<string, T>, T> read,
        bool quoteValue = true) => new(name, valueName, description, read, quoteValue);

    private static Option<string?> Text(string name, string valueName, string description, Func<string, Func<string, string?>, string?>? check = null) =>
        Value(name, valueName, description, check ?? ((v, _) => v));

    private static Option<int?> Number(string name, string valueName, string description, NumberStyles styles, Func<int, bool> ok, string notOk) =>
        Value<int?>(name, valueName, description, (v, fail) =>
            int.TryParse(v, styles, CultureInfo.InvariantCulture, out var n) && ok(n) ? n : fail(notOk));

    private static Option<bool> Flag(string name, string description) => new(name, null, description, null, quoteValue: true);

    private abstract class Option(string name, string? valueName, string description)
    {
        public string Name { get; } = name;

        /// <summary>What the help calls the value, or null for a flag, which takes none.</summary>
        public string? ValueName { get; } = valueName;

        public string Description { get; } = description;

        public bool IsFlag => ValueName == null;

        /// <summary>Reads one value into <paramref name="values"/> (a repeat replaces it); null, or what is wrong with it.</summary>
        public abstract string? Read(string value, Dictionary<Option, object?> values);
    }

    private sealed class Option<T>(string name, string? valueName, string description, Func<string, Func<string, T>, T>? read, bool quoteValue)
        : Option(name, valueName, description)
    {
        public override string? Read(string value, Dictionary<Option, object?> values)
        {
            string? why = null;
            var read1 = read!(value, w =>
            {
                why = w;
                return default!;
            });
            if (why != null) return quoteValue ? $"{Name}: '{value}' {why}" : $"{Name}: {why}";
            values[this] = read1;
            return null;
        }
    }

    private static bool TryWindowSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= MinWindow and <= MaxWindow && height is >= MinWindow and <= MaxWindow;
    }
}

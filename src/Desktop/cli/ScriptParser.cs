using System.Globalization;
using DrivingSchool.Platform.Input;

namespace DrivingSchool.Desktop.Cli;

/// <summary>A script that did not parse: the file, line and what was wrong.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Reads scripts that drive the game for automation and screenshots. One step a line; blank lines and lines
/// starting with '#' are skipped. Verbs are case-insensitive; the name after <c>click</c> and the path after
/// <c>screenshot</c> are the rest of the line, so they may contain spaces.
/// </summary>
public static class ScriptParser
{
    private static readonly Dictionary<string, Key> KeyNames = BuildKeyNames();

    public static IReadOnlyList<ScriptStep> Parse(string text, string sourceName)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var lineNo = n + 1;
            var split = line.IndexOfAny([' ', '\t']);
            var verb = (split < 0 ? line : line[..split]).ToLowerInvariant();
            var rest = split < 0 ? "" : line[(split + 1)..].Trim();
            var args = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

            // The line is quoted back as printable text: a control character in it must not reach the terminal raw.
            steps.Add(ParseStep(verb, rest, args,
                what => new ScriptException(TerminalText.Printable($"{sourceName}:{lineNo}: {what} (in \"{line}\")")), lineNo));
        }
        return steps;
    }

    /// <summary>
    /// A key by its keyboard name, case-insensitive, with or without underscores or a KEY_ prefix
    /// ("ESCAPE", "left_shift", "KEY_UP"); a single digit means that digit key. Numbers are not key names.
    /// </summary>
    public static bool TryParseKey(string text, out Key key)
    {
        var t = text.Trim().ToUpperInvariant();
        if (t.StartsWith("KEY_", StringComparison.Ordinal)) t = t[4..];
        if (t.Length == 1 && char.IsAsciiDigit(t[0]))
        {
            key = Key.Zero + (t[0] - '0');
            return true;
        }
        return KeyNames.TryGetValue(t.Replace("_", ""), out key);
    }

    private static ScriptStep ParseStep(string verb, string rest, string[] args, Func<string, ScriptException> bad, int line)
    {
        void Arity(int count, string shape)
        {
            if (args.Length != count) throw bad($"expected '{shape}'");
        }

        switch (verb)
        {
            case "wait":
                Arity(1, "wait SECONDS");
                return new WaitStep(line, Seconds(args[0], bad));
            case "frames":
                Arity(1, "frames N");
                return new FramesStep(line, Count(args[0], bad));
            case "click":
                return rest.Length > 0 ? new ClickStep(line, rest) : throw bad("expected 'click NAME'");
            case "waitfor":
                return rest.Length > 0 ? new WaitForStep(line, rest) : throw bad("expected 'waitfor NAME'");
            case "key":
                Arity(1, "key KEY");
                return new KeyStep(line, ParseKey(args[0], bad));
            case "hold":
                Arity(2, "hold KEY SECONDS");
                return new HoldStep(line, ParseKey(args[0], bad), Seconds(args[1], bad));
            case "screenshot":
                return rest.Length > 0 ? new ScreenshotStep(line, rest) : throw bad("expected 'screenshot PATH'");
            case "quit":
                Arity(0, "quit");
                return new QuitStep(line);
            default:
                throw bad($"unknown step '{verb}'");
        }
    }

    private static Key ParseKey(string text, Func<string, ScriptException> bad) =>
        TryParseKey(text, out var key) ? key : throw bad($"unknown key '{text}'");

    private static double Seconds(string text, Func<string, ScriptException> bad) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0
            ? s
            : throw bad($"'{text}' is not a number of seconds");

    private static int Count(string text, Func<string, ScriptException> bad) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var c)
            ? c
            : throw bad($"'{text}' is not a whole number of frames");

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.Null) names[key.ToString().ToUpperInvariant()] = key;
        return names;
    }
}

using DrivingSchool.Platform.App;

namespace DrivingSchool.Platform.Prefs;

/// <summary>
/// Finds and reads the preference file without trusting what is at the path: only a regular file (or a link
/// to one) is read, never more than <see cref="PreferenceStore.MaxFileBytes"/>, and opening it can never block.
/// </summary>
internal static class PreferenceSource
{
    public enum ReadOutcome { Missing, Read, NotAFile, Denied, Unreadable }

    public readonly record struct Result(ReadOutcome Outcome, byte[]? Bytes = null, string? Problem = null);

    public static bool IsNullDevice(string path) =>
        OperatingSystem.IsWindows()
            ? path.Equals(@"\\.\nul", StringComparison.OrdinalIgnoreCase)
            : path == "/dev/null";

    /// <summary>
    /// The file that <paramref name="path"/> stands for: itself, or the end of the chain of links at it.
    /// </summary>
    /// <returns>Null, or why the path leads to no file (a link to nothing, a loop of links).</returns>
    public static string? Resolve(string path, out string target) => StoredFile.Resolve(path, out target);

    public static Result Read(string path)
    {
        var read = RegularFile.TryRead(path, PreferenceStore.MaxFileBytes);
        return read.Outcome switch
        {
            RegularFile.Outcome.Missing => new Result(ReadOutcome.Missing),
            RegularFile.Outcome.Read => new Result(ReadOutcome.Read, read.Bytes),
            RegularFile.Outcome.NotAFile => new Result(ReadOutcome.NotAFile, Problem: read.Problem),
            RegularFile.Outcome.Unreadable when read.Denied => new Result(ReadOutcome.Denied,
                Problem: $"cannot be read: {read.Problem}"),
            RegularFile.Outcome.TooBig => new Result(ReadOutcome.Unreadable,
                Problem: $"{read.Problem}, far more than any preference file"),
            _ => new Result(ReadOutcome.Unreadable, Problem: $"cannot be read: {read.Problem}"),
        };
    }
}

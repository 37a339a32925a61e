using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Platform.App;

/// <summary>
/// The guards shared by every file the game keeps between runs (the preferences, the lesson reports, the analytics
/// events): what a link at the path leads to, a read that takes only a regular file and only up to a limit, and
/// setting an unreadable file aside under a numbered name that never replaces one set aside before.
/// </summary>
public static class StoredFile
{
    /// <summary>How many numbered names a set-aside tries before it gives up.</summary>
    public const int MaxAsideAttempts = 1000;

    /// <summary>
    /// The file that <paramref name="path"/> stands for: itself, or the end of the chain of links at it.
    /// </summary>
    /// <returns>Null, or why the path leads to no file (a link to nothing, a loop of links).</returns>
    public static string? Resolve(string path, out string target)
    {
        target = path;
        FileSystemInfo? end;
        try
        {
            if (new FileInfo(path).LinkTarget == null) return null;
            end = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (IOException e)
        {
            return $"is a link that cannot be followed ({e.Message})";
        }
        catch (UnauthorizedAccessException e)
        {
            return $"is a link that cannot be followed ({e.Message})";
        }
        if (end == null || !end.Exists) return "is a link to nothing";
        target = Path.GetFullPath(end.FullName);
        return null;
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> (or at the end of the links there, <paramref name="target"/>):
    /// a link to nothing, a folder, a FIFO or a device is <see cref="RegularFile.Outcome.NotAFile"/>, and a file of
    /// more than <paramref name="maxBytes"/> is <see cref="RegularFile.Outcome.TooBig"/>, unread. Never blocks.
    /// </summary>
    public static RegularFile.Result Read(string path, int maxBytes, out string target)
    {
        if (Resolve(path, out target) is { } unresolved) return new RegularFile.Result(RegularFile.Outcome.NotAFile, Problem: unresolved);
        return RegularFile.TryRead(target, maxBytes);
    }

    /// <summary>Something has that name: a file, a folder, a device or a link (even one that leads nowhere).</summary>
    public static bool Occupied(string path) => AtomicFile.Occupied(path);

    /// <summary>
    /// Moves <paramref name="path"/> (a link itself, not what it leads to) to the first free name of
    /// <c>PATH.SUFFIX-1</c>, <c>PATH.SUFFIX-2</c>, ..., so that a file set aside before is never replaced.
    /// </summary>
    /// <returns>Where it went, or null with <paramref name="failure"/> saying why it could not be moved.</returns>
    public static string? MoveAside(string path, string suffix, out string? failure)
    {
        failure = null;
        for (var n = 1; n <= MaxAsideAttempts; n++)
        {
            var aside = $"{path}.{suffix}-{n}";
            if (Occupied(aside)) continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (IOException) when (Occupied(aside))
            {
                // Taken in the meantime by another instance of the game; try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
                return null;
            }
        }
        failure = $"no free name after {MaxAsideAttempts} tries";
        return null;
    }
}

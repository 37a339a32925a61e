namespace DrivingSchool.Platform.Prefs;

/// <summary>
/// Finds and reads the preference file without trusting what is at the path: only a regular file (or a link
/// to one) is read, never more than <see cref="PreferenceStore.MaxFileBytes"/>, and opening it can never block.
/// </summary>
internal static class PreferenceSource
{
    public enum ReadOutcome { Missing, Read, NotAFile, Unreadable }

    public readonly record struct Result(ReadOutcome Outcome, byte[]? Bytes = null, string? Problem = null);

    public static bool IsNullDevice(string path) =>
        OperatingSystem.IsWindows()
            ? path.Equals(@"\\.\nul", StringComparison.OrdinalIgnoreCase)
            : path == "/dev/null";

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
        target = System.IO.Path.GetFullPath(end.FullName);
        return null;
    }

    public static Result Read(string path)
    {
        try
        {
            return PosixFiles.Available ? ReadPosix(path) : ReadManaged(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Result(ReadOutcome.Unreadable, Problem: $"cannot be read: {e.Message}");
        }
    }

    private static Result ReadPosix(string path)
    {
        using var handle = PosixFiles.OpenForReading(path, out var errno);
        if (handle == null)
        {
            return errno switch
            {
                2 or 20 => new Result(ReadOutcome.Missing),
                6 or 40 => new Result(ReadOutcome.NotAFile, Problem: $"is not a regular file ({PosixFiles.Describe(errno)})"),
                _ => new Result(ReadOutcome.Unreadable, Problem: $"cannot be read: {PosixFiles.Describe(errno)}"),
            };
        }
        var described = PosixFiles.Describe(handle);
        if (described is { Kind: not FileKind.Regular } other)
            return new Result(ReadOutcome.NotAFile, Problem: other.Kind == FileKind.Directory
                ? "is a folder, not a file"
                : "is not a regular file (a device, a FIFO or a socket)");
        if (described is { Size: > PreferenceStore.MaxFileBytes }) return TooBig();
        // A size the system could not tell is no reason to trust the file: the read below stops at the limit.
        return Bounded((buffer, offset, count) => RandomAccess.Read(handle, buffer.AsSpan(offset, count), offset));
    }

    private static Result ReadManaged(string path)
    {
        if (Directory.Exists(path)) return new Result(ReadOutcome.NotAFile, Problem: "is a folder, not a file");
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Result(ReadOutcome.Missing);
        }
        using (stream)
        {
            if (!stream.CanSeek) return new Result(ReadOutcome.NotAFile, Problem: "is not a regular file");
            if (stream.Length > PreferenceStore.MaxFileBytes) return TooBig();
            return Bounded(stream.Read);
        }
    }

    /// <summary>Reads to the end, but never more than the limit: a file that keeps giving is not a preference file.</summary>
    private static Result Bounded(Func<byte[], int, int, int> read)
    {
        var buffer = new byte[4096];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > PreferenceStore.MaxFileBytes) return TooBig();
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, PreferenceStore.MaxFileBytes + 1));
            }
            var n = read(buffer, length, buffer.Length - length);
            if (n <= 0) break;
            length += n;
        }
        return new Result(ReadOutcome.Read, buffer[..length]);
    }

    private static Result TooBig() =>
        new(ReadOutcome.Unreadable, Problem: $"is more than {PreferenceStore.MaxFileBytes} bytes long, far more than any preference file");
}

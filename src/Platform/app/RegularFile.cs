using System.Text;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Platform.App;

/// <summary>
/// Reads files that come from outside the game (preferences, level files, scripts) without trusting what is at
/// the path: only a regular file, or a link to one, is read; never more than a limit, so a device that never ends
/// cannot exhaust the memory; and opening never blocks, so a FIFO cannot hang the game.
/// </summary>
public static class RegularFile
{
    public enum Outcome { Missing, Read, NotAFile, TooBig, Unreadable }

    /// <summary>What a read found; <see cref="Problem"/> says why in a few words when it is not <see cref="Outcome.Read"/>.
    /// <see cref="Denied"/> marks an unreadable file the system refused to open for this user (its permissions):
    /// the file may be perfectly whole.</summary>
    public readonly record struct Result(Outcome Outcome, byte[]? Bytes = null, string? Problem = null, bool Denied = false);

    public static Result TryRead(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, Array.MaxLength);
        try
        {
            return PosixFiles.Available ? ReadPosix(path, maxBytes) : ReadManaged(path, maxBytes);
        }
        catch (UnauthorizedAccessException e)
        {
            return new Result(Outcome.Unreadable, Problem: e.Message, Denied: true);
        }
        catch (IOException e)
        {
            return new Result(Outcome.Unreadable, Problem: e.Message);
        }
    }

    /// <summary>The file's text (UTF-8, or what its byte order mark says).</summary>
    /// <exception cref="IOException">naming the path and what is wrong with it: missing, not a file, too big,
    /// unreadable.</exception>
    public static string ReadAllText(string path, int maxBytes)
    {
        var read = TryRead(path, maxBytes);
        if (read.Outcome != Outcome.Read)
        {
            var why = read.Outcome == Outcome.Missing ? "does not exist" : read.Problem;
            throw read.Outcome == Outcome.Missing ? new FileNotFoundException($"{path} {why}", path) : new IOException($"{path} {why}");
        }
        using var reader = new StreamReader(new MemoryStream(read.Bytes!), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static Result ReadPosix(string path, int maxBytes)
    {
        using var handle = PosixFiles.OpenForReading(path, out var errno);
        if (handle == null)
        {
            return errno switch
            {
                2 or 20 => new Result(Outcome.Missing),
                6 or 40 => new Result(Outcome.NotAFile, Problem: $"is not a regular file ({PosixFiles.Describe(errno)})"),
                1 or 13 => new Result(Outcome.Unreadable, Problem: PosixFiles.Describe(errno), Denied: true),
                _ => new Result(Outcome.Unreadable, Problem: PosixFiles.Describe(errno)),
            };
        }
        var described = PosixFiles.Describe(handle);
        if (described is { Kind: not FileKind.Regular } other)
            return new Result(Outcome.NotAFile, Problem: other.Kind == FileKind.Directory
                ? "is a folder, not a file"
                : "is not a regular file (a device, a FIFO or a socket)");
        if (described?.Size > maxBytes) return TooBig(maxBytes);
        // A size the system could not tell is no reason to trust the file: the read below stops at the limit.
        return Bounded(maxBytes, (buffer, offset, count) => RandomAccess.Read(handle, buffer.AsSpan(offset, count), offset));
    }

    private static Result ReadManaged(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return new Result(Outcome.NotAFile, Problem: "is a folder, not a file");
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Result(Outcome.Missing);
        }
        using (stream)
        {
            if (!stream.CanSeek) return new Result(Outcome.NotAFile, Problem: "is not a regular file");
            if (stream.Length > maxBytes) return TooBig(maxBytes);
            return Bounded(maxBytes, stream.Read);
        }
    }

    /// <summary>Reads to the end, but never more than the limit: a file that keeps giving is refused.</summary>
    private static Result Bounded(int maxBytes, Func<byte[], int, int, int> read)
    {
        var buffer = new byte[(int)Math.Min(4096L, maxBytes + 1L)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) return TooBig(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            var n = read(buffer, length, buffer.Length - length);
            if (n <= 0) break;
            length += n;
        }
        return new Result(Outcome.Read, buffer[..length]);
    }

    private static Result TooBig(int maxBytes) => new(Outcome.TooBig, Problem: $"is more than {maxBytes} bytes long");
}

using System.Text.RegularExpressions;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Platform.App;

/// <summary>
/// Writes a whole file so that it is never seen half-written and never replaces something unexpected: the bytes go
/// to a new temporary file beside the target (under a name no other file has, created new so that nothing at that
/// name is followed or reused), reach the disk, and are then renamed over the target in one step, and the rename is
/// synced with its folder. Only a regular file, a symbolic link or nothing at all may be replaced: a folder, a FIFO,
/// a device or a socket at the target is refused, and so is a folder that does not exist unless the caller asks for
/// it to be made. A symbolic link at the target is replaced by the file, never followed.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can (checked before a run starts).</summary>
    public static string? WhyNotWritable(string path, bool createFolder = false)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file name given";
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar)) return $"'{path}' names a folder, not a file";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a valid path ({e.Message})";
        }
        if (WhyNotReplaceable(full) is { } occupant) return $"'{path}' {occupant}";
        var folder = Path.GetDirectoryName(full);
        if (!createFolder && !string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"the folder of '{path}' does not exist";
        return null;
    }

    /// <exception cref="IOException">when the file cannot be written (also for a folder, a FIFO or a device at the path).</exception>
    /// <exception cref="UnauthorizedAccessException">when the folder may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> contents, bool createFolder = false)
    {
        if (WhyNotWritable(path, createFolder) is { } why) throw new IOException($"Cannot write {path}: {why}.");
        var full = Path.GetFullPath(path);
        // What was checked above may have changed while the bytes went out: look again just before the rename,
        // which would replace a device node or a FIFO as readily as a file.
        AtomicFile.Write(full, contents, $"{full}.{Guid.NewGuid():N}.tmp", target =>
        {
            if (WhyNotReplaceable(target) is { } occupant) throw new IOException($"Cannot write {path}: '{path}' {occupant}.");
        });
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when the process ended between
    /// writing and renaming. Only call it while no other write of the same file can be under way (the caller holds
    /// the file's folder for itself, as a saving game holds its preference lock). Returns how many it removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        var removed = 0;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, name + ".*.tmp"))
            {
                // Only our own names (the file's name, 32 hex digits, .tmp), and never a folder; removing by name
                // never follows a link.
                var entryName = Path.GetFileName(entry);
                if (entryName.Length != name.Length + 1 + 32 + 4 || !TemporaryTag().IsMatch(entryName[(name.Length + 1)..^4])
                    || PosixKind(entry) == FileKind.Directory) continue;
                try
                {
                    File.Delete(entry);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for a later start; it harms nothing where it is.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers.
        }
        return removed;
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex TemporaryTag();

    /// <summary>Null when what has the name may be replaced by a file (nothing, a regular file, a link), else why not.</summary>
    private static string? WhyNotReplaceable(string full) => PosixKind(full) switch
    {
        FileKind.Directory => "is a folder",
        FileKind.Other => "is not a regular file (a device, a FIFO or a socket)",
        _ => null,
    };

    private static FileKind? PosixKind(string full)
    {
        if (PosixFiles.Available) return PosixFiles.DescribeName(full);
        if (new FileInfo(full).LinkTarget != null) return FileKind.Link;
        return Directory.Exists(full) ? FileKind.Directory : File.Exists(full) ? FileKind.Regular : null;
    }
}

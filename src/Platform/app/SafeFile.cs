namespace DrivingSchool.Platform.App;

/// <summary>
/// Writes a whole file so that it is never seen half-written and never replaces something unexpected: the bytes go
/// to a new temporary file beside the target (under a name no other file has, so nothing else is overwritten on the
/// way), reach the disk, and are then renamed over the target in one step. A target that is a folder is refused,
/// and so is a folder that does not exist unless the caller asks for it to be made. A symbolic link at the target
/// is replaced by the file, never followed.
/// </summary>
public static class SafeFile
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
        if (Directory.Exists(full)) return $"'{path}' is a folder";
        var folder = Path.GetDirectoryName(full);
        if (!createFolder && !string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"the folder of '{path}' does not exist";
        return null;
    }

    /// <exception cref="IOException">when the file cannot be written (also for a folder at the path).</exception>
    /// <exception cref="UnauthorizedAccessException">when the folder may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> contents, bool createFolder = false)
    {
        if (WhyNotWritable(path, createFolder) is { } why) throw new IOException($"Cannot write {path}: {why}.");
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (createFolder && !string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = $"{full}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The write has already failed and is being reported; a stray temporary file is harmless.
            }
            throw;
        }
    }
}

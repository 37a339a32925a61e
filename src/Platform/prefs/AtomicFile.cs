namespace DrivingSchool.Platform.Prefs;

/// <summary>Replaces a file so that a crash or power cut at any moment leaves either the old or the new file.</summary>
internal static class AtomicFile
{
    /// <summary>The temporary file lives beside the target, so the final rename never crosses file systems.</summary>
    public static string TemporaryPathFor(string path) => path + ".tmp";

    /// <exception cref="IOException">and <see cref="UnauthorizedAccessException"/> when the folder cannot be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        // One fixed temporary name rather than a unique one: a crash between write and rename cannot leave a
        // trail of stray files, and the next flush simply truncates the leftover.
        var temporary = TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                // The bytes must be on the disk before the rename makes them the file, or a power cut
                // could leave a renamed but empty file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write has already failed and is being reported; a leftover temporary file is harmless.
        }
    }
}

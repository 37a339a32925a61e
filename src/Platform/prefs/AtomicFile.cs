namespace DrivingSchool.Platform.Prefs;

/// <summary>Replaces a file so that a crash or power cut at any moment leaves either the old or the new file.</summary>
/// <remarks>The caller must hold the file's <see cref="StoreLock"/>: the temporary name is the lock holder's alone.</remarks>
internal static class AtomicFile
{
    /// <summary>The temporary file lives beside the target, so the final rename never crosses file systems.</summary>
    public static string TemporaryPathFor(string path) => path + ".tmp";

    // One fixed temporary name rather than a unique one: a crash between write and rename cannot leave a trail of
    // stray files.
    /// <exception cref="IOException">and <see cref="UnauthorizedAccessException"/> when the folder cannot be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> contents) => Write(path, contents, TemporaryPathFor(path), _ => { });

    /// <summary>
    /// The same write through a temporary name of the caller's. The temporary file is always created new, never
    /// opened: whatever already has the name (the leftover of a write cut short, or a link someone planted to make
    /// us write elsewhere) is removed by name first, which never follows a link. <paramref name="beforeRename"/>
    /// may still refuse the target (by throwing) once the bytes are on the disk.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents, string temporary, Action<string> beforeRename)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var created = false;
        try
        {
            using (var stream = CreateNew(temporary))
            {
                created = true;
                stream.Write(contents);
                // The bytes must be on the disk before the rename makes them the file, or a power cut
                // could leave a renamed but empty file.
                stream.Flush(flushToDisk: true);
            }
            beforeRename(path);
            File.Move(temporary, path, overwrite: true);
            created = false;
        }
        catch
        {
            if (created) TryDelete(temporary);
            throw;
        }
        // And the rename itself must reach the disk, or a power cut could bring back the old entry.
        if (!string.IsNullOrEmpty(folder)) PosixFiles.SyncFolder(folder);
    }

    private static FileStream CreateNew(string temporary)
    {
        try
        {
            return Open(temporary);
        }
        catch (IOException) when (Occupied(temporary))
        {
            // An empty folder goes too; a folder with something in it is not ours to clear, and the write fails.
            if (new FileInfo(temporary).LinkTarget == null && Directory.Exists(temporary)) Directory.Delete(temporary);
            else File.Delete(temporary);
            return Open(temporary);
        }
    }

    // CreateNew is O_CREAT | O_EXCL: it fails on anything at the name, a symbolic link included.
    private static FileStream Open(string temporary) =>
        new(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Something has that name: a file, a folder, a device or a link (even one that leads nowhere).</summary>
    public static bool Occupied(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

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

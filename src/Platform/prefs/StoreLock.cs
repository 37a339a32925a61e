namespace DrivingSchool.Platform.Prefs;

/// <summary>
/// The exclusive lock that keeps two running copies of the game off one preference file. It is a lock file beside
/// the preferences (<c>prefs.json.lock</c>), taken once per process and held until the process ends; the system
/// drops it however the process ends, so a crash never leaves the progress locked. Stores of one process on the
/// same file share the lock (tests open several) and serialise their writes on <see cref="Gate"/>.
/// </summary>
internal sealed class StoreLock
{
    public enum State { Held, HeldElsewhere, Unavailable }

    private static readonly Dictionary<string, StoreLock> Taken = new(StringComparer.Ordinal);

    // Kept open for the life of the process: closing it would release the lock.
    private readonly object _handle;

    private StoreLock(object handle) => _handle = handle;

    /// <summary>Held by every write of this process to the file.</summary>
    public object Gate { get; } = new();

    public static string PathFor(string preferencePath) => preferencePath + ".lock";

    /// <summary>
    /// Takes the lock of <paramref name="preferencePath"/> for this process, or finds it already taken here.
    /// <see cref="State.HeldElsewhere"/>: another process holds it. <see cref="State.Unavailable"/>: the lock file
    /// cannot be made (its folder is missing or cannot be written); try again later.
    /// </summary>
    public static State TryTake(string preferencePath, out StoreLock? taken, out string? problem)
    {
        var path = PathFor(preferencePath);
        problem = null;
        lock (Taken)
        {
            if (Taken.TryGetValue(path, out taken)) return State.Held;
            var folder = System.IO.Path.GetDirectoryName(path);
            try
            {
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem = e.Message;
                return State.Unavailable;
            }

            object handle;
            if (PosixFiles.Available)
            {
                switch (PosixFiles.TryLock(path, out var fd, out problem))
                {
                    case PosixFiles.LockOutcome.Locked: handle = fd!; break;
                    case PosixFiles.LockOutcome.HeldElsewhere: return State.HeldElsewhere;
                    default: return State.Unavailable;
                }
            }
            else
            {
                try
                {
                    // Elsewhere an open that shares nothing is the lock.
                    handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException e) when (File.Exists(path))
                {
                    problem = e.Message;
                    return State.HeldElsewhere;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = e.Message;
                    return State.Unavailable;
                }
            }
            taken = new StoreLock(handle);
            Taken[path] = taken;
            return State.Held;
        }
    }
}

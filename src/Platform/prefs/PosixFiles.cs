using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace DrivingSchool.Platform.Prefs;

/// <summary>What a path turned out to be once opened.</summary>
internal enum FileKind { Regular, Directory, Link, Other }

/// <summary>
/// The few system calls the store needs that .NET does not offer on Linux: opening without blocking (so a FIFO
/// at the path cannot hang the game), asking an open file what it is, syncing a folder after a rename, and an
/// advisory lock that other processes see. Everything here is a no-op or a managed fallback off Linux.
/// </summary>
internal static class PosixFiles
{
    private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100, O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;

    // The two flags whose values differ between the architectures the game ships for.
    private static readonly bool Arm64 = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;
    private static int O_DIRECTORY => Arm64 ? 0x4000 : 0x10000;
    private static int O_NOFOLLOW => Arm64 ? 0x8000 : 0x20000;
    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int ENOENT = 2, EINTR = 4, EWOULDBLOCK = 11, EEXIST = 17;

    public static bool Available => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is
        Architecture.X64 or Architecture.Arm64;

    // Plain imports rather than generated ones: the platform is built without unsafe code. Paths go out as UTF-8,
    // marshalled explicitly on each parameter (which the analyser's rule about a character set does not see).
#pragma warning disable CA2101
    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask,
        [Out] byte[] buffer);
#pragma warning restore CA2101

    /// <summary>
    /// Opens a path for reading, following symbolic links but never blocking: a FIFO opens at once and reads as
    /// nothing. Null with the errno when it cannot be opened.
    /// </summary>
    public static SafeFileHandle? OpenForReading(string path, out int errno)
    {
        var fd = Retry(() => Open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0));
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// Opens a path for reading and writing at its end, following symbolic links to an existing file but never
    /// blocking (a FIFO opens at once, and its kind then tells). A path with nothing at it is created new, never
    /// through a link: a link to nothing fails as "already exists". Null with the errno when it cannot be opened.
    /// </summary>
    public static SafeFileHandle? OpenForAppending(string path, out int errno)
    {
        var fd = Retry(() => Open(path, O_RDWR | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0));
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        if (fd < 0 && errno == ENOENT)
        {
            fd = Retry(() => Open(path, O_RDWR | O_CREAT | O_EXCL | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0x1A4 /* 0644 */));
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// Whether an <see cref="OpenForAppending"/> failed for what is at the path rather than for the disk: a FIFO with no
    /// reader (no such device), a folder, a loop of links, or a link to nothing (the name already exists).
    /// </summary>
    public static bool NotAFile(int errno) => errno is 6 or 21 or 40 or EEXIST;

    /// <summary>What an open file is and its size; null when the system cannot say (the caller then reads with care).</summary>
    public static (FileKind Kind, long Size)? Describe(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0) return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return Decode(buffer);
    }

    /// <summary>
    /// What the name itself is, without following a link at it (a link is <see cref="FileKind.Link"/>); null when
    /// nothing has the name or the system cannot say.
    /// </summary>
    public static FileKind? DescribeName(string path)
    {
        var buffer = new byte[256];
        return Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) != 0 ? null : Decode(buffer).Kind;
    }

    private static (FileKind Kind, long Size) Decode(byte[] buffer)
    {
        // struct statx: stx_mode is the u16 at byte 28, stx_size the u64 at byte 40, on every Linux architecture.
        int mode = BitConverter.ToUInt16(buffer, 28);
        var size = BitConverter.ToInt64(buffer, 40);
        var kind = (mode & S_IFMT) switch
        {
            S_IFREG => FileKind.Regular,
            S_IFDIR => FileKind.Directory,
            S_IFLNK => FileKind.Link,
            _ => FileKind.Other,
        };
        return (kind, size);
    }

    /// <summary>
    /// Makes a rename in <paramref name="folder"/> durable: without this a power cut soon after could bring back
    /// the folder's old entry (or none) even though the new file's bytes are on the disk.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!Available) return;
        var fd = Retry(() => Open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0));
        if (fd < 0) throw new IOException($"cannot open the folder {folder} to sync it ({Describe(Marshal.GetLastPInvokeError())})");
        try
        {
            if (Retry(() => Fsync(fd)) != 0)
                throw new IOException($"cannot sync the folder {folder} ({Describe(Marshal.GetLastPInvokeError())})");
        }
        finally
        {
            _ = Close(fd); // the sync's result is what counts; a failed close of a read-only folder handle loses nothing
        }
    }

    /// <summary>Outcome of <see cref="TryLock"/>.</summary>
    public enum LockOutcome { Locked, HeldElsewhere, Failed }

    /// <summary>
    /// Opens (creating it if need be, never through a symbolic link) and exclusively locks <paramref name="path"/>.
    /// The lock lasts as long as the returned handle stays open, and the system drops it when the process ends,
    /// however it ends.
    /// </summary>
    public static LockOutcome TryLock(string path, out SafeFileHandle? handle, out string? problem)
    {
        handle = null;
        problem = null;
        var fd = Retry(() => Open(path, O_RDWR | O_CREAT | O_NOFOLLOW | O_CLOEXEC, 0x1A4 /* 0644 */));
        if (fd < 0)
        {
            problem = Describe(Marshal.GetLastPInvokeError());
            return LockOutcome.Failed;
        }
        if (Retry(() => Flock(fd, LOCK_EX | LOCK_NB)) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            _ = Close(fd); // the lock was not taken: nothing depends on how the close goes
            problem = Describe(errno);
            return errno == EWOULDBLOCK ? LockOutcome.HeldElsewhere : LockOutcome.Failed;
        }
        handle = new SafeFileHandle(fd, ownsHandle: true);
        return LockOutcome.Locked;
    }

    private static int Retry(Func<int> call)
    {
        while (true)
        {
            var result = call();
            if (result >= 0 || Marshal.GetLastPInvokeError() != EINTR) return result;
        }
    }

    public static string Describe(int errno) => errno switch
    {
        1 => "operation not permitted",
        2 => "no such file or folder",
        5 => "input/output error",
        6 => "no such device",
        13 => "permission denied",
        17 => "already exists",
        20 => "a part of the path is not a folder",
        21 => "is a folder",
        28 => "no space left on the device",
        30 => "read-only file system",
        40 => "too many levels of symbolic links",
        EWOULDBLOCK => "held by another process",
        _ => $"error {errno}",
    };
}

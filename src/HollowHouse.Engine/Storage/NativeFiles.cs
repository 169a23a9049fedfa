using System.Runtime.InteropServices;

namespace HollowHouse.Engine.Storage;

/// <summary>
/// The file-system calls .NET does not offer: flushing a folder, hard links, opening without blocking, the type of an
/// open file, advisory locks, and appending at the true end of a file.
/// </summary>
internal static class NativeFiles
{
    // The generic Linux values; x86-64 and arm64 agree on these.
    public const int OpenReadOnly = 0;
    public const int OpenWriteOnly = 1;
    public const int OpenReadWrite = 2;
    public const int OpenCreate = 0x40;
    public const int OpenTruncate = 0x200;
    public const int OpenAppend = 0x400;
    public const int OpenNonBlocking = 0x800;
    public const int OpenCloseOnExec = 0x80000;
    public const int OpenExclusive = 0x80;
    // O_NOFOLLOW is one of the few flags where arm64 differs from the generic values.
    public static readonly int OpenNoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>errno when the last part of a path opened with <see cref="OpenNoFollow"/> is a symbolic link.</summary>
    public const int LinkRefused = 40;

    private const int EmptyPath = 0x1000;
    private const uint BasicStats = 0x7ff;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeSocket = 0xC000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    /// <summary>Flushes a folder's entries (a rename in it) to disk; false where that cannot be done.</summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = open(folder, OpenReadOnly | OpenCloseOnExec, 0);
            if (fd < 0) return false;
            bool flushed = fsync(fd) == 0;
            close(fd);
            return flushed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Gives <paramref name="existing"/> a second name; false where the file system has no hard links.</summary>
    public static bool TryHardLink(string existing, string newName)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            return link(existing, newName) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens a path that must be a regular file, never waiting on it (a FIFO or a device would block a plain open).
    /// Returns the descriptor, or −1 with <paramref name="errno"/> set (0 when the path is there but not a regular
    /// file, and <paramref name="kind"/> then names what it is).
    /// </summary>
    public static int OpenRegular(string path, int flags, int mode, out int errno, out string kind)
    {
        kind = "";
        int fd = open(path, flags | OpenNonBlocking | OpenCloseOnExec, mode);
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return -1;
        }
        errno = 0;
        int type = FileType(fd);
        if (type == TypeRegular) return fd;
        kind = type switch
        {
            TypeDirectory => "a folder",
            TypeFifo => "a FIFO",
            TypeCharDevice => "a character device",
            TypeBlockDevice => "a block device",
            TypeSocket => "a socket",
            _ => "not a regular file",
        };
        close(fd);
        return -1;
    }

    /// <summary>The S_IFMT bits of an open file, −1 when they cannot be read.</summary>
    private static int FileType(int fd)
    {
        // statx's layout is the same on every architecture, unlike struct stat.
        Span<byte> buffer = stackalloc byte[256];
        if (statx(fd, "", EmptyPath, BasicStats, ref MemoryMarshal.GetReference(buffer)) != 0) return -1;
        int mode = buffer[28] | (buffer[29] << 8);
        return mode & TypeMask;
    }

    /// <summary>Opens a folder to hold it (for a lock on the folder itself); −1 with <paramref name="errno"/> when it cannot be.</summary>
    public static int OpenFolder(string path, out int errno)
    {
        int fd = open(path, OpenReadOnly | OpenCloseOnExec | OpenNonBlocking, 0);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        if (fd < 0) return -1;
        if (FileType(fd) == TypeDirectory) return fd;
        close(fd);
        errno = 20; // ENOTDIR
        return -1;
    }

    /// <summary>Takes an exclusive advisory lock without waiting; the system drops it when the process ends.</summary>
    public static bool TryLock(int fd) => flock(fd, LockExclusive | LockNonBlocking) == 0;

    /// <summary>Writes all of <paramref name="bytes"/> at the file's end (the descriptor is opened for appending).</summary>
    public static bool WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        int done = 0;
        while (done < bytes.Length)
        {
            var rest = bytes[done..];
            nint n = write(fd, ref MemoryMarshal.GetReference(rest), (nuint)rest.Length);
            if (n < 0)
            {
                if (Marshal.GetLastPInvokeError() == 4) continue; // EINTR
                return false;
            }
            done += (int)n;
        }
        return true;
    }

    /// <summary>Whether a process with this id is running (or exists under another user).</summary>
    public static bool ProcessExists(int pid)
    {
        if (pid <= 0) return false;
        if (kill(pid, 0) == 0) return true;
        return Marshal.GetLastPInvokeError() == 1; // EPERM: it exists, it is not ours
    }

    public static void Close(int fd) => close(fd);

    /// <summary>Renames a name as it is (a link to a folder included, which .NET's moves refuse).</summary>
    public static void Rename(string from, string to)
    {
        if (rename(from, to) != 0) throw new IOException($"'{from}' cannot be renamed to '{to}' ({Describe(Marshal.GetLastPInvokeError())})");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    public static string Describe(int errno) => errno switch
    {
        2 => "it does not exist",
        6 => "nobody reads it", // ENXIO: a FIFO opened for writing with no reader
        13 => "permission denied",
        20 => "a part of the path is not a folder",
        21 => "it is a folder",
        28 => "the disk is full",
        30 => "the file system is read-only",
        40 => "too many symbolic links",
        _ => Marshal.GetPInvokeErrorMessage(errno),
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nuint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);
}

using Microsoft.Win32.SafeHandles;

namespace HollowHouse.Engine.Storage;

/// <summary>What reading a file of the data folder found.</summary>
public enum FileRead { Missing, Read, Damaged }

/// <summary>
/// How the game touches the files of its data folder: the folder is made 0700 and every file the game writes 0600,
/// whoever comes first; only regular files are opened, never waiting on them (a FIFO or a device in their place is
/// damage); reads are bounded; damaged files are kept aside under a bounded number of <c>.corrupt</c> names.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Damaged copies kept beside one name; the oldest go first.</summary>
    public const int CorruptKept = 8;

    /// <summary>Makes the folder (and the folders above it that are missing) with mode 0700; true when it made it.</summary>
    public static bool EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return false;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode);
        return true;
    }

    /// <summary>A warning when others than the owner may write in a folder the game did not make; null when not.</summary>
    public static string? SharedFolderWarning(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var mode = File.GetUnixFileMode(folder);
            if ((mode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0) return null;
            return $"Warning: other users can write in the data folder '{folder}' (mode {Convert.ToString((int)mode, 8)}); its files can be changed behind the game's back.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="limit"/> bytes. Missing: nothing there. Damaged: there but
    /// not a regular file, unreadable or larger than the limit, with <paramref name="problem"/> saying which.
    /// </summary>
    public static FileRead TryRead(string path, long limit, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (OperatingSystem.IsWindows()) return TryReadPortable(path, limit, ref bytes, ref problem);

        int fd = NativeFiles.OpenRegular(path, NativeFiles.OpenReadOnly, 0, out int errno, out string kind);
        if (fd < 0)
        {
            if (errno == 2 || errno == 20) return FileRead.Missing;
            problem = errno == 0 ? $"it is {kind}, not a regular file" : $"it cannot be opened ({NativeFiles.Describe(errno)})";
            return FileRead.Damaged;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // Read one byte past the limit instead of trusting the size: the file may grow while it is read.
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            long offset = 0;
            while (true)
            {
                int n = RandomAccess.Read(handle, chunk, offset);
                if (n == 0) break;
                offset += n;
                if (offset > limit)
                {
                    problem = $"it is larger than {limit} bytes";
                    return FileRead.Damaged;
                }
                buffer.Write(chunk, 0, n);
            }
            bytes = buffer.ToArray();
            return FileRead.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return FileRead.Damaged;
        }
    }

    private static FileRead TryReadPortable(string path, long limit, ref byte[] bytes, ref string problem)
    {
        try
        {
            using var stream = new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > limit)
            {
                problem = $"it is larger than {limit} bytes";
                return FileRead.Damaged;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return FileRead.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileRead.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return FileRead.Damaged;
        }
    }

    /// <summary>
    /// Opens a regular file for appending at its true end (two writers never overwrite each other's lines), made
    /// 0600 when new, never through a symbolic link. Null with <paramref name="problem"/> when it cannot be;
    /// <paramref name="notRegular"/> tells that something else stands under the name (a link, a pipe, a device, a folder).
    /// </summary>
    public static AppendFile? OpenAppend(string path, out string problem, out bool notRegular)
    {
        problem = "";
        notRegular = false;
        if (OperatingSystem.IsWindows())
        {
            try
            {
                return new AppendFile(new FileStream(path, System.IO.FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
        int fd = NativeFiles.OpenRegular(path, NativeFiles.OpenWriteOnly | NativeFiles.OpenAppend | NativeFiles.OpenCreate | NativeFiles.OpenNoFollow,
            (int)FileMode, out int errno, out string kind);
        if (fd >= 0) return new AppendFile(fd);
        notRegular = errno == 0 || errno == 6 || errno == 21 || errno == NativeFiles.LinkRefused;
        problem = errno == 0 ? $"it is {kind}, not a regular file"
            : errno == NativeFiles.LinkRefused ? "it is a symbolic link, which the game does not write through" : NativeFiles.Describe(errno);
        return null;
    }

    /// <summary>
    /// As <see cref="OpenAppend(string, out string, out bool)"/>, but whatever else stands under the name (a link, a
    /// pipe, a device, a folder) is first kept aside, and <paramref name="keptAs"/> says where it went.
    /// </summary>
    public static AppendFile? OpenAppendReplacing(string path, out string problem, out string? keptAs)
    {
        keptAs = null;
        var file = OpenAppend(path, out problem, out bool notRegular);
        if (file != null || !notRegular) return file;
        string why = problem;
        keptAs = MoveAside(path);
        file = OpenAppend(path, out problem, out _);
        if (file != null) problem = why;
        return file;
    }

    /// <summary>
    /// Makes a folder of the game's own under the data folder (0700): a link or anything else that is not a folder
    /// under its name is kept aside first, so nothing is written through it to another place. Returns where the
    /// thing in the way went, or null.
    /// </summary>
    public static string? EnsureOwnFolder(string folder)
    {
        if (!OperatingSystem.IsWindows())
        {
            var info = new FileInfo(folder);
            bool isLink = info.LinkTarget != null;
            if (isLink || (info.Exists && !Directory.Exists(folder)))
            {
                string kept = MoveAside(folder);
                EnsureFolder(folder);
                return kept;
            }
        }
        EnsureFolder(folder);
        return null;
    }

    /// <summary>Whether the name is a symbolic link (to anything, or to nothing).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Opens a regular file for reading without waiting on it; null when it is not one or cannot be opened.</summary>
    public static FileStream? OpenRead(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                return new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        int fd = NativeFiles.OpenRegular(path, NativeFiles.OpenReadOnly, 0, out _, out _);
        return fd < 0 ? null : new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
    }

    /// <summary>What stands under the name when it is there and is not a regular file (a pipe, a device, a folder); else null.</summary>
    public static string? NotARegularFile(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) ? "a folder" : null;
        int fd = NativeFiles.OpenRegular(path, NativeFiles.OpenReadOnly, 0, out int errno, out string kind);
        if (fd >= 0)
        {
            NativeFiles.Close(fd);
            return null;
        }
        return errno == 0 ? kind : errno == 21 ? "a folder" : null;
    }

    /// <summary>
    /// Creates (or empties) a regular file for writing without waiting on whatever stands under the name; null with
    /// <paramref name="problem"/> when it cannot be (a missing folder, a folder, a device, a pipe).
    /// </summary>
    public static FileStream? CreateRegular(string path, out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows())
        {
            try
            {
                return new FileStream(path, System.IO.FileMode.Create, FileAccess.Write, FileShare.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
                return null;
            }
        }
        int fd = NativeFiles.OpenRegular(path, NativeFiles.OpenWriteOnly | NativeFiles.OpenCreate | NativeFiles.OpenTruncate,
            (int)FileMode, out int errno, out string kind);
        if (fd < 0)
        {
            problem = errno == 0 ? $"it is {kind}, not a regular file" : NativeFiles.Describe(errno);
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
    }

    /// <summary>
    /// Renames a damaged file (or whatever stands under its name) to <c>name.corrupt</c>, <c>name.corrupt.1</c>, …,
    /// first removing the oldest kept copies so that at most <see cref="CorruptKept"/> stay. Returns the new name.
    /// </summary>
    public static string MoveAside(string path)
    {
        var kept = KeptCopies(path);
        // Oldest first: the lowest number. Folders under those names are someone's; they are never removed.
        for (int i = 0; i < kept.Count && kept.Count - i >= CorruptKept; i++)
        {
            string old = CorruptName(path, kept[i]);
            if ((File.Exists(old) && !Directory.Exists(old)) || IsLink(old)) File.Delete(old);
        }
        int next = kept.Count == 0 ? 0 : kept[^1] + 1;
        string target = CorruptName(path, next);
        while (File.Exists(target) || Directory.Exists(target) || IsLink(target)) target = CorruptName(path, ++next);
        if (!OperatingSystem.IsWindows() && IsLink(path)) NativeFiles.Rename(path, target);
        else if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>
    /// Replaces a file whole: the bytes go to a temporary file of this process (0600), flushed to disk, then renamed
    /// over <paramref name="path"/>. A symbolic link under the name is replaced, never written through.
    /// </summary>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            // A link under the temporary name is removed, never followed: the file is created anew, exclusively.
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        NativeFiles.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    private static string CorruptName(string path, int n) => n == 0 ? path + ".corrupt" : $"{path}.corrupt.{n}";

    /// <summary>The numbers of the kept copies beside <paramref name="path"/>, in order (0 for plain <c>.corrupt</c>).</summary>
    private static List<int> KeptCopies(string path)
    {
        var numbers = new List<int>();
        string folder = Path.GetDirectoryName(path)!, prefix = Path.GetFileName(path) + ".corrupt";
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
        {
            string rest = Path.GetFileName(entry)[prefix.Length..];
            if (rest.Length == 0) numbers.Add(0);
            else if (rest[0] == '.' && int.TryParse(rest.AsSpan(1), System.Globalization.NumberStyles.None, null, out int n) && n > 0)
                numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }
}

/// <summary>A file written only at its end, line by line (the log, the analytics events).</summary>
public sealed class AppendFile : IDisposable
{
    private readonly SafeFileHandle? handle;
    private readonly FileStream? portable;

    internal AppendFile(int fd) => handle = new SafeFileHandle(fd, ownsHandle: true);

    internal AppendFile(FileStream stream) => portable = stream;

    /// <summary>Appends the bytes; false when the system refused (disk full, I/O error).</summary>
    public bool Append(ReadOnlySpan<byte> bytes)
    {
        if (portable != null)
        {
            try
            {
                portable.Write(bytes);
                portable.Flush();
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }
        bool added = false;
        handle!.DangerousAddRef(ref added);
        try
        {
            return NativeFiles.WriteAll((int)handle.DangerousGetHandle(), bytes);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The file's size now, 0 when it cannot be told.</summary>
    public long Length
    {
        get
        {
            try
            {
                return portable?.Length ?? RandomAccess.GetLength(handle!);
            }
            catch (IOException)
            {
                return 0;
            }
        }
    }

    public void Dispose()
    {
        handle?.Dispose();
        portable?.Dispose();
    }
}

using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace HollowHouse.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an advisory lock on the folder itself, held while the game runs. Nothing a
/// player does to the files inside (deleting or renaming <c>running.lock</c>, putting a folder or a link there) lets
/// a second copy in, and the system drops the lock when the process ends, however it ends, so a crash never leaves
/// the folder locked. <c>running.lock</c> only names the holder for the second copy's message; it is written only as
/// a regular file of its own (a link or a special file under the name is moved aside, never written through), and
/// it is locked too, so a copy of an older build that locks only that file is kept out as well.
/// Within one process the lock is shared: the host and the stores it opens on the folder hold it together.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    private sealed class Held
    {
        public SafeFileHandle? Folder;
        public SafeFileHandle? Note;
        public int Holders;
    }

    // The folders this process holds, by full path.
    private static readonly Dictionary<string, Held> heldHere = new(StringComparer.Ordinal);

    private readonly string? key;
    private bool disposed;

    private DataFolderLock(string? key) => this.key = key;

    /// <summary>
    /// Takes the folder's lock (making the folder 0700 if it is missing). Null when another process holds it;
    /// <paramref name="holder"/> then names it as far as it is known ("process 1234"). <paramref name="note"/> false
    /// takes the lock without writing <c>running.lock</c> (a store's own folder).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string holder, bool note = true)
    {
        holder = "";
        if (OperatingSystem.IsWindows()) return new DataFolderLock(null);
        PrivateFiles.EnsureFolder(folder);
        string key = Path.GetFullPath(folder);
        lock (heldHere)
        {
            if (heldHere.TryGetValue(key, out var already))
            {
                already.Holders++;
                return new DataFolderLock(key);
            }
            string notePath = Path.Combine(key, FileName);
            int fd = NativeFiles.OpenFolder(key, out int errno);
            if (fd < 0) throw new IOException($"'{key}' cannot be opened ({NativeFiles.Describe(errno)})");
            var folderHandle = new SafeFileHandle(fd, ownsHandle: true);
            if (!TryLockAwhile(fd))
            {
                holder = ReadHolder(notePath);
                folderHandle.Dispose();
                return null;
            }
            SafeFileHandle? noteHandle = null;
            if (note)
            {
                try
                {
                    noteHandle = OpenNote(notePath);
                }
                catch
                {
                    folderHandle.Dispose();
                    throw;
                }
                if (!TryLockAwhile((int)noteHandle.DangerousGetHandle()))
                {
                    // An older build holds the file, not the folder.
                    holder = ReadHolder(notePath);
                    noteHandle.Dispose();
                    folderHandle.Dispose();
                    return null;
                }
                WriteHolder(noteHandle);
            }
            heldHere[key] = new Held { Folder = folderHandle, Note = noteHandle, Holders = 1 };
            return new DataFolderLock(key);
        }
    }

    /// <summary>
    /// The lock, tried for a few milliseconds: a child this process is starting holds a copy of every descriptor
    /// from its fork to its exec, so a lock let go of just now can still be held for that moment.
    /// </summary>
    private static bool TryLockAwhile(int fd)
    {
        for (int i = 0; ; i++)
        {
            if (NativeFiles.TryLock(fd)) return true;
            if (i == 10) return false;
            Thread.Sleep(5);
        }
    }

    /// <summary>Whether this process holds the folder's lock now.</summary>
    public static bool IsHeldHere(string folder)
    {
        lock (heldHere) return heldHere.ContainsKey(Path.GetFullPath(folder));
    }

    /// <summary>
    /// The note file, a regular file of the folder's own: whatever else stands under the name (a link, a pipe, a
    /// device, a folder) is moved aside and the file made anew.
    /// </summary>
    private static SafeFileHandle OpenNote(string path)
    {
        int flags = NativeFiles.OpenReadWrite | NativeFiles.OpenCreate | NativeFiles.OpenNoFollow;
        int fd = NativeFiles.OpenRegular(path, flags, (int)PrivateFiles.FileMode, out int errno, out string kind);
        if (fd < 0)
        {
            if (errno != 0 && errno != NativeFiles.LinkRefused && errno != 21 && errno != 6)
                throw new IOException($"'{path}' cannot be opened ({NativeFiles.Describe(errno)})");
            PrivateFiles.MoveAside(path);
            fd = NativeFiles.OpenRegular(path, flags | NativeFiles.OpenExclusive, (int)PrivateFiles.FileMode, out errno, out kind);
            if (fd < 0) throw new IOException($"'{path}' cannot be opened ({(errno != 0 ? NativeFiles.Describe(errno) : kind)})");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static void WriteHolder(SafeFileHandle h)
    {
        // The holder's id, for the second copy's message; the lock itself is what counts.
        try
        {
            RandomAccess.SetLength(h, 0);
            RandomAccess.Write(h, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), 0);
        }
        catch (IOException) { }
    }

    private static string ReadHolder(string path)
    {
        if (PrivateFiles.TryRead(path, 64, out byte[] bytes, out _) != FileRead.Read) return "another process";
        return int.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
            ? $"process {pid}" : "another process";
    }

    /// <summary>Lets go of the folder (once the last holder in this process lets go).</summary>
    public void Dispose()
    {
        if (key == null || disposed) return;
        disposed = true;
        lock (heldHere)
        {
            if (!heldHere.TryGetValue(key, out var held) || --held.Holders > 0) return;
            heldHere.Remove(key);
            held.Note?.Dispose();
            held.Folder?.Dispose();
        }
    }
}

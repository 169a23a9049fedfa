using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace HollowHouse.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an advisory lock on <c>running.lock</c> in the folder, held while the game
/// runs. The system drops it when the process ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    private readonly SafeFileHandle? handle;

    private DataFolderLock(SafeFileHandle? handle) => this.handle = handle;

    /// <summary>
    /// Takes the folder's lock (making the folder 0700 if it is missing). Null when another process holds it;
    /// <paramref name="holder"/> then names it as far as it is known ("process 1234").
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string holder)
    {
        holder = "";
        if (OperatingSystem.IsWindows()) return new DataFolderLock(null);
        PrivateFiles.EnsureFolder(folder);
        string path = Path.Combine(folder, FileName);
        int fd = NativeFiles.OpenRegular(path, NativeFiles.OpenReadWrite | NativeFiles.OpenCreate, (int)PrivateFiles.FileMode, out int errno, out string kind);
        if (fd < 0)
        {
            // Something that is not a lock file stands under the name: keep it aside and make the lock file anew.
            if (errno != 0) throw new IOException($"'{path}' cannot be opened ({NativeFiles.Describe(errno)})");
            PrivateFiles.MoveAside(path);
            fd = NativeFiles.OpenRegular(path, NativeFiles.OpenReadWrite | NativeFiles.OpenCreate, (int)PrivateFiles.FileMode, out errno, out kind);
            if (fd < 0) throw new IOException($"'{path}' cannot be opened ({(errno != 0 ? NativeFiles.Describe(errno) : kind)})");
        }
        var h = new SafeFileHandle(fd, ownsHandle: true);
        if (!NativeFiles.TryLock(fd))
        {
            holder = ReadHolder(h);
            h.Dispose();
            return null;
        }
        // The holder's id, for the second copy's message; the lock itself is what counts.
        try
        {
            RandomAccess.SetLength(h, 0);
            RandomAccess.Write(h, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), 0);
        }
        catch (IOException) { }
        return new DataFolderLock(h);
    }

    private static string ReadHolder(SafeFileHandle h)
    {
        try
        {
            var buffer = new byte[16];
            int n = RandomAccess.Read(h, buffer, 0);
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                ? $"process {pid}" : "another process";
        }
        catch (IOException)
        {
            return "another process";
        }
    }

    /// <summary>Lets go of the folder.</summary>
    public void Dispose() => handle?.Dispose();
}

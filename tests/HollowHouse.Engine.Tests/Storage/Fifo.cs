using System.Runtime.InteropServices;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>Named pipes for the tests: a plain open of one waits for the other side for ever.</summary>
internal static class Fifo
{
    public static void Make(string path)
    {
        if (mkfifo(path, 0b110_000_000) != 0) throw new IOException($"mkfifo '{path}' failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// Runs <paramref name="action"/>, failing if it does not end within a few seconds. A run that hangs on a pipe
    /// is let go (both ends opened and closed) so the test process can still finish.
    /// </summary>
    public static T WithinSeconds<T>(Func<T> action, params string[] pipes)
    {
        var task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        if (task.Wait(TimeSpan.FromSeconds(10))) return task.Result;
        foreach (var pipe in pipes)
        {
            int fd = open(pipe, 2 | 0x800, 0); // O_RDWR | O_NONBLOCK never waits on a FIFO
            if (fd >= 0) { Thread.Sleep(200); close(fd); }
        }
        task.Wait(TimeSpan.FromSeconds(10));
        throw new Xunit.Sdk.XunitException("it hung on a named pipe: " + string.Join(", ", pipes));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

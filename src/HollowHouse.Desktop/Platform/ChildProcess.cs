using System.Runtime.InteropServices;
using System.Text;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// Starts a program the way a shell would leave it: every signal at its default and none blocked. The runtime
/// ignores SIGPIPE for itself, and an ignored signal stays ignored across exec — a child started through
/// <see cref="System.Diagnostics.Process"/> inherits that, and no shell can undo it (a signal ignored at a shell's
/// start cannot be reset there). posix_spawn can: POSIX_SPAWN_SETSIGDEF sets the signals to their defaults in the
/// child before it runs the program. Its input and output are /dev/null, and it is waited for on a thread of its own
/// so it leaves no zombie.
/// </summary>
internal static unsafe class ChildProcess
{
    // glibc's flags and the generic signal numbers (x86-64 and arm64 agree on these).
    private const short SetSignalDefaults = 0x04, SetSignalMask = 0x08;
    private const int SignalKill = 9, SignalStop = 19, LastStandardSignal = 31;
    private const int OpenReadOnly = 0, OpenWriteOnly = 1;
    // Room for glibc's posix_spawnattr_t (336 bytes), posix_spawn_file_actions_t (80) and sigset_t (128), with margin.
    private const int AttributesSize = 1024, ActionsSize = 512, SignalSetSize = 256;

    /// <summary>Starts <paramref name="program"/> (a full path) with <paramref name="arguments"/>; returns its process id.</summary>
    public static int Start(string program, params string[] arguments)
    {
        var attributes = (void*)NativeMemory.AllocZeroed(AttributesSize);
        var actions = (void*)NativeMemory.AllocZeroed(ActionsSize);
        var defaults = (void*)NativeMemory.AllocZeroed(SignalSetSize);
        var mask = (void*)NativeMemory.AllocZeroed(SignalSetSize);
        var strings = new List<IntPtr>();
        try
        {
            Check(posix_spawnattr_init(attributes), "posix_spawnattr_init");
            Check(sigemptyset(defaults), "sigemptyset");
            for (int s = 1; s <= LastStandardSignal; s++)
                if (s != SignalKill && s != SignalStop) Check(sigaddset(defaults, s), "sigaddset");
            Check(sigemptyset(mask), "sigemptyset");
            Check(posix_spawnattr_setsigdefault(attributes, defaults), "posix_spawnattr_setsigdefault");
            Check(posix_spawnattr_setsigmask(attributes, mask), "posix_spawnattr_setsigmask");
            Check(posix_spawnattr_setflags(attributes, SetSignalDefaults | SetSignalMask), "posix_spawnattr_setflags");

            Check(posix_spawn_file_actions_init(actions), "posix_spawn_file_actions_init");
            Check(posix_spawn_file_actions_addopen(actions, 0, "/dev/null", OpenReadOnly, 0), "posix_spawn_file_actions_addopen");
            Check(posix_spawn_file_actions_addopen(actions, 1, "/dev/null", OpenWriteOnly, 0), "posix_spawn_file_actions_addopen");
            Check(posix_spawn_file_actions_addopen(actions, 2, "/dev/null", OpenWriteOnly, 0), "posix_spawn_file_actions_addopen");

            var argv = Strings(strings, [program, .. arguments]);
            var env = new List<string>();
            foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables()) env.Add($"{e.Key}={e.Value}");
            var envp = Strings(strings, env);
            int spawned;
            fixed (IntPtr* a = argv, v = envp)
                Check(posix_spawn(&spawned, program, actions, attributes, a, v), "posix_spawn");
            int pid = spawned;
            var reaper = new Thread(() => waitpid(pid, null, 0)) { IsBackground = true, Name = "child reaper" };
            reaper.Start();
            return pid;
        }
        finally
        {
            posix_spawn_file_actions_destroy(actions);
            posix_spawnattr_destroy(attributes);
            foreach (var p in strings) Marshal.FreeHGlobal(p);
            NativeMemory.Free(attributes);
            NativeMemory.Free(actions);
            NativeMemory.Free(defaults);
            NativeMemory.Free(mask);
        }
    }

    /// <summary>A NULL-ended array of UTF-8 strings, their memory noted in <paramref name="owned"/>.</summary>
    private static IntPtr[] Strings(List<IntPtr> owned, IReadOnlyList<string> values)
    {
        var array = new IntPtr[values.Count + 1];
        for (int i = 0; i < values.Count; i++)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(values[i] + "\0");
            var p = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, p, bytes.Length);
            owned.Add(p);
            array[i] = p;
        }
        return array;
    }

    private static void Check(int result, string call)
    {
        // posix_spawn* return the error number; sigemptyset and sigaddset return −1 and set errno.
        if (result == 0) return;
        int errno = result > 0 ? result : Marshal.GetLastPInvokeError();
        throw new IOException($"{call} failed: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int posix_spawn(int* pid, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, void* fileActions, void* attributes, IntPtr* argv, IntPtr* envp);

    [DllImport("libc")]
    private static extern int posix_spawnattr_init(void* attributes);

    [DllImport("libc")]
    private static extern int posix_spawnattr_destroy(void* attributes);

    [DllImport("libc")]
    private static extern int posix_spawnattr_setflags(void* attributes, short flags);

    [DllImport("libc")]
    private static extern int posix_spawnattr_setsigdefault(void* attributes, void* signals);

    [DllImport("libc")]
    private static extern int posix_spawnattr_setsigmask(void* attributes, void* signals);

    [DllImport("libc")]
    private static extern int posix_spawn_file_actions_init(void* actions);

    [DllImport("libc")]
    private static extern int posix_spawn_file_actions_destroy(void* actions);

    [DllImport("libc")]
    private static extern int posix_spawn_file_actions_addopen(void* actions, int fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int sigemptyset(void* set);

    [DllImport("libc", SetLastError = true)]
    private static extern int sigaddset(void* set, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int waitpid(int pid, int* status, int options);
}

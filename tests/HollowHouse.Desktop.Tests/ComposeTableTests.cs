/*
 * Checks that ComposeTable points XCOMPOSEFILE at /dev/null and then restores it, whether the
 * variable was set or absent before. The test sets and reads it through libc, because on Unix .NET
 * keeps its own copy of the environment, and changes to that copy do not reach native code such as
 * Xlib.
 */
using System.Runtime.InteropServices;
using HollowHouse.Desktop.Platform;

namespace HollowHouse.Desktop.Tests;

/// <summary>The empty compose table named while the window opens: Xlib sees it then, and the player's own setting is back after.</summary>
[Collection("Window")]
public sealed class ComposeTableTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("/home/someone/.XCompose")]
    public void The_players_compose_file_is_put_back_once_the_window_is_open(string? players)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (players == null) UnsetEnv("XCOMPOSEFILE");
        else SetEnv("XCOMPOSEFILE", players, 1);
        try
        {
            ComposeTable.SkipWhileTheWindowOpens();
            Assert.Equal("/dev/null", Marshal.PtrToStringUTF8(GetEnv("XCOMPOSEFILE")));
            ComposeTable.Restore();
            // getenv returns a null pointer for an unset variable and PtrToStringUTF8 turns that
            // into null, so the null case proves the variable is gone, not merely empty.
            Assert.Equal(players, Marshal.PtrToStringUTF8(GetEnv("XCOMPOSEFILE")));
            // A second restore changes nothing.
            ComposeTable.Restore();
            Assert.Equal(players, Marshal.PtrToStringUTF8(GetEnv("XCOMPOSEFILE")));
        }
        finally
        {
            UnsetEnv("XCOMPOSEFILE");
        }
    }

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern nint GetEnv(string name);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}

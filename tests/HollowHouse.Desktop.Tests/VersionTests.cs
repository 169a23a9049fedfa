/*
 * Asks the executable for its version, then runs a window session and looks for the same text in
 * the window's title and the log's first line.
 */
using System.Diagnostics;

namespace HollowHouse.Desktop.Tests;

/// <summary>The one version a player can read three ways: the version option, the window's title, the log's first line.</summary>
[Collection("Window")]
public sealed class VersionTests
{
    private static string PrintedVersion()
    {
        var start = WindowSession.StartOf(WindowSession.GameProgram());
        start.ArgumentList.Add("--version");
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(0, p.ExitCode);
        return output.Trim();
    }

    [WindowFact("xdotool")]
    public void The_version_printed_is_the_one_in_the_title_and_the_log()
    {
        string version = PrintedVersion();
        // Three numbers, with an optional suffix such as the one in 1.2.3-beta.
        Assert.Matches(@"^\d+\.\d+\.\d+\S*$", version);

        using var session = new WindowSession();
        string titleFile = Path.Combine(session.Folder, "title.txt");
        // The script saves the title to a file while the window is still open.
        session.Run("--offline", $"xdotool getwindowname $WID > '{titleFile}'");
        Assert.Equal($"Hollow House {version}", File.ReadAllText(titleFile).Trim());
        // The comma after the version stops 1.2.3 from matching 1.2.30.
        Assert.Contains($" Hollow House {version}, release 'game', ", File.ReadLines(session.LogPath).First());
    }
}

/*
 * Checks where the startup profile is kept and that its state never decides whether the game
 * starts. The main test lets one start write a profile, then replaces it with damaged bytes and
 * finally the good ones, starting the game after each. The last test covers launches that end
 * before drawing, which must leave the cache empty. Both point XDG_CACHE_HOME into the session's
 * folder, so the user's own cache plays no part.
 */
using System.Diagnostics;
using HollowHouse.Desktop.Platform;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// Test classes that name the same xunit collection do not run in parallel with each other, so
/// their window sessions take turns.
/// </summary>
[Collection("Window")]
public sealed class StartupProfileTests
{
    /// <summary>
    /// Only an absolute XDG_CACHE_HOME is followed; a relative, empty or unset one falls back to
    /// .cache under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/cache", "/home/p", "/xdg/cache/hollow-house")]
    [InlineData("relative/cache", "/home/p", "/home/p/.cache/hollow-house")]
    [InlineData("", "/home/p", "/home/p/.cache/hollow-house")]
    [InlineData(null, "/home/p", "/home/p/.cache/hollow-house")]
    public void The_profile_lives_in_the_users_cache_folder(string? xdgCacheHome, string home, string expected) =>
        Assert.Equal(expected, StartupProfile.Folder(xdgCacheHome, home, "hollow-house"));

    [WindowFact]
    public void A_start_keeps_its_profile_and_a_damaged_one_is_only_a_slower_start()
    {
        using var session = new WindowSession();
        string cache = Path.Combine(session.Folder, "cache");
        string folder = Path.Combine(cache, "hollow-house");
        string profile = Path.Combine(folder, StartupProfile.FileName);
        string env = $"XDG_CACHE_HOME='{cache}'";

        Start(session, env);
        if (WindowSession.RunsNative)
        {
            // Compiled whole ahead of time: there is nothing to profile, and the game leaves nothing in the cache.
            Assert.False(Directory.Exists(folder), string.Join("\n", Directory.Exists(folder) ? Directory.GetFiles(folder) : []));
            return;
        }
        // Throws if the first start left no profile, so this line also checks that one was
        // written.
        var good = File.ReadAllBytes(profile);
        Assert.NotEmpty(good);
        // The noise comes from a formula (7, 138, 13 and so on), so a failure can be repeated with
        // the same bytes.
        var damaged = new (string What, byte[] Bytes)[]
        {
            ("empty", []),
            ("cut in half", good[..(good.Length / 2)]),
            ("not a profile", "not a profile at all\n"u8.ToArray()),
            ("noise", Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 + 7)).ToArray()),
            ("good", good),
        };
        foreach (var (what, bytes) in damaged)
        {
            File.WriteAllBytes(profile, bytes);
            Start(session, env, what);
            // Written again whole, and this start's own recording is gone.
            Assert.True(new FileInfo(profile).Length > 0, what);
            // The whole listing is compared, so a leftover temporary file fails as well.
            Assert.Equal([profile], Directory.GetFiles(folder));
        }
    }

    [Theory]
    [InlineData("--help", 0)]
    [InlineData("--fly", 2)]
    public void A_start_that_draws_nothing_leaves_no_profile(string line, int code)
    {
        using var session = new WindowSession();
        string cache = Path.Combine(session.Folder, "cache");
        var start = WindowSession.StartOf(WindowSession.GameProgram());
        start.ArgumentList.Add(line);
        start.Environment["XDG_CACHE_HOME"] = cache;
        using var p = Process.Start(start)!;
        // Drained without waiting for the result, so that a long --help cannot fill the pipe and
        // block the child while the error output is read.
        p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.True(code == p.ExitCode, err);
        // A cache folder that was never created counts as empty.
        Assert.Empty(Directory.Exists(cache) ? Directory.GetFiles(cache, "*", SearchOption.AllDirectories) : []);
    }

    /// <summary>
    /// Starts the game for one frame; what only names the profile's state in the failure message.
    /// </summary>
    private static void Start(WindowSession session, string env, string what = "none")
    {
        int code = session.Run("--frames 1", environment: env);
        Assert.True(code == 0, $"With the profile {what}, the game ended with {code}:\n{session.Output}");
        Assert.Contains("First frame drawn", session.Output);
    }
}

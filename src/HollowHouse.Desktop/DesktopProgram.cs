using HollowHouse.Desktop.Platform;
using HollowHouse.Engine;
using HollowHouse.Game;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Desktop;

/// <summary>
/// The desktop executable's start, from the command line to the window's last frame: the game's own program runs it
/// with the game's releases, the test host with its test scenes added.
/// </summary>
public static class DesktopProgram
{
    /// <summary>Runs the host on <paramref name="args"/>; <paramref name="moreReleases"/> are runnable by --release beside the game's own.</summary>
    public static int Run(string[] args, IReadOnlyList<ReleaseScenes> moreReleases)
    {
        if (args.Length == 1 && args[0] == WindowProbe.Option) return WindowProbe.RunChild();

        // What the last start compiled is compiled ahead on another thread; this start's own is kept once it draws a frame.
        StartupProfile.Start(HollowHouseGame.DataFolderName);
        int code;
        bool soundLeftOpen = false;
        try
        {
            code = Launch(args, moreReleases, ref soundLeftOpen);
        }
        finally
        {
            StartupProfile.End();
        }
        // Everything is written and closed but the sound device: end here rather than wait for it.
        if (soundLeftOpen) QuickExit.Now(code);
        return code;
    }

    private static int Launch(string[] args, IReadOnlyList<ReleaseScenes> moreReleases, ref bool soundLeftOpen)
    {
        var options = HostOptions.Parse(args, out var error, out var help);
        if (help != null)
        {
            Console.Out.Write(help);
            return 0;
        }
        if (options == null)
        {
            Console.Error.WriteLine($"error: {error} Run 'hollow-house --help' for the options.");
            return 2;
        }
        if (options.Verify && options.ReplayPath == null)
        {
            Console.Error.WriteLine("error: --verify needs --replay REPORT. Run 'hollow-house --help' for the options.");
            return 2;
        }
        Engine.Recording.PlayRecording? replay = null;
        if (options.ReplayPath != null)
        {
            replay = Replay.ReplayLaunch.Load(options.ReplayPath, out string problem);
            if (replay == null)
            {
                Console.Error.WriteLine($"error: --replay: {problem}.");
                return Replay.ReplayLaunch.CannotReplay;
            }
        }
        GameDefinition game;
        try
        {
            string? release = options.Release ?? (replay != null ? Replay.ReplayLaunch.Release(replay) : null);
            game = HollowHouseGame.Define(new GameOptions { Release = release, MoreReleases = moreReleases });
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: --release: {e.Message}");
            // The release named by a report, not by the player: the report is one this build cannot replay.
            return replay != null && options.Release == null ? Replay.ReplayLaunch.CannotReplay : 2;
        }
        if (replay != null && options.Verify) return Replay.ReplayLaunch.Verify(game, replay);
        var host = new DesktopHost(options, game, replay);
        try
        {
            return host.Run();
        }
        finally
        {
            soundLeftOpen = host.SoundLeftOpen;
        }
    }
}

using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Recording;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Options;

namespace HollowHouse.Desktop.Replay;

/// <summary>
/// <c>--replay REPORT</c>: reads a problem report's recording; with <c>--verify</c> plays it headless, set up as the
/// window's host sets up its world, and says in one line whether the player and the enemies met every checkpoint.
/// </summary>
internal static class ReplayLaunch
{
    /// <summary>Exit codes: the replay parted from the recording; the report cannot be replayed at all.</summary>
    public const int Parted = 4, CannotReplay = 5;

    /// <summary>No recording a report holds comes near this.</summary>
    private const long LargestRecording = 512L << 20;

    /// <summary>Reads the recording of a report folder (or the recording file itself); null with a one-line problem.</summary>
    public static PlayRecording? Load(string path, out string problem)
    {
        try
        {
            string file = Directory.Exists(path) ? Path.Combine(path, PlayRecording.FileName) : path;
            if (!File.Exists(file))
            {
                problem = Directory.Exists(path) ? $"the report '{path}' holds no {PlayRecording.FileName}" : $"there is no report at '{path}'";
                return null;
            }
            var info = new FileInfo(file);
            if (info.Length > LargestRecording)
            {
                problem = $"'{file}' is far larger than any recording";
                return null;
            }
            var rec = PlayRecording.FromBytes(File.ReadAllBytes(file), out problem);
            if (rec == null) problem = $"'{file}': {problem}";
            return rec;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"'{path}' cannot be read: {e.Message.TrimEnd('.')}";
            return null;
        }
    }

    /// <summary>The release the recording was played in; null for the game itself.</summary>
    public static string? Release(PlayRecording rec) => rec.Label("release") is { } r && r != "game" ? r : null;

    /// <summary>Plays the recording headless and prints one line; the exit code.</summary>
    public static int Verify(GameDefinition game, PlayRecording rec)
    {
        if (ReplayCheck.Refusal(game, rec) is { } refused)
        {
            Console.Error.WriteLine($"error: --replay: the report cannot be replayed: {refused}.");
            return CannotReplay;
        }
        string folder = ReplayCheck.PrepareFolder(game, rec);
        try
        {
            // The window's host makes the sound system before the first scene and shows the brightness screen after it.
            using var host = ReplayCheck.Launch(game, rec, folder, static w => w.System<AudioSystem>());
            if (rec.Start.FromLaunch) BrightnessCalibration.ShowIfFirstLaunch(host.World);
            // Then it reads the player's key bindings, from the report's copy of them when it has one.
            var bindings = new BindingsFile(folder, game.DefaultBindings, host.Log);
            PlayerBindings.Of(host.World).Use(bindings.Load(), bindings.Save);
            var outcome = ReplayCheck.Play(host, rec, FocusLost);
            if (outcome.Met)
            {
                Console.Out.WriteLine(outcome.Line);
                return 0;
            }
            Console.Out.WriteLine(outcome.Line);
            return Parted;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>What the window's host does when it loses the focus, as far as the game sees it.</summary>
    public static void FocusLost(World world) => world.System<FocusPause>().FocusLost(world);
}

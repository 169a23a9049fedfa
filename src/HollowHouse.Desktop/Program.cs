using HollowHouse.Desktop;
using HollowHouse.Desktop.Platform;
using HollowHouse.Engine;
using HollowHouse.Game;
using HollowHouse.Game.Scenes;

if (args.Length == 1 && args[0] == WindowProbe.Option) return WindowProbe.RunChild();

// What the last start compiled is compiled ahead on another thread; this start's own is kept once it draws a frame.
StartupProfile.Start(HollowHouseGame.DataFolderName);
try
{
    return Launch(args);
}
finally
{
    StartupProfile.End();
}

static int Launch(string[] args)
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
    GameDefinition game;
    try
    {
        game = HollowHouseGame.Define(new GameOptions { Release = options.Release });
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine($"error: --release: {e.Message}");
        return 2;
    }
    return new DesktopHost(options, game).Run();
}

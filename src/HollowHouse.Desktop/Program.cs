using HollowHouse.Desktop;
using HollowHouse.Desktop.Platform;
using HollowHouse.Game.Scenes;

if (args.Length == 1 && args[0] == WindowProbe.Option) return WindowProbe.RunChild();

var options = HostOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
var gameOptions = new GameOptions { Release = options.Release };
return new DesktopHost(options, () => GameScenes.Create(gameOptions)).Run();

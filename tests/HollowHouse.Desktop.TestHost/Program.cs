using HollowHouse.Desktop;
using HollowHouse.Game.Testing.Scenes;

// The desktop game with the scenes only tests run (the demonstration room, the sound check) added to its releases.
return DesktopProgram.Run(args, TestReleases.All);

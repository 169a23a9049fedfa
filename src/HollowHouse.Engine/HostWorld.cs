using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine;

/// <summary>The world set-up every host shares: a game's world over its data folder, before the first scene.</summary>
public static class HostWorld
{
    public static World Create(GameDefinition game, StoredPreferences preferences, GameLog log, string dataFolder,
        NetworkReachability reachability, int recordingFrames = Recording.PlayRecorder.DefaultFrames)
    {
        var world = new World(game.Scenes, preferences, log);
        world.Platform.ProductName = game.ProductName;
        world.Platform.DataFolder = dataFolder;
        world.Platform.Reachability = reachability;
        world.StartRecording(recordingFrames);
        game.Prepare?.Invoke(world);
        return world;
    }
}

/*
 * Steps a headless host made from HollowHouseGame.Define() and checks the product name, log file
 * and data folder it ends up with, then checks that the definition hands out independent binding
 * tables.
 */
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Controls.Support;

namespace HollowHouse.Game.Tests;

public class GameDefinitionTests
{
    [Fact]
    public void The_hosts_get_the_games_name_data_folder_and_bindings_from_its_definition()
    {
        var game = HollowHouseGame.Define();
        using var host = new HeadlessHost(game);
        host.Step();

        Assert.Equal("Hollow House", host.World.Platform.ProductName);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "hollow-house.log")));
        Assert.StartsWith("hollow-house-test-", Path.GetFileName(host.DataFolder));
        // A fresh table each time, so a player's rebinding never changes the defaults.
        var first = game.DefaultBindings();
        // Changes only this table; the next call to DefaultBindings() must still give the action
        // its sources.
        first.Rebind(GameBindings.DeveloperOverlay);
        Assert.NotEmpty(game.DefaultBindings().Find(GameBindings.DeveloperOverlay)!.Sources);
    }
}

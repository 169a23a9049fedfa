/*
 * Walks the shortest way from the first launch through the main menu, character selection and
 * level selection into level 0, and requires that no error line was logged on the way.
 */
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Menus;

public class SmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var g = new FlowGame();
        g.WaitForMenu();
        Assert.Equal("500", g.Text("Main Menu Coins"));
        g.Press(SelectionMenuScene.PlayName);
        Assert.True(g.Shown(SelectionMenuScene.SelectionName));
        g.Press(SelectionMenuScene.SelectName);
        Assert.True(g.Shown(SelectionMenuScene.LevelSelectionName));
        g.Press(SelectionMenuScene.LevelButtonName(0));
        g.WaitForLevel();
        Assert.DoesNotContain(g.Host.Log.Recent, l => l.IsError);
    }
}

/*
 * Covers the character screen: who is owned, what the arrows and buttons show, what buying costs
 * and what selecting opens. OnSelection starts the tests that need a running game, with a known
 * wallet and the screen already open; they then press buttons and compare the screen with
 * Preferences. Prices and names come from the Characters table, so most expectations follow a
 * change there, but the arrow test is written for three characters.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using static HollowHouse.Game.Scenes.SelectionMenuScene;

namespace HollowHouse.Game.Tests.Menus;

public class SelectionTests
{
    /// <summary>
    /// The first-time flag is stored as 1 because the grant would otherwise replace the given coins
    /// with 500. The caller owns the returned game and must dispose it.
    /// </summary>
    private static FlowGame OnSelection(int coins)
    {
        var g = new FlowGame(configure: w =>
        {
            w.Preferences.SetInt(StoredKeys.FirstTimeComing.Name, 1);
            w.Preferences.SetInt(StoredKeys.TotalCoinsEarned.Name, coins);
        });
        g.WaitForMenu();
        g.Press(PlayName);
        return g;
    }

    [Fact]
    public void The_first_showing_owns_character_0_and_offers_its_select_button()
    {
        using var g = OnSelection(0);
        Assert.Equal(1, g.Prefs.GetInt(StoredKeys.UnlockedPlayer(0).Name));
        // Pins the literal key, since under another name the characters players have already
        // unlocked would no longer be found.
        Assert.Equal("UnlockedPlayer0", StoredKeys.UnlockedPlayer(0).Name);
        Assert.True(g.Shown(SelectName));
        Assert.False(g.Shown(BuyName));
        Assert.False(g.Shown(PriceName));
        Assert.True(g.Shown(FigureName(0)));
    }

    [Fact]
    public void The_arrows_show_only_the_ways_that_lead_to_a_character()
    {
        using var g = OnSelection(0);
        (bool left, bool right)[] at = [(false, true), (true, true), (true, false)];
        Assert.Equal(at[0], (g.Shown(LeftArrowName), g.Shown(RightArrowName)));
        Assert.Equal(Characters[0].Name, g.Text(CharacterNameName));
        g.Press(RightArrowName);
        Assert.Equal(at[1], (g.Shown(LeftArrowName), g.Shown(RightArrowName)));
        Assert.True(g.Shown(FigureName(1)));
        Assert.Equal(Characters[1].Name, g.Text(CharacterNameName));
        Assert.False(g.Shown(FigureName(0)));
        g.Press(RightArrowName);
        Assert.Equal(at[2], (g.Shown(LeftArrowName), g.Shown(RightArrowName)));
        g.Press(LeftArrowName);
        Assert.Equal(at[1], (g.Shown(LeftArrowName), g.Shown(RightArrowName)));
        g.Press(LeftArrowName);
        Assert.Equal(at[0], (g.Shown(LeftArrowName), g.Shown(RightArrowName)));
    }

    [Theory]
    [InlineData(0, true)]  // the exact price leaves nothing
    [InlineData(-1, false)] // one coin short
    public void Buying_pays_the_exact_price_or_shows_the_notice_and_changes_nothing(int moreThanPrice, bool bought)
    {
        int price = Characters[1].Price;
        using var g = OnSelection(price + moreThanPrice);
        g.Press(RightArrowName);
        Assert.Equal(price.ToString(), g.Text(PriceName + " Text"));
        Assert.True(g.Shown(BuyName));
        // Asking whether the character can be bought must not pay for it, so the wallet is
        // compared with its starting amount before the real press.
        Assert.True(StoreScriptHandler.storeScript!.buyCurrentProduct(1) == bought);
        Assert.Equal(price + moreThanPrice, g.Prefs.GetInt(StoredKeys.TotalCoinsEarned.Name));

        g.Press(BuyName);
        // Without enough coins the wallet stays at price - 1, the character stays locked and the
        // buy button remains under the notice.
        Assert.Equal(bought ? 0 : price - 1, g.Prefs.GetInt(StoredKeys.TotalCoinsEarned.Name));
        Assert.Equal(bought ? 1 : 0, g.Prefs.GetInt(StoredKeys.UnlockedPlayer(1).Name));
        Assert.Equal(bought, g.Shown(SelectName));
        Assert.Equal(!bought, g.Shown(BuyName));
        Assert.Equal(!bought, g.Shown(NotEnoughCoinsName));
        Assert.Equal(bought ? "0" : (price - 1).ToString(), g.Text("Selection Coins"));
        if (bought) return;
        g.Press(NotEnoughCoinsOkName);
        Assert.False(g.Shown(NotEnoughCoinsName));
    }

    /// <summary>
    /// Character 0 is free, so the prices are taken from index 1. Each must lie from 1 up to the
    /// grant, while their sum must exceed it, which leaves the player something to earn.
    /// </summary>
    [Fact]
    public void The_grant_of_500_buys_one_character_but_not_every_one()
    {
        int total = 0;
        for (int i = 1; i < Characters.Length; i++) total += Characters[i].Price;
        Assert.True(Characters.Length >= 3);
        for (int i = 1; i < Characters.Length; i++) Assert.InRange(Characters[i].Price, 1, MainMenuScriptHandler.FirstTimeCoins);
        Assert.True(total > MainMenuScriptHandler.FirstTimeCoins);
    }

    [Fact]
    public void Selecting_stores_the_character_and_opens_the_level_selection_with_its_locks_refreshed()
    {
        using var g = OnSelection(0);
        // Raised after the menu was built, so lock 1 opens only if selecting reads the stored
        // index again.
        g.Prefs.SetInt(StoredKeys.TotalLevelsUnlocked.Name, 1);
        g.Press(SelectName);
        Assert.Equal(0, g.Prefs.GetInt(StoredKeys.CurrentSelectedPlayer.Name, -1));
        Assert.True(g.Shown(LevelSelectionName));
        Assert.False(g.Shown(SelectionName));
        Assert.False(g.Object(LockName(1)).ActiveSelf);
        Assert.True(g.Object(LockName(2)).ActiveSelf);
    }
    [Fact]
    public void The_three_characters_are_three_people_of_their_own_build_clothes_and_hair_each_facing_the_camera()
    {
        using var g = OnSelection(0);
        var people = new List<(float Height, float Shoulders, Colour Coat, string Parts)>();
        for (int i = 0; i < Characters.Length; i++)
        {
            var figure = g.Object(FigureName(i));
            var renderers = new List<MeshRenderer>();
            // Hidden parts are included because just one figure is shown at a time.
            figure.GetComponentsInChildren(renderers, includeHidden: true);
            // The inverse brings positions into the figure's own space, so where it stands and how
            // it is turned do not affect the measurements.
            Matrix4x4.Invert(figure.Placement.LocalToWorld, out var toFigure);
            SceneObject Part(string name) => renderers.First(r => r.Object.Name == name).Object;
            Vector3 At(SceneObject o) => Vector3.Transform(o.Placement.Position, toFigure);

            // The face is on the side the camera sees before the figure turns (-z), in front of the skull.
            var eyes = renderers.Where(r => r.Object.Name == "Eye").Select(r => At(r.Object)).ToList();
            Assert.Equal(2, eyes.Count);
            float skull = At(Part("Skull")).Z;
            Assert.All(eyes.Append(At(Part("Nose"))).Append(At(Part("Mouth"))), p => Assert.True(p.Z < skull - 0.05f, Characters[i].Name));

            // A cylinder is two units high before scaling, so it reaches its full Y scale above
            // its centre, while the other shapes reach half. A scale of 0.2 adds 0.2 for a
            // cylinder and 0.1 otherwise.
            float top = renderers.Max(r => At(r.Object).Y + r.Object.Placement.LossyScale.Y * (r.Shape == MeshShape.Cylinder ? 1f : 0.5f));
            var chest = Part("Chest");
            people.Add((top, chest.Placement.LossyScale.X, chest.GetComponent<MeshRenderer>()!.Material.Colour,
                string.Join(",", renderers.Select(r => r.Object.Name).Distinct().Order())));
        }
        for (int a = 0; a < people.Count; a++)
            for (int b = a + 1; b < people.Count; b++)
            {
                string pair = $"{Characters[a].Name} and {Characters[b].Name}";
                Assert.True(MathF.Abs(people[a].Height - people[b].Height) >= 0.08f, pair + " are of a height");
                Assert.True(MathF.Abs(people[a].Shoulders - people[b].Shoulders) >= 0.02f, pair + " are of a build");
                Assert.True(people[a].Coat != people[b].Coat, pair + " wear one coat");
                // Hair, beard, glasses, scarf: what each is made of differs.
                Assert.True(people[a].Parts != people[b].Parts, pair + " are made of the same parts");
            }
    }
}

using HollowHouse.Engine.Input;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Tests.Menus;

namespace HollowHouse.Game.Tests.Options;

/// <summary>The main menu by the gamepad and the keys, the options from its settings panel, the help.</summary>
public class MenuDevicesTests
{
    private static MenuGame Launch()
    {
        var game = new MenuGame(w => PlayerSystems.Start(w));
        game.Host.Step(2);
        return game;
    }

    private static void Press(MenuGame game, InputSource s) => game.Host.Press(s).Step();

    [Fact]
    public void The_pad_moves_a_frame_over_the_menus_buttons_and_A_presses_the_one_it_is_on()
    {
        using var game = Launch();
        var nav = game.World.System<PanelNavigator>();
        Assert.Null(nav.Focused);
        Press(game, InputSource.Pad(PadButton.DpadDown));
        Assert.Equal(MainMenuScene.PlayName, nav.Focused!.Object.Name);
        Press(game, InputSource.Stick(PadAxis.LeftY, -1f));
        Assert.Equal(MainMenuScene.SettingsButtonName, nav.Focused!.Object.Name);
        Press(game, InputSource.Pad(PadButton.FaceDown));
        Assert.True(game.Panels().Settings);

        // On the settings panel the arrows reach the options button, and Enter opens the options over it.
        Press(game, InputSource.Key(InputKey.Down));
        while (nav.Focused!.Object.Name != MainMenuScene.OptionsButtonName) Press(game, InputSource.Key(InputKey.Down));
        Press(game, InputSource.Key(InputKey.Enter));
        var screen = OptionsScreen.Of(game.World);
        Assert.True(screen.IsShown);
        // The Enter that opened it changed nothing on it.
        game.Host.Step();
        Assert.True(PlayerSettings.Of(game.World).MouseLook);
        Assert.Null(nav.Focused);

        // Escape leaves the options, and the menu beneath does not quit on it.
        game.Host.Escape().Step();
        game.Host.Step(2);
        Assert.False(screen.IsShown);
        Assert.False(game.World.Platform.QuitRequested);
        Assert.True(game.Panels().Settings);
    }

    [Fact]
    public void F1_shows_the_controls_as_the_table_has_them_now_and_the_game_stands_still_under_it()
    {
        using var game = Launch();
        var help = game.World.System<HelpOverlay>();
        Rebinding.Assign(PlayerBindings.Of(game.World).Table, new BindingSlot("Jump", BindingColumn.Keys), InputSource.Key(InputKey.J), swap: false, out _);
        Press(game, InputSource.Key(InputKey.F1));
        Assert.True(help.IsShown);
        Assert.Contains("Jump: J, Pad A", help.Lines);
        // Only keys that do something here: use on E, the leans on Q and R; no restart or exit key, no weapons.
        Assert.Contains(help.Lines, l => l.StartsWith("Use: E", StringComparison.Ordinal));
        Assert.Contains("Lean Right: R, Pad RB", help.Lines);
        Assert.DoesNotContain(help.Lines, l => l.Contains("F9", StringComparison.Ordinal) || l.Contains("F10", StringComparison.Ordinal)
            || l.StartsWith("Restart", StringComparison.Ordinal) || l.StartsWith("Exit", StringComparison.Ordinal) || l.StartsWith("Drop", StringComparison.Ordinal));
        Assert.True(game.World.IsPausedByOverlay);
        long frame = game.World.Time.FrameCount;
        game.Host.Step(5);
        Assert.Equal(frame, game.World.Time.FrameCount);
        Press(game, InputSource.Key(InputKey.F1));
        Assert.False(help.IsShown);
        game.Host.Step();
        Assert.False(game.World.Platform.QuitRequested);
    }
}

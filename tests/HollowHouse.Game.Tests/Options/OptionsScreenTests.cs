using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Options;

public class OptionsScreenTests
{
    /// <summary>
    /// The world has already run one step when a test looks up its settings or opens the screen.
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Launch()
    {
        var host = new HeadlessHost(HollowHouseGame.Define(WalkThroughScene.AddTo(new SceneList())));
        host.Step();
        return host;
    }

    /// <summary>
    /// One press and one step per call, so two calls in a row count as two separate presses.
    /// </summary>
    private static void Key(HeadlessHost host, InputKey key) => host.Press(InputSource.Key(key)).Step();

    private static OptionsScreen Open(HeadlessHost host)
    {
        var screen = OptionsScreen.Open(host.World);
        host.Step();
        return screen;
    }

    /// <summary>
    /// Rows are reached by counting from Mouse look at the top: Look sensitivity, Invert look,
    /// Field of view. A row inserted among these four would send the later presses to other
    /// settings.
    /// </summary>
    [Fact]
    public void Arrows_move_and_change_Enter_switches_Escape_leaves_and_the_game_beneath_hears_none_of_it()
    {
        using var host = Launch();
        var screen = Open(host);
        var s = PlayerSettings.Of(host.World);
        Assert.Equal("Mouse look", screen.RowLabels().First());

        Key(host, InputKey.Down);
        Key(host, InputKey.Right);
        Key(host, InputKey.Right);
        // Two steps of 0.1 from the default of 1; the tolerance absorbs the float rounding of
        // repeated steps.
        Assert.Equal(1.2f, s.LookSensitivity, 1e-5f);
        Assert.Equal("1.2x", screen.ValueOf("Look sensitivity"));
        Key(host, InputKey.Down);
        Key(host, InputKey.Enter);
        Assert.True(s.InvertLook);
        // Up from the top wraps to the last row; the pad's d-pad moves as the arrows do.
        host.Press(InputSource.Pad(PadButton.DpadDown)).Step();
        host.Press(InputSource.Pad(PadButton.DpadRight)).Step();
        Assert.Equal(65f, s.FieldOfView);

        // The walk-through's player never moved or turned while the screen took the keys.
        Assert.True(host.World.Input.Blocked);
        host.Escape().Step();
        Assert.False(screen.IsShown);
        // Hiding and unblocking are checked a step apart: the screen is gone after the Escape
        // step, while the input need only be free after the next one.
        host.Step();
        Assert.False(host.World.Input.Blocked);
    }

    [Fact]
    public void A_click_chooses_a_row_and_the_halves_of_its_value_step_it()
    {
        using var host = Launch();
        var screen = Open(host);
        var s = PlayerSettings.Of(host.World);
        // 1280 × 720: the panel (980 × 660) sits at (150, 30); rows start 84 below its top, 30 high; values from x 500.
        float RowY(int row) => 720f - (30f + 84f + row * 30f + 15f);
        // Touch y counts up from the bottom edge, hence the 720 minus: row 3 gives 720 - (30 + 84
        // + 90 + 15) = 501, the middle of that row. Touch and lift get a step each, so two clicks
        // on one spot stay two clicks.
        void Click(float x, float y)
        {
            host.Touch(0, x, y).Step();
            host.Lift(0).Step();
        }
        Click(150f + 800f, RowY(3)); // field of view, right half: up
        Click(150f + 800f, RowY(3));
        Assert.Equal(70f, s.FieldOfView);
        Click(150f + 560f, RowY(3)); // left half: down
        Assert.Equal(65f, s.FieldOfView);
        Assert.Equal(3, screen.Selected);
        Click(150f + 100f, RowY(9)); // camera kick: a click on the label switches it
        Assert.False(s.CameraKick);
    }

    [Fact]
    public void The_list_longer_than_its_panel_shows_more_below_and_scrolls_by_wheel_keys_and_drag_on_an_opaque_panel()
    {
        using var host = Launch();
        var screen = Open(host);
        int rows = screen.RowLabels().Count();
        Assert.True(rows > 16, "The page fits its panel: nothing to scroll.");
        Assert.Equal((0, true), screen.Scroll);
        var drawn = host.World.OverlayDrawing.Items.ToArray();
        Assert.Contains("More below", host.World.OverlayDrawing.Texts());
        Assert.DoesNotContain("Back", host.World.OverlayDrawing.Texts());
        // The panel itself is opaque: nothing of a panel beneath shows through.
        Assert.Contains(drawn, i => i.Kind == DrawKind.Rect && i.Rect.Width > 900f && i.Rect.Height > 600f && i.Colour.A >= 1f);

        host.Press(InputSource.Wheel(-1f)).Step();
        Assert.Equal(3, screen.Scroll.First);
        host.Press(InputSource.Wheel(1f)).Step();
        Assert.Equal(0, screen.Scroll.First);
        // Up from the top wraps to Back, which comes into view at the foot.
        Key(host, InputKey.Up);
        Assert.Equal(rows - 16, screen.Scroll.First);
        Assert.False(screen.Scroll.MoreBelow);
        Assert.Contains("Back", host.World.OverlayDrawing.Texts());

        // A drag down the rows by two rows' height brings two rows above back into view, and its release clicks nothing.
        float x = 150f + 250f, y = 720f - (30f + 84f + 2 * 30f);
        var settings = PlayerSettings.Of(host.World).Version;
        host.Touch(0, x, y).Step();
        for (int i = 1; i <= 4; i++) host.Touch(0, x, y - i * 15f).Step();
        host.Lift(0).Step();
        Assert.Equal(rows - 16 - 2, screen.Scroll.First);
        Assert.Equal(settings, PlayerSettings.Of(host.World).Version);
        Assert.True(screen.IsShown);
    }

    [Theory]
    [InlineData(100, "Left", 75, "75%")]
    [InlineData(75, "Left", 50, "50%")]
    [InlineData(50, "Left", 35, "35%")]
    [InlineData(35, "Left", 25, "25%")]
    [InlineData(25, "Left", 25, "25%")]    // the coarsest stays: no jump back to the finest
    [InlineData(100, "Right", 100, "100%")]
    [InlineData(25, "Right", 35, "35%")]
    [InlineData(50, "Right", 75, "75%")]
    [InlineData(75, "Enter", 100, "100%")]
    public void The_render_scale_row_steps_through_its_scales_and_stops_at_either_end(int from, string key, int to, string shown)
    {
        using var host = Launch();
        var s = PlayerSettings.Of(host.World);
        s.SetRenderScale(from);
        var screen = Open(host);
        screen.Select("Render scale");
        Key(host, key switch { "Left" => InputKey.Left, "Right" => InputKey.Right, _ => InputKey.Enter });
        Assert.Equal(to, s.RenderScalePercent);
        Assert.Equal(shown, screen.ValueOf("Render scale"));
        // A fixed scale chosen is the one drawn: the dynamic resolution is off.
        Assert.False(s.DynamicResolution);
        Assert.Equal("Off", screen.ValueOf("Dynamic resolution"));
    }

    [Fact]
    public void The_dynamic_resolution_is_on_at_first_and_its_row_switches_it_leaving_the_fixed_scale_as_it_was()
    {
        using var host = Launch();
        var s = PlayerSettings.Of(host.World);
        var screen = Open(host);
        Assert.True(s.DynamicResolution);
        Assert.Equal(("On", "(dynamic)"), (screen.ValueOf("Dynamic resolution"), screen.ValueOf("Render scale")));
        screen.Select("Dynamic resolution");
        Key(host, InputKey.Enter);
        Assert.Equal((false, 100), (s.DynamicResolution, s.RenderScalePercent));
        Assert.Equal(("Off", "100%"), (screen.ValueOf("Dynamic resolution"), screen.ValueOf("Render scale")));
        Key(host, InputKey.Left);
        Assert.True(s.DynamicResolution);
    }

    [Fact]
    public void Rebinding_on_the_controls_page_takes_the_next_input_and_shows_a_conflict_before_swapping()
    {
        using var host = Launch();
        var screen = Open(host);
        var table = PlayerBindings.Of(host.World).Table;
        screen.Select("Controls...");
        Key(host, InputKey.Enter);
        Assert.True(screen.OnControlsPage);

        screen.Select("Jump");
        Key(host, InputKey.Enter);
        Assert.True(screen.IsCapturing);
        Key(host, InputKey.J);
        Assert.False(screen.IsCapturing);
        Assert.Equal("J", screen.ValueOf("Jump"));
        Assert.Equal(InputSource.Key(InputKey.J), table.Find("Jump")!.Sources[0]);

        // W belongs to Forward: shown, refused with Escape, swapped with Enter.
        Key(host, InputKey.Enter);
        Key(host, InputKey.W);
        Assert.Contains("used by Forward", screen.Status);
        host.Escape().Step();
        Assert.Equal("J", screen.ValueOf("Jump"));
        Key(host, InputKey.Enter);
        Key(host, InputKey.W);
        Key(host, InputKey.Enter);
        Assert.Equal("W", screen.ValueOf("Jump"));
        Assert.Equal("J", screen.ValueOf("Forward"));

        // The pad column, chosen with Right, takes only a pad input.
        Key(host, InputKey.Right);
        Key(host, InputKey.Enter);
        Key(host, InputKey.K);
        Assert.True(screen.IsCapturing);
        host.Press(InputSource.Pad(PadButton.DpadUp)).Step();
        Assert.Equal("Jump: Pad D-pad Up.", screen.Status);
        Assert.Equal(InputSource.Pad(PadButton.DpadUp), table.Find("Jump")!.Sources[1]);

        screen.Select("Reset to defaults");
        Key(host, InputKey.Enter);
        Assert.Equal(HollowHouse.Game.Controls.Support.GameBindings.Default().ToText(), table.ToText());
        host.Escape().Step();
        Assert.False(screen.OnControlsPage);
        Assert.True(screen.IsShown);
    }

    [Fact]
    public void The_brightness_screen_opened_from_the_options_alone_takes_the_keys_and_hides_the_scene_until_it_is_kept()
    {
        using var host = Launch();
        var screen = Open(host);
        var s = PlayerSettings.Of(host.World);
        screen.Select("Brightness");
        Key(host, InputKey.Enter);
        var calibration = host.World.System<BrightnessCalibration>();
        Assert.True(calibration.IsShown);
        // Its black covers the window: the host draws nothing of the scene under it, and again once it is kept.
        Assert.True(host.World.IsHiddenByOverlay);
        Key(host, InputKey.Right);
        Key(host, InputKey.Right);
        Key(host, InputKey.Down); // down on the brightness screen is darker; the options' row stays
        Assert.Equal(1.05f, s.Brightness, 1e-5f);
        Assert.Equal("Brightness", screen.RowLabels().ElementAt(screen.Selected));
        Key(host, InputKey.Enter);
        Assert.False(calibration.IsShown);
        Assert.False(host.World.IsHiddenByOverlay);
        Assert.True(s.BrightnessCalibrated);
        Assert.True(screen.IsShown);
        host.Step();
        Assert.Equal("105%", screen.ValueOf("Brightness"));
    }
}

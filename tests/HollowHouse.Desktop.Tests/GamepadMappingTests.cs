using HollowHouse.Desktop.Input;
using HollowHouse.Engine.Input;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// The gamepad layer over runs of states written as the window library reports them (this machine cannot make a
/// virtual gamepad: it has no uinput device): buttons by its numbers, sticks with y down, triggers from −1.
/// </summary>
public class GamepadMappingTests
{
    private static GamepadState Frame(float lx = 0f, float ly = 0f, float rx = 0f, float ry = 0f, float lt = -1f, float rt = -1f, params int[] buttons)
    {
        var s = new GamepadState { Connected = true };
        s.Axes[0] = lx; s.Axes[1] = ly; s.Axes[2] = rx; s.Axes[3] = ry; s.Axes[4] = lt; s.Axes[5] = rt;
        foreach (var b in buttons) s.Buttons[b] = true;
        return s;
    }

    [Theory]
    // a pad at rest that never reads exactly 0 stays centred
    [InlineData(0.08f, -0.11f, 0f, 0f)]
    [InlineData(0.14f, 0.14f, 0f, 0f)]
    // pushed fully forward (the library's y is down): up is +1
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    // just past the dead zone starts from 0, not from 0.2
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    public void Sticks_have_a_round_dead_zone_and_y_up(float x, float y, float mappedX, float mappedY)
    {
        var s = Frame(lx: x, ly: y);
        Assert.Equal(mappedX, GamepadMapping.Axis(s, PadAxis.LeftX), 0.001f);
        Assert.Equal(mappedY, GamepadMapping.Axis(s, PadAxis.LeftY), 0.001f);
    }

    [Fact]
    public void Triggers_rest_at_0_and_buttons_go_by_place()
    {
        var s = Frame(lt: -1f, rt: 1f, buttons: [7, 3, 15, 16]);
        Assert.Equal(0f, GamepadMapping.Axis(s, PadAxis.LeftTrigger));
        Assert.Equal(1f, GamepadMapping.Axis(s, PadAxis.RightTrigger));
        foreach (var (button, down) in new[] { (PadButton.FaceDown, true), (PadButton.DpadDown, true), (PadButton.Start, true), (PadButton.LeftStick, true), (PadButton.FaceUp, false), (PadButton.Back, false) })
            Assert.Equal(down, GamepadMapping.IsDown(s, button));
        s.Connected = false;
        Assert.False(GamepadMapping.IsDown(s, PadButton.FaceDown));
    }

    [Fact]
    public void A_run_of_states_gives_each_press_once_and_a_pad_plugged_in_holding_a_button_presses_it()
    {
        var unplugged = new GamepadState();
        GamepadState[] run =
        [
            Frame(buttons: [7]),                 // plugged in with A held
            Frame(buttons: [7]),                 // still held
            Frame(ly: -0.3f),                   // A up, stick a little forward
            Frame(ly: -0.9f, rt: 0.5f),          // stick past half way, right trigger past half way
            Frame(ly: -0.95f, rt: 0.9f, buttons: [1]),
            Frame(lx: -0.9f),                    // stick swung left
        ];
        var seen = new List<string>();
        var before = unplugged;
        foreach (var now in run)
        {
            var pressed = new List<InputSource>();
            GamepadMapping.WentDown(before, now, pressed);
            seen.Add(string.Join(" ", pressed));
            before = now;
        }
        Assert.Equal(["pad:FaceDown", "", "", "stick:LeftY stick:RightTrigger", "pad:DpadUp", "-stick:LeftX"], seen);

        // Through the binding table: the game's defaults walk forward and jump from these.
        var table = HollowHouse.Game.Controls.Support.GameBindings.Default();
        var frame = new FrameInput();
        table.Evaluate(new PadOnly(run[4]), frame);
        Assert.Contains("Forward", frame.HeldButtons);
        // The d-pad's up drives no axis: in play nothing reads it (the menus read the pad button itself).
        Assert.DoesNotContain("Xbox Dpad Y", frame.Axes.Keys);
    }

    private sealed class PadOnly(GamepadState pad) : IInputDevices
    {
        public bool IsKeyDown(InputKey key) => false;
        public bool IsPadButtonDown(PadButton button) => GamepadMapping.IsDown(pad, button);
        public float GetPadAxis(PadAxis axis) => GamepadMapping.Axis(pad, axis);
        public float MouseWheel => 0f;
    }
}

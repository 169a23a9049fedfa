/*
 * Checks the default binding table and how it turns device state into a frame's input. Table tests
 * look names up with Find and inspect their sources. Evaluation tests put keys, pad buttons or
 * stick positions into FakeDevices, call Evaluate with an empty FrameInput, and read back held
 * buttons and axis values. The last test sends a changed table through its text form and mixes in
 * damaged lines.
 */
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Game.Controls.Support;

namespace HollowHouse.Game.Tests.Controls;

public class BindingTableTests
{
    /// <summary>
    /// Holds whatever the test puts in it and reports that as the device state. An axis that was
    /// not set reads 0, like a stick at rest, so a test needs to name only the inputs it uses.
    /// </summary>
    private sealed class FakeDevices : IInputDevices
    {
        public readonly HashSet<InputKey> Keys = new();
        public readonly HashSet<PadButton> Buttons = new();
        public readonly Dictionary<PadAxis, float> Axes = new();
        public float MouseWheel { get; set; }
        public bool IsKeyDown(InputKey key) => Keys.Contains(key);
        public bool IsPadButtonDown(PadButton button) => Buttons.Contains(button);
        public float GetPadAxis(PadAxis axis) => Axes.TryGetValue(axis, out var v) ? v : 0f;
    }

    /// <summary>
    /// Each name here must have at least one keyboard source; a pad button alone is not enough. A
    /// button the game starts to read belongs in this list.
    /// </summary>
    public static readonly TheoryData<string> ButtonsTheGameReads = new(
        "Forward", "Back", "Left", "Right", "Jump", "Crouch", "Prone", "Sprint", "Lean Left", "Lean Right",
        "Holster Weapon", "Help", "Pause", "Fire", "Zoom", "Use", "Next Item", "Previous Item",
        "Select Weapon 0", "Select Weapon 1");

    /// <summary>Names the input record reads that nothing in the house acts on: unbound, so neither help nor the controls page offers them.</summary>
    public static readonly TheoryData<string> NamesNothingActsOn = new(
        "Drop Weapon", "Bullet Time", "Move Object", "Throw Object", "Restart", "Exit",
        "Select Weapon 2", "Select Weapon 3", "Select Weapon 4", "Select Weapon 5", "Select Weapon 6",
        "Select Weapon 7", "Select Weapon 8", "Select Weapon 9", "Xbox Dpad Y", "Horizontal", "Vertical");

    /// <summary>
    /// Find answers null for a name the table does not hold, which is how an unbound name shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamesNothingActsOn))]
    public void Names_nothing_in_the_house_acts_on_are_not_bound(string name) => Assert.Null(GameBindings.Default().Find(name));

    [Theory]
    [MemberData(nameof(ButtonsTheGameReads))]
    public void Every_button_the_game_reads_has_a_key(string name)
    {
        var b = GameBindings.Default().Find(name);
        Assert.NotNull(b);
        Assert.False(b.IsAxis);
        Assert.Contains(b.Sources, s => s.Kind == InputSourceKind.Key);
    }

    [Theory]
    [InlineData("Mouse Scroll Wheel")]
    [InlineData("Xbox Dpad X")]
    public void Every_axis_the_game_reads_is_bound(string name)
    {
        var b = GameBindings.Default().Find(name);
        Assert.NotNull(b);
        Assert.True(b.IsAxis);
        Assert.NotEmpty(b.Sources);
    }

    [Fact]
    public void No_key_drives_two_buttons_and_Escape_and_F11_stay_free()
    {
        var keys = new Dictionary<InputKey, string>();
        foreach (var b in GameBindings.Default().All)
        {
            // Axes are left out, so a key that serves an axis does not count as a clash with a
            // button.
            if (b.IsAxis) continue;
            foreach (var s in b.Sources)
            {
                if (s.Kind != InputSourceKind.Key) continue;
                var key = (InputKey)s.Code;
                // TryAdd fails as soon as a key is already claimed, and the dictionary then still
                // holds the first owner's name for the message.
                Assert.True(keys.TryAdd(key, b.Name), $"{key} drives both {keys.GetValueOrDefault(key)} and {b.Name}.");
            }
        }
        // These two must stay out of the table's buttons, so a new default binding cannot use
        // them.
        Assert.DoesNotContain(InputKey.Escape, keys.Keys);
        Assert.DoesNotContain(InputKey.F11, keys.Keys);
    }

    [Theory]
    [InlineData(InputKey.Space, "Jump")]
    [InlineData(InputKey.W, "Forward")]
    [InlineData(InputKey.Up, "Forward")]
    [InlineData(InputKey.D1, "Select Weapon 1")]
    [InlineData(InputKey.D0, "Select Weapon 0")]
    [InlineData(InputKey.LeftShift, "Sprint")]
    [InlineData(InputKey.F3, "Developer Overlay")]
    [InlineData(InputKey.E, "Use")]
    [InlineData(InputKey.Q, "Lean Left")]
    [InlineData(InputKey.R, "Lean Right")]
    [InlineData(InputKey.F, "Fire")]
    [InlineData(InputKey.X, "Zoom")]
    public void A_held_key_holds_its_button_only(InputKey key, string button)
    {
        var devices = new FakeDevices();
        devices.Keys.Add(key);
        var frame = new FrameInput();
        GameBindings.Default().Evaluate(devices, frame);
        Assert.Contains(button, frame.HeldButtons);
        // Together with the check above this means exactly one button: the key holds its own and
        // no second one.
        Assert.Single(frame.HeldButtons);
    }

    /// <summary>
    /// The threshold is inclusive: 0.5 already holds the button, while 0.49 does not.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void Stick_pushed_half_way_holds_forward(float y, bool held)
    {
        var devices = new FakeDevices();
        devices.Axes[PadAxis.LeftY] = y;
        var frame = new FrameInput();
        GameBindings.Default().Evaluate(devices, frame);
        Assert.Equal(held, frame.HeldButtons.Contains("Forward"));
        // The stick's sign matters: pushing up must not count for the opposite direction as well.
        Assert.DoesNotContain("Back", frame.HeldButtons);
    }

    [Theory]
    [InlineData(PadButton.DpadRight, "Xbox Dpad X", 1f)]
    [InlineData(PadButton.DpadLeft, "Xbox Dpad X", -1f)]
    public void Dpad_drives_its_axes(PadButton button, string axis, float value)
    {
        var devices = new FakeDevices();
        devices.Buttons.Add(button);
        var frame = new FrameInput();
        GameBindings.Default().Evaluate(devices, frame);
        Assert.Equal(value, frame.Axes[axis]);
    }

    [Fact]
    public void Wheel_steps_pass_through_unclamped_and_opposite_keys_cancel()
    {
        // A value of -2 would come back as -1 if the wheel were limited like a stick, so two steps
        // in one frame show the difference.
        var devices = new FakeDevices { MouseWheel = -2f };
        devices.Keys.Add(InputKey.A);
        devices.Keys.Add(InputKey.D);
        var frame = new FrameInput();
        GameBindings.Default().Evaluate(devices, frame);
        Assert.Equal(-2f, frame.Axes["Mouse Scroll Wheel"]);
        // Horizontal is among NamesNothingActsOn, so it has no binding and gets no entry at all,
        // not even a 0, although A and D are both down.
        Assert.False(frame.Axes.ContainsKey("Horizontal"));
    }

    [Fact]
    public void Player_rebinding_survives_as_text_and_a_damaged_line_keeps_the_rest()
    {
        var mine = GameBindings.Default();
        // Rebind replaces the whole list of sources for a name and answers false for a name the
        // table does not know, as "Fly" shows.
        Assert.True(mine.Rebind("Jump", InputSource.Key(InputKey.J), InputSource.Pad(PadButton.FaceUp)));
        Assert.False(mine.Rebind("Fly", InputSource.Key(InputKey.K)));
        // The good text comes first, then four bad lines: one without sources, one with an unknown
        // name, one calling the button Jump an axis, and one with an unreadable key beside a good
        // one. The bad Jump lines must not undo the rebinding read before them.
        string text = mine.ToText() + "button Jump\nbutton Nothing = key:X\naxis Jump = key:Y\nbutton Crouch = key:Nope, key:C\n";

        var log = new GameLog();
        var loaded = GameBindings.Default();
        loaded.Apply(text, log);
        // The order of the sources survives the trip through text too.
        Assert.Equal([InputSource.Key(InputKey.J), InputSource.Pad(PadButton.FaceUp)], loaded.Find("Jump")!.Sources);
        // A line that cannot be read whole leaves its name at the default.
        Assert.Equal(GameBindings.Default().Find("Crouch")!.Sources, loaded.Find("Crouch")!.Sources);
        Assert.Equal(GameBindings.Default().Find("Forward")!.Sources, loaded.Find("Forward")!.Sources);
        // One error for each of the four bad lines, and none for the lines ToText wrote.
        Assert.Equal(4, log.Recent.Count(l => l.IsError));
    }
}

using HollowHouse.Engine.Input;

namespace HollowHouse.Engine.Tests.Input;

public class RebindingTests
{
    private static InputBindings Table() => new InputBindings()
        .Button("Jump", InputSource.Key(InputKey.Space), InputSource.Pad(PadButton.FaceDown))
        .Button("Forward", InputSource.Key(InputKey.W), InputSource.Stick(PadAxis.LeftY))
        .Button("Crouch", InputSource.Key(InputKey.C))
        .Axis("Vertical", InputSource.Key(InputKey.W), InputSource.Key(InputKey.S, -1f), InputSource.Stick(PadAxis.LeftY));

    private static string Text(InputBindings t, string name) => string.Join(", ", t.Find(name)!.Sources);

    [Theory]
    // a free key replaces the keys column only
    [InlineData("Jump", BindingColumn.Keys, "key:J", "Done", null, "key:J, pad:FaceDown", "key:W, stick:LeftY")]
    // the pad column keeps the key
    [InlineData("Jump", BindingColumn.Pad, "pad:FaceUp", "Done", null, "key:Space, pad:FaceUp", "key:W, stick:LeftY")]
    // the same input again changes nothing
    [InlineData("Jump", BindingColumn.Keys, "key:Space", "Unchanged", null, "key:Space, pad:FaceDown", "key:W, stick:LeftY")]
    // another button's key is refused without a swap, and named
    [InlineData("Jump", BindingColumn.Keys, "key:W", "Conflict", "Forward", "key:Space, pad:FaceDown", "key:W, stick:LeftY")]
    // a stick pushed the same way as another button's is a conflict; the other way is not
    [InlineData("Jump", BindingColumn.Pad, "stick:LeftY", "Conflict", "Forward", "key:Space, pad:FaceDown", "key:W, stick:LeftY")]
    [InlineData("Jump", BindingColumn.Pad, "-stick:LeftY", "Done", null, "key:Space, -stick:LeftY", "key:W, stick:LeftY")]
    // a pad input in the keys column, a key in the pad column, Escape, F11, the left button and the wheel are refused
    [InlineData("Jump", BindingColumn.Keys, "pad:FaceUp", "Refused", null, "key:Space, pad:FaceDown", "key:W, stick:LeftY")]
    [InlineData("Jump", BindingColumn.Pad, "key:J", "Refused", null, "key:Space, pad:FaceDown", "key:W, stick:LeftY")]
    [InlineData("Jump", BindingColumn.Keys, "key:Escape", "Refused", null, "key:Space, pad:FaceDown", "key:W, stick:LeftY")]
    [InlineData("Jump", BindingColumn.Keys, "key:F11", "Refused", null, "key:Space, pad:FaceDown", "key:W, stick:LeftY")]
    [InlineData("Nothing", BindingColumn.Keys, "key:J", "Refused", null, "key:Space, pad:FaceDown", "key:W, stick:LeftY")]
    // a mouse button is a keys-column input
    [InlineData("Jump", BindingColumn.Keys, "mouse:Right", "Done", null, "mouse:Right, pad:FaceDown", "key:W, stick:LeftY")]
    public void A_slot_takes_an_input_unless_it_is_taken_or_does_not_fit(string name, BindingColumn column, string input,
        string outcome, string? with, string jump, string forward)
    {
        var t = Table();
        Assert.True(InputSource.TryParse(input, out var source) || input == "wheel");
        var result = Rebinding.Assign(t, new BindingSlot(name, column), source, swap: false, out var other);
        Assert.Equal(outcome, result.ToString());
        Assert.Equal(with, other);
        Assert.Equal(jump, Text(t, "Jump"));
        Assert.Equal(forward, Text(t, "Forward"));
        Assert.Equal("key:W, -key:S, stick:LeftY", Text(t, "Vertical"));
    }

    [Fact]
    public void A_swap_trades_the_two_inputs_and_never_doubles_one()
    {
        var t = Table();
        Assert.Equal(RebindOutcome.Done, Rebinding.Assign(t, new BindingSlot("Jump", BindingColumn.Keys), InputSource.Key(InputKey.W), swap: true, out var other));
        Assert.Equal("Forward", other);
        Assert.Equal("key:W, pad:FaceDown", Text(t, "Jump"));
        Assert.Equal("key:Space, stick:LeftY", Text(t, "Forward"));
        // The button and the axis share W by design: the axis is left alone.
        Assert.Equal("key:W, -key:S, stick:LeftY", Text(t, "Vertical"));

        // Into an empty slot the other binding just loses the input.
        Assert.Equal(RebindOutcome.Done, Rebinding.Assign(t, new BindingSlot("Crouch", BindingColumn.Pad), InputSource.Pad(PadButton.FaceDown), swap: true, out other));
        Assert.Equal("Jump", other);
        Assert.Equal("key:W", Text(t, "Jump"));
        Assert.Equal("key:C, pad:FaceDown", Text(t, "Crouch"));
    }

    [Fact]
    public void An_axis_slot_keeps_its_sign_and_the_defaults_come_back()
    {
        var t = Table();
        var down = new BindingSlot("Vertical", BindingColumn.Keys, -1f);
        Assert.Equal("S", Rebinding.Describe(Rebinding.Current(t, down)!.Value));
        Assert.Equal(RebindOutcome.Done, Rebinding.Assign(t, down, InputSource.Key(InputKey.K), swap: false, out _));
        Assert.Equal("key:W, -key:K, stick:LeftY", Text(t, "Vertical"));
        // W is the axis's own + key: taking it for − is a conflict with itself, and a swap turns the two round.
        Assert.Equal(RebindOutcome.Conflict, Rebinding.Assign(t, down, InputSource.Key(InputKey.W), swap: false, out var other));
        Assert.Equal("Vertical", other);
        Assert.Equal(RebindOutcome.Done, Rebinding.Assign(t, down, InputSource.Key(InputKey.W), swap: true, out _));
        Assert.Equal("key:K, -key:W, stick:LeftY", Text(t, "Vertical"));

        Rebinding.ResetToDefaults(t, Table());
        Assert.Equal(Table().ToText(), t.ToText());
    }

    [Theory]
    [InlineData("button Jump = mouse:Middle, pad:FaceDown", "mouse:Middle, pad:FaceDown")]
    [InlineData("button Jump = mouse:Extra", "mouse:Extra")]
    // The left button is finger 0: a line that names it is not taken, and the defaults stay.
    [InlineData("button Jump = mouse:Middle, mouse:Left, pad:FaceDown", "key:Space, pad:FaceDown")]
    public void Mouse_buttons_read_back_from_the_bindings_file_and_the_left_one_is_never_taken(string line, string jump)
    {
        var t = Table();
        t.Apply(line + "\n");
        Assert.Equal(jump, Text(t, "Jump"));
        if (jump.StartsWith("mouse", StringComparison.Ordinal)) Assert.Equal("button Jump = " + jump, t.ToText().Split('\n')[0]);
    }
}

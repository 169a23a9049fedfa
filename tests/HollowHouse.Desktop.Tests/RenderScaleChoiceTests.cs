namespace HollowHouse.Desktop.Tests;

/// <summary>Which render scale the renderer is given: the kept option, or a command line's for its launch only.</summary>
public sealed class RenderScaleChoiceTests
{
    public static TheoryData<float?, float, float[], float[]> Cases() => new()
    {
        // launch, kept at launch, the kept option frame by frame, the scale drawn at each frame
        { null, 1f, [1f, 0.75f, 0.5f], [1f, 0.75f, 0.5f] },            // no command line: the option, at once
        { 0.5f, 1f, [1f, 1f], [0.5f, 0.5f] },                         // the command line wins while the option stands
        { 0.5f, 1f, [1f, 0.75f, 1f], [0.5f, 0.75f, 1f] },             // changed by the player: the option from then on
        { 0.3f, 0.25f, [0.25f, 0.35f, 0.25f], [0.3f, 0.35f, 0.25f] }, // a scale the options do not offer, until a change
        { 1f, 0.5f, [0.5f], [1f] },                                   // full resolution asked over a kept half
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_renderer_follows_the_option_unless_the_launch_gave_a_scale_the_player_has_not_changed_since(float? launch, float keptAtLaunch, float[] kept, float[] drawn)
    {
        var choice = new RenderScaleChoice(launch, keptAtLaunch);
        Assert.Equal(drawn, kept.Select(choice.Current).ToArray());
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--render-scale", "0.35" }, 0.35f)]
    [InlineData(new[] { "--render-scale", "1" }, 1f)]
    public void The_command_line_gives_a_scale_only_when_it_names_one(string[] args, float? scale)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(scale, o!.RenderScale);
    }
}

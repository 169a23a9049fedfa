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

    public static TheoryData<float?, bool, (float Kept, bool Dynamic)[], float?[]> DynamicCases() => new()
    {
        // launch, dynamic at launch, the kept options frame by frame, the fixed scale drawn (null: the dynamic one)
        { null, true, [(1f, true), (1f, true)], [null, null] },                  // on by default
        { null, true, [(1f, true), (0.75f, false), (0.75f, true)], [null, 0.75f, null] }, // off and on again
        { 0.5f, true, [(1f, true), (1f, true)], [0.5f, 0.5f] },                 // a launch's scale wins over it
        { 0.5f, true, [(1f, true), (1f, false)], [0.5f, 1f] },                  // until the player switches it
        { 0.5f, false, [(1f, false), (1f, true)], [0.5f, null] },               // either way
    };

    [Theory]
    [MemberData(nameof(DynamicCases))]
    public void The_dynamic_resolution_chooses_the_scale_while_it_is_on_unless_the_launch_gave_one(float? launch, bool dynamicAtLaunch, (float Kept, bool Dynamic)[] kept, float?[] drawn)
    {
        var choice = new RenderScaleChoice(launch, kept[0].Kept, dynamicAtLaunch);
        Assert.Equal(drawn, kept.Select(k => choice.Fixed(k.Kept, k.Dynamic)).ToArray());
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

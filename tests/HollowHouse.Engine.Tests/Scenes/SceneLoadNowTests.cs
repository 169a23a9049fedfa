/*
 * Checks that LoadSceneNow throws when a component calls it during a frame phase, and replaces the
 * scene when it is called between frames. A probe component in the first of two scenes makes the
 * call from the phase under test and keeps the exception's message. The test then reads that
 * message and repeats the call from outside the loop.
 */
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Tests.Scenes;

public class SceneLoadNowTests
{
    /// <summary>Tries to replace the scene at once from inside one phase of the frame.</summary>
    private sealed class Impatient : Component
    {
        public FramePhase When;
        public string? Refusal;

        protected override void FixedStep() => Try(FramePhase.Fixed);
        protected override void Step() => Try(FramePhase.Step);
        protected override void LateStep() => Try(FramePhase.Late);
        protected override void OnGui(GuiPass pass) => Try(FramePhase.Gui);

        private void Try(FramePhase phase)
        {
            // The four callbacks all come through here, so the filter leaves just the phase under
            // test, and a recorded refusal stops further tries on later frames.
            if (phase != When || Refusal != null) return;
            try { World.Loop.LoadSceneNow(1); }
            catch (InvalidOperationException e) { Refusal = e.Message; }
        }
    }

    [Theory]
    [InlineData(FramePhase.Fixed)]
    [InlineData(FramePhase.Step)]
    [InlineData(FramePhase.Late)]
    [InlineData(FramePhase.Gui)]
    public void Replacing_the_scene_in_the_middle_of_a_walk_is_refused_and_says_what_to_do(FramePhase phase)
    {
        Impatient? impatient = null;
        using var host = TestWorld.Host(
            ("First", w => impatient = w.CreateObject("Impatient").AddComponent<Impatient>(c => c.When = phase)),
            ("Second", w => w.CreateObject("Second Object")));
        host.Step(3);

        // Refusal stays null if the phase never ran or the call went through, and the check then
        // fails.
        Assert.Contains($"during the {phase} phase", impatient!.Refusal);
        Assert.Contains("World.LoadScene", impatient.Refusal);
        Assert.Equal("First", host.World.ActiveScene!.Name);
        Assert.NotNull(host.Find("Impatient"));

        // Between frames, where the hosts call it, the scene is replaced at once.
        host.World.Loop.LoadSceneNow(1);
        Assert.Equal("Second", host.World.ActiveScene!.Name);
        Assert.Null(host.Find("Impatient"));
    }
}

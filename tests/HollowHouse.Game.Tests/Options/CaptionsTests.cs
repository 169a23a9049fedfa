/*
 * Checks the captions from the bare placement rule up to a played level. Captions.Locate is tested
 * alone with numbers, then small scenes with a camera as the listener and one looping enemy show a
 * line following its source, and LevelRun shows the lines arriving in level 1. Captions are
 * switched on through PlayerSettings, and the world must be stepped before Texts reflects a
 * change.
 */
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Options;

namespace HollowHouse.Game.Tests.Options;

public class CaptionsTests
{
    /// <summary>
    /// The larger of the two horizontal offsets decides the side, seen from where the listener
    /// faces: at (1, -12) the 12 behind outweighs the 1 to the right. The rows keep clear of the
    /// border between near and far, with near up to 5 m and far from 7 m.
    /// </summary>
    [Theory]
    // listener at the origin facing +z
    [InlineData(0f, 1f, 0f, 4f, CaptionSide.Ahead, true)]
    [InlineData(0f, 1f, 10f, 1f, CaptionSide.Right, false)]
    [InlineData(0f, 1f, -3f, 0f, CaptionSide.Left, true)]
    [InlineData(0f, 1f, 1f, -12f, CaptionSide.Behind, false)]
    // facing +x: +z is on the left
    [InlineData(1f, 0f, 0f, 5f, CaptionSide.Left, true)]
    [InlineData(1f, 0f, 0f, -7f, CaptionSide.Right, false)]
    [InlineData(1f, 0f, -2f, 0f, CaptionSide.Behind, true)]
    public void A_sound_is_placed_by_its_side_of_the_listener_and_its_distance(float fx, float fz, float x, float z, CaptionSide side, bool near)
    {
        Assert.Equal((side, near), Captions.Locate(Vector3.Zero, new Vector3(fx, 0f, fz), new Vector3(x, 1.5f, z)));
    }

    /// <summary>
    /// Height is judged from the floor, not from the ear. A sound at 1.5 is under an ear at 1.65
    /// yet counts as above, while 1.3 keeps its side. From a floor at 1.5, a sound at 0 is 1.5
    /// lower and so below, and one at 4.3 is 2.8 higher and so above.
    /// </summary>
    [Theory]
    // the ear 1.65 m over a floor at 0, facing +z; the sound 3 m to the right at a height
    [InlineData(0f, 0f, CaptionSide.Right)]
    [InlineData(1.3f, 0f, CaptionSide.Right)]
    [InlineData(1.5f, 0f, CaptionSide.Above)]
    [InlineData(2.8f, 0f, CaptionSide.Above)]
    [InlineData(-1.3f, 0f, CaptionSide.Right)]
    [InlineData(-2.8f, 0f, CaptionSide.Below)]
    // on a landing 1.4 m up, the storey below is below and the one above is above
    [InlineData(0f, 1.5f, CaptionSide.Below)]
    [InlineData(4.3f, 1.5f, CaptionSide.Above)]
    // no floor found under the ear: its side only
    [InlineData(5f, float.NaN, CaptionSide.Right)]
    public void A_sound_on_another_storey_is_above_or_below(float height, float floor, CaptionSide side)
    {
        // NaN stands for no floor found. It is replaced by 0 only to place the ear, and Locate
        // still receives the NaN.
        float ear = (float.IsNaN(floor) ? 0f : floor) + 1.65f;
        Assert.Equal((side, true), Captions.Locate(new Vector3(0f, ear, 0f), Vector3.UnitZ, new Vector3(3f, height, 0f), floor));
    }

    private static void Storeys(World world)
    {
        var ear = world.CreateObject("Main Camera");
        ear.Placement.Position = new Vector3(0f, 1.65f, 0f);
        ear.AddComponent<Camera>();
        var floor = world.CreateObject("Floor");
        // The box is 0.1 thick, so a centre at -0.05 puts its top at exactly 0, with the camera
        // 1.65 above it.
        floor.Placement.Position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<HollowHouse.Engine.Physics.BoxCollider>(b => b.Size = new Vector3(20f, 0.1f, 20f));
        var enemy = world.CreateObject("Enemy");
        enemy.Placement.Position = new Vector3(4f, 2.8f, 0f);
        enemy.AddComponent<SoundSource>(s => { s.Clip = Steps; s.SpatialBlend = 1f; s.Loop = true; });
    }

    [Fact]
    public void Steps_on_the_storey_above_are_captioned_above_and_below_once_they_go_down()
    {
        using var host = new HeadlessHost(HollowHouseGame.Define(new SceneList().Add("storeys", Storeys)));
        PlayerSettings.Of(host.World).SetCaptions(true);
        host.Step();
        var captions = host.World.System<Captions>();
        Assert.Equal(["[Footsteps, near, above]"], captions.Texts());
        // Down past the floor the listener stands on, further off: the same line follows it.
        host.Find("Enemy")!.Placement.Position = new Vector3(0f, -2.8f, 9f);
        // The caption is read only after 70 steps, which leaves time for the line to be written
        // anew. The enemy is now 9 m ahead as well as 2.8 m down, and the storey word takes the
        // place of the side.
        host.Step(70);
        Assert.Equal(["[Footsteps, far, below]"], captions.Texts());
        // Back on the listener's own storey, ahead: no storey word.
        host.Find("Enemy")!.Placement.Position = new Vector3(0f, 0f, 9f);
        host.Step(70);
        Assert.Equal(["[Footsteps, far, ahead]"], captions.Texts());
    }

    /// <summary>
    /// These clips are made here and are not the game's own, so the captions can go only by what a
    /// clip carries itself, such as its name.
    /// </summary>
    private static readonly SoundClip Steps = ClipMaker.Tone("footsteps", 100f, 0.5f, 0.5f);
    private static readonly SoundClip Jingle = ClipMaker.Tone("key jingle", 1000f, 0.2f, 0.5f);

    /// <summary>
    /// There is no floor collider in this scene, so the enemy's line is expected to give a side and
    /// no storey. The key's source is left without a spatial blend, and its line has no direction
    /// at all.
    /// </summary>
    private static void Room(World world)
    {
        world.CreateObject("Main Camera").AddComponent<Camera>();
        var enemy = world.CreateObject("Enemy");
        enemy.Placement.Position = new Vector3(4f, 0f, 0f);
        enemy.AddComponent<SoundSource>(s => { s.Clip = Steps; s.SpatialBlend = 1f; s.Loop = true; });
        world.CreateObject("Key").AddComponent<SoundSource>(s => s.Clip = Jingle);
    }

    [Fact]
    public void With_captions_on_the_enemys_steps_name_their_side_and_a_pickup_gets_its_line_until_it_fades()
    {
        using var host = new HeadlessHost(HollowHouseGame.Define(new SceneList().Add("room", Room)));
        var captions = host.World.System<Captions>();
        var settings = PlayerSettings.Of(host.World);
        // The steps play while captions are still off, so the empty list shows that the setting
        // holds them back.
        host.Find("Enemy")!.GetComponent<SoundSource>()!.Play();
        host.Step(2);
        Assert.Empty(captions.Texts());

        settings.SetCaptions(true);
        host.Find("Key")!.GetComponent<SoundSource>()!.Play();
        host.Step();
        Assert.Equal(["[Footsteps, near, to the right]", "[Key picked up]"], captions.Texts());
        Assert.True(captions.IsShown);

        // The enemy walks round behind and away; its one line follows it.
        host.Find("Enemy")!.Placement.Position = new Vector3(0f, 0f, -9f);
        host.Step(70);
        Assert.Equal("[Footsteps, far, behind]", captions.Texts().First());
        // A looping source would keep its line alive, so it is stopped before the wait of
        // LineSeconds and a little more. By then the pickup's line must be gone too.
        host.Find("Enemy")!.GetComponent<SoundSource>()!.Stop();
        host.StepSeconds(Captions.LineSeconds + 0.1f);
        Assert.Empty(captions.Texts());
    }

    [Fact]
    public void In_level_1_the_chasers_steps_and_the_catch_get_their_captions()
    {
        using var run = new HollowHouse.Game.Tests.Level.LevelRun(1, 0, filler: HollowHouse.Game.House.HouseBuilder.Filler,
            configure: w => { PlayerSystems.Start(w); PlayerSettings.Of(w).SetCaptions(true); });
        run.Start();
        var captions = run.World.System<Captions>();
        var said = new HashSet<string>();
        // The player stands still and the chaser comes. Texts are gathered at each step because a
        // line may fade before the catch, and the loop gives up after 480 steps.
        for (int i = 0; i < 60 * 8 && !run.Shown(HollowHouse.Game.Scenes.GameplayScene.CaughtPanelName); i++)
        {
            run.Host.Step();
            foreach (var t in captions.Texts()) said.Add(t);
        }
        // The loop ends as soon as the caught panel shows, so one more step is taken to gather a
        // caption that comes just after it.
        run.Host.Step();
        foreach (var t in captions.Texts()) said.Add(t);
        Assert.Contains(said, t => t.StartsWith("[Footsteps, ", StringComparison.Ordinal));
        Assert.Contains("[Caught!]", said);
        // The caught panel is up now: its lines are kept, but not drawn over it.
        Assert.True(run.Shown(HollowHouse.Game.Scenes.GameplayScene.CaughtPanelName));
        Assert.NotEmpty(captions.Texts());
        Assert.DoesNotContain(run.World.OverlayDrawing.Texts(), t => t.StartsWith('['));
    }

    [Fact]
    public void The_last_ten_seconds_tick_gets_its_caption()
    {
        using var run = new HollowHouse.Game.Tests.Level.LevelRun(1, 0, filler: HollowHouse.Game.House.HouseBuilder.Filler,
            configure: w => { PlayerSystems.Start(w); PlayerSettings.Of(w).SetCaptions(true); });
        run.Start();
        // Just above ten, so the countdown passes into its last ten seconds within the steps
        // below, and the tick has to start on its own.
        run.Manager.time = 10.5f;
        var captions = run.World.System<Captions>();
        var said = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            run.Host.Step();
            foreach (var t in captions.Texts()) said.Add(t);
        }
        Assert.Contains("[Clock ticking]", said);
    }
}

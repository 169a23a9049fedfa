/*
 * Plays small floor plans drawn as text and checks how locked doors, their hints and their keys
 * behave. HouseRun.Of builds each plan through the house builder, then the test starts play, holds
 * or releases buttons and steps the host frame by frame. Hints, doors and keys are looked up by
 * object name, and log lines are read from a mark set just before the action. The last class feeds
 * in unreadable plan text and expects other rooms to be played instead.
 */
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Tests.Level;

public class DoorAndKeyTests
{
    [Fact]
    public void Pushing_against_a_locked_door_shows_its_hint_until_the_player_steps_back()
    {
        using var run = HouseRun.Of("""
             ###
             #.#
             #A#
             #.#
             #P#
             ###
            """);
        run.Start();
        var hint = run.Panel("Locked Hint");
        Assert.Equal(HouseBuilder.LockedHintText, hint.GetComponent<TextWidget>()!.Text);
        Assert.False(hint.ActiveSelf);

        var mark = run.Mark();
        // Sixty steps are one second of play, enough to cross the clear cell and keep pushing at
        // the door.
        run.Host.Hold("Forward").Step(60);
        Assert.True(hint.ActiveSelf);
        Assert.Contains("In", mark.Texts);
        Assert.True(run.Panel("Door 2,2").GetComponent<BoxCollider>()!.Enabled, "no key, no opening");

        run.Host.Release("Forward").Hold("Back").Step(30);
        Assert.False(hint.ActiveSelf);
        Assert.False(run.Panel("Key Hint").ActiveSelf);
    }

    [Fact]
    public void The_locked_hint_has_a_dark_backing_and_is_not_drawn_over_the_pause_panel()
    {
        using var run = HouseRun.Of("""
             ###
             #A#
             #P#
             ###
            """);
        run.Start();
        run.Host.Hold("Forward").Step(60);
        Assert.True(run.Panel("Locked Hint").ActiveSelf);
        var drawn = run.World.Drawing.Items.ToArray();
        // The last match is the hint itself, since a shadow with the same text is drawn before it.
        // A result of -1 means not drawn, and 0 would leave nothing before it to be the backing,
        // so both fail below.
        int text = Array.FindLastIndex(drawn, i => i.Text == HouseBuilder.LockedHintText);
        Assert.True(text > 0, "The hint is not drawn in play.");
        // Behind it, first, a dark band over its whole line and a shadow (the flashlight's pool may be white there).
        Assert.Contains(drawn[..text], i => i.Kind == DrawKind.Rect && i.Rect == drawn[text].Rect && i.Colour.A > 0.5f && i.Colour.R < 0.1f);

        run.Press(HollowHouse.Game.Scenes.GameplayScene.PauseButtonName);
        run.Host.Step();
        // The hint object stays active under the pause panel; only its text drops out of the
        // drawing, so ActiveSelf alone would not show this.
        Assert.True(run.Panel("Locked Hint").ActiveSelf);
        Assert.Contains("PAUSED", run.World.Drawing.Texts());
        Assert.DoesNotContain(HouseBuilder.LockedHintText, run.World.Drawing.Texts());
    }

    [Fact]
    public void The_key_walked_over_goes_with_the_player_and_opens_its_own_door_only()
    {
        // Door B opens off the way in the east wall; the key is A's.
        using var run = HouseRun.Of("""
             ###
             #.#
             #A#
             #.B
             #.#
             #1#
             #P#
             ###
            """);
        run.Start();
        var key = run.Panel("Key A");
        // Door names hold column and row, both counted from 0. The grid text keeps one leading
        // space on each line, so A is in column 2 of row 2.
        var doorA = run.Panel("Door 2,2");
        var doorB = run.Panel("Door 3,3");
        var creak = doorA.GetComponent<SoundSource>()!;
        Assert.False(creak.Enabled);
        float closedYaw = doorA.Placement.EulerAngles.Y;

        var mark = run.Mark();
        run.Host.Hold("Forward");
        // Being taken means the key is re-parented to the player, so its parent is what to wait
        // for.
        run.Host.StepUntil(() => key.Parent == run.Player(), 120, "the key is taken");
        Assert.True(run.Panel("Key Hint").ActiveSelf);
        // The collider goes off when the door starts to open, before the swing has finished.
        run.Host.StepUntil(() => !doorA.GetComponent<BoxCollider>()!.Enabled, 240, "door A opens");
        run.Host.Release("Forward");

        Assert.True(creak.Enabled);
        Assert.True(creak.IsPlaying, "the creak plays as the door opens");
        Assert.Contains("In", mark.Texts);
        Assert.True(doorB.GetComponent<BoxCollider>()!.Enabled, "door B stays locked");
        Assert.False(doorB.GetComponent<SoundSource>()!.Enabled);

        // It swings on its hinge, and the way through it is open to the house's figures.
        run.Host.StepSeconds(HouseBuilder.DoorSwingSeconds + 0.1f);
        // Brings the turn into 0 to 360 even when the yaw wraps: from 10 to 350 gives -340, then
        // 20.
        float swung = ((closedYaw - doorA.Placement.EulerAngles.Y) % 360f + 360f) % 360f;
        Assert.Equal(HouseBuilder.DoorSwingDegrees, swung, 1f);
        Assert.Equal(1, run.Host.Get<HouseNavigation>(true).OpenMask);
        var mesh = run.World.System<NavigationWorld>().Mesh!;
        // The middle of door A's cell: x is column 2 plus a half, and z counts up from the bottom,
        // so row 2 of 8 is 5 plus a half.
        Assert.True(mesh.IsWalkable(new System.Numerics.Vector3(2.5f, 0f, 5.5f)), "the doorway is walkable");
    }
}

public class DamagedPlanTests
{
    [Fact]
    public void A_plan_that_cannot_be_read_logs_where_and_plays_the_stand_in_rooms()
    {
        using var run = new LevelRun(1, filler: (world, _, hooks) =>
            HouseBuilder.FillFrom(world, "level1", "name = broken\n\n ###\n #P?#\n ###", hooks));
        var line = Assert.Single(run.Host.Log.Recent, l => l.IsError && l.Text.StartsWith("Floor plan level1:", StringComparison.Ordinal));
        Assert.Contains(":4:", line.Text);   // the line of the unknown cell
        run.Start();
        run.Host.Step(10);
        Assert.NotNull(run.Host.Find(Scenes.WalkThroughScene.PickupName));
    }
}

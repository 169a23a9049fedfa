using HollowHouse.Engine;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Level;

namespace HollowHouse.Game.Options;

/// <summary>Whether the player is playing: what the captured mouse and the focus pause ask.</summary>
public static class PlayState
{
    /// <summary>
    /// A level runs with its touch controls up (they are hidden while any panel is shown), time flows, and no ad,
    /// dialog or menu of ours covers it.
    /// </summary>
    public static bool IsInPlay(World world)
    {
        if (world.IsInputBlockedByOverlay || world.IsPausedByOverlay || !(world.Time.TimeScale > 0f)) return false;
        // A scene just loaded has not hidden its controls behind its first panel yet.
        if (!(world.Time.TimeSinceSceneLoad > 0f)) return false;
        var input = world.FindComponent<InputControl>();
        if (input == null || !input.IsActiveAndEnabled) return false;
        var stick = world.FindComponent<JoystickCircle>();
        if (stick == null || !stick.IsActiveAndEnabled) return false;
        // Only where it is known that every panel hides the controls: the game's own level (its controller and
        // ControlsGate), or a scene with no buttons at all (the walk-through). The level-selection flow's screens
        // stay clickable with the mouse.
        return world.FindComponent<GameManager>() != null || world.FindComponent<HollowHouse.Engine.Interface.ButtonWidget>() == null;
    }

    /// <summary>How many uses of the player's have reached something usable; null without a player (for the input trace).</summary>
    public static int? UsesSoFar(World world) => world.FindComponent<HollowHouse.Kit.FirstPersonPlayer>()?.useCount;

    /// <summary>Pauses the level as its pause button does (time stands still, the pause panel shows) but asks for no ad.</summary>
    /// <remarks>Only where a level controller with a pause panel runs; elsewhere (the walk-through) nothing is paused.</remarks>
    public static bool PauseWithoutAd(World world)
    {
        var manager = world.FindComponent<GameManager>();
        if (manager?.PausePanel == null) return false;
        world.Time.TimeScale = 0f;
        manager.PausePanel.SetActive(true);
        world.Log.Info("Paused: the window lost its focus");
        return true;
    }
}

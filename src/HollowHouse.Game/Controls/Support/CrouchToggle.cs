using HollowHouse.Engine;
using HollowHouse.Game.Options;

namespace HollowHouse.Game.Controls.Support;

/// <summary>
/// Crouch as the player's option has it: held while "Crouch" is held, or, toggled, down from one press to the next.
/// Switching the option back to hold lets go at once.
/// </summary>
public struct CrouchToggle
{
    private bool down;

    /// <summary>Whether the player crouches this frame, from "Crouch" held and pressed.</summary>
    public bool Read(World world, bool held, bool pressed)
    {
        var settings = world.FindSystem<PlayerSettings>();
        if (settings == null || !settings.CrouchToggle)
        {
            down = false;
            return held;
        }
        if (pressed) down = !down;
        return down;
    }
}

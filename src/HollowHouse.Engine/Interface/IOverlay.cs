using System.Numerics;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// Something a service puts over the whole game (an ad, a dialog, a developer panel). While one that blocks
/// input is shown the game gets no input; while one that pauses the game is shown the game's frames stand still.
/// </summary>
public interface IOverlay
{
    bool IsShown { get; }
    bool BlocksInput { get; }
    bool PausesGame { get; }

    /// <summary>Whether, while shown, it covers the whole screen opaquely: the host need not draw the world under it.</summary>
    bool HidesWorld => false;

    /// <summary>Runs every host frame, after the game's frame (if it ran), with real time and the devices' input.</summary>
    void Step(World world, float realSeconds);

    /// <summary>Draws into the overlay list, in screen pixels (origin top-left).</summary>
    void Draw(ScreenDrawList list, Vector2 screenSize);
}

using HollowHouse.Engine;
using HollowHouse.Engine.Loop;

namespace HollowHouse.Game.Options;

/// <summary>The window lost its focus: a level in play pauses as its pause button does, with no ad asked.</summary>
public sealed class FocusPause : IWorldSystem
{
    /// <summary>Times the game was paused for a lost focus.</summary>
    public int Count { get; private set; }

    /// <summary>Called by the host when the window loses its focus.</summary>
    public void FocusLost(World world)
    {
        if (!PlayState.IsInPlay(world)) return;
        if (PlayState.PauseWithoutAd(world)) Count++;
    }
}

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

/// <summary>
/// The pause binding (P, the pad's Start) and Escape in play press the level's pause button, as a click on it
/// would: with the pointer captured for looking, the button cannot be clicked.
/// </summary>
public sealed class PauseKeys : IWorldSystem
{
    void IWorldSystem.AfterSteps(World world)
    {
        var input = world.Input;
        if (!input.GetButtonDown("Pause") && !input.EscapePressed) return;
        if (!PlayState.IsInPlay(world)) return;
        var button = world.FindComponent<HollowHouse.Game.Level.GameManager>()?.PauseButton?.GetComponent<HollowHouse.Engine.Interface.ButtonWidget>();
        if (button != null && button.IsActiveAndEnabled && button.Interactable) button.Click();
    }
}

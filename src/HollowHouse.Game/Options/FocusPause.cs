using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls.Support;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;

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
/// Pause as on a PC in the house's levels: the pause binding (P, the pad's Start) and Escape in play press the level's
/// pause button, as a click on it would (with the pointer captured for looking it cannot be clicked), and put the
/// panel's focus on RESUME so Enter or the pad's A resumes at once; on the pause panel the same keys resume. The
/// objective binding (Tab) presses the "?" button in play and the objective panel's START while it is up.
/// </summary>
/// <remarks>
/// Only where the level controller runs: the level-selection flow's Escape is its own (it pauses and never resumes).
/// Nothing is resumed while one of our screens is over the panel (the game's input is held back then), so the
/// Escape that closes the options goes back to the pause panel, not into play.
/// </remarks>
public sealed class PauseKeys : IWorldSystem
{
    void IWorldSystem.AfterSteps(World world)
    {
        var input = world.Input;
        bool objective = input.GetButtonDown(GameBindings.Objective);
        if (!input.GetButtonDown("Pause") && !input.EscapePressed && !objective) return;
        var manager = world.FindComponent<GameManager>();
        if (manager == null) return;
        if (objective)
        {
            if (manager.ObjectiveBg is { ActiveInHierarchy: true } shown) Press(shown.FindChild(GameplayScene.ObjectivePanelName + " Card/" + GameplayScene.StartButton));
            else if (PlayState.IsInPlay(world)) Press(manager.PauseButton?.FindChild(GameplayScene.ObjectiveButton));
            return;
        }
        if (PlayState.IsInPlay(world))
        {
            if (!Press(manager.PauseButton)) return;
            if (Button(manager.PausePanel?.FindChild(GameplayScene.PausePanelName + " Card/" + GameplayScene.ResumeButton)) is { } resume)
                world.System<PanelNavigator>().Focus(resume);
        }
        else if (manager.PausePanel is { ActiveInHierarchy: true } panel)
            Press(panel.FindChild(GameplayScene.PausePanelName + " Card/" + GameplayScene.ResumeButton));
    }

    private static ButtonWidget? Button(SceneObject? o) => o?.GetComponent<ButtonWidget>();

    private static bool Press(SceneObject? o)
    {
        var button = Button(o);
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return false;
        button.Click();
        return true;
    }
}

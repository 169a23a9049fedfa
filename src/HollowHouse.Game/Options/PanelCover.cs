using HollowHouse.Engine;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Options;

/// <summary>
/// Whether a panel covers the picture: one of the level's panels (pause, objective, completion, failure, the caught
/// panel) or one of our screens that takes the input. Hints and captions are not drawn then: over a panel they would
/// cover its buttons and its words.
/// </summary>
public sealed class PanelCover : IWorldSystem
{
    private ControlsGate? gate;
    private bool looked;

    void IWorldSystem.SceneLoaded(World world) => looked = false;

    public static bool IsUp(World world)
    {
        if (world.IsInputBlockedByOverlay) return true;
        var cover = world.System<PanelCover>();
        if (!cover.looked)
        {
            cover.gate = world.FindComponent<ControlsGate>();
            cover.looked = true;
        }
        var gate = cover.gate;
        if (gate != null && !gate.IsRemoved && gate.PanelUp) return true;
        // The level-selection flow's screens: loading, objective, pause, failed, complete.
        var flow = GameplayScript_Handler.gsh;
        return flow != null && !flow.IsRemoved &&
               (Up(flow.loadingScreen) || Up(flow.objDialoug) || Up(flow.pauseScreen) || Up(flow.failedScreen) || Up(flow.completeScreen));
    }

    private static bool Up(SceneObject? o) => o != null && o.ActiveInHierarchy;
}

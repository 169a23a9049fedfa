using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>
/// Stands in for a house level's completion panel or "Caught" panel: the level's own components show it, and
/// being shown reports the result to the flow controller.
/// </summary>
public sealed class ResultRelay : Component
{
    public bool complete;

    protected override void OnEnabled() => GameplayScript_Handler.gsh?.levelFail_CompleteStatusEvent(complete);
}

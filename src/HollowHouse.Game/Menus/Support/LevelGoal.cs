using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>The goal of a spawned level: the player entering its trigger completes the level run.</summary>
public sealed class LevelGoal : Component, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != PlayerTag) return;
        GameplayScript_Handler.gsh?.levelFail_CompleteStatusEvent(true);
    }

    public void OnTriggerLeave(Collider other) { }
}

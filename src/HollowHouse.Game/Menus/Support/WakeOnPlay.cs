using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>On the countdown's object: switches on what must wait for play (the enemy's chase) when the countdown is first shown.</summary>
public sealed class WakeOnPlay : Component
{
    public Component[] sleepers = [];

    protected override void OnFirstEnable()
    {
        for (int i = 0; i < sleepers.Length; i++) sleepers[i].Enabled = true;
    }
}

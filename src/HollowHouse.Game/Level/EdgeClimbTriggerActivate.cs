using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>Switches on <see cref="triggerToActivate"/> when anything enters its trigger volume; never switches it off.</summary>
public sealed class EdgeClimbTriggerActivate : Component, ITriggerHandler
{
    public BoxCollider? triggerToActivate;

    public void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.Enabled = true;
    }

    public void OnTriggerLeave(Collider other) { }
}

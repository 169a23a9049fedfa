using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>
/// A trigger that opens the doors that come into it: the door's sound source is switched on (its creak plays if
/// it is set to play when enabled) and its box collider switched off. A door once opened stays open.
/// </summary>
public sealed class openDoor : Component, ITriggerHandler
{
    public const string DoorTag = "Door";

    public void OnTriggerEnter(Collider other)
    {
        var door = other.Object;
        if (door.Tag != DoorTag) return;
        var creak = door.GetComponent<SoundSource>();
        if (creak != null) creak.Enabled = true;
        var box = door.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Log.Info("In");
    }

    public void OnTriggerLeave(Collider other)
    {
        if (other.Object.Tag == DoorTag) Log.Info("close call");
    }
}

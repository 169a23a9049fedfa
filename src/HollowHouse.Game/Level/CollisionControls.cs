using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>Door actions for buttons and animation events of the scene.</summary>
public sealed class CollisionControls : Component
{
    public const string CloseClip = "DoorClose";

    /// <summary>Switches on the door's own sound source.</summary>
    public void OpenDoor()
    {
        var source = GetComponent<SoundSource>();
        if (source != null) source.Enabled = true;
    }

    /// <summary>Plays "DoorClose" on the door's own animation player.</summary>
    public void CloseDoor() => GetComponent<AnimationPlayer>()?.Play(CloseClip);
}

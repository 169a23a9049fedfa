using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// Swings a door open on its hinge ("DoorOpen" on its own animation player) once something has switched its
/// collider off, as the key's opener does. The door stays open.
/// </summary>
public sealed class DoorSwing : Component
{
    public BoxCollider? blocker;
    private AnimationPlayer? animation;

    public bool HasSwung { get; private set; }

    protected override void OnFirstEnable()
    {
        blocker ??= GetComponent<BoxCollider>();
        animation = GetComponent<AnimationPlayer>();
    }

    protected override void Step()
    {
        if (HasSwung || blocker == null || blocker.Enabled) return;
        HasSwung = true;
        animation?.Play(EnemyAI.OpenClip);
    }
}

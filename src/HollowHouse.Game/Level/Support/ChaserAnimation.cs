using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// The chaser's body: its walk clip while the player is away, its attack clip once the player is within
/// <see cref="lungeFrom"/> (across the floor). It lunges that far out so that its strike comes as its grasp
/// reaches the player: the attack is seen before the caught panel covers it.
/// </summary>
public sealed class ChaserAnimation : Component
{
    public string walkClip = EnemyFigure.WalkClip;
    public string attackClip = EnemyFigure.AttackClip;
    public float lungeFrom = 2.4f;
    public SceneObject? target;
    private AnimationPlayer? animation;
    private bool attacking;

    protected override void OnFirstEnable()
    {
        animation = GetComponent<AnimationPlayer>();
        animation?.Play(walkClip);
    }

    protected override void Step()
    {
        if (animation == null || target == null) return;
        var a = Placement.Position;
        var b = target.Placement.Position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        bool near = dx * dx + dz * dz <= lungeFrom * lungeFrom;
        if (near == attacking)
        {
            // The attack is one lunge: while the player stays near it lunges again.
            if (near && !animation.IsPlaying(attackClip)) animation.CrossFade(attackClip, 0.1f);
            return;
        }
        attacking = near;
        animation.CrossFade(near ? attackClip : walkClip, 0.2f);
    }
}

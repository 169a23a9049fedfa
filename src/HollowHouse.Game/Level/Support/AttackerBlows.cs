using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// The slow attacker's blows land on a player within <see cref="reach"/> across the floor they both stand on while
/// it attacks, at most one every <see cref="interval"/> seconds; never through a floor or a ceiling.
/// </summary>
public sealed class AttackerBlows : Component
{
    public float reach = 1.3f;
    public float damage = 20f;
    public float interval = 1.15f;
    public PlayerWounds? target;
    private Person_AI? attacker;
    private float sinceBlow = float.PositiveInfinity;

    protected override void OnFirstEnable() => attacker = GetComponent<Person_AI>();

    protected override void Step()
    {
        sinceBlow += Time.DeltaTime;
        if (attacker == null || target == null || !attacker.attackPlayer || sinceBlow < interval) return;
        var a = Placement.Position;
        var b = target.Placement.Position;
        if (Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) > reach || !ArmsLength.OnOneFloor(a, b)) return;
        sinceBlow = 0f;
        target.Hurt(damage);
    }
}

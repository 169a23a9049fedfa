/*
 * Hurts the player on entering the trigger, then repeatedly from Step while a victim is set; entry
 * sets the victim and restarts the timer, and leaving clears the victim.
 */
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level.Support;

/// <summary>Broken floorboards: stepping on them hurts, and standing on them hurts again every <see cref="interval"/> seconds.</summary>
public sealed class FloorNails : Component, ITriggerHandler
{
    public float damage = 15f;
    public float interval = 1f;
    private PlayerWounds? standing;
    private float since;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != DoorClose.PlayerTag) return;
        var wounds = other.Object.GetComponent<PlayerWounds>();
        if (wounds == null) return;
        standing = wounds;
        since = 0f;
        wounds.Hurt(damage);
    }

    public void OnTriggerLeave(Collider other)
    {
        // Another object leaving the trigger does not end the harm.
        if (standing != null && other.Object == standing.Object) standing = null;
    }

    protected override void Step()
    {
        if (standing == null) return;
        since += Time.DeltaTime;
        if (since < interval) return;
        // Subtracting keeps the overshoot: 1.05 s against an interval of 1 leaves 0.05, so late
        // frames do not stretch the rhythm.
        since -= interval;
        standing.Hurt(damage);
    }
}

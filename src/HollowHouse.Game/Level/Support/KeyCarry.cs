using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// A key on the floor: the player who walks over it carries it from then on, in front of them. Carried within
/// <see cref="reach"/> of its own door, it brings its opener (a small trigger with <see cref="openDoor"/> on a
/// kinematic body) to the middle of that door's leaf, so the door it belongs to opens as the player comes up to
/// it, and no other door does, however close.
/// </summary>
public sealed class KeyCarry : Component, ITriggerHandler
{
    /// <summary>Where the carried key hangs, in the player's object's space (the player's object is at the eyes).</summary>
    public static readonly Vector3 CarriedAt = new(0.28f, -0.55f, 0.45f);

    public SceneObject? door;
    public Collider? pickup;
    public Collider? opener;
    public SceneObject? foundHint;
    public SoundClip? pickupSound;
    public float reach = 1.8f;

    public SceneObject? Carrier { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (Carrier != null || other.Object.Tag != DoorClose.PlayerTag) return;
        Carrier = other.Object;
        if (pickup != null) pickup.Enabled = false;
        Object.SetParent(Carrier, keepWorldPlacement: false);
        Placement.LocalPosition = CarriedAt;
        foundHint?.SetActive(true);
        if (pickupSound != null) PlayAudioAtPos.instance?.PlayClipAt(pickupSound, Placement.Position, 0.75f, 0f, 1f);
        Log.Info($"Key '{Object.Name}' taken");
    }

    public void OnTriggerLeave(Collider other) { }

    protected override void Step()
    {
        if (Carrier == null || door == null || opener == null || opener.Enabled) return;
        var a = Placement.Position;
        var b = door.Placement.Position;
        // The door's placement is its hinge: measure to the middle of its leaf.
        b += door.Placement.Right * 0.5f;
        if (Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) > reach) return;
        opener.Object.SetParent(door.Parent, keepWorldPlacement: false);
        opener.Object.Placement.Position = b + new Vector3(0f, 1f, 0f);
        opener.Enabled = true;
    }
}

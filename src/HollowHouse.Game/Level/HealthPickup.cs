using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Level;

/// <summary>
/// Heals the player who uses it ("PickUpItem" from the kit's player) by <see cref="healthToAdd"/> while they are
/// below their maximum, with <see cref="pickupSound"/>, and goes if <see cref="removeOnUse"/>; at full health it
/// only plays <see cref="fullSound"/> and stays.
/// </summary>
public sealed class HealthPickup : Component
{
    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public Placement? myTransform;

    protected override void OnFirstEnable() => myTransform = Placement;

    public void PickUpItem(SceneObject user)
    {
        var player = user.GetComponent<FirstPersonPlayer>();
        if (player == null)
        {
            Log.Error($"HealthPickup on '{Object.Name}': '{user.Name}' has no player to heal; ignored.");
            return;
        }
        var at = (myTransform ?? Placement).Position;
        if (player.hitPoints < player.maximumHitPoints)
        {
            player.HealPlayer(healthToAdd);
            if (pickupSound != null)
            {
                PlayAt(pickupSound, at);
                Log.Info("item Picked");
            }
            if (removeOnUse) World.RemoveAtEndOfFrame(Object);
        }
        else if (fullSound != null)
        {
            PlayAt(fullSound, at);
        }
    }

    private void PlayAt(SoundClip clip, System.Numerics.Vector3 at)
    {
        var sounds = PlayAudioAtPos.instance;
        if (sounds == null) Log.Error($"HealthPickup on '{Object.Name}': the scene has no PlayAudioAtPos; '{clip.Name}' not played.");
        else sounds.PlayClipAt(clip, at, 0.75f, 1f, 1f);
    }
}

using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// What hurts the player (nails in the floor, the attacker's blows) goes through here, on the player's object:
/// the kit's hit points go down, never below 0, with a grunt. At 0 the player falls: walking and looking stop and
/// the caught panel shows, as when the chaser catches them; the countdown runs on behind it.
/// </summary>
public sealed class PlayerWounds : Component
{
    public SceneObject? downPanel;
    public SoundClip? hurtSound;
    public SoundSource? voice;
    private FirstPersonPlayer? player;
    private GameManager? level;

    public bool IsDown { get; private set; }

    protected override void OnFirstEnable()
    {
        player = GetComponent<FirstPersonPlayer>();
        level = World.FindComponent<GameManager>();
    }

    /// <summary>Takes <paramref name="amount"/> hit points off; nothing once the player is down or the level is complete.</summary>
    public void Hurt(float amount)
    {
        player ??= GetComponent<FirstPersonPlayer>();
        // A completed level stays completed: the caught panel must not cover the completion's.
        if (player == null || IsDown || !(amount > 0f) || level is { LevelCompleted: true }) return;
        player.hitPoints = MathF.Max(player.hitPoints - amount, 0f);
        voice?.PlayOneShot(hurtSound);
        if (player.hitPoints > 0f) return;
        IsDown = true;
        Log.Info("Player down");
        var walker = GetComponent<FirstPersonWalker>();
        if (walker != null) walker.Enabled = false;
        var look = GetComponent<FirstPersonLook>();
        if (look != null) look.Enabled = false;
        downPanel?.SetActive(true);
    }
}

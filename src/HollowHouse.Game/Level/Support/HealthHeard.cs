using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;
using HollowHouse.Kit;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// How hurt the player is, heard: a heartbeat that is silent at <see cref="QuietFrom"/> of the kit's hit points and
/// above, grows louder and quicker as they fall, and is at its loudest and quickest from <see cref="FullAt"/> down; and
/// a clear breath of relief whenever the hit points rise (the medicine box). It reads the kit's health only.
/// </summary>
public sealed class HealthHeard : Component
{
    public const float QuietFrom = 0.7f, FullAt = 0.3f;

    /// <summary>The heart's source's volume: the beat at its loudest, under the enemy's steps close by.</summary>
    public const float Volume = 0.6f;

    /// <summary>Seconds between beats, calm and racing.</summary>
    public const float SlowBeat = 1.05f, FastBeat = 0.5f;

    public SoundSource? voice;
    public FirstPersonPlayer? player;
    private float lastHitPoints = float.NaN;
    private float untilBeat;

    /// <summary>Beats and reliefs heard so far.</summary>
    public int Beats { get; private set; }
    public int Reliefs { get; private set; }

    /// <summary>The beat's level, 0 to 1, for a share of the hit points left (0 to 1).</summary>
    public static float LevelFor(float health)
    {
        if (!float.IsFinite(health)) return 0f;
        float x = Math.Clamp((QuietFrom - health) / (QuietFrom - FullAt), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Seconds to the next beat at a level.</summary>
    public static float IntervalFor(float level) => SlowBeat + (FastBeat - SlowBeat) * Math.Clamp(level, 0f, 1f);

    protected override void OnFirstEnable()
    {
        player ??= GetComponent<FirstPersonPlayer>() ?? World.FindComponent<FirstPersonPlayer>();
        if (player != null) lastHitPoints = player.hitPoints;
    }

    protected override void Step()
    {
        if (player == null || voice == null) return;
        float hp = player.hitPoints;
        if (hp > lastHitPoints + 0.5f && hp > 0f)
        {
            Reliefs++;
            voice.PlayOneShot(StepSounds.Healed, 0.9f);
        }
        lastHitPoints = hp;

        float level = hp > 0f && player.maximumHitPoints > 0f ? LevelFor(hp / player.maximumHitPoints) : 0f;
        if (level <= 0f)
        {
            untilBeat = 0f;
            return;
        }
        // Scaled time: the heart stands still with the game (its pause panel).
        untilBeat -= Time.DeltaTime;
        if (untilBeat > 0f) return;
        untilBeat = IntervalFor(level);
        Beats++;
        voice.PlayOneShot(StepSounds.Heartbeat, 0.25f + 0.75f * level);
    }
}

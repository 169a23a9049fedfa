namespace HollowHouse.Engine.Audio;

/// <summary>The listener's global state: pause and volume act on every source of every scene.</summary>
public sealed class AudioListenerState
{
    private float volume = 1f;

    /// <summary>Every source stands still (and stays playing) while paused.</summary>
    public bool Paused { get; set; }

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The listener of a world.</summary>
    public static AudioListenerState Of(World world) => world.System<AudioSystem>().Listener;
}

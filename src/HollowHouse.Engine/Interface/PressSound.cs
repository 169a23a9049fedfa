using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// The sound every button makes as it is pressed, set by the game (none until then). It plays flat from an object
/// kept across loads, so a press that loads a scene is still heard to its end.
/// </summary>
public sealed class PressSound : IWorldSystem
{
    public const string ObjectName = "Press Sound";

    private SoundSource? voice;

    public SoundClip? Clip;

    /// <summary>The press's level, 0 to 1.</summary>
    public float Volume = 0.5f;

    /// <summary>Presses heard so far.</summary>
    public int Plays { get; private set; }

    public static PressSound Of(World world) => world.System<PressSound>();

    public void Play(World world)
    {
        if (Clip == null) return;
        if (voice == null || voice.IsRemoved || voice.Object.IsRemoved)
        {
            var o = world.CreateObject(ObjectName);
            world.KeepAcrossLoads(o);
            voice = o.AddComponent<SoundSource>(s =>
            {
                s.PlayOnEnable = false;
                s.SpatialBlend = 0f;
            });
        }
        voice.Volume = Volume;
        voice.PlayOneShot(Clip);
        Plays++;
    }
}

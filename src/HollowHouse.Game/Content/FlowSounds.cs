/*
 * Builds each clip from note frequencies in hertz, lengths in seconds and a waveform, through
 * ClipMaker. The two music loops go through Tune, which gives all their notes one length, while
 * the jingles list their notes singly so that the last can ring longer. Nothing is cached here, so
 * a caller that needs a clip repeatedly should keep it.
 */
using HollowHouse.Engine.Audio;

namespace HollowHouse.Game.Content;

/// <summary>The level-selection flow's music and interface sounds, made in code.</summary>
public static class FlowSounds
{
    /// <summary>
    /// Shared by the menu music and the long last note of both jingles, so a change here alters all
    /// three.
    /// </summary>
    private static readonly Envelope Soft = new(0.02f, 0.1f, 0.6f, 0.15f);
    /// <summary>
    /// Shapes the gameplay music and the short notes that lead into each jingle's last one.
    /// </summary>
    private static readonly Envelope Pluck = new(0.005f, 0.18f, 0.2f, 0.1f);

    /// <summary>A slow minor arpeggio over a low drone; loops on the music source.</summary>
    public static SoundClip MenuMusic() => Tune("Menu Music",
        [220f, 261.63f, 329.63f, 261.63f, 196f, 246.94f, 293.66f, 246.94f, 174.61f, 220f, 261.63f, 220f, 164.81f, 207.65f, 246.94f, 207.65f],
        0.45f, Waveform.Triangle, Soft, 0.16f);

    /// <summary>A darker, quicker pulse under play.</summary>
    public static SoundClip GameplayMusic() => Tune("Gameplay Music",
        [110f, 116.54f, 110f, 103.83f, 110f, 130.81f, 123.47f, 103.83f],
        0.3f, Waveform.Saw, Pluck, 0.12f);

    public static SoundClip Click() => ClipMaker.Tone("Click", 880f, 0.05f, 0.35f, Waveform.Square, Envelope.Percussive);

    /// <summary>Three falling notes.</summary>
    public static SoundClip FailJingle() => ClipMaker.Sequence("Level Failed",
        ClipMaker.Tone("f1", 392f, 0.22f, 0.35f, Waveform.Triangle, Pluck),
        ClipMaker.Tone("f2", 311.13f, 0.22f, 0.35f, Waveform.Triangle, Pluck),
        ClipMaker.Sweep("f3", 261.63f, 196f, 0.6f, 0.35f, Waveform.Triangle, Soft));

    /// <summary>A rising major arpeggio.</summary>
    public static SoundClip CompleteJingle() => ClipMaker.Sequence("Level Complete",
        ClipMaker.Tone("c1", 523.25f, 0.14f, 0.35f, Waveform.Square, Pluck),
        ClipMaker.Tone("c2", 659.25f, 0.14f, 0.35f, Waveform.Square, Pluck),
        ClipMaker.Tone("c3", 783.99f, 0.14f, 0.35f, Waveform.Square, Pluck),
        ClipMaker.Tone("c4", 1046.5f, 0.5f, 0.35f, Waveform.Triangle, Soft));

    /// <summary>
    /// Note count times noteSeconds gives the tune's length: 16 notes of 0.45 s make 7.2 s, 8 of
    /// 0.3 s make 2.4 s. Volume comes last here but before the waveform in Tone.
    /// </summary>
    private static SoundClip Tune(string name, float[] notes, float noteSeconds, Waveform wave, Envelope envelope, float volume)
    {
        var parts = new SoundClip[notes.Length];
        for (int i = 0; i < notes.Length; i++) parts[i] = ClipMaker.Tone(name + " " + i, notes[i], noteSeconds, volume, wave, envelope);
        return ClipMaker.Sequence(name, parts);
    }
}

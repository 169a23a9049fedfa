/*
 * Checks when sounds start, stop, hold and end, and how loud and how far to one side they are, in
 * a headless world without a sound device being listened to. Each test builds a world through
 * TestWorld.Host, moves it on in frames of 0.02 s and reads the state of a SoundSource, the voices
 * of the AudioSystem or the play count of PressSound. Expected times are therefore frame counts: a
 * clip of 0.1 s is five steps. Pausing is tested both through the listener's own flag and through
 * an overlay that holds the game.
 */
using System.Numerics;
using HollowHouse.Engine.Audio;

namespace HollowHouse.Engine.Tests.Audio;

public class SoundSourceTests
{
    // Frames of 0.02 s; a clip of 0.1 s lasts five frames.
    private static readonly SoundClip Beep = ClipMaker.Tone("beep", 440f, 0.1f);

    /// <summary>
    /// Builds a world with one speaker holding Beep. The setup runs after the clip is set and
    /// before the source is enabled, so it can still turn PlayOnEnable off. The caller must dispose
    /// the host.
    /// </summary>
    private static (Testing.HeadlessHost Host, SoundSource Source) Make(Action<SoundSource> setup)
    {
        SoundSource source = null!;
        var host = TestWorld.Host(w => source = w.CreateObject("Speaker").AddComponent<SoundSource>(s =>
        {
            s.Clip = Beep;
            setup(s);
        }));
        return (host, source);
    }

    [Fact]
    public void Clip_played_on_enable_ends_with_its_length()
    {
        var (host, source) = Make(_ => { });
        using var _ = host;
        Assert.True(source.IsPlaying);
        // Four frames are 0.08 s of the 0.1 s clip, so it still sounds; the fifth reaches the end.
        host.Step(4);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Time_scale_does_not_slow_sound_but_the_listener_pause_holds_it()
    {
        var (host, source) = Make(_ => { });
        using var _ = host;
        // The time scale stays at 0 to the end of the test, so the clip finishing after the pause
        // is lifted shows that sound runs on unscaled time.
        host.World.Time.TimeScale = 0f;
        var listener = AudioListenerState.Of(host.World);
        listener.Paused = true;
        // Fifty frames are a second, ten times the clip's length: without the pause it would be
        // long over.
        host.Step(50);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        listener.Paused = false;
        host.Step(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_clip_plays_until_stopped_and_hiding_the_object_stops_it()
    {
        var (host, source) = Make(s => s.Loop = true);
        using var _ = host;
        // 23 frames are 0.46 s: four whole rounds of 0.1 s and 0.06 s into the fifth. The range
        // below leaves room for rounding.
        host.Step(23);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.05f, 0.07f);
        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Object.SetActive(true);
        Assert.True(source.IsPlaying); // plays again on enable
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_sound_beside_the_clip_and_do_not_count_as_playing()
    {
        var (host, source) = Make(s => s.PlayOnEnable = false);
        using var _ = host;
        Assert.False(source.IsPlaying);
        source.PlayOneShot(Beep, 0.5f);
        source.PlayOneShot(Beep, 2f);
        var voices = host.World.System<AudioSystem>().Voices;
        // The scale of 2 asked for comes out as 1: a one-shot is not made louder than full.
        Assert.Equal([0.5f, 1f], voices.Select(v => v.VolumeScale));
        Assert.False(source.IsPlaying);
        Assert.True(source.IsSounding);
        host.Step(5);
        // The same list taken before the steps is now empty, so Voices is a live view and need not
        // be fetched again.
        Assert.Empty(voices);
        Assert.False(source.IsSounding);
    }

    [Fact]
    public void Higher_pitch_ends_sooner()
    {
        var (host, source) = Make(s => s.Pitch = 2f);
        using var _ = host;
        // At double pitch the clip lasts 0.05 s, two and a half frames: it sounds after the second
        // and is over in the third.
        host.Step(2);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 10f, 1f, 0f)]      // flat: full and centred wherever it is
    [InlineData(1f, 0.5f, 1f, 1f)]     // placed, inside the minimum distance, to the right
    [InlineData(1f, 4f, 0.25f, 1f)]    // min 1 / distance 4
    [InlineData(1f, 30f, 0f, 1f)]      // at the maximum distance: silent
    [InlineData(0.5f, 4f, 0.625f, 0.5f)]
    public void Spatial_blend_mixes_flat_and_placed_sound(float blend, float right, float gain, float pan)
    {
        // The ear is at the origin with its right along x, the minimum distance is 1 and the
        // maximum 30. At blend 0.5 and distance 4 the gain is half of the flat 1 plus half of the
        // placed 0.25, which is 0.625, and the pan is half of full right.
        var (g, p) = SpatialSound.For(Vector3.Zero, Vector3.UnitX, new Vector3(right, 0, 0), blend, 1f, 30f);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void Source_to_the_left_pans_left()
    {
        // As far to the side as along z, so the sideways share of the direction is about -0.71,
        // well past the bound.
        var (_, p) = SpatialSound.For(Vector3.Zero, Vector3.UnitX, new Vector3(-3, 0, 3), 1f, 1f, 30f);
        Assert.True(p < -0.5f);
    }

    [Fact]
    public void Generated_clips_have_their_length_and_stay_within_their_volume()
    {
        var tone = ClipMaker.Tone("t", 440f, 0.5f, 0.4f);
        var noise = ClipMaker.Noise("n", 0.25f, 0.6f, smoothing: 0.9f);
        Assert.Equal(0.5f, tone.Length, 3);
        Assert.Equal(0.25f, noise.Length, 3);
        Assert.All(tone.Samples, s => Assert.InRange(s, -0.4f, 0.4f));
        Assert.All(noise.Samples, s => Assert.InRange(s, -0.6f, 0.6f));
        // A tone starts at zero, so it begins without a click.
        Assert.Equal(0f, tone.Samples[0]);
        Assert.True(tone.Samples.Max() > 0.39f);
        // Noise with the same seed must repeat sample for sample, or tests using it would vary
        // from run to run.
        Assert.Equal(ClipMaker.Noise("n", 0.25f, seed: 4).Samples, ClipMaker.Noise("n", 0.25f, seed: 4).Samples);
    }
}

/// <summary>The one sound that must be heard while the game stands still: a source that ignores the listener's pause.</summary>
public class UnpausedSoundTests
{
    /// <summary>
    /// Draws and does nothing; it always claims to pause the game, so IsShown alone switches the
    /// hold on and off.
    /// </summary>
    private sealed class HoldingOverlay : Engine.Interface.IOverlay
    {
        public bool IsShown { get; set; }
        public bool BlocksInput => true;
        public bool PausesGame => true;
        public void Step(World world, float realSeconds) { }
        public void Draw(Engine.Interface.ScreenDrawList list, Vector2 screenSize) { }
    }

    /// <summary>
    /// Two seconds are a hundred frames, enough to look at the sound halfway and again at its end.
    /// </summary>
    private static readonly SoundClip Long = ClipMaker.Tone("long", 220f, 2f);

    [Theory]
    [InlineData("the listener paused")]
    [InlineData("an overlay holding the game")]
    [InlineData("both")]
    public void Under_the_pause_only_the_source_that_ignores_it_plays_on(string pause)
    {
        SoundSource held = null!, sting = null!;
        var overlay = new HoldingOverlay();
        using var host = TestWorld.Host(w =>
        {
            held = w.CreateObject("Ambience").AddComponent<SoundSource>(s => { s.Clip = Long; s.Loop = true; });
            sting = w.CreateObject("Sting").AddComponent<SoundSource>(s => { s.Clip = Long; s.PlayOnEnable = false; s.IgnoreListenerPause = true; });
            w.Overlays.Add(overlay);
        });
        // Moves the ambience off zero first, so that the equality below would catch a restart as
        // well as a sound playing on.
        host.Step(5);
        float heldAt = held.PlaybackTime;
        sting.Play();
        // Each condition rules out the other case's name, so "both" passes the two of them.
        if (pause != "an overlay holding the game") AudioListenerState.Of(host.World).Paused = true;
        if (pause != "the listener paused") overlay.IsShown = true;

        host.Step(50); // a second of frames of 0.02 s
        Assert.Equal(heldAt, held.PlaybackTime);
        Assert.InRange(sting.PlaybackTime, 0.98f, 1.02f);
        host.Step(50);
        Assert.False(sting.IsPlaying);   // it ended, in real time, under the pause
        Assert.True(held.IsPlaying);

        AudioListenerState.Of(host.World).Paused = false;
        overlay.IsShown = false;
        // Five frames are 0.1 s: the ambience goes on from where it was held and does not jump
        // ahead by the two seconds of the pause.
        host.Step(5);
        Assert.InRange(held.PlaybackTime - heldAt, 0.09f, 0.11f);
    }
}

/// <summary>The press every button makes.</summary>
public class PressSoundTests
{
    private static readonly SoundClip Tock = ClipMaker.Tone("tock", 800f, 0.05f);

    [Fact]
    public void A_press_is_heard_as_the_finger_goes_down_once_and_a_keyboard_press_once_but_a_click_from_code_is_silent()
    {
        Engine.Interface.ButtonWidget button = null!;
        int clicks = 0;
        using var host = TestWorld.Host(w =>
        {
            // The clip belongs to the world's one PressSound, not to the button, which is given no
            // sound of its own.
            Engine.Interface.PressSound.Of(w).Clip = Tock;
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Engine.Interface.Canvas>();
            var o = w.CreateObject("Button", canvas);
            o.AddComponent<Engine.Interface.ImageWidget>(i => i.PlaceTopLeft(100, 100, 200, 50));
            button = o.AddComponent<Engine.Interface.ButtonWidget>(b => b.PlaceTopLeft(100, 100, 200, 50));
            button.OnClick = () => clicks++;
        });
        var press = Engine.Interface.PressSound.Of(host.World);
        var voices = host.World.System<AudioSystem>().Voices;

        // Touches count y from the bottom and PlaceTopLeft from the top: on a screen 720 high, 600
        // is 120 down, inside the button's 100 to 150.
        host.Touch(0, 150, 600).Step();
        Assert.Equal(1, press.Plays);
        Assert.Contains(voices, v => v.Clip == Tock);
        host.Lift(0).Step();
        // Lifting the finger brings the click but no second sound.
        Assert.Equal((1, 1), (press.Plays, clicks));

        // Press stands for the keyboard and adds both a sound and a click, while Click below only
        // runs the action.
        button.Press();
        Assert.Equal((2, 2), (press.Plays, clicks));
        button.Click();
        Assert.Equal((2, 3), (press.Plays, clicks));

        // Heard to its end across a scene load: its object is kept.
        var source = Assert.Single(host.World.Objects, o => o.Name == Engine.Interface.PressSound.ObjectName);
        Assert.True(source.KeptAcrossLoads);
    }

    [Fact]
    public void Without_a_clip_set_a_press_is_silent()
    {
        // Of gives a PressSound even in a world where nothing has set one up, so Play can be
        // called without a check.
        using var host = TestWorld.Host(_ => { });
        Engine.Interface.PressSound.Of(host.World).Play(host.World);
        Assert.Equal(0, Engine.Interface.PressSound.Of(host.World).Plays);
        Assert.Empty(host.World.System<AudioSystem>().Voices);
    }
}

/// <summary>One-shots are moments: under the listener's pause they are dropped, not kept to burst out on resume.</summary>
public class PausedOneShotTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void One_shots_asked_for_under_the_listeners_pause_are_not_played_later(bool ignoresPause, int heard)
    {
        SoundSource steps = null!;
        using var host = TestWorld.Host(w => steps = w.CreateObject("Steps").AddComponent<SoundSource>(s =>
        {
            s.PlayOnEnable = false;
            s.IgnoreListenerPause = ignoresPause;
        }));
        var voices = host.World.System<AudioSystem>().Voices;
        // A second long, so the three one-shots, started a frame apart, are all still sounding
        // when they are counted.
        var step = ClipMaker.Tone("step", 300f, 1f);
        AudioListenerState.Of(host.World).Paused = true;
        for (int i = 0; i < 3; i++)
        {
            steps.PlayOneShot(step);
            host.Step();
        }
        AudioListenerState.Of(host.World).Paused = false;
        Assert.Equal(heard, voices.Count);
    }
}

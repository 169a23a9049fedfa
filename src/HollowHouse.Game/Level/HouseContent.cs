/*
 * Holds the look and sound of the house as ready-made values: textures generated in code,
 * materials that tint them, and clips built from tones, sweeps and noise. Floor and Wallpaper make
 * a material on request from a floor character or a style word, while the fixed materials and the
 * clips are static fields made when the class is initialised. FloorKind turns a header word into a
 * character that Floor understands. Field initialisers run from top to bottom, so whatever a field
 * reads must be declared above it.
 */
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Game.Content;

namespace HollowHouse.Game.Level;

/// <summary>The house's surfaces and sounds, made once per process in code and shared by every level built.</summary>
public static class HouseContent
{
    /// <summary>
    /// Each picture is generated at the first read of its Value and then kept, so the materials
    /// that use it share one Picture. The boards do not wait for a floor: DarkWood reads them
    /// during class initialisation, so this field must stay above DarkWood or it would still be
    /// null there.
    /// </summary>
    private static readonly Lazy<Picture> BoardsPicture = new(() => HousePictures.Wood(128, 11));
    private static readonly Lazy<Picture> PaperPicture = new(() => HousePictures.Wallpaper(128, 3));
    private static readonly Lazy<Picture> TilePicture = new(() => HousePictures.Tiles(128, 5, 4));
    private static readonly Lazy<Picture> CarpetPicture = new(() => PictureNoise.Noise(64, 21, new Colour(0.5f, 0.42f, 0.4f), new Colour(0.75f, 0.66f, 0.62f)));
    private static readonly Lazy<Picture> PlasterPicture = new(() => PictureNoise.Noise(64, 8, new Colour(0.8f, 0.8f, 0.78f), Colour.White));

    /// <summary>
    /// Each call makes a new Material around a shared picture. Tile and carpet need their exact
    /// character; ':' and anything unknown become boards. For example, FloorKind("carpet") gives
    /// '~', which gives the red-tinted carpet here.
    /// </summary>
    public static Material Floor(char kind) => kind switch
    {
        ',' => new Material { Colour = new Colour(0.55f, 0.56f, 0.52f), Texture = TilePicture.Value, TextureScale = 1f },
        '~' => new Material { Colour = new Colour(0.45f, 0.16f, 0.14f), Texture = CarpetPicture.Value, TextureScale = 1f },
        _ => new Material { Colour = new Colour(0.45f, 0.32f, 0.22f), Texture = BoardsPicture.Value, TextureScale = 1.5f },
    };

    /// <summary>The floor kind a header word names (wood, tile, carpet); wood for anything else.</summary>
    public static char FloorKind(string word) => word switch
    {
        "tile" => ',',
        "carpet" => '~',
        _ => ':',
    };

    /// <summary>
    /// Style words match exactly, case included, so "Green" gets the default paper, as does any
    /// unknown word. The default and "green" share one pattern and differ only in tint; "plain"
    /// uses the plaster picture at scale 2 instead of 1.2.
    /// </summary>
    public static Material Wallpaper(string style) => style switch
    {
        "green" => new Material { Colour = new Colour(0.42f, 0.5f, 0.4f), Texture = PaperPicture.Value, TextureScale = 1.2f },
        "plain" => new Material { Colour = new Colour(0.6f, 0.58f, 0.55f), Texture = PlasterPicture.Value, TextureScale = 2f },
        _ => new Material { Colour = new Colour(0.62f, 0.58f, 0.5f), Texture = PaperPicture.Value, TextureScale = 1.2f },
    };

    public static readonly Material Ceiling = new() { Colour = new Colour(0.5f, 0.49f, 0.46f), Texture = null };
    /// <summary>
    /// The same boards as the wooden floor, in a darker tint and at scale 0.8 where the floor has
    /// 1.5.
    /// </summary>
    public static readonly Material DarkWood = new() { Colour = new Colour(0.34f, 0.22f, 0.13f), Texture = BoardsPicture.Value, TextureScale = 0.8f };
    public static readonly Material Cloth = Material.Plain(new Colour(0.3f, 0.12f, 0.1f));
    public static readonly Material Linen = Material.Plain(new Colour(0.7f, 0.7f, 0.66f));
    public static readonly Material Brass = new() { Colour = new Colour(0.75f, 0.6f, 0.25f), Emission = new Colour(0.25f, 0.18f, 0.05f) };
    public static readonly Material Medicine = new() { Colour = new Colour(0.85f, 0.85f, 0.82f), Emission = new Colour(0.12f, 0.02f, 0.02f) };
    public static readonly Material Nails = Material.Plain(new Colour(0.2f, 0.15f, 0.1f));
    public static readonly Material Counter = Material.Plain(new Colour(0.62f, 0.6f, 0.55f));
    public static readonly Material Lantern = new() { Colour = new Colour(0.5f, 0.9f, 0.6f), Emission = new Colour(0.35f, 0.8f, 0.45f) };

    /// <summary>
    /// The second sweep starts at 420, where the first ends, so the pitch turns without a jump;
    /// change both numbers together.
    /// </summary>
    public static readonly SoundClip Creak = ClipMaker.Sequence("door creak",
        ClipMaker.Sweep("creak rise", 180f, 420f, 0.5f, 0.25f, Waveform.Saw, new Envelope(0.05f, 0.1f, 0.7f, 0.15f)),
        ClipMaker.Sweep("creak fall", 420f, 260f, 0.6f, 0.2f, Waveform.Saw, new Envelope(0.02f, 0.2f, 0.5f, 0.25f)));

    public static readonly SoundClip KeyJingle = ClipMaker.Sequence("key jingle",
        ClipMaker.Tone("jingle a", 1760f, 0.08f, 0.25f, Waveform.Triangle, Envelope.Percussive),
        ClipMaker.Tone("jingle b", 2349f, 0.1f, 0.25f, Waveform.Triangle, Envelope.Percussive),
        ClipMaker.Tone("jingle c", 1975f, 0.12f, 0.2f, Waveform.Triangle, Envelope.Percussive));

    /// <summary>
    /// Climbs one octave, 440 to 880, where AlreadyWell is a single low tone, so the two answers
    /// differ clearly by ear.
    /// </summary>
    public static readonly SoundClip Heal = ClipMaker.Sweep("medicine taken", 440f, 880f, 0.35f, 0.35f, Waveform.Sine, new Envelope(0.01f, 0.1f, 0.6f, 0.1f));

    public static readonly SoundClip AlreadyWell = ClipMaker.Tone("no need", 196f, 0.2f, 0.3f, Waveform.Square, Envelope.Percussive);

    public static readonly SoundClip Grunt = ClipMaker.Noise("hurt", 0.25f, 0.5f, smoothing: 0.85f, seed: 31);

    /// <summary>Two heavy, dragging steps, looped while the figure walks.</summary>
    public static readonly SoundClip Footsteps = ClipMaker.Sequence("footsteps",
        ClipMaker.Noise("step", 0.12f, 0.7f, smoothing: 0.9f, seed: 3), ClipMaker.Noise("drag", 0.33f, 0.15f, smoothing: 0.6f, seed: 4, envelope: new Envelope(0.05f, 0.1f, 0.3f, 0.1f)),
        ClipMaker.Noise("step", 0.12f, 0.6f, smoothing: 0.9f, seed: 5), ClipMaker.Noise("drag", 0.33f, 0.15f, smoothing: 0.6f, seed: 6, envelope: new Envelope(0.05f, 0.1f, 0.3f, 0.1f)));

    /// <summary>The house breathing: a low rumble with a faint, slow whine over it.</summary>
    public static readonly SoundClip Ambient = ClipMaker.Noise("house", 8f, 0.18f, smoothing: 0.97f, seed: 13, envelope: Envelope.Flat);
}

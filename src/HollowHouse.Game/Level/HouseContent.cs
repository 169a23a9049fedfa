using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Game.Content;

namespace HollowHouse.Game.Level;

/// <summary>The builder's names for the content library's surfaces and sounds (Content/), made once per process.</summary>
public static class HouseContent
{
    public static Material Floor(char kind) => Surfaces.FloorMaterial(Content.FloorPlan.FloorOf(kind, Content.FloorKind.Wood));

    /// <summary>The floor kind a header word names (wood, tile, carpet); wood for anything else.</summary>
    public static char FloorKind(string word) => word switch
    {
        "tile" => ',',
        "carpet" => '~',
        _ => ':',
    };

    public static Material Wallpaper(string style) => Surfaces.WallMaterial(style);

    public static readonly Material Ceiling = Surfaces.CeilingMaterial();
    public static readonly Material DarkWood = Surfaces.WoodMaterial();
    public static readonly Material Brass = new() { Colour = new Colour(0.75f, 0.6f, 0.25f), Emission = new Colour(0.25f, 0.18f, 0.05f) };
    public static readonly Material Medicine = new() { Colour = new Colour(0.85f, 0.85f, 0.82f), Emission = new Colour(0.12f, 0.02f, 0.02f) };
    public static readonly Material Nails = Material.Plain(new Colour(0.2f, 0.15f, 0.1f));
    public static readonly Material Lantern = new() { Colour = new Colour(0.5f, 0.9f, 0.6f), Emission = new Colour(0.35f, 0.8f, 0.45f) };

    public static readonly SoundClip Creak = HouseSounds.DoorCreak;
    public static readonly SoundClip KeyJingle = HouseSounds.KeyPickup;
    public static readonly SoundClip Heal = HouseSounds.HealthPickup;
    public static readonly SoundClip AlreadyWell = HouseSounds.FullHealth;

    public static readonly SoundClip Grunt = ClipMaker.Noise("hurt", 0.25f, 0.5f, smoothing: 0.85f, seed: 31);
}

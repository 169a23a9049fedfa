/*
 * Paints square pictures by formula and wraps them in materials. A picture property, or Wallpaper
 * with a style name, asks Get for a fixed key; the first request runs the matching maker, and
 * later ones return the same Picture. Each maker gives Fill a function from (u, v) to a colour,
 * built from repeat counts, Noise and Hash. Nothing has to be called first: the only state that
 * changes is the cache, which Get reads and writes under a lock. The material methods build a new
 * Material per call around the shared picture.
 */
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;

namespace HollowHouse.Game.House;

/// <summary>
/// The house's surfaces, made in code once per process and shared by every level: floor boards, tiles, carpet,
/// plaster, the wallpapers, and the materials furniture, doors, keys and the enemy are made of. Every picture wraps
/// at its edges, so a wall of any length shows no seam.
/// </summary>
public static class Surfaces
{
    /// <summary>
    /// Patterns are set in fractions of the picture, so a new size changes how many pixels each
    /// seam or thread gets; at 128 one wave of the cloth weave has just four.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Wallpaper falls back to stripes through its own default arm, so changing this name alone
    /// does not change that fallback.
    /// </summary>
    public const string DefaultWallpaper = "stripes";

    /// <summary>Wallpaper styles a plan's header may name.</summary>
    public static readonly IReadOnlyList<string> WallpaperStyles = ["stripes", "faded", "damask", "diamonds", "brick", "planks", "plaster"];

    // Other words plans use for the same papers.
    private static readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal) { ["green"] = "damask", ["plain"] = "plaster" };

    /// <summary>
    /// The key alone identifies a picture: two recipes under one key would both return whichever
    /// was made first. Entries are never removed.
    /// </summary>
    private static readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>
    /// Matching is case-sensitive, and a null style throws in the alias lookup. A new style needs
    /// an entry in the list as well as an arm in Wallpaper, or it passes here and still comes out
    /// as stripes.
    /// </summary>
    public static bool IsWallpaper(string style) => WallpaperStyles.Contains(style) || aliases.ContainsKey(style);

    public static Picture WoodBoards => Get("wood-boards", static () => Boards(new Colour(0.3f, 0.18f, 0.1f), new Colour(0.52f, 0.34f, 0.19f), 4, 11));
    public static Picture Tiles => Get("tiles", MakeTiles);
    public static Picture Carpet => Get("carpet", MakeCarpet);
    public static Picture Plaster => Get("plaster", static () => MakePlaster(new Colour(0.55f, 0.53f, 0.49f), 21));

    /// <summary>Dark varnished wood of furniture and doors.</summary>
    public static Picture DarkWood => Get("dark-wood", static () => Boards(new Colour(0.16f, 0.09f, 0.05f), new Colour(0.3f, 0.18f, 0.1f), 2, 29));

    /// <summary>Worn cloth of sofas, beds and curtains.</summary>
    public static Picture Cloth => Get("cloth", MakeCloth);

    /// <summary>
    /// Any kind other than tile or carpet, including one added later, gets wood boards.
    /// </summary>
    public static Picture FloorPicture(FloorKind kind) => kind switch
    {
        FloorKind.Tile => Tiles,
        FloorKind.Carpet => Carpet,
        _ => WoodBoards,
    };

    /// <summary>A wallpaper by style name; an unknown name gives the default stripes.</summary>
    public static Picture Wallpaper(string style) => (aliases.TryGetValue(style, out var same) ? same : style) switch
    {
        "faded" => Get("wallpaper-faded", static () => HousePictures.Wallpaper()),
        "damask" => Get("wallpaper-damask", MakeDamask),
        "diamonds" => Get("wallpaper-diamonds", MakeDiamonds),
        "brick" => Get("wallpaper-brick", MakeBrick),
        "planks" => Get("wallpaper-planks", static () => Boards(new Colour(0.3f, 0.21f, 0.14f), new Colour(0.5f, 0.37f, 0.24f), 6, 37)),
        "plaster" => Get("wallpaper-plaster", static () => MakePlaster(new Colour(0.5f, 0.47f, 0.41f), 41)),
        _ => Get("wallpaper-stripes", MakeStripes),
    };

    /// <summary>
    /// The Material is the caller's own, but its Texture is the cached picture, so painting on that
    /// picture would show on every surface using it.
    /// </summary>
    public static Material FloorMaterial(FloorKind kind) => new() { Texture = FloorPicture(kind), TextureScale = kind == FloorKind.Tile ? 1f : 2f };
    public static Material WallMaterial(string style) => new() { Texture = Wallpaper(style), TextureScale = 1.5f };
    public static Material CeilingMaterial() => new() { Texture = Plaster, TextureScale = 3f };
    public static Material WoodMaterial() => new() { Texture = DarkWood, TextureScale = 1f };
    public static Material ClothMaterial(Colour tint) => new() { Texture = Cloth, TextureScale = 0.8f, Colour = tint };

    private static Picture Get(string name, Func<Picture> make)
    {
        // Held while the picture is made, so two threads asking at once cannot both build it; the
        // second waits and finds it stored.
        lock (gate)
        {
            if (!pictures.TryGetValue(name, out var p))
            {
                // If the maker throws, nothing is stored and the next request tries again.
                p = make();
                pictures[name] = p;
            }
            return p;
        }
    }

    private static float Noise(float u, float v, int cells, int seed, int octaves = 4) => PictureNoise.Fractal(u, v, cells, seed, octaves);

    /// <summary>
    /// Samples at pixel centres: x = 0 gives u = 0.0039 and x = 127 gives 0.9961. As u and v stay
    /// below 1, (int)(u * n) stays within 0 to n − 1.
    /// </summary>
    private static Picture Fill(string name, Func<float, float, Colour> at) =>
        new Picture(name, Size, Size).Fill((x, y) => at((x + 0.5f) / Size, (y + 0.5f) / Size));

    // Boards along v: each board its own shade, grain bent by noise, dark seams between boards and a staggered end joint.
    private static Picture Boards(Colour dark, Colour light, int boards, int seed) => Fill("boards", (u, v) =>
    {
        int board = Math.Min((int)(u * boards), boards - 1);
        float inBoard = u * boards - board;
        // Hash depends only on the board and seed, so all pixels of a board agree on one offset,
        // and its end joint is a straight line at its own height.
        float shift = Hash(board, seed) * 0.6f;
        float along = (v + shift) % 1f;
        float grain = MathF.Sin((inBoard * 7f + Noise(u, v, 2, seed + board) * 5f) * 2f * MathF.PI);
        float t = 0.5f + 0.2f * grain + 0.35f * (Hash(board, seed + 1) - 0.5f) + 0.25f * (Noise(u, v, 8, seed) - 0.5f);
        var c = Colour.Lerp(dark, light, Math.Clamp(t, 0f, 1f));
        // With four boards, each is 32 pixels wide and 0.04 covers one pixel on each side, making
        // a two-pixel seam.
        if (inBoard < 0.04f || inBoard > 0.96f || along < 0.012f) c = Colour.Lerp(c, Colour.Black, 0.65f);
        return c;
    });

    private static Picture MakeTiles() => Fill("tiles", (u, v) =>
    {
        // An even count keeps the light and dark tiles alternating where the picture repeats: tile
        // 3 meets tile 0.
        const int across = 4;
        float fu = u * across % 1f, fv = v * across % 1f;
        int tu = (int)(u * across), tv = (int)(v * across);
        float dirt = Noise(u, v, 4, 5);
        if (fu < 0.05f || fv < 0.05f) return Colour.Lerp(new Colour(0.32f, 0.31f, 0.28f), new Colour(0.15f, 0.14f, 0.12f), dirt);
        // tu * 7 + tv differs for all 16 tiles because tv stays below 7.
        float shade = 0.62f + 0.12f * Hash(tu * 7 + tv, 5) + 0.12f * (Noise(u, v, 16, 6) - 0.5f);
        var tile = (tu + tv) % 2 == 0 ? new Colour(shade, shade * 0.98f, shade * 0.92f) : new Colour(shade * 0.3f, shade * 0.33f, shade * 0.36f);
        return Colour.Lerp(tile, new Colour(0.25f, 0.22f, 0.16f), MathF.Max(0f, dirt - 0.55f));
    });

    private static Picture MakeCarpet() => Fill("carpet", (u, v) =>
    {
        // A worn red carpet with a border pattern of diamonds and fine pile noise.
        float pile = Noise(u, v, 32, 13, 2);
        // Distance from the centre of each of 4 × 4 cells; a sum under a limit draws a diamond.
        float du = MathF.Abs(u * 4f % 1f - 0.5f), dv = MathF.Abs(v * 4f % 1f - 0.5f);
        bool motif = du + dv < 0.22f;
        var c = motif ? new Colour(0.45f, 0.32f, 0.12f) : new Colour(0.36f, 0.07f, 0.07f);
        float wear = Noise(u, v, 3, 17);
        c = Colour.Lerp(c, new Colour(0.3f, 0.22f, 0.18f), MathF.Max(0f, wear - 0.5f) * 1.2f);
        return Colour.Lerp(c, Colour.Black, 0.25f * pile);
    });

    private static Picture MakePlaster(Colour baseColour, int seed) => Fill("plaster", (u, v) =>
    {
        float n = Noise(u, v, 4, seed);
        float fine = Noise(u, v, 32, seed + 3, 2);
        var c = Colour.Lerp(baseColour, new Colour(0.3f, 0.28f, 0.24f), MathF.Max(0f, n - 0.5f) * 1.4f);
        // Noise passes through 0.5 along winding lines, so keeping only values within 0.012 of it
        // leaves thin cracks.
        float crack = MathF.Abs(Noise(u, v, 6, seed + 7) - 0.5f);
        if (crack < 0.012f) c = Colour.Lerp(c, Colour.Black, 0.5f);
        return Colour.Lerp(c, Colour.White, 0.08f * fine);
    });

    private static Picture MakeCloth() => Fill("cloth", (u, v) =>
    {
        // The product of sines runs from −1 to 1 and is moved to 0 to 1. Pixel centres fall where
        // each sine is about ±0.71, so weave is about 0.25 or 0.75, and g is 0.7375 or 0.8125
        // before stains.
        float weave = (MathF.Sin(u * 64f * MathF.PI) * MathF.Sin(v * 64f * MathF.PI) + 1f) * 0.5f;
        float stain = Noise(u, v, 3, 23);
        float g = 0.7f + 0.15f * weave - 0.3f * MathF.Max(0f, stain - 0.5f);
        // Equal channels carry no hue; ClothMaterial supplies the colour as a tint.
        return new Colour(g, g, g);
    });

    private static Picture MakeStripes() => Fill("stripes", (u, v) =>
    {
        // Eight whole waves of 16 pixels each, so the right edge continues into the left.
        float s = MathF.Sin(u * 8f * 2f * MathF.PI);
        var c = s > 0.55f ? new Colour(0.4f, 0.33f, 0.27f) : new Colour(0.52f, 0.46f, 0.36f);
        if (MathF.Abs(s) < 0.08f) c = Colour.Lerp(c, new Colour(0.55f, 0.45f, 0.2f), 0.5f);
        return Stained(c, u, v, 3);
    });

    private static Picture MakeDamask() => Fill("damask", (u, v) =>
    {
        // Repeating medallions: a lobed flower from the distance and angle to the centre of each of 3 × 3 repeats.
        float cu = u * 3f % 1f - 0.5f, cv = v * 3f % 1f - 0.5f;
        float r = MathF.Sqrt(cu * cu + cv * cv), a = MathF.Atan2(cv, cu);
        // Six lobes, with a radius from 0.20 to 0.36; below 0.5, so flowers never touch their
        // cell's border.
        float petal = 0.28f + 0.08f * MathF.Cos(a * 6f);
        bool inFlower = r < petal && r > 0.06f;
        var c = inFlower ? new Colour(0.25f, 0.3f, 0.22f) : new Colour(0.36f, 0.42f, 0.32f);
        return Stained(c, u, v, 31);
    });

    private static Picture MakeDiamonds() => Fill("diamonds", (u, v) =>
    {
        float du = MathF.Abs(u * 6f % 1f - 0.5f), dv = MathF.Abs(v * 6f % 1f - 0.5f);
        float d = du + dv;
        var c = d < 0.35f ? new Colour(0.45f, 0.36f, 0.38f) : new Colour(0.33f, 0.25f, 0.28f);
        // Tested after the fill so that the outline, d from 0.325 to 0.375, covers both sides of
        // the diamond's edge.
        if (MathF.Abs(d - 0.35f) < 0.025f) c = new Colour(0.52f, 0.45f, 0.3f);
        return Stained(c, u, v, 43);
    });

    private static Picture MakeBrick() => Fill("brick", (u, v) =>
    {
        const int rows = 8, across = 4;
        int row = (int)(v * rows);
        // Odd rows shift by half a brick; eight rows, an even number, keep that bond where row 7
        // meets row 0.
        float bu = u * across + (row % 2) * 0.5f;
        float fu = bu % 1f, fv = v * rows % 1f;
        // In odd rows bu reaches almost 4.5, and the remainder turns brick 4 into brick 0, so the
        // two halves cut by the picture's edge share one shade.
        int brick = (int)bu % across;
        float damp = Noise(u, v, 4, 47);
        // Bricks are 32 by 16 pixels, so both limits give mortar two pixels thick.
        if (fu < 0.05f || fv < 0.1f) return Colour.Lerp(new Colour(0.35f, 0.34f, 0.3f), new Colour(0.12f, 0.12f, 0.1f), damp);
        float shade = 0.75f + 0.25f * Hash(brick * 13 + row, 47) + 0.2f * (Noise(u, v, 16, 48) - 0.5f);
        var c = new Colour(0.42f * shade, 0.2f * shade, 0.14f * shade);
        return Colour.Lerp(c, new Colour(0.1f, 0.12f, 0.08f), MathF.Max(0f, damp - 0.5f) * 1.3f);
    });

    // Damp patches and a darker skirting band near the floor (v near 1 is the bottom of the picture).
    private static Colour Stained(Colour c, float u, float v, int seed)
    {
        // Only noise above 0.55 stains: 0.75 blends in 0.2 × 1.6 = 0.32 of the brown.
        float stain = Noise(u, v, 3, seed);
        c = Colour.Lerp(c, new Colour(0.22f, 0.19f, 0.13f), MathF.Max(0f, stain - 0.55f) * 1.6f);
        return Colour.Lerp(c, Colour.Black, 0.12f * Noise(u, v, 16, seed + 1, 2));
    }

    private static float Hash(int x, int seed) => PictureNoise.Hash(x, 0, 0, seed);
}

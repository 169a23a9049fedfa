/*
 * Checks the house's pictures and sounds by measuring their pixels and samples, with no stored
 * reference files. Theories run over names, which PictureNamed and ClipNamed turn into the actual
 * object; asking twice must return the same instance, because the library makes each one once.
 * Pictures must tile and differ from one another, while clips must be audible, stay within full
 * scale and, for ambient loops, join end to start. Small helpers reduce a picture or clip to one
 * number that can be compared.
 */
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Tests.Content;

public class ContentLibraryTests
{
    public static TheoryData<string> PictureNames()
    {
        var data = new TheoryData<string> { "wood", "tiles", "carpet", "plaster", "dark-wood", "cloth" };
        // Wallpaper names are taken from the library's own list, so a new style is tested without
        // a change here. The prefix tells PictureNamed to look the rest up as a style.
        foreach (var style in Surfaces.WallpaperStyles) data.Add("wallpaper " + style);
        return data;
    }

    /// <summary>
    /// The last arm cuts off the ten characters of "wallpaper ", so "wallpaper damask" asks for
    /// "damask". A new plain name needs its own arm, or its remainder is looked up as a style.
    /// </summary>
    private static Picture PictureNamed(string name) => name switch
    {
        "wood" => Surfaces.WoodBoards,
        "tiles" => Surfaces.Tiles,
        "carpet" => Surfaces.Carpet,
        "plaster" => Surfaces.Plaster,
        "dark-wood" => Surfaces.DarkWood,
        "cloth" => Surfaces.Cloth,
        _ => Surfaces.Wallpaper(name["wallpaper ".Length..]),
    };

    [Theory]
    [MemberData(nameof(PictureNames))]
    public void A_surface_is_made_once_and_wraps_without_a_seam(string name)
    {
        var picture = PictureNamed(name);
        Assert.Same(picture, PictureNamed(name));
        // Across the wrap (last column to first, last row to first) the picture changes no more than it does
        // between the most different neighbouring columns (rows) inside it: grout or a board's edge may fall on the
        // wrap, but a seam where the pattern does not meet itself stands out.
        int w = picture.Width, h = picture.Height;
        float widestInsideX = 0f, widestInsideY = 0f;
        for (int x = 0; x + 1 < w; x++) widestInsideX = MathF.Max(widestInsideX, ColumnStep(picture, x, x + 1));
        for (int y = 0; y + 1 < h; y++) widestInsideY = MathF.Max(widestInsideY, RowStep(picture, y, y + 1));
        float acrossX = ColumnStep(picture, w - 1, 0), acrossY = RowStep(picture, h - 1, 0);
        // The limit is relative, with a small fixed allowance: a widest inner step of 0.20 permits
        // 0.23 across the wrap. The 0.01 keeps a nearly flat picture from failing on tiny
        // differences.
        Assert.True(acrossX <= widestInsideX * 1.1f + 0.01f, $"{name}: seam at the sides {acrossX:0.000} against {widestInsideX:0.000}");
        Assert.True(acrossY <= widestInsideY * 1.1f + 0.01f, $"{name}: seam at top and bottom {acrossY:0.000} against {widestInsideY:0.000}");
    }

    /// <summary>
    /// Averages over the column's height, so the result does not grow with the picture's size and
    /// one tolerance suits both directions.
    /// </summary>
    private static float ColumnStep(Picture p, int a, int b)
    {
        float sum = 0f;
        for (int y = 0; y < p.Height; y++) sum += Difference(p.GetPixel(a, y), p.GetPixel(b, y));
        return sum / p.Height;
    }

    private static float RowStep(Picture p, int a, int b)
    {
        float sum = 0f;
        for (int x = 0; x < p.Width; x++) sum += Difference(p.GetPixel(x, a), p.GetPixel(x, b));
        return sum / p.Width;
    }

    [Fact]
    public void Every_wallpaper_style_looks_different_and_an_unknown_one_gives_the_default()
    {
        // Hashing turns the pixels into text that a set compares by content; the arrays themselves
        // would compare by reference and never count as equal.
        var seen = new HashSet<string>();
        foreach (var style in Surfaces.WallpaperStyles)
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Surfaces.Wallpaper(style).Pixels))), style);
        Assert.Same(Surfaces.Wallpaper(Surfaces.DefaultWallpaper), Surfaces.Wallpaper("no such style"));
        Assert.True(Surfaces.IsWallpaper("green") && Surfaces.IsWallpaper("plain") && !Surfaces.IsWallpaper("chintz"));
        // "green" is a second name for the damask picture. The style list cannot hold both names,
        // since the distinctness check above would then find a repeat.
        Assert.Same(Surfaces.Wallpaper("damask"), Surfaces.Wallpaper("green"));
    }

    /// <summary>
    /// Sums the three colour channels and leaves alpha out.
    /// </summary>
    private static float Difference(Colour a, Colour b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string> { "step wood", "step tile", "step carpet", "enemy heavy", "enemy drag", "creak", "key", "health", "full", "sting", "tick" };
        foreach (var name in HouseSounds.AmbientNames) data.Add("ambient " + name);
        return data;
    }

    /// <summary>
    /// As with pictures, the last arm assumes a prefix, here the eight characters of "ambient ". A
    /// new clip name needs an arm of its own.
    /// </summary>
    private static SoundClip ClipNamed(string name) => name switch
    {
        "step wood" => HouseSounds.Footstep(FloorKind.Wood),
        "step tile" => HouseSounds.Footstep(FloorKind.Tile),
        "step carpet" => HouseSounds.Footstep(FloorKind.Carpet),
        "enemy heavy" => HouseSounds.EnemyStepHeavy,
        "enemy drag" => HouseSounds.EnemyStepDrag,
        "creak" => HouseSounds.DoorCreak,
        "key" => HouseSounds.KeyPickup,
        "health" => HouseSounds.HealthPickup,
        "full" => HouseSounds.FullHealth,
        "sting" => HouseSounds.CatchSting,
        "tick" => HouseSounds.Tick,
        _ => HouseSounds.Ambient(name["ambient ".Length..]),
    };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void A_sound_is_made_once_heard_and_within_full_scale(string name)
    {
        var clip = ClipNamed(name);
        Assert.Same(clip, ClipNamed(name));
        Assert.True(clip.Length > 0.02f, $"{name}: {clip.Length} s");
        double sum = 0;
        foreach (float s in clip.Samples)
        {
            Assert.InRange(s, -1f, 1f);
            sum += s * s;
        }
        // Root mean square measures loudness over the whole clip, so one stray peak cannot hide
        // silence. A steady sine with a peak of 0.01 gives about 0.007 and passes; a peak of 0.007
        // gives just under 0.005 and fails.
        Assert.True(Math.Sqrt(sum / clip.Samples.Length) > 0.005, $"{name} is silent");
    }

    [Fact]
    public void The_ambient_loops_differ_per_level_and_meet_themselves_at_the_loop_point()
    {
        var seen = new HashSet<string>();
        for (int level = 1; level <= 6; level++)
        {
            var clip = HouseSounds.Ambient(HouseSounds.AmbientNameForLevel(level));
            Assert.True(seen.Add(clip.Name), $"level {level} repeats {clip.Name}");
            var s = clip.Samples;
            float step = 0f;
            // The largest jump between neighbouring samples sets the limit for the jump from last
            // to first. A bigger one would be heard as a click on each repeat.
            for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= step, $"{clip.Name}: the loop point jumps by {MathF.Abs(s[0] - s[^1])}");
        }
        Assert.Same(HouseSounds.Ambient("house"), HouseSounds.Ambient("no such loop"));
    }

    [Fact]
    public void Footsteps_sound_different_on_every_floor()
    {
        var wood = HouseSounds.Footstep(FloorKind.Wood).Samples;
        var tile = HouseSounds.Footstep(FloorKind.Tile).Samples;
        var carpet = HouseSounds.Footstep(FloorKind.Carpet).Samples;
        // Tile clicks (many sign changes), carpet thuds softly (least energy).
        Assert.True(Crossings(tile) / (float)tile.Length > Crossings(wood) / (float)wood.Length);
        Assert.True(Energy(carpet) < Energy(wood) && Energy(carpet) < Energy(tile));
    }

    private static int Crossings(float[] s)
    {
        int n = 0;
        // Zero counts as positive: 0.2, 0, -0.1, 0.3 has two crossings, not three.
        for (int i = 1; i < s.Length; i++) if ((s[i] >= 0f) != (s[i - 1] >= 0f)) n++;
        return n;
    }

    private static double Energy(float[] s)
    {
        double e = 0;
        foreach (float v in s) e += v * v;
        return e;
    }
}

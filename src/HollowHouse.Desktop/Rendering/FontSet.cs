using System.Numerics;
using HollowHouse.Engine.Platform;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// The game's TTF font rasterised at several sizes; text is drawn from the nearest size, so it stays crisp from
/// 16 to 64 pixels. Drawing walks the characters itself, so no text is converted (or allocated) per frame.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public static readonly int[] BodySizes = [16, 20, 24, 32, 48, 64];

    /// <summary>The title's face is drawn large, so it is rasterised at large sizes only.</summary>
    public static readonly int[] DisplaySizes = [48, 72, 96, 128];

    private readonly int[] sizes;
    private readonly Font[] fonts;
    private readonly bool[] loaded;
    private readonly string path;
    private readonly int[] codepoints;
    private readonly bool owned;
    // Sizes rasterised on a worker before the window opened: glyphs and atlas in memory, not yet on the card.
    private readonly Rasterised[] ahead;
    private Task? rasterising;

    private struct Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    public FontSet(string path, GameLog log) : this(path, BodySizes, log) { }

    public FontSet(string path, int[] sizes, GameLog log)
    {
        this.path = path;
        this.sizes = sizes;
        fonts = new Font[sizes.Length];
        loaded = new bool[sizes.Length];
        ahead = new Rasterised[sizes.Length];
        // Printable ASCII and Latin-1, plus the quotes, dashes and ellipsis texts use.
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022]);
        codepoints = list.ToArray();
        if (!File.Exists(path))
        {
            // Taken when first drawn: raylib's own font is only there once the window is.
            log.Error($"Font '{path}' is missing; raylib's small built-in font is used.");
            return;
        }
        owned = true;
    }

    /// <summary>
    /// Rasterises every size on a worker, which needs no window: started while the window opens, the first frame then
    /// only uploads the atlases it draws from. What the first frame did not use is let go by <see cref="DropAhead"/>.
    /// </summary>
    public void RasteriseAhead()
    {
        if (!owned || rasterising != null) return;
        rasterising = Task.Run(() =>
        {
            byte[] file;
            try { file = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            fixed (byte* data = file)
            fixed (int* points = codepoints)
                for (int i = 0; i < sizes.Length; i++)
                {
                    // As raylib's LoadFontEx does it, less the upload.
                    var glyphs = Raylib.LoadFontData(data, file.Length, sizes[i], points, codepoints.Length, FontType.Default);
                    if (glyphs == null) continue;
                    Rectangle* recs = null;
                    var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, sizes[i], GlyphPadding, 0);
                    for (int g = 0; g < codepoints.Length; g++)
                    {
                        Raylib.UnloadImage(glyphs[g].Image);
                        glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                    }
                    ahead[i] = new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = atlas };
                }
        });
    }

    // raylib's padding round each glyph of a TTF atlas.
    private const int GlyphPadding = 4;

    /// <summary>The sizes rasterised ahead that no text has asked for are freed; they are rasterised again when first asked.</summary>
    public void DropAhead()
    {
        if (rasterising == null) return;
        rasterising.Wait();
        for (int i = 0; i < ahead.Length; i++) Free(ref ahead[i]);
    }

    private void Free(ref Rasterised r)
    {
        if (r.Glyphs == null) return;
        Raylib.UnloadImage(r.Atlas);
        Raylib.UnloadFontData(r.Glyphs, codepoints.Length);
        Raylib.MemFree(r.Recs);
        r = default;
    }

    // Each size is rasterised the first time a text asks for it (unless it was ahead): the first frame waits only for
    // the sizes it shows.
    private Font At(int index)
    {
        if (!owned) return Raylib.GetFontDefault();
        if (!loaded[index])
        {
            rasterising?.Wait();
            ref var r = ref ahead[index];
            if (r.Glyphs != null)
            {
                fonts[index] = new Font
                {
                    BaseSize = sizes[index],
                    GlyphCount = codepoints.Length,
                    GlyphPadding = GlyphPadding,
                    Texture = Raylib.LoadTextureFromImage(r.Atlas),
                    Recs = r.Recs,
                    Glyphs = r.Glyphs,
                };
                // The font owns its glyphs and rectangles now.
                Raylib.UnloadImage(r.Atlas);
                r = default;
            }
            else fonts[index] = Raylib.LoadFontEx(path, sizes[index], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(fonts[index].Texture, TextureFilter.Bilinear);
            loaded[index] = true;
        }
        return fonts[index];
    }

    private Font Nearest(float size)
    {
        int best = 0;
        float bestDiff = float.MaxValue;
        for (int i = 0; i < sizes.Length; i++)
        {
            float d = MathF.Abs(sizes[i] - size);
            if (d < bestDiff) { bestDiff = d; best = i; }
        }
        return At(best);
    }

    public float Measure(string text, float size)
    {
        var font = Nearest(size);
        float scale = size / font.BaseSize, width = 0f;
        for (int i = 0; i < text.Length; i++) width += Advance(font, text[i]) * scale;
        return width;
    }

    public void Draw(string text, Vector2 topLeft, float size, Color colour)
    {
        var font = Nearest(size);
        float scale = size / font.BaseSize, x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, topLeft.Y), size, colour);
            x += Advance(font, cp) * scale;
        }
    }

    private static float Advance(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        int advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (!owned) return;
        DropAhead();
        for (int i = 0; i < fonts.Length; i++)
            if (loaded[i]) Raylib.UnloadFont(fonts[i]);
    }
}

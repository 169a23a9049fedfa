using HollowHouse.Engine.Interface;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>Generated pictures on the graphics card: uploaded once, again when their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, (Texture2D Texture, int Version)> textures = new();

    /// <summary>raylib's 1 × 1 white texture, for surfaces without a picture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(Picture? picture)
    {
        if (picture == null) return White;
        if (textures.TryGetValue(picture, out var entry))
        {
            if (entry.Version == picture.Version) return entry.Texture;
            fixed (byte* data = picture.Pixels) Raylib.UpdateTexture(entry.Texture, data);
            var t = entry.Texture;
            Raylib.GenTextureMipmaps(ref t);
            textures[picture] = (t, picture.Version);
            return t;
        }
        Texture2D tex;
        fixed (byte* data = picture.Pixels)
        {
            // The mipmaps are made here rather than by the driver: a software driver's first mipmap pass costs a
            // shader compile of its own, well over a frame at start.
            var image = new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(ref copy);
            tex = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        textures[picture] = (tex, picture.Version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (t, _) in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}

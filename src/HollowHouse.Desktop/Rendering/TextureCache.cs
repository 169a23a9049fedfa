using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HollowHouse.Engine.Interface;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// Generated pictures on the graphics card: uploaded once, again when their version changes. A scene load lets go of
/// the pictures that neither the scene before it nor the new one drew, so restarts and new levels do not pile them up.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, (Texture2D Texture, int Version, int Used, bool Opaque)> textures = new();
    private readonly List<Picture> unused = new();
    private int scene;

    /// <summary>Pictures on the card now.</summary>
    public int Count => textures.Count;

    /// <summary>raylib's 1 × 1 white texture, for surfaces without a picture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(Picture? picture) => Get(picture, out _);

    /// <summary>The picture on the card, and whether every one of its pixels is opaque (nothing of it needs blending).</summary>
    public Texture2D Get(Picture? picture, out bool opaque)
    {
        opaque = true;
        if (picture == null) return White;
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(textures, picture);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.Used = scene;
            if (entry.Version != picture.Version)
            {
                fixed (byte* data = picture.Pixels) Raylib.UpdateTexture(entry.Texture, data);
                Raylib.GenTextureMipmaps(ref entry.Texture);
                entry.Version = picture.Version;
                entry.Opaque = IsOpaque(picture);
            }
            opaque = entry.Opaque;
            return entry.Texture;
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
        opaque = IsOpaque(picture);
        textures[picture] = (tex, picture.Version, scene, opaque);
        return tex;
    }

    private static bool IsOpaque(Picture picture)
    {
        var pixels = picture.Pixels;
        for (int i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    /// <summary>A new scene is loaded: pictures last drawn before the scene that just ended are unloaded.</summary>
    public void SceneChanged()
    {
        scene++;
        SceneCache.Sweep(textures, unused, scene, static e => e.Used, static e => Raylib.UnloadTexture(e.Texture));
    }

    public void Dispose()
    {
        foreach (var (t, _, _, _) in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}

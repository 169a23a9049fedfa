using System.Numerics;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>The smaller target the 3D view is drawn to below full render scale, made again when the size changes.</summary>
internal sealed class ScaledTarget : IDisposable
{
    private RenderTexture2D target;

    /// <summary>The target for <paramref name="screen"/> at <paramref name="scale"/> (0.25 to 1); none (id 0) at full scale.</summary>
    public RenderTexture2D For(Vector2 screen, float scale)
    {
        float s = Math.Clamp(scale, 0.25f, 1f);
        int w = Math.Max(1, (int)(screen.X * s)), h = Math.Max(1, (int)(screen.Y * s));
        if (s >= 1f || w >= (int)screen.X)
        {
            Dispose();
            return default;
        }
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return target;
        Dispose();
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    /// <summary>Ends drawing to the target and draws it over the whole screen.</summary>
    public void DrawToScreen(Vector2 screen)
    {
        Raylib.EndTextureMode();
        var t = target.Texture;
        if (GlFrame.CanBlit)
        {
            GlFrame.BlitToScreen(target.Id, t.Width, t.Height, (int)screen.X, (int)screen.Y);
            return;
        }
        // A render texture is upside down to the screen.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}

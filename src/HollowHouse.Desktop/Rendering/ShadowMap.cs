using System.Numerics;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// A depth picture of the scene seen from a light: drawn between <see cref="Begin"/> and <see cref="End"/>, then
/// read by the lit shader through <see cref="Matrix"/> (GL world space to the map's clip space).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private RenderTexture2D target;

    public ShadowMap(int size)
    {
        Size = size;
        target.Id = Rlgl.LoadFramebuffer();
        target.Texture.Width = size;
        target.Texture.Height = size;
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Format = PixelFormat.UncompressedR32;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.TextureParameters(target.Depth.Id, 0x2802, 0x812F); // wrap s: clamp to edge
        Rlgl.TextureParameters(target.Depth.Id, 0x2803, 0x812F); // wrap t
        // Read as a comparison, filtered: one look-up gives the lit share of the four nearest texels.
        Rlgl.TextureParameters(target.Depth.Id, 0x2801, 0x2601); // min filter: linear
        Rlgl.TextureParameters(target.Depth.Id, 0x2800, 0x2601); // mag filter: linear
        bool compares = Gl.TexParameter(target.Depth.Id, 0x884C, 0x884E) // compare mode: reference to texture
            && Gl.TexParameter(target.Depth.Id, 0x884D, 0x0203); // compare function: less or equal
        IsValid = compares && Rlgl.FramebufferComplete(target.Id);
    }

    public int Size { get; }
    public bool IsValid { get; }
    public uint DepthTexture => target.Depth.Id;
    public Matrix4x4 Matrix { get; private set; }

    /// <summary>
    /// Starts drawing depth seen from <paramref name="eye"/> towards <paramref name="target"/> (GL space) with a square
    /// view of <paramref name="fieldOfView"/> degrees; front faces are culled, so lit faces are compared with the back of their own solid.
    /// </summary>
    public void Begin(Vector3 eye, Vector3 towards, float fieldOfView, float near, float far)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(near, far);
        var dir = Vector3.Normalize(towards - eye);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = towards, Up = up, FovY = fieldOfView, Projection = CameraProjection.Perspective });
        Matrix = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetCullFace(0); // front
    }

    public void End()
    {
        Rlgl.SetCullFace(1); // back
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }
}

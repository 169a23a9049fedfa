using System.Numerics;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// Draws uploaded meshes one after another with one program in use throughout, setting only what changed since the
/// draw before. Raylib's DrawMesh puts the program, the texture and the vertex array in place and takes them down
/// again around every draw, and a software OpenGL validates its whole state anew after each such change: that was
/// most of a draw's cost. The matrices are worked out as DrawMesh works them out, to the bit, so the depth laid down
/// here and the colour drawn over it meet exactly.
/// </summary>
internal sealed unsafe class MeshDraws
{
    /// <summary>
    /// Triangles binned between flushes. A software OpenGL rasterises nothing until a flush, so without one its threads
    /// wait while a whole pass is binned; flushed every so often they fill in what is binned while the rest is. A draw
    /// counts for a few triangles more than it has, for its own setting up.
    /// </summary>
    internal const int FlushBudget = 2000;
    private const int DrawCost = 8;

    private int mvpLoc, modelLoc, normalLoc, colourLoc, textureLoc;
    private Matrix4x4 viewMatrix, projection;
    private uint boundTexture;
    private Color colour;
    private bool colourSet, modelSet;
    private Matrix4x4 model;
    private bool active;
    private int sinceFlush;

    /// <summary>Starts drawing with <paramref name="shader"/> under the current view and projection (inside a 3D mode).</summary>
    public void Begin(Shader shader)
    {
        viewMatrix = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        boundTexture = 0;
        Use(shader);
        active = true;
    }

    /// <summary>
    /// Goes on with another program under the same view: its own uniforms (colour, model) are sent again on the next
    /// draw; the bound texture and vertex array stay.
    /// </summary>
    public void Use(Shader shader)
    {
        Rlgl.EnableShader(shader.Id);
        var locs = shader.Locs;
        mvpLoc = locs[(int)ShaderLocationIndex.MatrixMvp];
        modelLoc = locs[(int)ShaderLocationIndex.MatrixModel];
        normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
        colourLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        textureLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (textureLoc != -1)
        {
            int unit = 0;
            Rlgl.SetUniform(textureLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        colourSet = false;
        modelSet = false;
    }

    /// <summary>
    /// One mesh placed by <paramref name="transform"/> (column vectors, GL space), textured with
    /// <paramref name="texture"/> (0: none bound) and tinted <paramref name="tint"/>.
    /// </summary>
    public void Draw(in Mesh mesh, in Matrix4x4 transform, uint texture, Color tint)
    {
        if (!active || mesh.VaoId == 0) return;
        if (colourLoc != -1 && (!colourSet || tint.R != colour.R || tint.G != colour.G || tint.B != colour.B || tint.A != colour.A))
        {
            var c = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
            Rlgl.SetUniform(colourLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
            colour = tint;
            colourSet = true;
        }
        if (texture != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            if (texture != 0) Rlgl.EnableTexture(texture);
            else Rlgl.DisableTexture();
            boundTexture = texture;
        }
        // As DrawMesh: the model is the transform after rlgl's own (always identity here, and exact to multiply by).
        var matModel = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if (!modelSet || matModel != model)
        {
            if (modelLoc != -1) Rlgl.SetUniformMatrix(modelLoc, matModel);
            if (normalLoc != -1) Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(matModel)));
            model = matModel;
            modelSet = true;
        }
        var modelView = Raymath.MatrixMultiply(matModel, viewMatrix);
        Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(modelView, projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        sinceFlush += mesh.TriangleCount + DrawCost;
        if (sinceFlush >= FlushBudget) Flush();
    }

    /// <summary>Starts the rasterising threads on what was drawn so far (see <see cref="FlushBudget"/>).</summary>
    public void Flush()
    {
        Gl.Flush();
        sinceFlush = 0;
    }

    /// <summary>Leaves the program, texture unit 0 and the vertex array as raylib expects to find them.</summary>
    public void End()
    {
        if (!active) return;
        Rlgl.DisableVertexArray();
        if (boundTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        active = false;
    }
}

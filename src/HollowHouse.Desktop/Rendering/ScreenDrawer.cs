using System.Numerics;
using HollowHouse.Engine.Interface;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>Draws a frame's 2D list over the 3D view: rectangles, pictures (with a fill from the left), radial fills and text.</summary>
internal sealed class ScreenDrawer
{
    private const int RadialSegments = 64;

    private readonly TextureCache textures;
    private readonly FontSet body;
    private readonly FontSet display;

    public ScreenDrawer(TextureCache textures, FontSet body, FontSet? display = null)
    {
        this.textures = textures;
        this.body = body;
        this.display = display ?? body;
    }

    /// <summary>
    /// Draws the list over the screen; the view's layer too, unless <paramref name="viewDrawn"/> (it was drawn with the
    /// 3D view, <see cref="DrawView"/>).
    /// </summary>
    public void Draw(ScreenDrawList list, bool touchControls = true, bool viewDrawn = false)
    {
        foreach (ref readonly var item in list.Items)
        {
            // The player's option: the touch controls still work, they are only not drawn.
            if (!touchControls && item.Layer == DrawLayer.ScreenTextures) continue;
            if (viewDrawn && item.Layer == DrawLayer.View) continue;
            DrawItem(item);
        }
    }

    /// <summary>
    /// Draws only the list's view layer, into the 3D view's smaller target (<paramref name="scaleX"/>,
    /// <paramref name="scaleY"/>: the target's size over the screen's); tells whether the list had one. Soft effects
    /// over the whole view then cost the view's pixels, not the screen's.
    /// </summary>
    public bool DrawView(ScreenDrawList list, float scaleX, float scaleY)
    {
        var items = list.Items;
        // The list is in layer order, and the view's layer is the first.
        if (items.Length == 0 || items[0].Layer != DrawLayer.View) return false;
        Rlgl.PushMatrix();
        Rlgl.Scalef(scaleX, scaleY, 1f);
        foreach (ref readonly var item in items)
        {
            if (item.Layer != DrawLayer.View) break;
            DrawItem(item);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        return true;
    }

    private void DrawItem(in DrawItem item)
    {
        var colour = MeshBuilder.ToColor(item.Colour);
        var r = item.Rect;
        switch (item.Kind)
        {
            case DrawKind.Rect:
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), colour);
                break;
            case DrawKind.Picture when item.Picture != null:
            {
                var tex = textures.Get(item.Picture);
                float fill = Math.Clamp(item.Fill, 0f, 1f);
                var source = new Rectangle(0, 0, tex.Width * fill, tex.Height);
                Raylib.DrawTexturePro(tex, source, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), Vector2.Zero, 0f, colour);
                break;
            }
            case DrawKind.RadialFill:
                DrawRadial(item, colour);
                break;
            case DrawKind.Text when !string.IsNullOrEmpty(item.Text):
            {
                var fonts = item.Face == FontFace.Display ? display : body;
                float size = item.TextSize;
                float width = item.Align == TextAlign.Left ? 0f : fonts.Measure(item.Text, size);
                float x = item.Align switch
                {
                    TextAlign.Center => r.X + (r.Width - width) * 0.5f,
                    TextAlign.Right => r.X + r.Width - width,
                    _ => r.X,
                };
                float y = r.Y + (r.Height - size) * 0.5f;
                fonts.Draw(item.Text, new Vector2(MathF.Round(x), MathF.Round(y)), size, colour);
                break;
            }
        }
    }

    /// <summary>The picture shown clockwise from the top, as far as the fill goes: a fan of triangles to the rectangle's edge.</summary>
    private void DrawRadial(in DrawItem item, Color colour)
    {
        float fill = Math.Clamp(item.Fill, 0f, 1f);
        if (fill <= 0f) return;
        var r = item.Rect;
        var tex = textures.Get(item.Picture);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        // The texture after Begin: a change of mode starts a draw with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var previous = EdgePoint(r, centre, 0f);
        for (int s = 1; s <= segments; s++)
        {
            var next = EdgePoint(r, centre, fill * s / segments);
            // Screen y runs down, so clockwise on screen is this order.
            Corner(r, centre);
            Corner(r, next);
            Corner(r, previous);
            previous = next;
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    private static void Corner(RectPx r, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre at a fraction of a turn clockwise from the top leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RectPx r, Vector2 centre, float turn)
    {
        float a = turn * 2f * MathF.PI;
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(centre.X + dx * t, centre.Y + dy * t);
    }
}

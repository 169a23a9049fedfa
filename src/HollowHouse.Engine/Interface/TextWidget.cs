namespace HollowHouse.Engine.Interface;

/// <summary>A line of text in its rectangle: text, colour, size in reference pixels, alignment.</summary>
public sealed class TextWidget : Widget
{
    public string Text = "";
    public Colour Colour = Colour.White;

    /// <summary>Height of the letters in reference pixels.</summary>
    public float FontSize = 24f;

    public TextAlign Alignment = TextAlign.Left;

    public FontFace Face = FontFace.Body;

    /// <summary>A dark band behind the line and a shadow under its letters, so it reads over a bright picture.</summary>
    public Colour? Backing;

    /// <summary>Asked every repaint: true draws nothing (a hint while a panel covers the picture).</summary>
    public Func<bool>? HiddenWhen;

    protected override void Draw(ScreenDrawList list)
    {
        if (string.IsNullOrEmpty(Text) || HiddenWhen?.Invoke() == true) return;
        var r = DrawRect(out float scale);
        float size = FontSize * scale;
        if (Backing is { } back)
        {
            list.Rect(DrawLayer.Canvas, r, back, Depth);
            float d = MathF.Max(1f, size * 0.06f);
            list.Text(DrawLayer.Canvas, r with { X = r.X + d, Y = r.Y + d }, Text, size, Colour.Black.WithAlpha(Colour.A), Alignment, Depth, Face);
        }
        list.Text(DrawLayer.Canvas, r, Text, size, Colour, Alignment, Depth, Face);
    }
}

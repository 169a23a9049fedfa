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

    protected override void Draw(ScreenDrawList list)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var r = DrawRect(out float scale);
        list.Text(DrawLayer.Canvas, r, Text, FontSize * scale, Colour, Alignment, Depth, Face);
    }
}

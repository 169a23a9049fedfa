namespace HollowHouse.Engine.Interface;

public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>Clockwise from the top, round the centre.</summary>
    Radial,
}

/// <summary>A picture (or a plain rectangle) with a tint and a fill amount; panels are image widgets on ordinary objects.</summary>
public sealed class ImageWidget : Widget
{
    private float fillAmount = 1f;

    /// <summary>The picture shown; null draws the colour alone.</summary>
    public Picture? Sprite;

    public Colour Colour = Colour.White;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Part of the image shown, kept within 0 to 1: a larger value is stored as 1, a smaller (or NaN) as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected override void Draw(ScreenDrawList list)
    {
        var r = DrawRect(out _);
        switch (FillMethod)
        {
            case FillMethod.Radial:
                if (fillAmount > 0f) list.RadialFill(DrawLayer.Canvas, r, Sprite, Colour, fillAmount, Depth);
                break;
            case FillMethod.Horizontal:
                if (fillAmount <= 0f) break;
                if (Sprite != null) list.Picture(DrawLayer.Canvas, r, Sprite, Colour, Depth, fillAmount);
                else list.Rect(DrawLayer.Canvas, r with { Width = r.Width * fillAmount }, Colour, Depth);
                break;
            default:
                if (Sprite != null) list.Picture(DrawLayer.Canvas, r, Sprite, Colour, Depth);
                else list.Rect(DrawLayer.Canvas, r, Colour, Depth);
                break;
        }
    }
}

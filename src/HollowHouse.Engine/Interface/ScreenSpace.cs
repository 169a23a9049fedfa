using System.Numerics;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// Touches and widget rectangles count pixels from the screen's bottom edge, as a phone reports them; the draw
/// list and the window count from the top. The flip between the two is the same either way, and lives here only.
/// </summary>
public static class ScreenSpace
{
    public static Vector2 FlipY(Vector2 point, float screenHeight) => new(point.X, screenHeight - point.Y);

    public static RectPx FlipY(RectPx rect, float screenHeight) =>
        new(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height);
}

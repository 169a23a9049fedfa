using System.Numerics;

namespace HollowHouse.Game.Controls.Support;

/// <summary>A rectangle of floats (x, y, width, height); which corner is the origin depends on who uses it.</summary>
public readonly record struct AreaRect(float X, float Y, float Width, float Height)
{
    /// <summary>x ≤ px ≤ x + width and y ≤ py ≤ y + height: the edges count as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

namespace HollowHouse.Game.Controls;

/// <summary>How the stick's strength grows with the finger's distance from the origin, inside the radius.</summary>
public enum OutputForceType
{
    Linear = 0,
    Cubic = 1,
    Exponential = 2,
}

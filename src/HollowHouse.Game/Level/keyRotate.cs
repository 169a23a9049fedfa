using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>Holds a key in one pose whatever else turns it: Euler (10°, 45°, −20°), about z, then x, then y.</summary>
public sealed class keyRotate : Component
{
    public static readonly Quaternion Pose = Placement.FromEuler(10f, 45f, -20f);

    protected override void Step() => Placement.Rotation = Pose;
}

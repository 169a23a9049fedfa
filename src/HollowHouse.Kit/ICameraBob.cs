using System.Numerics;

namespace HollowHouse.Kit;

/// <summary>
/// What the head-bob components write into the camera placement each frame: the bob angles (degrees) and the
/// sideways and vertical bob offsets (world units). The game's camera component takes them in its late step.
/// </summary>
public interface ICameraBob
{
    Vector3 bobAngles { get; set; }
    float dampOriginX { get; set; }
    float dampOriginY { get; set; }
}

namespace HollowHouse.Kit;

/// <summary>
/// The input record the kit reads: one frame's gathered input, rewritten once per frame by whoever gathers it
/// (the game's input mapping). The kit only reads it; nothing is pushed to the kit.
/// </summary>
/// <remarks>
/// The kit sits below the game, so the record's shape lives here and the game's mapping fills it. Find it with
/// <c>GetComponent&lt;IFirstPersonInput&gt;()</c> or <c>World.FindComponent&lt;IFirstPersonInput&gt;()</c>.
/// </remarks>
public interface IFirstPersonInput
{
    bool fireHold { get; }
    bool reloadPress { get; }
    bool fireModePress { get; }
    bool jumpHold { get; }
    bool jumpPress { get; }
    bool crouchHold { get; }
    bool proneHold { get; }
    bool sprintHold { get; }
    bool zoomHold { get; }
    bool leanLeftHold { get; }
    bool leanRightHold { get; }
    bool useHold { get; }
    bool holsterPress { get; }
    bool dropPress { get; }
    bool bulletTimePress { get; }
    bool moveHold { get; }
    bool movePress { get; }
    bool throwHold { get; }
    bool helpPress { get; }
    bool pausePress { get; }
    bool restartHold { get; }
    bool exitHold { get; }
    bool selectNextPress { get; }
    bool selectPrevPress { get; }

    /// <summary>Weapon slot <paramref name="slot"/> (0 to 9) pressed this frame.</summary>
    bool SelectWeaponPress(int slot);

    float mouseWheel { get; }

    /// <summary>Sideways movement, positive to the right.</summary>
    float moveX { get; }

    /// <summary>Forward movement, positive forward.</summary>
    float moveY { get; }

    /// <summary>Pixels moved to the right since the last frame.</summary>
    float lookX { get; }

    /// <summary>Pixels moved up since the last frame.</summary>
    float lookY { get; }

    bool xboxDpadLeftPress { get; }
    bool xboxDpadRightPress { get; }
    bool xboxDpadUpPress { get; }
    bool xboxDpadDownPress { get; }
}

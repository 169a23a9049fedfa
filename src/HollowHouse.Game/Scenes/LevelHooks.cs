using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// What the gameplay scene hands the builder of a level: the level's root (hidden until the objective panel is
/// closed; everything of the level goes under it), the completion panel for the goal trigger, the enemy's own
/// failure panel ("Caught"), the player's object "FPS Player" (tag "Player"), and the ambient loop's source on
/// "Canvas", whose clip the level may replace.
/// </summary>
public sealed record LevelHooks(SceneObject Root, SceneObject CompletePanel, SceneObject EnemyFailPanel, SceneObject Player, SoundSource Ambient)
{
    /// <summary>Stands the player with the feet at <paramref name="feet"/>, facing <paramref name="yaw"/> degrees (0 looks along +z).</summary>
    /// <remarks>Call it while the level is built: the look takes its yaw from the player's rotation when it first runs.</remarks>
    public void PlacePlayer(Vector3 feet, float yaw)
    {
        // The player's object is at the eyes; its capsule's bottom sits this far below them, plus the rig's small lift.
        var mover = Player.GetComponent<CharacterMover>();
        float eyes = mover != null ? mover.Height * 0.5f - mover.Center.Y : 1.65f;
        var at = feet + new Vector3(0f, eyes + 0.02f, 0f);
        Player.Placement.Position = at;
        Player.Placement.Rotation = Placement.FromEuler(0f, yaw, 0f);
        // The camera chain hangs beside the player under the kit's main object; the camera follows the head with a
        // lag, so it is put at the eyes, lag and all, or it would sweep across the house over the first frames.
        var kick = Player.Parent?.FindChild("Camera Kick")?.GetComponent<CameraKick>();
        if (kick != null) kick.SnapToHead();
        else if (Player.Parent?.FindChild("Camera Kick/Camera Parent/Main Camera") is { } camera) camera.Placement.Position = at;
    }
}

/// <summary>Builds level <paramref name="level"/> (1 to 6) under <paramref name="hooks"/>.Root: the player's start, geometry, lights, navigation mesh and components.</summary>
public delegate void LevelFiller(World world, int level, LevelHooks hooks);

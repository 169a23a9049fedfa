using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// Keeps an enemy at arm's length from the player: its feet never come nearer than <see cref="reach"/> to the
/// player's eye, measured across the floor. Coming within reach it stops (braking in time) and turns to face the
/// player; a player who walks into it is held off, as by a body in the way. Once the level is complete it stands
/// where it is.
/// </summary>
/// <remarks>
/// Made after the player and its own agent, it steps when both have moved for the frame and before the camera
/// follows the player's head, and holds the agent from the next frame on. Without it an agent sent to the
/// player's position walks into the camera.
/// </remarks>
public sealed class ArmsLength : Component
{
    /// <summary>Metres across the floor between the enemy's feet and the player's eye at which it stands.</summary>
    public float reach = 1f;

    /// <summary>The player's object, at the eyes.</summary>
    public SceneObject? target;

    // Holding starts this far outside the braking distance and ends this far outside it (hysteresis, so a stop
    // at the edge does not flicker between walking and standing).
    private const float HoldMargin = 0.05f, ReleaseMargin = 0.3f;

    // Between these heights of the player's eye above the enemy's feet both stand on one floor; beyond, on another storey.
    internal const float LowestEye = 0.4f, HighestEye = 2.9f;

    /// <summary>Whether an eye at <paramref name="eye"/> stands on the floor of feet at <paramref name="feet"/> (not a storey above or below).</summary>
    internal static bool OnOneFloor(Vector3 feet, Vector3 eye) => eye.Y - feet.Y is >= LowestEye and <= HighestEye;

    private NavigationAgent? agent;
    private CharacterMover? mover;
    private GameManager? level;

    /// <summary>Standing within reach of the player (or for good, once the level is complete).</summary>
    public bool Holding { get; private set; }

    protected override void OnFirstEnable()
    {
        agent = GetComponent<NavigationAgent>();
        mover = target?.GetComponent<CharacterMover>();
        level = World.FindComponent<GameManager>();
    }

    protected override void Step()
    {
        if (agent == null || target == null) return;
        var a = Placement.Position;
        var b = target.Placement.Position;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float rise = b.Y - a.Y;
        bool sameFloor = rise >= LowestEye && rise <= HighestEye;

        bool done = level is { LevelCompleted: true };
        float v = agent.Velocity.Length();
        float stopping = v * v / (2f * MathF.Max(agent.Acceleration, 0.01f)) + v * Time.DeltaTime;
        Holding = done || (sameFloor && d <= reach + stopping + (Holding ? ReleaseMargin : HoldMargin));
        agent.IsStopped = Holding;
        if (!sameFloor || d < 1e-4f || d > reach + stopping + ReleaseMargin) return;

        Face(dx, dz, agent.AngularSpeed);
        if (d < reach && mover != null)
        {
            // Pressed down a little too, so the push keeps the player on the floor.
            float push = reach - d;
            mover.Move(new Vector3(dx / d * push, -0.02f, dz / d * push));
        }
    }

    private void Face(float dx, float dz, float degreesPerSecond)
    {
        var placement = Placement;
        float want = MathF.Atan2(dx, dz) * Placement.Rad2Deg;
        float yaw = placement.EulerAngles.Y;
        float delta = ((want - yaw) % 360f + 540f) % 360f - 180f;
        float most = MathF.Max(degreesPerSecond, 0f) * Time.DeltaTime;
        if (MathF.Abs(delta) < 0.01f) return;
        yaw += Math.Clamp(delta, -most, most);
        placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Placement.Deg2Rad);
    }
}

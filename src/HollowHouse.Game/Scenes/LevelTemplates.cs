using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Menus.Support;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// What a level's builder reports back: where the player starts (null when the builder placed the player), the
/// goal's object and where the enemy waits (the cut-scene flies to them), what must wait for play to begin,
/// and, for a level whose rooms wind, the way on the floor from the start past the enemy to the goal, which the
/// cut-scene follows instead of flying straight.
/// </summary>
/// <remarks>The builder makes the goal report the completion itself.</remarks>
public sealed record LevelLayout(Vector3? PlayerFeet, float PlayerYaw, SceneObject Goal, Vector3 Enemy, Component[]? WakeOnPlay = null,
    IReadOnlyList<Vector3>? Route = null);

/// <summary>Builds level <paramref name="index"/> (0-based) under <paramref name="root"/>: geometry, lights, the goal and the enemy.</summary>
public delegate LevelLayout LevelTemplateBuilder(World world, SceneObject root, int index);

/// <summary>
/// The level templates of the level-selection release: each builds its level through a builder, then carries
/// its level model (objective, time) on the root, its countdown hidden inside, the goal that completes the run,
/// and for the levels that open with one, the cut-scene flight towards the goal and the enemy.
/// </summary>
public static class LevelTemplates
{
    public const string CountdownName = "Countdown";
    public const string FlightName = "Cut-scene Camera";

    /// <summary>How high over the floor the flight goes where it follows the way through the rooms.</summary>
    public const float FlightHeight = 1.6f;

    /// <summary>
    /// Objective, seconds given and cut-scene length (0: none) of each level: the house's own objectives and
    /// times, as its levels are played in the game's first flow.
    /// </summary>
    public static readonly (string Objective, float Time, float CutScene)[] Settings =
    [
        (GameplayScene.Objectives[0], 260f, 9f),
        (GameplayScene.Objectives[1], 260f, 0f),
        (GameplayScene.Objectives[2], 180f, 0f),
        (GameplayScene.Objectives[3], 180f, 7f),
        (GameplayScene.Objectives[4], 240f, 0f),
        (GameplayScene.Objectives[5], 240f, 8f),
    ];

    public static int Count => Settings.Length;

    public static ObjectTemplate[] Create(LevelTemplateBuilder build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var templates = new ObjectTemplate[Settings.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            int index = i;
            templates[i] = new ObjectTemplate("Level " + (i + 1), root => Fill(root, index, build));
        }
        return templates;
    }

    private static void Fill(SceneObject root, int index, LevelTemplateBuilder build)
    {
        var world = root.World;
        var (objective, time, cutScene) = Settings[index];
        var layout = build(world, root, index);
        if (layout.PlayerFeet is { } feet) PlacePlayer(world, feet, layout.PlayerYaw);

        var countdown = world.CreateObject(CountdownName, root);
        var timer = countdown.AddComponent<TimerScript>();
        if (layout.WakeOnPlay is { Length: > 0 } sleepers) countdown.AddComponent<WakeOnPlay>(w => w.sleepers = sleepers);
        countdown.SetActive(false);

        var model = root.AddComponent<LevelModel_Handler>(m =>
        {
            m.primaryObjective = objective;
            m.containsCutScene = cutScene > 0f;
            m.cutSceneDuration = cutScene;
            m.timeAloted = time;
            m.timerScript = timer;
        });
        if (cutScene <= 0f) return;

        var start = (layout.PlayerFeet ?? PlayerFeet(world)) + new Vector3(0f, 1.7f, 0f);
        var goal = layout.Goal.Placement.Position;
        var enemy = layout.Enemy + new Vector3(0f, 1.2f, 0f);
        var flight = world.CreateObject(FlightName, root);
        flight.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearPlane = 0.03f; c.FarPlane = 60f; });
        // A lantern carried along, so the dark rooms show on the way.
        flight.AddComponent<Light>(l => { l.Colour = new Colour(1f, 0.85f, 0.65f); l.Intensity = 1.2f; l.Range = 7f; });
        var fly = flight.AddComponent<CutSceneFlight>(f =>
        {
            f.duration = cutScene;
            if (layout.Route is { Count: >= 2 } route)
            {
                // Along the way through the rooms at eye height, looking ahead.
                f.points = new Vector3[route.Count];
                for (int i = 0; i < route.Count; i++) f.points[i] = route[i] + new Vector3(0f, FlightHeight, 0f);
                return;
            }
            // Open rooms: from behind the start, up over them to the goal, then round to the enemy.
            f.points =
            [
                start + new Vector3(0f, 0.6f, -1.5f),
                Vector3.Lerp(start, goal, 0.5f) + new Vector3(0f, 1.2f, 0f),
                goal + new Vector3(1.2f, 1f, -2f),
                enemy + new Vector3(-1.5f, 0.4f, -2.5f),
            ];
            f.lookAt = [goal, goal, goal, enemy];
        });
        model.onCutSceneEndEvent.AddListener(fly.End);
    }

    private static Vector3 PlayerFeet(World world)
    {
        var player = world.FindByName(FirstPersonRig.PlayerName);
        return player != null ? player.Placement.Position - new Vector3(0f, 1.67f, 0f) : Vector3.Zero;
    }

    /// <summary>Stands the player with the feet at <paramref name="feet"/>, facing <paramref name="yaw"/> degrees.</summary>
    private static void PlacePlayer(World world, Vector3 feet, float yaw)
    {
        var player = world.FindByName(FirstPersonRig.PlayerName);
        if (player == null) return;
        var mover = player.GetComponent<CharacterMover>();
        float eyes = mover != null ? mover.Height * 0.5f - mover.Center.Y : 1.65f;
        var at = feet + new Vector3(0f, eyes + 0.02f, 0f);
        player.Placement.Position = at;
        player.Placement.Rotation = Placement.FromEuler(0f, yaw, 0f);
        var camera = world.FindByName("Main Camera");
        if (camera != null) camera.Placement.Position = at;
    }
}

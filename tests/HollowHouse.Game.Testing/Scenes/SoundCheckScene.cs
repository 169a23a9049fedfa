using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;
using HollowHouse.Game.Level.Support;

namespace HollowHouse.Game.Testing.Scenes;

/// <summary>
/// A one-scene release for listening to the enemy's steps: the listener stands at the origin looking north (+z);
/// a chaser walks past on its left for <see cref="WalkSeconds"/>, then, after a pause, another on its right. Each
/// is the house's figure with its looped, placed steps, walking its agent on a mesh, heard only while it walks.
/// </summary>
public static class SoundCheckScene
{
    public const string Name = "Sound Check";
    public const float Side = 3f, WalkSeconds = 4f, Pause = 1.5f, Speed = 1.5f;

    public static SceneList Create() => new SceneList().Add(Name, Build);

    public static void Build(World world)
    {
        Listener(world);
        var floor = world.CreateObject("Floor");
        floor.Placement.LocalScale = new Vector3(20f, 1f, 20f);
        floor.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Plane; r.Material = Surfaces.FloorMaterial(FloorKind.Wood); r.IsStatic = true; });

        float walk = Speed * WalkSeconds;
        var left = new Vector3(-Side, 0f, -walk * 0.5f + 2f);
        var right = new Vector3(Side, 0f, -walk * 0.5f + 2f);
        Walker(world, "Left Chaser", left, left + new Vector3(0f, 0f, walk), Speed, 0f);
        Walker(world, "Right Chaser", right, right + new Vector3(0f, 0f, walk), Speed, WalkSeconds + Pause);
    }

    /// <summary>
    /// What a listening check stands on: an open walkable floor 20 m a side about the origin for the agents, the
    /// listener's camera at the origin looking north, and plain light.
    /// </summary>
    internal static void Listener(World world)
    {
        var grid = new bool[40, 40];
        for (int x = 0; x < 40; x++) for (int z = 0; z < 40; z++) grid[x, z] = true;
        world.System<NavigationWorld>().Mesh = NavigationMesh.FromGrid(grid, new Vector3(-10f, 0f, -10f), 0.5f, 0.2f);

        var camera = world.CreateObject("Main Camera");
        camera.Placement.Position = new Vector3(0f, 1.6f, 0f);
        camera.AddComponent<Camera>(c => c.IsMain = true);
        world.CreateObject("Lighting").AddComponent<SceneLighting>(l => l.Ambient = new Colour(0.3f, 0.3f, 0.3f));
    }

    /// <summary>
    /// The house's chaser with its looped, placed steps at <paramref name="volume"/>, walking from
    /// <paramref name="from"/> to <paramref name="to"/> at <paramref name="speed"/> once <paramref name="after"/> seconds
    /// have passed.
    /// </summary>
    internal static void Walker(World world, string name, Vector3 from, Vector3 to, float speed, float after, float volume = 1f)
    {
        var o = world.CreateObject(name);
        o.Placement.Position = from;
        o.AddComponent<NavigationAgent>(a => { a.Speed = speed; a.Acceleration = 50f; a.StoppingDistance = 0f; });
        EnemyFigure.Build(o, EnemyKind.Chaser);
        o.AddComponent<SoundSource>(s =>
        {
            s.Clip = HouseSounds.EnemyStepHeavy;
            s.Loop = true;
            s.PlayOnEnable = false;
            s.SpatialBlend = 1f;
            s.MinDistance = 2f;
            s.MaxDistance = 24f;
            s.Volume = volume;
        });
        o.AddComponent<EnemyFootsteps>();
        o.AddComponent<WalkLater>(w => { w.after = after; w.to = to; });
    }

    /// <summary>Sends its agent to <see cref="to"/> once <see cref="after"/> seconds have passed.</summary>
    private sealed class WalkLater : Component
    {
        public float after;
        public Vector3 to;
        private bool sent;

        protected override void Step()
        {
            if (sent || Time.TimeSinceSceneLoad < after) return;
            sent = true;
            GetComponent<NavigationAgent>()?.SetDestination(to);
        }
    }
}

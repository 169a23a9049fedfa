/*
 * Builds test rooms in code and measures what it costs to run them. Run calls Room twice, first
 * for a world with walkers only, then for one that adds a navigation mesh, chasing agents and
 * looping animation. Both worlds run for a while before measuring, so start-up work stays out of
 * the figures. The first is timed frame by frame for percentiles, the second as one block for a
 * mean and its allocated bytes. Room leaves its walkers in the static Walkers list, from which its
 * agent part takes targets, so the worlds must be built one after the other.
 */
using System.Diagnostics;
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Bench;

/// <summary>
/// A room of 300 colliders with 5 characters walking among them (contacts with the floor staying all the
/// while), then the same room with 5 agents chasing them and animated cameras: time per fixed step and bytes
/// allocated per steady-state frame.
/// </summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Walks in a circle by turning its heading 0.7 radians a second at 4 units a second, which
    /// gives a radius of about 5.7 when nothing is in the way.
    /// </summary>
    private sealed class Circler : Component
    {
        public float Phase;
        private CharacterMover mover = null!;
        private float vertical;

        protected override void OnCreate() => mover = Object.GetComponent<CharacterMover>()!;

        protected override void FixedStep()
        {
            float dt = Time.DeltaTime;
            Phase += dt * 0.7f;
            // On the ground the speed is held at -1 rather than 0, so the mover keeps pressing on
            // the floor and the contact persists. In the air it builds up: with a step of 0.02, -1
            // becomes about -1.196.
            vertical = mover.IsGrounded ? -1f : vertical - 9.81f * dt;
            var wanted = new Vector3(MathF.Cos(Phase), 0f, MathF.Sin(Phase)) * 4f;
            mover.Move((wanted + new Vector3(0f, vertical, 0f)) * dt);
        }
    }

    /// <summary>
    /// Gives the floor and the walkers something to notify. A callback only adds one, so it puts
    /// hardly any work of its own into the timed step.
    /// </summary>
    private sealed class ContactCounter : Component, IContactHandler, ITriggerHandler
    {
        public long Count;
        public void OnContactBegin(Contact c) => Count++;
        public void OnContactStay(Contact c) => Count++;
        public void OnContactEnd(Contact c) => Count++;
        public void OnTriggerEnter(Collider other) => Count++;
        public void OnTriggerLeave(Collider other) => Count++;
    }

    private sealed class Chaser : Component
    {
        public SceneObject Target = null!;
        private NavigationAgent agent = null!;

        /// <summary>
        /// Room adds the NavigationAgent to the same object before this component. Without one, the
        /// failure would only surface in Step, as a null reference.
        /// </summary>
        protected override void OnFirstEnable() => agent = Object.GetComponent<NavigationAgent>()!;

        /// <summary>
        /// Set anew on each step because the target keeps walking; the search count Run prints
        /// shows how many full searches that leads to.
        /// </summary>
        protected override void Step() => agent.Destination = Target.Placement.Position;
    }

    private sealed class KickValues : Component
    {
        /// <summary>
        /// Shares its name with the curve in Room's Kick clip, so rename the two together.
        /// </summary>
        public float CameraPitchAmt = 0f;
    }

    private static readonly List<SceneObject> Walkers = new();

    private static void Room(World w, bool withAgents)
    {
        // Without this, the second world's agents would pick up the first world's walkers, which
        // still sit at indices 0 to 4.
        Walkers.Clear();
        var rnd = new Random(7);
        var floor = w.CreateObject("floor");
        // Half the floor's thickness below zero, so its top is at y = 0 and it covers 0 to 64 in x
        // and z.
        floor.Placement.Position = new Vector3(32, -0.5f, 32);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(64, 1, 64));
        floor.AddComponent<ContactCounter>();
        // The outer walls keep the walkers in the room.
        for (int i = 0; i < 4; i++)
        {
            var wall = w.CreateObject("outer wall");
            // The first two walls run along x, the other two along z. They are 1 thick and centred
            // half a unit outside the floor, so their inner faces meet its edge, and a length of
            // 66 closes the corners.
            bool alongX = i < 2;
            wall.Placement.Position = alongX ? new Vector3(32, 1, i == 0 ? -0.5f : 64.5f) : new Vector3(i == 2 ? -0.5f : 64.5f, 1, 32);
            wall.AddComponent<BoxCollider>(c => c.Size = alongX ? new Vector3(66, 2, 1) : new Vector3(1, 2, 66));
        }
        // Starts at 5 for the floor and the four walls, so the limit of 300 includes them.
        int made = 5;
        // Furniture and wall pieces on a loose grid, with gaps to walk between.
        for (int gx = 0; gx < 16 && made < 300; gx++)
            for (int gz = 0; gz < 16 && made < 300; gz++)
            {
                // Skips 86 of the 256 grid places, which leaves 170 pieces and brings made to 175.
                if ((gx + gz) % 3 == 0) continue;
                var o = w.CreateObject("piece");
                o.Placement.Position = new Vector3(2 + gx * 4 + (float)rnd.NextDouble(), 0.5f, 2 + gz * 4 + (float)rnd.NextDouble());
                // In any ten pieces in a row, seven are boxes, one a sphere, one a capsule and one
                // a trigger box.
                int kind = made % 10;
                if (kind < 7) o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1 + (float)rnd.NextDouble(), 1, 1 + (float)rnd.NextDouble()));
                else if (kind == 7) o.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
                else if (kind == 8) o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2f; });
                else o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = true; });
                made++;
            }
        // Adds the 125 colliders still lacking, in a row from x = 245 at z = 70. That is outside
        // the walls, so they raise the collider count without getting in the walkers' way.
        for (; made < 300; made++)
        {
            var o = w.CreateObject("post");
            o.Placement.Position = new Vector3(70 + made, 0, 70);
            o.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 5; i++)
        {
            var p = w.CreateObject("walker" + i);
            p.Placement.Position = new Vector3(8 + i * 10, 0.01f, 20);
            // The centre is at half the height, which puts the capsule's foot at the object's own
            // position.
            p.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0, 0.9f, 0); m.Radius = 0.4f; m.Height = 1.8f; });
            p.AddComponent<Circler>(c => c.Phase = i);
            p.AddComponent<ContactCounter>();
            Walkers.Add(p);
        }
        if (!withAgents) return;

        var grid = new bool[128, 128];
        // The cells cover the same 64 × 64 units as the floor. Besides the border, every sixteenth
        // column is closed except for four cells in each sixteen: at x = 16, z = 16 to 19 is open
        // and 20 to 31 closed. The furniture isn't entered here.
        for (int x = 0; x < 128; x++)
            for (int z = 0; z < 128; z++)
                grid[x, z] = x > 0 && z > 0 && x < 127 && z < 127 && !(x % 16 == 0 && z % 16 > 3);
        w.System<NavigationWorld>().Mesh = NavigationMesh.FromGrid(grid, Vector3.Zero, 0.5f, 0.3f);
        // The curve starts and ends at 0, so the loop repeats without a jump.
        var kick = new AnimationClip("Kick", 1f, WrapMode.Loop).FloatCurve("CameraPitchAmt", new Keyframe(0, 0), new Keyframe(0.5f, 2), new Keyframe(1, 0));
        for (int i = 0; i < 5; i++)
        {
            var e = w.CreateObject("enemy" + i);
            e.Placement.Position = new Vector3(5 + i * 10, 0, 50);
            e.AddComponent<NavigationAgent>(a => a.Speed = 3f);
            var target = Walkers[i];
            e.AddComponent<Chaser>(c => c.Target = target);
            e.AddComponent<KickValues>();
            e.AddComponent<AnimationPlayer>(a => a.DefaultClip = kick);
        }
    }

    public static void Run()
    {
        var world = Harness.World(w => Room(w, withAgents: false));
        var physics = world.System<PhysicsWorld>();
        for (int i = 0; i < 200; i++) world.Loop.RunFrame(0.02f);
        const int Steps = 2000;
        var times = new double[Steps];
        for (int i = 0; i < Steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Loop.RunFrame(0.02f); // exactly one fixed step per frame
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        // The array is sorted, so index 1000 is the median and index 1980 the 99th percentile.
        Harness.Report($"fixed step, {physics.ColliderCount} colliders, 5 walking capsules, median", times[Steps / 2], "us");
        Harness.Report("fixed step, p99", times[Steps * 99 / 100], "us", "<= 100");
        Harness.Report("touching pairs at the end", physics.TouchingPairs, "");

        var full = Harness.World(w => Room(w, withAgents: true));
        for (int i = 0; i < 300; i++) full.Loop.RunFrame(1f / 60f);
        const int Frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t1 = Stopwatch.GetTimestamp();
        // These frames are shorter than the 0.02 fixed step, so some pass without one. The mean is
        // therefore per frame and not comparable with the fixed-step figures above.
        for (int i = 0; i < Frames; i++) full.Loop.RunFrame(1f / 60f);
        double perFrame = Stopwatch.GetElapsedTime(t1).TotalMicroseconds / Frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long searches = full.System<NavigationWorld>().Mesh!.Searches;
        Harness.Report("frame with 5 agents chasing the walkers, mean", perFrame, "us");
        // The mesh has counted searches since the world was built, so the label adds the 300
        // settling frames.
        Harness.Report($"full path searches over {Frames + 300} frames (5 agents)", searches, "");
        Harness.Report("bytes allocated per steady-state frame", allocated / (double)Frames, "B", "0");
    }
}

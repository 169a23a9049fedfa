/*
 * Times frames on raylib and prints rate, median and 99th percentile for a synthetic room, the
 * walk-through house and the game's levels. The entry points open a window first, then build a
 * texture cache and a renderer on it, and release those before closing it, because GPU objects
 * need the window's OpenGL context. The room is built from one seeded layout, both as engine
 * worlds and as a bare raylib loop, so the two sides draw the same boxes. Room and walk-through go
 * through the local timing loop, while levels are timed by LevelFrames. The renderer is shared
 * between measurements, so its shadow, flat and scale settings must be set before a timing and put
 * back after a special one.
 */
using System.Diagnostics;
using System.Numerics;
using HollowHouse.Desktop.Rendering;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;
using Raylib_cs;
using EngineMaterial = HollowHouse.Engine.Rendering.Material;

namespace HollowHouse.Bench;

/// <summary>
/// Frames at 1280 × 720: a room of 300 lit boxes through our renderer (static boxes merged; and all boxes as moving
/// objects) against a bare Raylib-cs loop drawing the same boxes with the same shader and lights, one DrawMesh per box,
/// and the walk-through's living room, each with the shadows off, low and high. Run it under a display:
/// <c>LP_NUM_THREADS=2 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/HollowHouse.Bench -- render</c>.
/// </summary>
internal static unsafe class RenderBench
{
    /// <summary>
    /// Layout places these 20 to a row, so 300 fills 15 rows. The last row sits at z = -8 + 14 ×
    /// 1.3 = 10.2, inside the wall at 15; a larger count adds rows towards that wall.
    /// </summary>
    private const int Boxes = 300;
    /// <summary>
    /// The timed part of one measurement, after its warm-up. The full run takes 8 measurements a
    /// round for 2 rounds, so about 48 seconds pass before the levels begin.
    /// </summary>
    private const double Seconds = 3.0;

    /// <summary>
    /// Both the engine's camera and the bare loop start from this point, the bare loop with z
    /// negated, so that they frame the same view.
    /// </summary>
    private static readonly Vector3 Eye = new(-13f, 2.2f, -13f);

    private readonly record struct Figures(double Fps, double MedianMs, double P99Ms)
    {
        /// <summary>
        /// Steadiness of the frames: a median of 10 ms with a p99 of 14 ms gives 1.4, inside the
        /// printed goal of 1.5.
        /// </summary>
        public double Ratio => P99Ms / MedianMs;

        /// <summary>
        /// Takes one measurement whole, so the median and p99 belong to the same run as the rate. A
        /// default value has a rate of 0 and loses to any real measurement, which lets the callers
        /// start from default; a tie keeps the current one.
        /// </summary>
        public Figures Best(Figures other) => other.Fps > Fps ? other : this;
    }

    /// <summary>Only the walk-through, each shadow quality once: a quick look while tuning the renderer.</summary>
    public static void RunWalkThrough() => Run(quick: true);

    public static void Run() => Run(quick: false);

    /// <summary>Only the game's levels (the last part of <c>render</c>): a quicker look while tuning the shader.</summary>
    public static void RunLevels()
    {
        // Nothing has been created yet when the window can't be opened, so returning here leaves
        // nothing to release.
        if (!Harness.OpenWindow("render-levels", "Hollow House render bench")) return;
        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures);
        try
        {
            GameLevels(renderer, textures);
        }
        finally
        {
            // The window goes last: closing it ends the OpenGL context that unloading needs.
            renderer.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>One level alone, lit or flat, for as long as asked: what a profiler attaches to.</summary>
    public static int RunLevel(int level, bool flat, double seconds)
    {
        // The result becomes the process's exit code through Program, so a failed window is
        // visible to a calling script.
        if (!Harness.OpenWindow("render-level", "Hollow House render bench")) return 1;
        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures) { Flat = flat };
        try
        {
            // Declared inside the try, so it is disposed before the finally block releases the
            // renderer and textures it was given.
            using var levels = new LevelFrames(renderer, textures);
            // An unset or empty variable means no screenshots. A relative folder is resolved
            // against the current directory.
            string? shots = Environment.GetEnvironmentVariable("HOLLOW_HOUSE_BENCH_SHOTS") is { Length: > 0 } dir ? Path.GetFullPath(dir) : null;
            if (shots != null) Directory.CreateDirectory(shots);
            var f = levels.Measure(level, seconds, shots == null ? null : Path.Combine(shots, $"level{level}{(flat ? "-flat" : "")}.png"));
            // The load is the first field of /proc/loadavg, the one-minute average, so this line
            // needs Linux.
            Console.WriteLine($"level {level} {(flat ? "flat" : "lit")}: {f.Fps:0.0} fps  median {f.MedianMs:0.00} ms  p99 {f.P99Ms:0.00} ms  cpu/frame {f.CpuMs:0.0} ms  load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        }
        finally
        {
            renderer.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Run(bool quick)
    {
        if (!Harness.OpenWindow("render", "Hollow House render bench")) return;
        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures);
        var bare = new BareRoom();
        // The two rooms differ only in whether their boxes are marked static, so the gap between
        // their figures is the cost of not merging.
        var merged = Harness.World(w => BuildRoom(w, staticBoxes: true));
        var moving = Harness.World(w => BuildRoom(w, staticBoxes: false));
        var house = Harness.World(WalkThroughScene.Build);
        AimAtTheTable(house);
        var qualities = new[] { ShadowQuality.Off, ShadowQuality.Low, ShadowQuality.High };
        try
        {
            var bareFps = default(Figures);
            var room = new Figures[3];
            var walk = new Figures[3];
            var movingHigh = default(Figures);
            // Two rounds each, alternated, best kept: a slow first second (shader compile, caches) counts for nobody.
            if (quick)
            {
                // One measurement per quality and no second round, so the first figure may carry
                // start-up costs. The return below still passes through the finally block, and the
                // levels are skipped.
                foreach (var q in new[] { ShadowQuality.Off, ShadowQuality.Low, ShadowQuality.High })
                {
                    renderer.Shadows = q;
                    Report($"walk-through's living room, shadows {q.ToString().ToLowerInvariant()}", Measure(() => Frame(house, renderer)), null);
                }
                return;
            }
            for (int round = 0; round < 2; round++)
            {
                bareFps = bareFps.Best(Measure(bare.Draw));
                for (int q = 0; q < qualities.Length; q++)
                {
                    // Set before the timing starts; the warm-up frames in Measure absorb the first
                    // frames after the switch.
                    renderer.Shadows = qualities[q];
                    room[q] = room[q].Best(Measure(() => Frame(merged, renderer)));
                    walk[q] = walk[q].Best(Measure(() => Frame(house, renderer)));
                }
                // The qualities already end on High, but setting it here keeps the "shadows high"
                // label true if their order changes.
                renderer.Shadows = ShadowQuality.High;
                movingHigh = movingHigh.Best(Measure(() => Frame(moving, renderer)));
            }
            Report("bare Raylib-cs, one DrawMesh per box, no shadows", bareFps, null);
            // The ratio in the label is our rate over the bare rate: 90 fps against 60 prints 1.50
            // x bare. The bare loop has no shadows at any quality, so only the "off" line compares
            // like with like.
            for (int q = 0; q < qualities.Length; q++)
                Report($"ours, boxes static, shadows {qualities[q].ToString().ToLowerInvariant()} ({room[q].Fps / bareFps.Fps:0.00} x bare)", room[q], ">= 60 fps, p99/median <= 1.5");
            Report("ours, boxes moving (one draw each), shadows high", movingHigh, null);
            for (int q = 0; q < qualities.Length; q++)
                Report($"walk-through's living room, shadows {qualities[q].ToString().ToLowerInvariant()}", walk[q], ">= 60 fps, p99/median <= 1.5");
            Console.WriteLine($"  room: {Boxes} boxes + floor and 4 walls, 4 point lights, 1 spotlight, fog; renderer {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}");
            renderer.Shadows = ShadowQuality.High; // the game's default
            GameLevels(renderer, textures);
        }
        finally
        {
            bare.Dispose();
            renderer.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The game's own levels as a player sees them at the start (the house, its lamps, the flashlight, the interface),
    /// each frame stepped and drawn, timed one by one; the heaviest level is the one with the lowest rate.
    /// </summary>
    private static void GameLevels(SceneRenderer renderer, TextureCache textures)
    {
        using var levels = new LevelFrames(renderer, textures);
        string threads = LevelFrames.Threads;
        Console.WriteLine($"-- the game's levels at 1280 x 720, software OpenGL threads: {threads}");
        string? shots = Environment.GetEnvironmentVariable("HOLLOW_HOUSE_BENCH_SHOTS") is { Length: > 0 } dir ? Path.GetFullPath(dir) : null;
        if (shots != null) Directory.CreateDirectory(shots);
        // Starts above any real rate so that the first level measured becomes the heaviest so far;
        // on a tie the earlier level stays.
        double lowest = double.MaxValue;
        int heaviest = 0;
        // Levels count from 1, so the array has one extra slot and index 0 stays unused.
        var results = new LevelFrames.Figures[GameplayScene.LevelCount + 1];
        for (int level = 1; level <= GameplayScene.LevelCount; level++)
        {
            var r = results[level] = levels.Measure(level, Seconds, shots == null ? null : Path.Combine(shots, $"level{level}.png"));
            Harness.Report($"level {level}: frames a second", r.Fps, "fps");
            Console.WriteLine($"  level {level}: {r.Drawn} of {r.Baked} chunks drawn, {r.SeenRooms} of {r.Rooms} rooms seen (0: all the view volume keeps)");
            if (r.Fps < lowest) { lowest = r.Fps; heaviest = level; }
        }
        var h = results[heaviest];
        // The goal is only printed text. It doubles unless the thread setting reads exactly "2".
        Harness.Report($"heaviest (level {heaviest}): frames a second", h.Fps, "fps", threads == "2" ? ">= 60" : ">= 120 (2 x 60)");
        Harness.Report($"heaviest: frame median", h.MedianMs, "ms");
        Harness.Report($"heaviest: frame p99", h.P99Ms, "ms", threads == "2" ? null : "<= 16.7");
        Harness.Report($"heaviest: p99 / median", h.P99Ms / h.MedianMs, "x", "<= 1.5");
        Harness.Report($"heaviest: CPU a frame, every thread", h.CpuMs, "ms");
        Console.WriteLine($"  heaviest: {h.Drawn} of its {h.Baked} baked chunks drawn in the last frame");
        // The flat and half-scale runs each change one setting on the shared renderer and restore
        // it, so the second is measured lit and whatever follows sees the usual settings.
        renderer.Flat = true;
        var flat = levels.Measure(heaviest, Seconds, shots == null ? null : Path.Combine(shots, $"level{heaviest}-flat.png"));
        renderer.Flat = false;
        Harness.Report($"heaviest, flat colours (no light, no shadow maps, no depth first): frames a second", flat.Fps, "fps");
        renderer.RenderScale = 0.5f;
        var half = levels.Measure(heaviest, Seconds);
        renderer.RenderScale = 1f;
        Harness.Report($"heaviest at render scale 0.5: frames a second", half.Fps, "fps");
    }

    private static void Report(string what, Figures f, string? goal) =>
        Console.WriteLine($"{what,-66} {f.Fps,7:F1} fps  median {f.MedianMs,6:F2} ms  p99 {f.P99Ms,6:F2} ms  p99/median {f.Ratio,4:F2}{(goal == null ? "" : "   goal: " + goal)}");

    /// <summary>Stands the walk-through's player south of the living-room table, looking down past its edge with the flashlight on.</summary>
    private static void AimAtTheTable(World world)
    {
        // Runs a few frames before the player is looked up and moved, and half a second of game
        // time after it, so that timing begins on a settled view.
        for (int i = 0; i < 5; i++) world.Loop.RunFrame(1f / 60f);
        var player = world.FindByName(FirstPersonRig.PlayerName)!;
        player.Placement.Position = WalkThroughScene.TableAt + new Vector3(0.3f, 1.67f, -1.2f);
        var look = player.GetComponent<FirstPersonLook>()!;
        look.pitch = 40f;
        look.yaw = -10f;
        for (int i = 0; i < 30; i++) world.Loop.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Stepping the world and drawing it are timed together. The step is a fixed 1/60 s however
    /// long the frame took, so a slow machine goes through the same game frames, only fewer of
    /// them.
    /// </summary>
    private static void Frame(World world, SceneRenderer renderer)
    {
        world.Loop.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(world, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Runs 30 untimed frames, then times frames until the limit has passed. The limit is checked
    /// only between frames, so there is at least one sample and the last may overrun: frames of 2 s
    /// give two samples over 4 s, which is 0.5 fps.
    /// </summary>
    private static Figures Measure(Action frame)
    {
        for (int i = 0; i < 30; i++) frame();
        var times = new List<double>(512);
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < Seconds)
        {
            long t = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // Divides by wall time rather than averaging the samples, so the loop's own small overhead
        // counts in the rate but not in the frame times.
        double fps = times.Count / Stopwatch.GetElapsedTime(start).TotalSeconds;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return new Figures(fps, Harness.Percentile(sorted, 0.5), Harness.Percentile(sorted, 0.99));
    }

    /// <summary>The boxes of the room: a grid of 20 × 15 with varied sizes and shades, seeded.</summary>
    private static IEnumerable<(Vector3 Position, Vector3 Size, Colour Colour)> Layout()
    {
        // Each enumeration makes a new generator with the same seed, which is what gives all the
        // rooms identical boxes. Adding, removing or reordering a random draw below changes the
        // layout.
        var random = new Random(42);
        for (int i = 0; i < Boxes; i++)
        {
            // Column and row of the box: i = 47 gives column 7 and row 2, so x = -12 + 9.1 = -2.9
            // and z = -8 + 2.6 = -5.4.
            int gx = i % 20, gz = i / 20;
            // The width is at most 1.2 against a spacing of 1.3, so neighbours don't overlap.
            float s = 0.5f + (float)random.NextDouble() * 0.7f;
            var size = new Vector3(s, 0.4f + (float)random.NextDouble() * 1.4f, s);
            // Half the height as y stands the box on the floor, whose top is at 0.
            var position = new Vector3(-12f + gx * 1.3f, size.Y / 2f, -8f + gz * 1.3f);
            float shade = 0.5f + (float)random.NextDouble() * 0.5f;
            yield return (position, size, new Colour(shade, shade * 0.9f, shade * 0.8f));
        }
        // Floor and four walls follow the boxes, so callers receive 305 pieces and the bare loop
        // makes 305 draws.
        yield return (new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), new Colour(0.5f, 0.4f, 0.3f));
        yield return (new Vector3(0, 1.5f, 15), new Vector3(30, 3, 0.2f), Colour.Grey);
        yield return (new Vector3(0, 1.5f, -15), new Vector3(30, 3, 0.2f), Colour.Grey);
        yield return (new Vector3(15, 1.5f, 0), new Vector3(0.2f, 3, 30), Colour.Grey);
        yield return (new Vector3(-15, 1.5f, 0), new Vector3(0.2f, 3, 30), Colour.Grey);
    }

    /// <summary>
    /// The length of this table also sizes the bare loop's light arrays and its shader's point
    /// count, so a lamp added here reaches both sides.
    /// </summary>
    private static readonly (Vector3 Position, Colour Colour)[] Lamps =
    [
        (new(-8, 2.6f, -4), new(1f, 0.8f, 0.6f)), (new(6, 2.6f, -2), new(0.7f, 0.8f, 1f)),
        (new(-4, 2.6f, 6), new(1f, 0.9f, 0.7f)), (new(8, 2.6f, 8), new(0.9f, 0.6f, 0.6f)),
    ];

    private static void BuildRoom(World world, bool staticBoxes)
    {
        // These fog distances, and the lamp range, far plane and spotlight figures below, are
        // repeated as literals in BareRoom; change both together or the comparison stops being
        // equal.
        world.CreateObject("Lighting").AddComponent<SceneLighting>(l => { l.FogStart = 8f; l.FogEnd = 40f; });
        foreach (var (p, s, c) in Layout())
        {
            var o = world.CreateObject("Box");
            o.Placement.LocalPosition = p;
            o.Placement.LocalScale = s;
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Material = EngineMaterial.Plain(c);
                r.IsStatic = staticBoxes;
            });
        }
        foreach (var (p, c) in Lamps)
        {
            var lamp = world.CreateObject("Lamp");
            lamp.Placement.LocalPosition = p;
            lamp.AddComponent<Light>(l => { l.Colour = c; l.Range = 10f; });
        }
        var eye = world.CreateObject("Camera");
        eye.Placement.LocalPosition = Eye;
        eye.Placement.LookAt(new Vector3(0, 0.5f, 0));
        eye.AddComponent<HollowHouse.Engine.Rendering.Camera>(c => c.FarPlane = 100f);
        // Created under the camera, so it shares the eye's position and direction, as the bare
        // loop's spotlight does.
        world.CreateObject("Flashlight", eye).AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Spot;
            l.Range = 20f;
            l.SpotAngle = 40f;
        });
    }

    /// <summary>What a plain Raylib-cs program would write: one cube mesh, the same shader and lights, one DrawMesh per box.</summary>
    private sealed class BareRoom : IDisposable
    {
        // The lighting defaults of SceneLighting, as our renderer sends them.
        private static readonly Vector3 Ambient = new(0.08f, 0.08f, 0.1f);
        private static readonly Vector3 Fog = new(0.02f, 0.02f, 0.03f);
        // At brightness 1, as our renderer draws it: without the curve that would change nothing.
        private readonly LitShader shader = new(curve: false, points: Lamps.Length);
        private readonly Mesh cube = Raylib.GenMeshCube(1, 1, 1);
        /// <summary>
        /// Transforms are worked out once in the constructor, so Draw pays only for drawing.
        /// </summary>
        private readonly List<(Matrix4x4 Transform, Color Colour)> boxes = new();
        private Raylib_cs.Material material;
        private readonly Vector3[] positions = new Vector3[Lamps.Length];
        private readonly Vector3[] colours = new Vector3[Lamps.Length];
        private readonly float[] ranges = new float[Lamps.Length];

        public BareRoom()
        {
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            foreach (var (p, s, c) in Layout())
            {
                // Right-handed as raylib is: z mirrored, as our renderer does.
                var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z);
                // System.Numerics keeps translation in the last row and raylib expects it in the
                // last column, hence the transpose. Negating z of the centre alone is enough,
                // because the boxes are symmetric and never rotated.
                boxes.Add((Matrix4x4.Transpose(m), MeshBuilder.ToColor(c)));
            }
            for (int i = 0; i < Lamps.Length; i++)
            {
                // Lamps need the same z mirroring as the boxes, or they would light the wrong side
                // of the room.
                positions[i] = new Vector3(Lamps[i].Position.X, Lamps[i].Position.Y, -Lamps[i].Position.Z);
                colours[i] = new Vector3(Lamps[i].Colour.R, Lamps[i].Colour.G, Lamps[i].Colour.B);
                ranges[i] = 10f;
            }
        }

        public void Draw()
        {
            // The eye is mirrored too; the target lies at z = 0, where mirroring changes nothing.
            var eye = new Vector3(Eye.X, Eye.Y, -Eye.Z);
            var target = new Vector3(0, 0.5f, 0);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(5, 5, 8, 255));
            // Must come before BeginMode3D, which builds its projection from these planes.
            Rlgl.SetClipPlanes(0.05, 100);
            Raylib.BeginMode3D(new Camera3D { Position = eye, Target = target, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
            shader.SetScene(Ambient, Fog, 8f, 40f, eye);
            shader.SetPointLights(positions, colours, ranges);
            shader.SetSpot(true, eye, Vector3.Normalize(target - eye), Vector3.One, 20f, 40f);
            shader.SetSurface(Vector3.Zero, false, Vector3.One, 1f);
            for (int i = 0; i < boxes.Count; i++)
            {
                // Maps is a native pointer, so this writes into memory the material shares; raylib
                // reads the colour at the draw call, so it must be set before each one.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = boxes[i].Colour;
                Raylib.DrawMesh(cube, material, boxes[i].Transform);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadMesh(cube);
            // UnloadMaterial also unloads a shader that isn't raylib's default. Putting the
            // default back first leaves our shader to be released once, by its own Dispose.
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(material);
            shader.Dispose();
        }
    }
}

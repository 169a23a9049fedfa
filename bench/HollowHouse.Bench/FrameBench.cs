/*
 * Compares the engine's cost of stepping components with a plain loop over an array of interface
 * references, as a ratio. The comparison runs twice: once with a single component type, then with
 * eight types mixed. Each comparison builds its world first, times it through the harness, then
 * times a hand-written array of the same length. Both sides are divided by the same number of
 * steps, so their nanosecond figures can be set against each other directly.
 */
using System.Runtime.CompilerServices;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Bench;

/// <summary>One frame of 10,000 components whose steps do nothing, beside a hand-written loop of interface calls.</summary>
/// <remarks>
/// Both empty steps are kept out of line: otherwise the JIT inlines the hand-written one away and the loop
/// measures no calls at all.
/// </remarks>
internal static class FrameBench
{
    /// <summary>
    /// With Frames this gives 10,000 × 100 = 1,000,000 steps a round, the divisor handed to the
    /// harness. Both timed loops must run exactly that many steps or the figures stop being
    /// comparable.
    /// </summary>
    private const int Components = 10_000;
    private const int Frames = 100;

    private sealed class Idle : Component
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected override void Step() { }
    }

    /// <summary>
    /// Gives the hand-written side its call through an interface, so that the loop pays for a
    /// dispatch on each element as the report's label says.
    /// </summary>
    private interface IStep
    {
        void Step();
    }

    private sealed class HandIdle : IStep
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Step() { }
    }

    // Eight kinds, as a scene has many: the calls no longer all go to one method, so the branch predictor and the
    // caches see what they see in the game.
    private sealed class Kind0 : Component { [MethodImpl(MethodImplOptions.NoInlining)] protected override void Step() { } }
    private sealed class Kind1 : Component { [MethodImpl(MethodImplOptions.NoInlining)] protected override void Step() { } }
    private sealed class Kind2 : Component { [MethodImpl(MethodImplOptions.NoInlining)] protected override void Step() { } }
    private sealed class Kind3 : Component { [MethodImpl(MethodImplOptions.NoInlining)] protected override void Step() { } }
    private sealed class Kind4 : Component { [MethodImpl(MethodImplOptions.NoInlining)] protected override void Step() { } }
    private sealed class Kind5 : Component { [MethodImpl(MethodImplOptions.NoInlining)] protected override void Step() { } }
    private sealed class Kind6 : Component { [MethodImpl(MethodImplOptions.NoInlining)] protected override void Step() { } }
    private sealed class Kind7 : Component { [MethodImpl(MethodImplOptions.NoInlining)] protected override void Step() { } }

    /// <summary>
    /// The hand-written twins of Kind0 to Kind7. They are separate types for the same reason, so a
    /// change in the number of kinds has to be made on both sides, in the draw of kinds and in both
    /// switches.
    /// </summary>
    private sealed class Hand0 : IStep { [MethodImpl(MethodImplOptions.NoInlining)] public void Step() { } }
    private sealed class Hand1 : IStep { [MethodImpl(MethodImplOptions.NoInlining)] public void Step() { } }
    private sealed class Hand2 : IStep { [MethodImpl(MethodImplOptions.NoInlining)] public void Step() { } }
    private sealed class Hand3 : IStep { [MethodImpl(MethodImplOptions.NoInlining)] public void Step() { } }
    private sealed class Hand4 : IStep { [MethodImpl(MethodImplOptions.NoInlining)] public void Step() { } }
    private sealed class Hand5 : IStep { [MethodImpl(MethodImplOptions.NoInlining)] public void Step() { } }
    private sealed class Hand6 : IStep { [MethodImpl(MethodImplOptions.NoInlining)] public void Step() { } }
    private sealed class Hand7 : IStep { [MethodImpl(MethodImplOptions.NoInlining)] public void Step() { } }

    public static void Run()
    {
        RunOneKind();
        RunEightKinds();
    }

    private static void RunEightKinds()
    {
        // Mixed in a seeded order, as objects made one after another carry different components.
        var rnd = new Random(3);
        // Drawn once and used for both the world and the hand-written array, so element i has the
        // same kind on both sides and the two loops meet the same sequence of types.
        var kinds = new int[Components];
        for (int i = 0; i < Components; i++) kinds[i] = rnd.Next(8);
        var world = Harness.World(w =>
        {
            for (int i = 0; i < Components; i++)
            {
                var o = w.CreateObject("C" + i);
                switch (kinds[i])
                {
                    case 0: o.AddComponent<Kind0>(); break;
                    case 1: o.AddComponent<Kind1>(); break;
                    case 2: o.AddComponent<Kind2>(); break;
                    case 3: o.AddComponent<Kind3>(); break;
                    case 4: o.AddComponent<Kind4>(); break;
                    case 5: o.AddComponent<Kind5>(); break;
                    case 6: o.AddComponent<Kind6>(); break;
                    // Next(8) yields 0 to 7, so the default arm receives only 7.
                    default: o.AddComponent<Kind7>(); break;
                }
            }
        });
        // The whole of RunFrame is timed, the engine's work around the steps included, and spread
        // over the components. A frame of 50,000 ns would show as 5 ns per step.
        double engine = Harness.NanosPerOp(Components * Frames, () =>
        {
            for (int f = 0; f < Frames; f++) world.Loop.RunFrame(1f / 60f);
        });
        var hand = new IStep[Components];
        for (int i = 0; i < Components; i++)
            hand[i] = kinds[i] switch
            {
                0 => new Hand0(), 1 => new Hand1(), 2 => new Hand2(), 3 => new Hand3(),
                4 => new Hand4(), 5 => new Hand5(), 6 => new Hand6(), _ => new Hand7(),
            };
        // The array is filled before the timing starts, so only the calls and the loop around them
        // are measured.
        double loop = Harness.NanosPerOp(Components * Frames, () =>
        {
            for (int f = 0; f < Frames; f++)
                for (int i = 0; i < hand.Length; i++) hand[i].Step();
        });
        Harness.Report("engine frame, per step (10,000 of 8 kinds, mixed)", engine, "ns");
        Harness.Report("hand-written loop, 8 kinds mixed, per call", loop, "ns");
        // An engine figure of 6 ns against 2 ns by hand gives 3.00, just within the goal. The goal
        // is only printed beside the value; nothing fails when it is missed.
        Harness.Report("ratio engine / hand-written, 8 kinds", engine / loop, "x", "<= 3");
    }

    /// <summary>
    /// The case with one type throughout: each call on a side lands in the same method, which makes
    /// it the easier case for branch prediction than the mixed one.
    /// </summary>
    private static void RunOneKind()
    {
        var world = Harness.World(w =>
        {
            for (int i = 0; i < Components; i++) w.CreateObject("C" + i).AddComponent<Idle>();
        });
        double engine = Harness.NanosPerOp(Components * Frames, () =>
        {
            for (int f = 0; f < Frames; f++) world.Loop.RunFrame(1f / 60f);
        });

        // Built after the engine has been timed, so creating these objects does not fall inside
        // either measurement.
        var hand = new IStep[Components];
        for (int i = 0; i < Components; i++) hand[i] = new HandIdle();
        double loop = Harness.NanosPerOp(Components * Frames, () =>
        {
            for (int f = 0; f < Frames; f++)
                for (int i = 0; i < hand.Length; i++) hand[i].Step();
        });

        Harness.Report("engine frame, per component step (10,000 components)", engine, "ns");
        Harness.Report("hand-written loop, per interface call", loop, "ns");
        Harness.Report("ratio engine / hand-written", engine / loop, "x", "<= 3");
    }
}

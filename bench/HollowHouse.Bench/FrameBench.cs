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
    private const int Components = 10_000;
    private const int Frames = 100;

    private sealed class Idle : Component
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected override void Step() { }
    }

    private interface IStep
    {
        void Step();
    }

    private sealed class HandIdle : IStep
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Step() { }
    }

    public static void Run()
    {
        var world = Harness.World(w =>
        {
            for (int i = 0; i < Components; i++) w.CreateObject("C" + i).AddComponent<Idle>();
        });
        double engine = Harness.NanosPerOp(Components * Frames, () =>
        {
            for (int f = 0; f < Frames; f++) world.Loop.RunFrame(1f / 60f);
        });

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

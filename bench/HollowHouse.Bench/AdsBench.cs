/*
 * Runs a headless world holding the ad services alone and reports the mean bytes its frames
 * allocate in two states. Run builds the world, loads its single scene and makes the developer
 * overlay visible, then calls Measure twice on that same world, so the second figure is taken in
 * the state the first left, with a rewarded video added.
 */
using HollowHouse.Engine;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services;

namespace HollowHouse.Bench;

/// <summary>Bytes allocated per frame while the ad services run: networks loading, a dialog, an ad on screen, the developer overlay.</summary>
internal static class AdsBench
{
    public static void Run()
    {
        SharedInstances.ResetAll();
        var log = new GameLog();
        var world = new World(new SceneList().Add("Menu", w => AdsSetup.AddAdManager(w, AdsRelease.Android)), StoredPreferences.InMemory(log), log);
        world.Loop.LoadSceneNow(0);
        var services = world.System<PhoneServices>();
        foreach (var o in world.Overlays) if (o is AdsDeveloperOverlay d) d.Visible = true;

        Measure(world, "with the consent dialog open and the developer overlay");
        services.AdScreen.ShowRewardedVideo("Bench", null);
        // A million seconds far outlasts the 3300 frames Measure runs, which are 55 seconds of
        // game time.
        services.Settings.RewardedVideoSeconds = 1e6f;
        Measure(world, "with a rewarded video on screen (game held still)");
    }

    private static void Measure(World world, string what)
    {
        // These 300 frames go uncounted, so one-off allocations stay out of the mean.
        for (int i = 0; i < 300; i++) world.Loop.RunFrame(1f / 60f);
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) world.Loop.RunFrame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Harness.Report("bytes per frame " + what, bytes / (double)frames, "B", "0");
    }
}

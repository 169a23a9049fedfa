namespace HollowHouse.Desktop;

/// <summary>The host's caches of what a scene loaded (sounds, pictures), let go of once two scenes have passed unused.</summary>
internal static class SceneCache
{
    /// <summary>
    /// Unloads and removes every entry last used before the scene that just ended (<paramref name="scene"/> is the new
    /// one's count); <paramref name="scratch"/> holds the keys meanwhile, so nothing is allocated.
    /// </summary>
    public static void Sweep<TKey, TEntry>(Dictionary<TKey, TEntry> cache, List<TKey> scratch, int scene,
        Func<TEntry, int> lastUsed, Action<TEntry> unload) where TKey : notnull
    {
        scratch.Clear();
        foreach (var (key, entry) in cache)
            if (lastUsed(entry) < scene - 1) scratch.Add(key);
        foreach (var key in scratch)
        {
            unload(cache[key]);
            cache.Remove(key);
        }
        scratch.Clear();
    }
}

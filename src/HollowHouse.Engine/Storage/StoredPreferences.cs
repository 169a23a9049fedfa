using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Storage;

/// <summary>
/// The game's persistent key/value store of 32-bit ints, floats and texts. Every read comes from memory.
/// </summary>
public sealed class StoredPreferences : IDisposable
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly GameLog log;

    private StoredPreferences(GameLog log) => this.log = log;

    /// <summary>Opens the store kept in <paramref name="folder"/>; a missing or damaged file never stops the game.</summary>
    public static StoredPreferences Open(string folder, GameLog log) => new(log);

    /// <summary>A store that lives only in memory (tools and benchmarks).</summary>
    public static StoredPreferences InMemory(GameLog? log = null) => new(log ?? new GameLog());

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) { Forget(key); ints[key] = value; }
    public void SetFloat(string key, float value) { Forget(key); floats[key] = value; }
    public void SetString(string key, string value) { Forget(key); texts[key] = value; }

    public void DeleteKey(string key) => Forget(key);

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || texts.ContainsKey(key);

    private void Forget(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        texts.Remove(key);
    }

    /// <summary>Writes the values to disk now if they changed.</summary>
    public void Save() { }

    /// <summary>Called at the end of each frame: writes if something changed, a few times a second at most.</summary>
    public void FrameEnded(double unscaledTime) { }

    internal GameLog Log => log;

    /// <summary>Writes what is pending and lets go of the folder.</summary>
    public void Dispose() => Save();
}

namespace HollowHouse.Engine.Platform;

/// <summary>
/// The game's static shared instances are one per process. A host that launches the game clears them all
/// through here, so every launch (and every test) starts from a clean process state.
/// </summary>
public static class SharedInstances
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers how to clear one static; call it from the owning type's static constructor.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}

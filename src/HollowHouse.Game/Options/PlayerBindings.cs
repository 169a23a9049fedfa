using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Loop;
using HollowHouse.Game.Controls.Support;

namespace HollowHouse.Game.Options;

/// <summary>
/// The binding table the host reads its devices through, reachable from the options screen and the help: the host
/// hands it over with <see cref="Use"/>; without a host's table (headless) it is the game's defaults.
/// </summary>
public sealed class PlayerBindings : IWorldSystem
{
    private Action<InputBindings>? save;

    public InputBindings Table { get; private set; } = GameBindings.Default();

    /// <summary>Goes up with every change the player makes.</summary>
    public int Version { get; private set; }

    public static PlayerBindings Of(World world) => world.System<PlayerBindings>();

    /// <summary>The host's live table, and how to keep it (bindings.txt).</summary>
    public void Use(InputBindings table, Action<InputBindings>? keep)
    {
        Table = table;
        save = keep;
        Version++;
    }

    public RebindOutcome Assign(BindingSlot slot, InputSource input, bool swap, out string? conflictWith)
    {
        var outcome = Rebinding.Assign(Table, slot, input, swap, out conflictWith);
        if (outcome == RebindOutcome.Done) Version++;
        return outcome;
    }

    public void ResetToDefaults()
    {
        Rebinding.ResetToDefaults(Table, GameBindings.Default());
        Version++;
    }

    /// <summary>Writes the table now (the options screen closing), so a crash later loses nothing.</summary>
    public void Keep() => save?.Invoke(Table);

    /// <summary>The binding that a device input that went down in this frame belongs to, by name.</summary>
    public bool WentDown(World world, string name)
    {
        var b = Table.Find(name);
        if (b == null) return false;
        var pressed = world.Input.HostPressedSources;
        for (int i = 0; i < pressed.Count; i++)
            for (int j = 0; j < b.Sources.Count; j++)
                if (b.Sources[j].SameInput(pressed[i])) return true;
        return false;
    }
}

using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Input;

/// <summary>The player's bindings kept as text in the data folder, read over the game's defaults.</summary>
public sealed class BindingsFile
{
    public const string FileName = "bindings.txt";

    private readonly Func<InputBindings> defaults;
    private readonly GameLog log;

    public BindingsFile(string folder, Func<InputBindings> defaults, GameLog log)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        this.defaults = defaults;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>The defaults with the saved lines applied; the defaults alone when the file is missing or unreadable.</summary>
    public InputBindings Load()
    {
        var bindings = defaults();
        try
        {
            if (File.Exists(Path)) bindings.Apply(File.ReadAllText(Path), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Bindings '{Path}' cannot be read ({e.Message}); the default keys are used.");
        }
        return bindings;
    }

    public void Save(InputBindings bindings)
    {
        try
        {
            // Written only once the player has a table of their own to keep.
            string text = bindings.ToText();
            if (File.Exists(Path) || text != defaults().ToText()) File.WriteAllText(Path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Bindings '{Path}' cannot be written: {e.Message}");
        }
    }
}

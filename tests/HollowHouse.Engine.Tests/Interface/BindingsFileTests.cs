/*
 * Checks that BindingsFile keeps the player's changed keys on disk and lays them over the defaults
 * at the next load. Each test loads, rebinds on the table it got and saves through the same
 * BindingsFile, in a temporary folder of its own. Trouble on the disk has to show as an error line
 * in the GameLog, not as an exception.
 */
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Tests.Storage;

namespace HollowHouse.Engine.Tests.Interface;

public class BindingsFileTests
{
    /// <summary>
    /// Handed to BindingsFile as a factory. Each call builds a new table, so a Rebind on a loaded
    /// one cannot alter what the tests compare with.
    /// </summary>
    private static InputBindings Defaults() => new InputBindings()
        .Button("Jump", InputSource.Key(InputKey.Space))
        .Axis("Horizontal", InputSource.Key(InputKey.D), InputSource.Key(InputKey.A, -1f));

    [Fact]
    public void The_file_is_written_only_once_the_player_has_changed_something_and_read_back_over_the_defaults()
    {
        using var folder = new TempFolder();
        var log = new GameLog();
        var file = new BindingsFile(folder.Path, Defaults, log);

        var bindings = file.Load();
        file.Save(bindings);
        Assert.False(File.Exists(file.Path));

        bindings.Rebind("Jump", InputSource.Key(InputKey.J));
        file.Save(bindings);
        Assert.True(File.Exists(file.Path));

        // A new BindingsFile knows only what is on disk, so J must have come from the file.
        var loaded = new BindingsFile(folder.Path, Defaults, log).Load();
        Assert.Equal([InputSource.Key(InputKey.J)], loaded.Find("Jump")!.Sources);
        Assert.Equal(Defaults().Find("Horizontal")!.Sources, loaded.Find("Horizontal")!.Sources);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_leaves_the_defaults_is_kept_aside_and_the_file_is_written()
    {
        using var folder = new TempFolder();
        var log = new GameLog();
        var file = new BindingsFile(folder.Path, Defaults, log);
        Directory.CreateDirectory(file.Path); // a folder where the file should be

        var bindings = file.Load();
        Assert.Equal(Defaults().ToText(), bindings.ToText());
        Assert.Contains("not a regular file", Assert.Single(log.Errors()));
        // Moving the folder aside frees the path; without that the Save below could not put a file
        // there.
        Assert.True(Directory.Exists(file.Path + ".corrupt"));

        bindings.Rebind("Jump", InputSource.Key(InputKey.J));
        file.Save(bindings);
        // Still the one line from Load: the save adds none.
        Assert.Single(log.Errors());
        Assert.Equal([InputSource.Key(InputKey.J)], new BindingsFile(folder.Path, Defaults, log).Load().Find("Jump")!.Sources);
    }

    [Fact]
    public void A_failed_write_is_one_error_line()
    {
        using var folder = new TempFolder();
        var log = new GameLog();
        var file = new BindingsFile(folder.Path, Defaults, log);
        var bindings = file.Load();
        bindings.Rebind("Jump", InputSource.Key(InputKey.J));
        // Taking this name makes the save fail part-way, without any change to folder permissions.
        Directory.CreateDirectory($"{file.Path}.{Environment.ProcessId}.tmp"); // the temporary name is taken
        file.Save(bindings);
        Assert.Contains("cannot be written", Assert.Single(log.Errors()));
    }
}

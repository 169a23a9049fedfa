using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Tests.Storage;

namespace HollowHouse.Engine.Tests.Interface;

public class BindingsFileTests
{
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

        var loaded = new BindingsFile(folder.Path, Defaults, log).Load();
        Assert.Equal([InputSource.Key(InputKey.J)], loaded.Find("Jump")!.Sources);
        Assert.Equal(Defaults().Find("Horizontal")!.Sources, loaded.Find("Horizontal")!.Sources);
    }

    [Fact]
    public void A_place_that_cannot_hold_the_file_leaves_the_defaults_and_a_failed_write_is_one_error_line()
    {
        using var folder = new TempFolder();
        var log = new GameLog();
        var file = new BindingsFile(folder.Path, Defaults, log);
        Directory.CreateDirectory(file.Path); // a folder where the file should be

        var bindings = file.Load();
        Assert.Equal(Defaults().ToText(), bindings.ToText());
        Assert.Empty(log.Errors());

        bindings.Rebind("Jump", InputSource.Key(InputKey.J));
        file.Save(bindings);
        var error = Assert.Single(log.Errors());
        Assert.Contains("cannot be written", error);
    }
}

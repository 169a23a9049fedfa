/*
 * Checks the store as its callers use it: setting, reading, deleting and the dirty flag, mostly
 * without looking at the files. The constructor opens one store on an empty folder, and the tests
 * share it through the fields only within their own run, as xUnit makes a new instance for each
 * case. IsDirty is the way to see whether a call counted as a change, so those tests save first to
 * clear it. The last two tests need no folder: one uses a store in memory, the other works out the
 * default path.
 */
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>What every component sees: typed values in memory, exact keys, defaults for everything else.</summary>
public sealed class StoredPreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameLog log;
    private readonly StoredPreferences prefs;

    public StoredPreferencesTests() => prefs = folder.Open(out log);

    public void Dispose()
    {
        // The store goes first, because closing it can still write into the folder.
        prefs.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void A_fresh_installation_answers_the_callers_default_for_every_type(int defaultValue)
    {
        // Each type gets a default made from the same number: -7 asks for -7, -3.5 and "d-7".
        Assert.Equal(defaultValue, prefs.GetInt("Level", defaultValue));
        Assert.Equal(defaultValue * 0.5f, prefs.GetFloat("Vol", defaultValue * 0.5f));
        Assert.Equal("d" + defaultValue, prefs.GetString("Next", "d" + defaultValue));
        // Without a default the answers are 0, 0 and the empty text.
        Assert.Equal(0, prefs.GetInt("Level"));
        Assert.Equal(0f, prefs.GetFloat("Vol"));
        Assert.Equal("", prefs.GetString("Next"));
        Assert.False(prefs.HasKey("Level"));
        Assert.Empty(log.Errors());
        // Reading and asking for keys must not create a preferences file.
        Assert.DoesNotContain(folder.Names(), n => n.StartsWith("prefs", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_read_back_as_set_and_the_last_set_wins()
    {
        prefs.SetInt("Level", 3);
        prefs.SetFloat("Vol", 0.25f);
        prefs.SetString("Comp", "true");
        prefs.SetInt("Level", 4);

        Assert.Equal(4, prefs.GetInt("Level"));
        Assert.Equal(0.25f, prefs.GetFloat("Vol", 1f));
        Assert.Equal("true", prefs.GetString("Comp"));
        Assert.True(prefs.HasKey("Comp"));
    }

    [Theory]
    [InlineData("level1", "Level1")]
    [InlineData("Comp", "comp")]
    [InlineData("Comp", "Comp ")]
    [InlineData("SOUNDs", "SOUNDS")]
    [InlineData("e\u0301", "\u00e9")] // same letter on screen, other characters
    public void Keys_are_compared_exactly(string stored, string asked)
    {
        prefs.SetInt(stored, 5);
        prefs.SetString(stored + "/text", "true");

        // The default of -1 cannot be confused with the stored 5, so it proves that the key was
        // not found.
        Assert.Equal(-1, prefs.GetInt(asked, -1));
        Assert.Equal("", prefs.GetString(asked + "/text"));
        Assert.False(prefs.HasKey(asked));
        Assert.Equal(5, prefs.GetInt(stored, -1));
    }

    [Fact]
    public void A_key_holding_another_type_reads_as_the_default()
    {
        prefs.SetInt("Level", 3);
        // Nothing is converted, not even an int to a float: the caller gets its own default.
        Assert.Equal(1.5f, prefs.GetFloat("Level", 1.5f));
        Assert.Equal("x", prefs.GetString("Level", "x"));

        // A key holds one value of one type, so this replaces the int instead of standing beside
        // it.
        prefs.SetString("Level", "3");
        Assert.Equal(9, prefs.GetInt("Level", 9));
        Assert.Equal("3", prefs.GetString("Level"));

        prefs.SetFloat("Level", 3f);
        Assert.Equal(9, prefs.GetInt("Level", 9));
        Assert.Equal("", prefs.GetString("Level"));
        Assert.Equal(3f, prefs.GetFloat("Level"));
    }

    [Fact]
    public void A_deleted_key_reads_as_the_default_for_every_type()
    {
        prefs.SetInt("ComingFromGP", 1);
        prefs.SetInt("Other", 2);
        prefs.DeleteKey("ComingFromGP");
        // Deleting a key that was never set does nothing and does not throw.
        prefs.DeleteKey("NeverSet");

        Assert.False(prefs.HasKey("ComingFromGP"));
        Assert.Equal(0, prefs.GetInt("ComingFromGP"));
        Assert.Equal(2, prefs.GetInt("Other"));
    }

    [Fact]
    public void Storing_what_is_already_stored_changes_nothing()
    {
        prefs.SetInt("Level", 3);
        // Negative zero and NaN are the hard cases for noticing an unchanged value: NaN is not
        // equal to itself under ==, and -0 is equal to 0. Comparing with == would make NaN a
        // change each time and miss the step from -0 to 0 below.
        prefs.SetFloat("Vol", -0f);
        prefs.SetFloat("Nan", float.NaN);
        prefs.SetString("Comp", "false");
        prefs.Save();
        Assert.False(prefs.IsDirty);

        prefs.SetInt("Level", 3);
        prefs.SetFloat("Vol", -0f);
        prefs.SetFloat("Nan", float.NaN);
        prefs.SetString("Comp", "false");
        // Removing a key that is not there leaves the store clean as well.
        prefs.DeleteKey("Absent");
        Assert.False(prefs.IsDirty);

        prefs.SetFloat("Vol", 0f); // a different value, though equal as a number
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void Storing_the_same_value_under_another_type_is_a_change()
    {
        prefs.SetInt("Level", 3);
        prefs.Save();
        // The number is equal, but the type is part of what is stored, so the file has to be
        // written again.
        prefs.SetFloat("Level", 3f);
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void A_missing_key_or_text_is_refused_with_one_line_each()
    {
        // None of the three calls throws; each is dropped and logged, and the store is left as it
        // was.
        prefs.SetInt(null!, 1);
        prefs.SetString("Comp", null!);
        prefs.DeleteKey(null!);

        Assert.Equal(3, log.Errors().Count);
        Assert.Equal(7, prefs.GetInt(null!, 7));
        // The refused null was not stored as an empty text: with the store still clean below, this
        // is the default.
        Assert.Equal("", prefs.GetString("Comp"));
        Assert.False(prefs.HasKey(null!));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void A_store_in_memory_works_the_same_and_touches_no_disk()
    {
        using var memory = StoredPreferences.InMemory();
        memory.SetString("Next", "true");
        // Both calls would normally lead to a write and have to be harmless when there is no file.
        memory.FrameEnded(1);
        memory.Save();
        Assert.Equal("true", memory.GetString("Next"));
        Assert.Null(memory.File);
    }

    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/hollow-house")]
    [InlineData(null, "/home/p", "/home/p/.local/share/hollow-house")]
    [InlineData("", "/home/p", "/home/p/.local/share/hollow-house")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/hollow-house")]
    [InlineData("./xdg", "/home/p", "/home/p/.local/share/hollow-house")]
    public void The_default_folder_follows_xdg_only_when_absolute(string? xdg, string home, string expected)
    {
        // The values are passed in, so the test needs no change to the environment. The first case
        // has an absolute path and uses it; a missing, empty or relative one falls back to the
        // home folder.
        Assert.Equal(expected, StoredPreferences.DefaultFolder(xdg, home, "hollow-house"));
    }
}

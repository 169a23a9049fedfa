/*
 * Tests what the preference store accepts and what it gives back, often in two rounds: one store
 * sets values and writes them when disposed, then a second store on the same folder shows what was
 * really kept. The log carries the verdict, since a refusal adds an error line and an empty log
 * means that nothing was complained of. Other cases place or alter the file directly, or make the
 * write itself fail through BeforeStep.
 */
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>
/// The store keeps only what it can read back: a value that would make the file too large to load, or a text that
/// UTF-8 cannot carry, is refused at the set with one error line and the old value stays; what it takes comes back
/// exactly after a restart.
/// </summary>
public sealed class PreferencesLimitsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Built here, not passed as data: the runner turns lone surrogates in case data into U+FFFD.
    private static string RefusedText(string what) => what switch
    {
        "70 MB of text" => new string('a', 70_000_000),
        "12 M units escaped past 64 MB" => new string('\u0001', 12_000_000),
        "a lone high surrogate" => "house \uD83C",
        "a lone low surrogate" => "\uDFDA house",
        "the halves the wrong way round" => "\uDFDA\uD83C",
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [InlineData("70 MB of text")]
    [InlineData("12 M units escaped past 64 MB")]
    [InlineData("a lone high surrogate")]
    [InlineData("a lone low surrogate")]
    [InlineData("the halves the wrong way round")]
    public void A_text_the_file_cannot_carry_is_refused_at_the_set_and_the_old_value_stays(string what)
    {
        // Both size cases pass 64 MB (67,108,864 bytes) in different ways: 70,000,000 plain
        // letters do so as they are, while 12,000,000 control characters take six bytes each once
        // escaped, which makes 72,000,000.
        string text = RefusedText(what);
        using (var prefs = folder.Open(out var log))
        {
            prefs.SetString("Note", "old");
            prefs.Save();
            prefs.SetString("Note", text);
            Assert.True(log.Errors().Count == 1, what);
            Assert.Equal("old", prefs.GetString("Note"));
            // A good change after the refusal must still reach the file, so one refused value does
            // not block later saves.
            prefs.SetInt("Level", 2);
        }
        using var again = folder.Open(out var againLog);
        Assert.Equal("old", again.GetString("Note"));
        Assert.Equal(2, again.GetInt("Level"));
        Assert.Empty(againLog.Recent);
    }

    [Fact]
    public void Many_large_texts_are_taken_until_the_file_would_be_too_large_and_the_file_then_loads()
    {
        string block = new string('x', 10_000_000);
        int taken = 0;
        using (var prefs = folder.Open(out var log))
        {
            for (int i = 0; i < 10; i++)
            {
                prefs.SetString("Block" + i, block);
                if (prefs.HasKey("Block" + i)) taken++;
            }
            // Ten blocks make 100 MB, so some must be refused; the range leaves the exact number
            // open.
            Assert.InRange(taken, 1, 9);
            Assert.Equal(10 - taken, log.Errors().Count);
            // Replacing a big value with a small one frees its room.
            prefs.SetString("Block0", "small");
            // The blocks are equal in size, so those taken are the first ones and this index is
            // the first refused. If 6 were taken, Block0 to Block5 are in and Block6 now fits in
            // the room Block0 gave up.
            prefs.SetString("Block" + taken, block);
            Assert.True(prefs.HasKey("Block" + taken));
        }
        using var again = folder.Open(out var againLog);
        Assert.Empty(againLog.Recent);
        Assert.Equal("small", again.GetString("Block0"));
        Assert.Equal(block, again.GetString("Block" + taken));
    }

    [Fact]
    public void A_large_file_from_before_the_bound_still_takes_small_changes()
    {
        // 15 MB of plain text loads fine, though its worst-case escaped size is past the limit.
        var values = new PreferenceValues();
        values.Texts["Big"] = new string('z', 15_000_000);
        // Encoded straight to disk, so the text does not pass the check in SetString. At six bytes
        // a character its worst case would be 90 MB.
        File.WriteAllBytes(folder.Main, PreferencesFormat.Encode(values));
        using (var prefs = folder.Open(out var log))
        {
            // A small change must not be refused because of the size of a value that is already
            // there.
            prefs.SetInt("Level", 4);
            prefs.SetString("Big", "smaller now");
            Assert.Empty(log.Recent);
        }
        using var again = folder.Open(out _);
        Assert.Equal(4, again.GetInt("Level"));
        Assert.Equal("smaller now", again.GetString("Big"));
    }

    [Fact]
    public void A_key_with_a_lone_surrogate_is_refused()
    {
        using var prefs = folder.Open(out var log);
        prefs.SetInt("Level\uD800", 3);
        Assert.Single(log.Errors());
        Assert.False(prefs.HasKey("Level\uD800"));
    }

    /// <summary>
    /// The cases below pick entries by index, 0 to 8, so a new text here needs its own InlineData
    /// line.
    /// </summary>
    private static readonly string[] Accepted =
    [
        "", "\0", "a\u0000b", "домик 🏚", "\uD83C\uDFDA", new string('q', 1_000_000), "\uFEFFwith a mark", "\u2028\u2029", "\"\\/\b\f\n\r\t",
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void What_the_store_takes_comes_back_exactly(int which)
    {
        string text = Accepted[which];
        using (var prefs = folder.Open(out var log))
        {
            // The text serves as key and value at once, so both are put through the encoding.
            prefs.SetString(text, text);
            Assert.Empty(log.Recent);
        }
        using var again = folder.Open(out var againLog);
        // The default "missing" tells a lost key from a text that came back empty.
        Assert.Equal(text, again.GetString(text, "missing"));
        Assert.Empty(againLog.Recent);
    }

    [Theory]
    [InlineData(0x7FC00001)]
    [InlineData(unchecked((int)0xFFC00000))]
    [InlineData(0x7F800001)]
    public void A_NaN_of_any_bits_is_kept_as_the_NaN_that_loads_back(int bits)
    {
        using (var prefs = folder.Open(out _))
        {
            prefs.SetFloat("Vol", BitConverter.Int32BitsToSingle(bits));
            // IsNaN would accept any NaN, so the bits are compared: the set itself swaps the given
            // pattern for that of float.NaN, before any restart.
            Assert.Equal(BitConverter.SingleToInt32Bits(float.NaN), BitConverter.SingleToInt32Bits(prefs.GetFloat("Vol")));
        }
        using var again = folder.Open(out var log);
        Assert.Empty(log.Recent);
        Assert.True(float.IsNaN(again.GetFloat("Vol")));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_loads()
    {
        using (var prefs = folder.Open(out _))
        {
            // Two writes with different values, so that a 6 read back can only come from the last
            // one, the file that is given the mark.
            prefs.SetInt("Level", 5);
            prefs.Save();
            prefs.SetInt("Level", 6);
        }
        byte[] main = File.ReadAllBytes(folder.Main);
        File.WriteAllBytes(folder.Main, [0xEF, 0xBB, 0xBF, .. main]);

        using var again = folder.Open(out var log);
        Assert.Empty(log.Recent);
        Assert.Equal(6, again.GetInt("Level"));
    }

    [Fact]
    public void A_save_that_fails_at_quit_is_tried_once_and_said_once()
    {
        var host = new HeadlessHost(new HollowHouse.Engine.Scenes.SceneList().Add("Empty", _ => { }), new HeadlessOptions { DataFolder = folder.Path });
        // Throws from inside the save, so the write fails while the host is closing.
        host.Preferences.File!.BeforeStep = _ => throw new IOException("the disk is full");
        host.Preferences.SetInt("Level", 9);
        // Dispose must return normally although the save fails; the failure shows only in the log.
        host.Dispose();
        Assert.Single(host.Log.Errors());
        Assert.Equal(0, host.Preferences.File.WriteCount);
    }
}

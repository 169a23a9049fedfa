using HollowHouse.Engine.Tests.Storage;

namespace HollowHouse.Engine.Tests.Fuzz;

/// <summary>
/// The preferences loader fed damaged files: it never throws and never hangs; a file it takes holds what a good file
/// holds (its checksum matched); every other file is one error line, kept aside, with the backup loaded.
/// </summary>
public sealed class PreferencesFuzzTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Damaged_preference_files_load_the_backup_with_one_error_line_each()
    {
        byte[] backup, main;
        using (var prefs = folder.Open(out _))
        {
            prefs.SetInt("Level", 2);
            prefs.Save();
            prefs.SetInt("Level", 3);
            prefs.SetFloat("SFXVol", 0.5f);
            prefs.SetString("Next", "true");
            prefs.SetString("Ünïcödé", "домик 🏚 \"quoted\"");
        }
        main = File.ReadAllBytes(folder.Main);
        backup = File.ReadAllBytes(folder.Backup);
        var inputs = new DamagedInputs(main, "{", "}", "[", "]", "\"", ":", ",", "null", "\"int\": ", "\"float\": ", "\"text\": ",
            "NaN", "1e400", "-0", "\"\\u", "\\uD800", "\"values\": {}", "\"version\": 2", "\"checksum\": \"\"", "true");

        int seed = DamagedInputs.Seed, loaded = 0;
        for (int i = 0; i < DamagedInputs.Cases; i++)
        {
            byte[] damaged = inputs.Case(seed, i);
            File.WriteAllBytes(folder.Main, damaged);
            File.WriteAllBytes(folder.Backup, backup);
            string which = $"seed {seed}, case {i}";

            using var prefs = folder.Open(out var log);
            if (log.Recent.Count == 0)
            {
                // Taken as it is: only a file that still means exactly the same values can pass the checksum.
                Assert.True(prefs.GetInt("Level") == 3 && prefs.GetString("Next") == "true", which);
                loaded++;
                continue;
            }
            Assert.True(log.Errors().Count == 1 && log.Recent.Count == 1, $"{which}: {string.Join(" | ", log.RecentTexts())}");
            Assert.True(prefs.GetInt("Level") == 2, $"{which}: the backup was not loaded");
            Assert.True(File.Exists(folder.Corrupt), $"{which}: the damaged file was not kept aside");
            File.Delete(folder.Corrupt);
        }
        Assert.True(loaded < DamagedInputs.Cases / 2, $"{loaded} of {DamagedInputs.Cases} damaged files loaded: the damage is too mild to test anything");
    }
}

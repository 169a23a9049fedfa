using System.Reflection;
using System.Text.RegularExpressions;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Level;
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Options;

namespace HollowHouse.Game.Tests.Level;

/// <summary>
/// The one table of stored keys: every key with the name, type and absent value the scenes hand each other, the
/// unlock rules read through it, and no key written by hand anywhere else in the sources.
/// </summary>
public partial class StoredKeysTests
{
    // Name, kind and what it reads as while absent, for every key of the game and of the player's settings.
    private static readonly (string Name, string Kind, object Absent)[] GameKeys =
    [
        ("Level", "int", 0), ("Next", "flag", false), ("Rate", "int", 0), ("Timer", "flag", false),
        ("Comp", "flag", false), ("fail", "flag", false), ("SOUNDs", "int", 1),
        ("SelectedLevel", "int", 0), ("TotalLevelsUnlocked", "int", 0), ("ComingFromGP", "int", 0),
        ("currentSelectedPlayer", "int", 0), ("TotalCoinsEarned", "int", 0), ("FirstTimeComing_1", "int", 0),
        ("Vol", "float", 1f), ("SFXVol", "float", 1f), ("consetGDPR", "int", 0),
    ];

    private static readonly (string Name, string Kind, object Absent)[] SettingKeys =
    [
        ("mouseLook", "switch", true), ("mouseSensitivity", "float", 1f), ("lookSensitivity", "float", 1f),
        ("invertLook", "switch", false),
        ("fieldOfView", "float", 60f), ("volumeAll", "float", 1f), ("muteAll", "switch", false),
        ("volumeMusic", "float", 1f), ("muteMusic", "switch", false), ("volumeEffects", "float", 1f),
        ("muteEffects", "switch", false), ("brightness", "float", 1f), ("brightnessCalibrated", "switch", false),
        ("headBob", "float", 1f), ("cameraKick", "switch", true), ("fullScreen", "switch", false),
        ("windowSize", "text", "1280x720"), ("vsync", "switch", false), ("frameCap", "int", 60),
        ("renderScale", "int", 100), ("dynamicResolution", "switch", true), ("touchControls", "enum", TouchControlsShown.Auto), ("crouchToggle", "switch", false),
        ("captions", "switch", false),
        ("captionSize", "enum", CaptionSize.Medium),
    ];

    [Fact]
    public void Every_key_is_declared_once_with_the_name_type_and_absent_value_the_scenes_hand_over_with()
    {
        // "Level" is read with two absent values: 0 for the countdown, the offer and next; 1 for the level shown.
        Assert.Equal(("Level", 1), (StoredKeys.LevelShown.Name, StoredKeys.LevelShown.Absent));
        Assert.Equal(GameKeys.OrderBy(k => k.Name, StringComparer.Ordinal),
            Declared(typeof(StoredKeys)).Where(k => k.Field != nameof(StoredKeys.LevelShown)).Select(k => k.Key).OrderBy(k => k.Name, StringComparer.Ordinal));
        Assert.Equal(SettingKeys.OrderBy(k => k.Name, StringComparer.Ordinal),
            Declared(typeof(StoredKeys.Settings)).Select(k => k.Key).OrderBy(k => k.Name, StringComparer.Ordinal));

        // The two families of keys formed from a number.
        Assert.Equal(6, StoredKeys.CompletedLevelKeys);
        for (int n = 1; n <= 6; n++) Assert.Equal(new IntKey("level" + n, 0), StoredKeys.CompletedLevel(n));
        Assert.Equal(new IntKey("UnlockedPlayer0", 0), StoredKeys.UnlockedPlayer(0));
        Assert.Equal(new IntKey("UnlockedPlayer12", 0), StoredKeys.UnlockedPlayer(12));

        // A fresh player's settings are the table's.
        var fresh = new PlayerSettings();
        Assert.Equal((true, 60f, 100, TouchControlsShown.Auto, CaptionSize.Medium, "1280x720"),
            (fresh.MouseLook, fresh.FieldOfView, fresh.RenderScalePercent, fresh.TouchControls, fresh.CaptionSize, fresh.WindowSize));
    }

    // Stored "level1".."level5" (0 = absent) and which of levels 1 to 7 of the main menu are open.
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, "1......")]  // a fresh installation: level 1 only
    [InlineData(new[] { 0, 0, 3, 0, 0 }, "1..4...")]  // each level follows its own key, with no chaining
    [InlineData(new[] { 5, 0, 0, 0, 0 }, "12.....")]  // more than needed opens too
    [InlineData(new[] { 1, 1, 2, 3, 4 }, "12.....")]  // one less than needed keeps the lock
    [InlineData(new[] { 1, 2, 3, 4, 5 }, "123456.")]  // no seventh level: "level6" opens nothing
    [InlineData(new[] { -1, 0, 0, 0, 9 }, "1....6.")]
    public void A_main_menu_level_is_open_once_the_key_of_the_level_before_reaches_that_level(int[] stored, string open)
    {
        using var store = StoredPreferences.InMemory();
        for (int i = 0; i < stored.Length; i++)
            if (stored[i] != 0) store.SetInt("level" + (i + 1), stored[i]);
        store.SetInt("level6", 6);
        for (int level = 1; level <= 7; level++) Assert.Equal(open[level - 1] != '.', StoredKeys.IsLevelUnlocked(store, level));
        Assert.False(StoredKeys.IsLevelUnlocked(store, 0));

        // What the next button stores for a level opens the one after it.
        using var after = StoredPreferences.InMemory();
        StoredKeys.MarkCompleted(after, 3);
        Assert.Equal(3, after.GetInt("level3"));
        Assert.True(StoredKeys.IsLevelUnlocked(after, 4));
        Assert.False(StoredKeys.IsLevelUnlocked(after, 3));
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(2, "012")]
    [InlineData(-1, "")]
    public void A_level_of_the_selection_is_playable_up_to_the_highest_unlocked_index(int? stored, string playable)
    {
        using var store = StoredPreferences.InMemory();
        if (stored is int s) store.SetInt("TotalLevelsUnlocked", s);
        for (int i = -1; i <= 4; i++)
            Assert.Equal(playable.Contains((char)('0' + i)), StoredKeys.IsSelectionLevelUnlocked(store, i));
    }

    [Fact]
    public void No_source_outside_the_table_writes_a_stored_key_by_hand()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in Declared(typeof(StoredKeys)).Concat(Declared(typeof(StoredKeys.Settings)))) names.Add(k.Key.Name);
        for (int n = 1; n <= StoredKeys.CompletedLevelKeys; n++) names.Add(StoredKeys.CompletedLevel(n).Name);
        string unlockedPrefix = StoredKeys.UnlockedPlayer(0).Name.TrimEnd('0');

        string root = SourceRoot();
        string table = Path.Combine(root, "HollowHouse.Game", "Level", "StoredKeys.cs");
        var faults = new List<string>();
        foreach (var project in new[] { "HollowHouse.Game", "HollowHouse.Desktop", "HollowHouse.Kit", "HollowHouse.Services" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                if (file == table || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                var lines = Comments().Replace(File.ReadAllText(file), m => new string('\n', m.Value.Count(c => c == '\n'))).Split('\n');
                for (int i = 0; i < lines.Length; i++)
                {
                    string where = $"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}";
                    if (LiteralAtStore().IsMatch(lines[i])) faults.Add(where);
                    foreach (Match d in StringDeclaration().Matches(lines[i]))
                        foreach (Match lit in Literal().Matches(d.Groups["init"].Value))
                        {
                            string text = lit.Groups[1].Value;
                            if (names.Contains(text) || text.StartsWith(unlockedPrefix, StringComparison.Ordinal)) faults.Add(where);
                        }
                }
            }
        }
        Assert.True(faults.Count == 0,
            "A stored key is written by hand; declare it once in Level/StoredKeys.cs and read and write it through that table:\n" +
            string.Join("\n", faults.Distinct()));
    }

    // ---- helpers ----

    /// <summary>Every key a table class declares as a static field, with its kind and absent value.</summary>
    private static IEnumerable<(string Field, (string Name, string Kind, object Absent) Key)> Declared(Type table)
    {
        foreach (var f in table.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            object? v = f.GetValue(null);
            (string, string, object)? key = v switch
            {
                IntKey k => (k.Name, "int", k.Absent),
                FloatKey k => (k.Name, "float", k.Absent),
                FlagKey k => (k.Name, "flag", false),
                TextKey k => (k.Name, "text", k.Absent),
                SwitchKey k => (k.Name, "switch", k.Absent),
                EnumKey<TouchControlsShown> k => (k.Name, "enum", k.Absent),
                EnumKey<CaptionSize> k => (k.Name, "enum", k.Absent),
                _ => null,
            };
            if (key is { } found) yield return (f.Name, found);
            else if (v is not null and not string and not IntKey[])
                throw new InvalidOperationException($"{table.Name}.{f.Name} is a key of a kind this test does not know: {v.GetType().Name}.");
        }
    }

    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HollowHouse.sln"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("The repository (HollowHouse.sln) is not above " + AppContext.BaseDirectory);
    }

    // A literal (or an expression starting with one) handed to the store as a key.
    [GeneratedRegex(@"\b(?:GetInt|SetInt|GetFloat|SetFloat|GetString|SetString|HasKey|DeleteKey)\s*\(\s*[$@]*""")]
    private static partial Regex LiteralAtStore();

    // A string kept in a constant, field, array or local: its initialiser up to the semicolon.
    [GeneratedRegex(@"\b(?:const\s+string|string(?:\[\])?|var)\s+\w+\s*=\s*(?<init>[^;]*)")]
    private static partial Regex StringDeclaration();

    [GeneratedRegex(@"""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Literal();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();
}

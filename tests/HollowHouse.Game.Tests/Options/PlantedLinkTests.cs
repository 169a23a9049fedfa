using HollowHouse.Engine.Input;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;
using HollowHouse.Services;

namespace HollowHouse.Game.Tests.Options;

/// <summary>
/// Every file the game writes in its data folder, planted beforehand as a symbolic link to a file (or folder) of the
/// player's: the game runs, writes all it writes, and the player's file is as it was, the player's folder empty.
/// </summary>
public sealed class PlantedLinkTests : IDisposable
{
    private const string UsersWords = "the player's own words\n";
    private readonly string data = Directory.CreateTempSubdirectory("hollow-house-links-").FullName;
    private readonly string users = Directory.CreateTempSubdirectory("hollow-house-users-").FullName;

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
        Directory.Delete(users, recursive: true);
    }

    private static readonly int Pid = Environment.ProcessId;

    public static TheoryData<string, bool> WrittenNames => new()
    {
        { "prefs.json", false },
        { "prefs.json.bak", false },
        { $"prefs.json.{Pid}.tmp", false },
        { "settings", true },
        { "settings/prefs.json", false },
        { "settings/prefs.json.bak", false },
        { $"settings/prefs.json.{Pid}.tmp", false },
        { "hollow-house.log", false },
        { BindingsFile.FileName, false },
        { $"{BindingsFile.FileName}.{Pid}.tmp", false },
        { "analytics.jsonl", false },
        { "reports", true },
        { DataFolderLock.FileName, false },
    };

    [Theory]
    [MemberData(nameof(WrittenNames))]
    public void A_link_under_a_written_name_is_never_written_through(string name, bool isFolder)
    {
        string usersFile = Path.Combine(users, "notes.txt"), usersFolder = Path.Combine(users, "elsewhere");
        File.WriteAllText(usersFile, UsersWords);
        Directory.CreateDirectory(usersFolder);
        string planted = Path.Combine(data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
        if (isFolder) Directory.CreateSymbolicLink(planted, usersFolder);
        else File.CreateSymbolicLink(planted, usersFile);
        // Written twice over, so the backups and the temporary files are made too.
        for (int launch = 0; launch < 2; launch++) WriteEverything(launch);

        Assert.Equal(UsersWords, File.ReadAllText(usersFile));
        Assert.Empty(Directory.GetFileSystemEntries(usersFolder));
        // And what the game needs is in place: its own files, not links.
        Assert.Equal(launchesSaved, new HeadlessHost(GameScenes.Create(), new HeadlessOptions { DataFolder = data }).Using(h => h.Preferences.GetInt("Planted")));
    }

    private int launchesSaved;

    /// <summary>One launch that writes every file: preferences, settings, log, bindings, an analytics event, a report, the lock.</summary>
    private void WriteEverything(int launch)
    {
        using (var host = new HeadlessHost(GameScenes.Create(), new HeadlessOptions { DataFolder = data }))
        {
            host.Step();
            host.Preferences.SetInt("Planted", launch + 1);
            host.Preferences.Save();
            PlayerSettings.Of(host.World).SetVolumeAll(0.5f - launch * 0.1f);
            var services = host.World.System<PhoneServices>();
            services.Analytics.CustomEvent("planted", new Dictionary<string, object> { ["launch"] = launch });
            services.UserReporting.Configure();
            Assert.True(services.UserReporting.SendReport("planted link " + launch) != null, string.Join(" | ", host.Log.RecentTexts()));
            var bindingsFile = new BindingsFile(data, () => new InputBindings().Button("Jump", InputSource.Key(InputKey.Space)), host.Log);
            var bindings = bindingsFile.Load();
            bindings.Rebind("Jump", InputSource.Key(launch == 0 ? InputKey.J : InputKey.K));
            bindingsFile.Save(bindings);
            host.Step(5);
        }
        launchesSaved = launch + 1;
    }
}

internal static class HostUse
{
    public static T Using<T>(this HeadlessHost host, Func<HeadlessHost, T> read)
    {
        using (host) return read(host);
    }
}

using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Scenes;

/// <summary>A release a host can run by name (<c>--release NAME</c>): the scene list it wires.</summary>
public sealed record ReleaseScenes(string Name, Func<SceneList> Create);

/// <summary>What the host passes to the game's scene data: which release's flow to wire.</summary>
public sealed record GameOptions
{
    /// <summary>Name of the release whose scenes are built; null for the default release.</summary>
    public string? Release { get; init; }

    /// <summary>Releases beside the game's own, looked up after them: the test host's scenes.</summary>
    public IReadOnlyList<ReleaseScenes> MoreReleases { get; init; } = [];
}

/// <summary>The scene list a host runs, by build index.</summary>
public static class GameScenes
{
    /// <summary>The walk-through of the house alone, with no ad manager: to try the controls undisturbed.</summary>
    public const string WalkThroughRelease = "walk-through";

    /// <summary>Scene 1 of the game: the level that the main menu stored in "Level".</summary>
    public static readonly (string Name, SceneBuilder Build) Gameplay =
        (GameplayScene.Name, static world => GameplayScene.Build(world, HouseBuilder.Filler));

    /// <summary>The game's two scenes, with the ad settings of a release (tests quieten the networks).</summary>
    public static SceneList Game(AdsRelease ads) =>
        new SceneList().Add(MainMenuScene.Name, world => MainMenuScene.Build(world, ads)).Add(Gameplay.Name, Gameplay.Build);

    /// <summary>
    /// The releases the game ships besides itself: what a player or a reviewer of the ad mediation would run. Scenes
    /// that only tests look at live with the tests and come in through <see cref="GameOptions.MoreReleases"/>.
    /// </summary>
    public static readonly IReadOnlyList<ReleaseScenes> Releases =
    [
        new(WalkThroughRelease, static () => WalkThroughScene.AddTo(new SceneList())),
        // One scene for checking the ad screen and the consent dialog in the window.
        new(AdsCheckScene.ReleaseName, AdsCheckScene.Create),
        new(LevelSelectionRelease.Name, static () => LevelSelectionRelease.Create()),
        new(LevelSelectionRelease.CorridorName, static () => LevelSelectionRelease.Create(CorridorLevel.Build)),
    ];

    public static SceneList Create(GameOptions? options = null)
    {
        string? name = options?.Release;
        // Scene 0 the main menu (with the ad manager), scene 1 the level the menu stored in "Level".
        if (string.IsNullOrEmpty(name)) return Game(AdsRelease.Android);
        var more = options!.MoreReleases;
        if ((Find(Releases, name) ?? Find(more, name)) is { } release) return release.Create();
        var known = new List<string>(Releases.Count + more.Count);
        foreach (var r in Releases) known.Add(r.Name);
        foreach (var r in more) known.Add(r.Name);
        throw new ArgumentException($"Unknown release '{name}'. Known: {string.Join(", ", known)}, or none for the game.");
    }

    private static ReleaseScenes? Find(IReadOnlyList<ReleaseScenes> releases, string name)
    {
        foreach (var r in releases)
            if (string.Equals(r.Name, name, StringComparison.Ordinal)) return r;
        return null;
    }
}

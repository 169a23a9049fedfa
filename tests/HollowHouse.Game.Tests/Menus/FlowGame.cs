using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Menus;

/// <summary>
/// A launch of the level-selection release through the headless host, with a few ways to look and press. Its
/// levels are the plain corridor unless the test names a builder: the flow's behaviour does not hang on the house.
/// </summary>
internal sealed class FlowGame : IDisposable
{
    public FlowGame(string? dataFolder = null, LevelTemplateBuilder? levels = null, Action<Engine.World>? configure = null, int firstScene = 0,
        Vector2? screen = null)
        : this(LevelSelectionRelease.Create(levels ?? CorridorLevel.Build), configure, dataFolder, firstScene, screen)
    {
    }

    /// <summary>The flow's scenes as a test wires them.</summary>
    public FlowGame(SceneList scenes, Action<Engine.World>? configure = null, string? dataFolder = null, int firstScene = 0, Vector2? screen = null)
    {
        Host = new HeadlessHost(scenes, new HeadlessOptions { DataFolder = dataFolder, FirstScene = firstScene, ScreenSize = screen ?? new Vector2(1280, 720) }, configure);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine.World World => Host.World;
    public Engine.Storage.StoredPreferences Prefs => Host.Preferences;

    /// <summary>Any object of this name, shown or hidden (the engine's own search finds shown ones only).</summary>
    public SceneObject Object(string name)
    {
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Name == name && !objects[i].IsRemoved) return objects[i];
        throw new InvalidOperationException($"No object '{name}'.");
    }

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public string Text(string name) => Object(name).GetComponent<TextWidget>()!.Text;

    /// <summary>Presses a shown button with finger 0 at its centre, as a player would, and lets it go.</summary>
    public void Press(string name)
    {
        var button = Object(name).GetComponent<ButtonWidget>() ?? throw new InvalidOperationException($"'{name}' is not a button.");
        Assert.True(button.IsActiveAndEnabled, $"'{name}' is not shown.");
        var r = button.ScreenRect();
        var at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Host.Touch(0, at.X, at.Y);
        Host.Step();
        Host.Lift(0);
        Host.Step();
        // What the press showed is first enabled in the frame after.
        Host.Step();
    }

    /// <summary>Steps until the menu's loading picture has gone.</summary>
    public void WaitForMenu() => Host.StepUntil(() => !Shown(SelectionMenuScene.LoadingName) && World.Time.TimeSinceSceneLoad > SelectionMenuScene.LoadingDelay,
        600, "menu loaded");

    /// <summary>Steps until the gameplay scene's loading screen has gone.</summary>
    public void WaitForLevel() => Host.StepUntil(() => World.ActiveScene!.Name == SpawnedLevelScene.Name && !Shown(SpawnedLevelScene.LoadingName)
        && World.Time.TimeSinceSceneLoad > SpawnedLevelScene.LoadingTime, 1200, "level loaded");

    public GameplayScript_Handler Gsh => GameplayScript_Handler.gsh!;
    public MainMenuScriptHandler Mmsh => MainMenuScriptHandler.mmsh!;
    public StoreScriptHandler Wallet => StoreScriptHandler.storeScript!;
    public TimerScript Timer => Gsh.currentLevelModel!.timerScript!;

    public void Dispose() => Host.Dispose();
}

internal static class FlowGameSteps
{
    /// <summary>Launches on the menu with <paramref name="unlocked"/> stored, waits for it and plays <paramref name="level"/> from the level selection.</summary>
    public static FlowGame AtLevel(int level, int unlocked = -1, int coinsBefore = int.MinValue, string? dataFolder = null)
    {
        var g = new FlowGame(dataFolder, configure: w =>
        {
            if (unlocked >= 0) w.Preferences.SetInt(StoredKeys.TotalLevelsUnlocked.Name, unlocked);
            if (coinsBefore != int.MinValue)
            {
                w.Preferences.SetInt(StoredKeys.FirstTimeComing.Name, 1);
                w.Preferences.SetInt(StoredKeys.TotalCoinsEarned.Name, coinsBefore);
            }
        });
        g.WaitForMenu();
        g.Mmsh.showLevelSelection();
        g.Press(SelectionMenuScene.LevelButtonName(level));
        g.WaitForLevel();
        return g;
    }

    /// <summary>Closes the objective dialog with its button (after the cut-scene, if the level has one).</summary>
    public static void Play(this FlowGame g)
    {
        g.Host.StepUntil(() => g.Shown(SpawnedLevelScene.ObjectiveName), 1200, "objective shown");
        g.Press(SpawnedLevelScene.ObjectivePlayName);
    }
}

using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;
using HollowHouse.Services;
using HollowHouse.Services.Ads;

namespace HollowHouse.Game.Tests.Menus;

/// <summary>A launch of the game on its main menu, with stored values set before scene 0 is built.</summary>
internal sealed class MenuGame : IDisposable
{
    /// <param name="asHosts">The game as the hosts take it (its player systems, the report, the recording's checkpoints), not its bare scenes.</param>
    public MenuGame(Action<World>? stored = null, bool consentGiven = true, string? dataFolder = null, SceneList? scenes = null, bool asHosts = false)
    {
        var list = scenes ?? GameScenes.Game(QuietAds());
        var game = asHosts ? HollowHouseGame.Define(list) : new GameDefinition { Scenes = list };
        Host = new HeadlessHost(game, new HeadlessOptions { DataFolder = dataFolder }, world =>
        {
            if (consentGiven) world.Preferences.SetInt("consetGDPR", 1);
            stored?.Invoke(world);
        });
        Host.Step(); // first enabling
    }

    /// <summary>The game's ad settings with networks that never fill, so no ad covers the menu.</summary>
    public static AdsRelease QuietAds()
    {
        var settings = new PhoneServiceSettings();
        settings.AdMob.FillRate = settings.Ensel.FillRate = settings.Chartboost.FillRate = 0;
        return new AdsRelease { Services = settings, CacheChartboostAtStart = false };
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MenuManager Menu => Host.Get<MenuManager>();
    public PhoneServices Services => World.System<PhoneServices>();
    public bool SoundPaused => AudioListenerState.Of(World).Paused;

    public SceneObject Object(string name) => FindAnywhere(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>Which of the menu's panels are shown, in the order main, levels, settings, loading.</summary>
    public (bool Main, bool Levels, bool Settings, bool Loading) Panels() =>
        (Shown(MainMenuScene.MenuButtonsName), Shown(MainMenuScene.LevelScreenName), Shown(MainMenuScene.SettingName), Shown(MainMenuScene.LoadingName));

    /// <summary>Whether each of the five locks (over levels 2 to 6) is shown.</summary>
    public bool[] Locks()
    {
        var shown = new bool[5];
        for (int i = 0; i < 5; i++) shown[i] = Object(MainMenuScene.LockName(i + 2)).ActiveSelf;
        return shown;
    }

    /// <summary>A finger down and up at the middle of an object's widget, where it is drawn.</summary>
    public void Click(string name)
    {
        var widget = Object(name).GetComponent<Widget>() ?? throw new InvalidOperationException($"'{name}' has no widget.");
        var r = widget.ScreenRect();
        Host.Touch(0, r.X + r.Width / 2f, r.Y + r.Height / 2f).Step();
        Host.Lift(0).Step();
    }

    /// <summary>Presses "Ok" on the consent dialog.</summary>
    public void AcceptConsent()
    {
        Assert.Equal("Terms and Conditions", Services.Dialogs.Current?.Title);
        Assert.True(Services.Dialogs.Press("Ok"));
        Host.Step();
    }

    private SceneObject? FindAnywhere(string name)
    {
        foreach (var o in World.Objects)
            if (!o.IsRemoved && o.Name == name) return o;
        return null;
    }

    public static (int Mm, int Fail) AdCounters() => (AdsManagerHandler.loadAdNumber_MM, AdsManagerHandler.loadAdNumber_Gameplay_Fail);

    public void Dispose() => Host.Dispose();
}

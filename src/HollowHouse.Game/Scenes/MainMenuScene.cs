using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.Content;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Options;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// Scene 0 of the game: the ad manager first (kept across loads, then the rating prompt), the night house behind
/// the panels, the title, and the main menu's four panels wired to <see cref="MenuManager"/>.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "Main Menu";
    public const string Title = "Hollow House";
    /// <summary>
    /// Sizes both the button grid and the lock array. The panel is laid out for two rows of three;
    /// a seventh level would start a third row at y -198 and run past the bottom of the panel.
    /// </summary>
    public const int Levels = 6;

    // Object names, for tests and the window test that clicks them.
    public const string MenuButtonsName = "Menu Buttons";
    public const string LevelScreenName = "Level Screen";
    public const string SettingName = "Setting";
    public const string OptionsButtonName = "Options Button";
    public const string LoadingName = "Loading";
    public const string PlayName = "Play Button";
    public const string SettingsButtonName = "Settings Button";
    public const string StoreButtonName = "Store Button";
    public const string ExitButtonName = "Exit Button";
    public const string BackName = "Back Button";
    public const string SettingBackName = "Setting Back Button";
    public const string NightAmbienceName = "Night Ambience";

    /// <summary>The menu's ambience, set against the levels' loops (at 0.55 on louder clips).</summary>
    public const float AmbienceVolume = 0.5f;

    public static string LevelButtonName(int level) => "Level " + level;

    /// <summary>
    /// Levels count from 1 here, and level 1 gets no lock, so the first lock object is "Lock 2".
    /// </summary>
    public static string LockName(int level) => "Lock " + level;

    private static readonly Colour PanelColour = new(0.03f, 0.03f, 0.05f, 0.72f);
    public static readonly Colour ButtonColour = new(0.22f, 0.09f, 0.08f, 0.95f);
    private static readonly Colour ButtonPressed = new(0.45f, 0.16f, 0.12f, 1f);
    public static readonly Colour LevelColour = new(0.16f, 0.14f, 0.2f, 0.95f);
    private static readonly Colour Ink = new(0.93f, 0.9f, 0.84f);

    public static void Build(World world) => Build(world, AdsRelease.Android);

    public static void Build(World world, AdsRelease release)
    {
        // The ad manager before anything a player can press; AddAdManager makes the rating prompt after it.
        AdsSetup.AddAdManager(world, release);

        NightHouse.Build(world);
        // The night house heard under the panels, and every button heard as it is pressed.
        world.CreateObject(NightAmbienceName).AddComponent<SoundSource>(s =>
        {
            s.Clip = MenuSounds.NightAmbience;
            s.Loop = true;
            s.SpatialBlend = 0f;
            s.Volume = AmbienceVolume;
        });
        GameplayScene.HearPresses(world);

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        TitleOver(world, canvas);

        var menu = world.CreateObject("Menu Manager").AddComponent<MenuManager>();
        menu.StorePageUrl = release.StorePageLink;

        // Main buttons.
        var main = Panel(world, canvas, MenuButtonsName, new Vector2(0f, -95f), new Vector2(380f, 330f));
        string[] labels = ["Play", "Settings", "Rate Us", "Exit"];
        string[] names = [PlayName, SettingsButtonName, StoreButtonName, ExitButtonName];
        Action[] actions =
        [
            menu.Play,
            menu.SettingButton,
            () => menu.OpenLink(1),
            () => AdsManagerHandler.adsManager?.showExitMenu(),
        ];
        for (int i = 0; i < labels.Length; i++)
            Button(world, main, names[i], labels[i], new Vector2(0f, 108f - i * 72f), new Vector2(300f, 58f), actions[i]);

        // The level screen: six levels in two rows, a lock over every level after the first.
        var levels = Panel(world, canvas, LevelScreenName, new Vector2(0f, -62f), new Vector2(680f, 430f));
        Label(world, levels, "Level Screen Heading", "Choose a level", new Vector2(0f, 180f), new Vector2(600f, 50f), 34f);
        var locks = new SceneObject?[Levels - 1];
        var padlock = MenuPictures.Padlock();
        for (int level = 1; level <= Levels; level++)
        {
            int id = level;
            int column = (level - 1) % 3, row = (level - 1) / 3;
            var at = new Vector2(-205f + column * 205f, 82f - row * 140f);
            var button = Button(world, levels, LevelButtonName(level), "Level " + level, at, new Vector2(185f, 120f), () => menu.LevelsClick(id),
                LevelColour);
            if (level == 1) continue;
            // The lock dims the whole button and takes its presses; the padlock sits above the name, which stays readable.
            var overlay = world.CreateObject(LockName(level), button);
            overlay.AddComponent<ImageWidget>(w =>
            {
                w.Size = new Vector2(185f, 120f);
                w.Colour = new Colour(0.02f, 0.02f, 0.03f, 0.62f);
                w.CatchesTouches = true;
            });
            var picture = world.CreateObject(LockName(level) + " Padlock", overlay);
            picture.AddComponent<ImageWidget>(w =>
            {
                w.Position = new Vector2(0f, 36f);
                w.Size = new Vector2(40f, 40f);
                w.Sprite = padlock;
            });
            locks[level - 2] = overlay;
        }
        Button(world, levels, BackName, "Back", new Vector2(0f, -170f), new Vector2(220f, 54f), menu.BackButton);
        levels.SetActive(false);

        // Settings: the sound button has two faces, "SoundOn" and "off", exactly one of them shown.
        var soundOn = MenuPictures.Speaker(on: true);
        var soundOff = MenuPictures.Speaker(on: false);
        var setting = Panel(world, canvas, SettingName, new Vector2(0f, -80f), new Vector2(460f, 320f));
        Label(world, setting, "Settings Heading", "Settings", new Vector2(0f, 120f), new Vector2(400f, 50f), 34f);
        Label(world, setting, "Sound Label", "Sound", new Vector2(-80f, 20f), new Vector2(160f, 50f), 28f);
        SoundFace(world, setting, MenuManager.SoundOnChild, soundOn, menu.SoundButtonClick);
        SoundFace(world, setting, MenuManager.SoundOffChild, soundOff, menu.SoundButtonClick);
        Button(world, setting, SettingBackName, "Back", new Vector2(0f, -110f), new Vector2(220f, 54f), menu.BackButtonSetting);
        // The desktop's further options, beside the sound switch that stays as it is.
        Button(world, setting, OptionsButtonName, "Options", new Vector2(0f, -52f), new Vector2(220f, 40f), () => OptionsScreen.Open(world));
        setting.SetActive(false);

        // Loading: over everything while scene 1 loads.
        var loading = Panel(world, canvas, LoadingName, Vector2.Zero, new Vector2(6000f, 6000f), new Colour(0.01f, 0.01f, 0.02f, 1f));
        Label(world, loading, "Loading Text", "Loading…", Vector2.Zero, new Vector2(400f, 60f), 40f);
        loading.SetActive(false);

        menu.levelScreen = levels;
        menu.MenuButtons = main;
        menu.Loading = loading;
        menu.Setting = setting;
        menu.SoundOff = soundOff;
        menu.SoundOn = soundOn;
        menu.lockBtn = locks;
    }

    /// <summary>The title in the title's face, with its shadow, hung from the top of the window.</summary>
    internal static SceneObject TitleOver(World world, SceneObject canvas)
    {
        var title = world.CreateObject("Title", canvas);
        TitleText(world, title, "Title Shadow", new Vector2(5f, -5f), new Colour(0f, 0f, 0f, 0.8f));
        TitleText(world, title, "Title Text", Vector2.Zero, new Colour(0.88f, 0.84f, 0.76f));
        return title;
    }

    private static void TitleText(World world, SceneObject parent, string name, Vector2 offset, Colour colour)
    {
        world.CreateObject(name, parent).AddComponent<TextWidget>(t =>
        {
            t.Anchor = new Vector2(0.5f, 1f);
            t.Pivot = new Vector2(0.5f, 1f);
            t.Position = new Vector2(0f, -36f) + offset;
            t.Size = new Vector2(760f, 140f);
            t.Text = Title;
            t.FontSize = 112f;
            t.Face = FontFace.Display;
            t.Alignment = TextAlign.Center;
            t.Colour = colour;
        });
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below the
    /// colours it reads; above them it would pick up their default values.
    /// </summary>
    private static readonly WidgetLook Look = new(PanelColour, ButtonColour, ButtonPressed, Ink);

    private static SceneObject Panel(World world, SceneObject parent, string name, Vector2 offset, Vector2 size, Colour? colour = null) =>
        Widgets.Panel(Look, world, parent, name, offset, size, colour);

    private static SceneObject Button(World world, SceneObject parent, string name, string label, Vector2 offset, Vector2 size, Action onClick,
        Colour? colour = null) =>
        Widgets.Button(Look, world, parent, name, label, offset, size, onClick, colour: colour);

    /// <summary>
    /// The picture and the button are separate widgets on one object, and they share place and size
    /// so that the area that reacts matches what is seen.
    /// </summary>
    private static void SoundFace(World world, SceneObject setting, string name, Picture sprite, Action onClick)
    {
        var at = new Vector2(70f, 20f);
        var size = new Vector2(96f, 96f);
        var o = world.CreateObject(name, setting);
        o.AddComponent<ImageWidget>(i =>
        {
            i.Position = at;
            i.Size = size;
            i.Sprite = sprite;
        });
        o.AddComponent<ButtonWidget>(b =>
        {
            b.Position = at;
            b.Size = size;
            b.OnClick = onClick;
        });
    }

    private static void Label(World world, SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize) =>
        Widgets.Label(Look, world, parent, name, text, offset, size, fontSize);
}

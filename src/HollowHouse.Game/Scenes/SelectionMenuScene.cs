using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Content;
using HollowHouse.Game.Level;
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Menus.Support;
using static HollowHouse.Game.Scenes.FlowWidgets;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// Scene 0 of the level-selection release: the wallet and the sound manager (kept across loads), the turning
/// character figures, and the main menu, character selection, level selection, settings and loading picture.
/// </summary>
public static class SelectionMenuScene
{
    public const string Name = "Selection Menu";

    // Object names, for the tests and the window test that clicks them.
    public const string LoadingName = "Loading Image";
    public const string MainMenuName = "Main Menu";
    public const string SelectionName = "Selection Screen";
    public const string LevelSelectionName = "Level Selection";
    public const string SettingsName = "Settings Dialog";
    public const string LevelsParentName = "Level Buttons";
    public const string PlayName = "Play Button";
    public const string SettingsButtonName = "Settings Button";
    public const string SoundToggleName = "Sound Toggle";
    public const string LeftArrowName = "Left Arrow";
    public const string RightArrowName = "Right Arrow";
    public const string SelectName = "Select Button";
    public const string BuyName = "Buy Button";
    public const string PriceName = "Price";
    public const string CharacterNameName = "Character Name";
    public const string NotEnoughCoinsName = "Not Enough Coins";
    public const string NotEnoughCoinsOkName = "Not Enough Coins Ok";
    public const string SelectionBackName = "Selection Back";
    public const string LevelBackName = "Level Back";
    public const string SettingsCloseName = "Settings Close";
    public const string WalletName = "Store Script";
    public const string SoundManagerName = "Sound Manager";

    /// <summary>
    /// Indices start at 0 here, while the text on the button adds one: "Level Button 0" reads
    /// "Level 1".
    /// </summary>
    public static string LevelButtonName(int index) => "Level Button " + index;
    public static string LockName(int index) => "Lock " + index;
    public static string FigureName(int index) => "Figure " + index;
    /// <summary>
    /// The first part is the row's label, as in "Volume Up" or "Effects Down", so renaming a row in
    /// Build renames its buttons too.
    /// </summary>
    public static string VolumeButtonName(string which, bool up) => which + (up ? " Up" : " Down");

    /// <summary>The characters: names, how each looks and prices. The first-time grant of 500 buys one of the others but not both.</summary>
    public static readonly (string Name, CharacterLook Look, int Price)[] Characters =
    [
        // A slight young woman in a blue raincoat and a mustard scarf, auburn bob.
        ("Nora", new CharacterLook(1.64f, 0.86f, Skin: new(0.85f, 0.7f, 0.58f), Hair: new(0.42f, 0.16f, 0.07f), HairStyle.Bob,
            Coat: new(0.25f, 0.35f, 0.6f), Legs: new(0.12f, 0.14f, 0.22f), Shoes: new(0.32f, 0.18f, 0.1f), Accent: new(0.85f, 0.64f, 0.2f)), 0),
        // A tall broad man in a rust work jacket, cropped dark hair and a beard.
        ("Abel", new CharacterLook(1.87f, 1.22f, Skin: new(0.72f, 0.55f, 0.43f), Hair: new(0.13f, 0.09f, 0.06f), HairStyle.CroppedAndBearded,
            Coat: new(0.5f, 0.22f, 0.16f), Legs: new(0.24f, 0.22f, 0.17f), Shoes: new(0.08f, 0.07f, 0.06f), Accent: new(0.8f, 0.75f, 0.62f)), 300),
        // An older woman, tall and thin, in a long green coat with a brooch, grey hair in a bun, glasses.
        ("Vera", new CharacterLook(1.75f, 0.92f, Skin: new(0.9f, 0.76f, 0.66f), Hair: new(0.72f, 0.72f, 0.74f), HairStyle.Bun,
            Coat: new(0.2f, 0.42f, 0.3f), Legs: new(0.13f, 0.1f, 0.12f), Shoes: new(0.25f, 0.06f, 0.07f), Accent: new(0.9f, 0.74f, 0.3f),
            LongCoat: true, Glasses: true), 450),
    ];

    /// <summary>Where the characters stand: on the lane before the night house, the camera turned to them.</summary>
    public static readonly Vector3 StageAt = new(0f, 0f, -9.5f);

    /// <summary>Coins paid for completing each level, by index.</summary>
    public static readonly int[] RewardPerLevel = [100, 125, 150, 175, 200, 250];

    public const float LoadingDelay = 1.5f;

    public static void Build(World world, int levelCount)
    {
        // The persistent pair first: the menu finds them when it is first enabled.
        var wallet = world.CreateObject(WalletName).AddComponent<StoreScriptHandler>(s =>
        {
            s.rewardPerLevels = (int[])RewardPerLevel.Clone();
            s.costOfProduct = new int[Characters.Length];
            for (int i = 0; i < Characters.Length; i++) s.costOfProduct[i] = Characters[i].Price;
        });
        _ = wallet;
        BuildSoundManager(world);

        // The night house behind every screen, as behind the game's main menu.
        var camera = NightHouse.Build(world);
        var stage = BuildStage(world, camera, out var figures);

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = MainMenuScene.TitleOver(world, canvas);
        var menu = world.CreateObject("Main Menu Script").AddComponent<MainMenuScriptHandler>();
        menu.loadingDelayTime = LoadingDelay;
        Action click = menu.PlayButtonClickSound;

        // Main menu
        // The buttons where they always were; the panel hugs them, the title standing above it.
        var main = Panel(world, canvas, MainMenuName, new Vector2(0f, -89f), new Vector2(420f, 302f));
        Button(world, main, PlayName, "Play", new Vector2(0f, 89f), new Vector2(300f, 64f), () => { click(); menu.showSelectionScene(); });
        Button(world, main, SettingsButtonName, "Settings", new Vector2(0f, 9f), new Vector2(300f, 64f), () => { click(); menu.settingsDialougStatus(true); });
        var soundOn = FlowPictures.Speaker(on: true);
        var soundOff = FlowPictures.Speaker(on: false);
        var toggle = Button(world, main, SoundToggleName, "", new Vector2(0f, -81f), new Vector2(80f, 80f), () => { click(); menu.SoundToggle(); },
            colour: new Colour(0.24f, 0.1f, 0.08f, 0.95f));
        var toggleFace = Panel(world, toggle, SoundToggleName + " Face", Vector2.Zero, new Vector2(64f, 64f), Colour.White, soundOn).GetComponent<ImageWidget>()!;
        var mmCoins = Coins(world, "Main Menu Coins", canvas, main);
        // The title stands over the main menu alone: the other screens' headings take its place.
        title.SetActive(false);
        main.AddComponent<ShownWithScreen>(w => w.target = title);

        // Character selection
        // Hung from the window's foot: from the centre a wide window's scale would push it past the bottom edge.
        var selection = Panel(world, canvas, SelectionName, new Vector2(0f, 110f), new Vector2(700f, 190f), new Colour(0.04f, 0.03f, 0.05f, 0.7f));
        selection.GetComponent<ImageWidget>()!.Anchor = new Vector2(0.5f, 0f);
        Label(world, selection, "Selection Heading", "Choose your character", new Vector2(0f, 475f), new Vector2(600f, 50f), 36f);
        var left = Button(world, selection, LeftArrowName, "<", new Vector2(-300f, 280f), new Vector2(80f, 120f), () => { click(); Selection(world)?.leftRightState(false); }, 56f);
        var right = Button(world, selection, RightArrowName, ">", new Vector2(300f, 280f), new Vector2(80f, 120f), () => { click(); Selection(world)?.leftRightState(true); }, 56f);
        var select = Button(world, selection, SelectName, "Select", new Vector2(0f, 30f), new Vector2(260f, 64f), () => { click(); Selection(world)?.selectedPlayer(); });
        var buy = Button(world, selection, BuyName, "Buy", new Vector2(80f, 30f), new Vector2(200f, 64f), () => { click(); Selection(world)?.buyProduct(); });
        var price = Panel(world, selection, PriceName, new Vector2(-140f, 30f), new Vector2(180f, 64f), new Colour(0f, 0f, 0f, 0.5f));
        var priceText = Label(world, price, PriceName + " Text", "0", Vector2.Zero, new Vector2(180f, 64f), 32f, Gold);
        Button(world, selection, SelectionBackName, "Back", new Vector2(0f, -50f), new Vector2(200f, 54f), () => { click(); menu.backFromLevelSelection(); });
        var notice = Panel(world, selection, NotEnoughCoinsName, new Vector2(0f, 260f), new Vector2(460f, 200f), new Colour(0.1f, 0.02f, 0.02f, 0.95f));
        Label(world, notice, "Not Enough Coins Text", "Not enough coins!", new Vector2(0f, 40f), new Vector2(420f, 50f), 34f);
        Button(world, notice, NotEnoughCoinsOkName, "Ok", new Vector2(0f, -50f), new Vector2(160f, 54f), () => { click(); Selection(world)?.hideNotEnoughCoins(); });
        notice.SetActive(false);
        var sCoins = Coins(world, "Selection Coins", canvas, selection);
        var store = selection.AddComponent<SelectionStoreHandler>(h =>
        {
            h.objectSelected = figures;
            h.currentSelected = 0;
            h.leftButton = left;
            h.rightButton = right;
            h.selectPlayer = select;
            h.buyPlayer = buy;
            h.costOfPlayer = price;
            h.notEnoughCoins = notice;
            h.costOfPlayerText = priceText;
        });
        var names = new string[Characters.Length];
        for (int i = 0; i < names.Length; i++) names[i] = Characters[i].Name;
        Label(world, selection, CharacterNameName, names[0], new Vector2(0f, 420f), new Vector2(300f, 44f), 30f, Gold)
            .Object.AddComponent<CharacterName>(n => { n.selection = store; n.names = names; });
        selection.AddComponent<ShownWithScreen>(w => w.target = stage);
        selection.SetActive(false);

        // Level selection: one button per level template, each with its lock as the first child.
        var levelSelection = Panel(world, canvas, LevelSelectionName, new Vector2(0f, -40f), new Vector2(700f, 460f));
        Label(world, levelSelection, "Level Selection Heading", "Choose a level", new Vector2(0f, 190f), new Vector2(600f, 50f), 36f);
        var levelsParent = world.CreateObject(LevelsParentName, levelSelection);
        var padlock = FlowPictures.Padlock();
        for (int i = 0; i < levelCount; i++)
        {
            int index = i;
            int column = i % 3, row = i / 3;
            var at = new Vector2(-210f + column * 210f, 90f - row * 140f);
            var button = Button(world, levelsParent, LevelButtonName(i), "", at, new Vector2(190f, 120f), () => { click(); menu.selectLevel(index); });
            // The label is made before the lock, so the lock draws over it, but joins the button after it: the
            // lock stays the button's first child.
            var label = Label(world, canvas, LevelButtonName(i) + " Label", "Level " + (i + 1), Vector2.Zero, new Vector2(190f, 120f), 30f);
            var overlay = Panel(world, button, LockName(i), Vector2.Zero, new Vector2(190f, 120f), new Colour(0.02f, 0.02f, 0.03f, 0.85f));
            Panel(world, overlay, LockName(i) + " Padlock", Vector2.Zero, new Vector2(56f, 56f), Colour.White, padlock);
            label.Object.SetParent(button, keepWorldPlacement: false);
        }
        Button(world, levelSelection, LevelBackName, "Back", new Vector2(0f, -190f), new Vector2(200f, 54f), () => { click(); menu.backFromLevelSelection(); });
        var lsCoins = Coins(world, "Level Selection Coins", canvas, levelSelection);
        levelSelection.SetActive(false);

        // Settings: the overall volume ("Vol") and the click volume ("SFXVol"), in quarters.
        // Over the main menu's buttons, in the middle so it fits a narrow window; it takes the touches that land on
        // it, so no press reaches a button beneath.
        var settings = CatchingTouches(Panel(world, canvas, SettingsName, new Vector2(0f, -40f), new Vector2(520f, 360f), new Colour(0.05f, 0.04f, 0.07f, 1f)));
        Label(world, settings, "Settings Heading", "Settings", new Vector2(0f, 135f), new Vector2(400f, 50f), 36f);
        VolumeRow(world, settings, "Volume", StoredKeys.Vol, 45f, click, static s => s.changeVolume());
        VolumeRow(world, settings, "Effects", StoredKeys.SfxVol, -35f, click, static s => s.sfxVolume());
        Button(world, settings, SettingsCloseName, "Close", new Vector2(40f, -130f), new Vector2(200f, 54f), () => { click(); menu.settingsDialougStatus(false); });
        settings.SetActive(false);

        var loading = Cover(world, canvas, LoadingName, "Loading…");
        loading.SetActive(false);

        menu.loadingImage = loading;
        menu.mainMenu = main;
        menu.settingsDialoug = settings;
        menu.soundButton = toggleFace;
        menu.soundOn = soundOn;
        menu.SoundOff = soundOff;
        menu.levelSelection = levelSelection;
        menu.levelsParent = levelsParent;
        menu.selectionScene = selection;
        menu.MMScene = mmCoins;
        menu.LS_Scene = lsCoins;
        menu.SScene = sCoins;
    }

    /// <summary>
    /// Searches the world at each call and keeps no reference, so it gives null when no such
    /// component is found; callers use ?. for that reason.
    /// </summary>
    private static SelectionStoreHandler? Selection(World world) => world.FindComponent<SelectionStoreHandler>();

    /// <summary>Where the coin texts stand: this far in from the window's top right corner, whatever its shape.</summary>
    private static readonly Vector2 CoinsInset = new(-20f, -15f);

    /// <summary>
    /// Anchor and pivot are both the top right corner, so the inset is the gap between the text's
    /// corner and the window's. The texts of all three screens stand in this same spot and would
    /// print over each other if two were shown together.
    /// </summary>
    private static TextWidget Coins(World world, string name, SceneObject canvas, SceneObject screen)
    {
        // Hung from the canvas, not the screen, so it keeps to the window's corner; it shows and hides with its screen.
        var o = world.CreateObject(name, canvas);
        var text = o.AddComponent<TextWidget>(t =>
        {
            t.Anchor = new Vector2(1f, 1f);
            t.Pivot = new Vector2(1f, 1f);
            t.Position = CoinsInset;
            t.Size = new Vector2(260f, 50f);
            t.FontSize = 34f;
            t.Alignment = TextAlign.Right;
            t.Colour = Gold;
            t.Text = "0";
        });
        // Starts hidden and leaves it to ShownWithScreen, added to the screen on the next line, to
        // bring the text up with that screen.
        o.SetActive(false);
        screen.AddComponent<ShownWithScreen>(w => w.target = o);
        // The widget is returned so that the menu can write the number of coins; the "0" is only
        // the starting text.
        return text;
    }

    private static void VolumeRow(World world, SceneObject settings, string label, FloatKey key, float y, Action click, Action<SoundManager> apply)
    {
        var value = Label(world, settings, label + " Value", "", new Vector2(85f, y), new Vector2(90f, 60f), 28f);
        void Show() => value.Text = ((int)MathF.Round(key.Read(world.Preferences) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        void Change(float by)
        {
            click();
            float v = Math.Clamp(key.Read(world.Preferences) + by, 0f, 1f);
            key.Write(world.Preferences, v);
            if (SoundManager._SoundManager is { } s) apply(s);
            Show();
        }
        Label(world, settings, label + " Label", label, new Vector2(-140f, y), new Vector2(160f, 60f), 28f, align: TextAlign.Left);
        Button(world, settings, VolumeButtonName(label, up: false), "-", new Vector2(10f, y), new Vector2(60f, 60f), () => Change(-0.25f), 36f);
        Button(world, settings, VolumeButtonName(label, up: true), "+", new Vector2(165f, y), new Vector2(60f, 60f), () => Change(0.25f), 36f);
        Show();
    }

    /// <summary>
    /// Three sources under one parent, so a click or a jingle does not have to take over the source
    /// that plays the music. Only the music loops, and PlayOnEnable is off so that nothing sounds
    /// until it is told to.
    /// </summary>
    private static void BuildSoundManager(World world)
    {
        var o = world.CreateObject(SoundManagerName);
        SoundSource Source(string name, bool loop) =>
            world.CreateObject(name, o).AddComponent<SoundSource>(s => { s.Loop = loop; s.PlayOnEnable = false; s.SpatialBlend = 0f; });
        var music = Source("Music Source", true);
        var sfx = Source("Click Source", false);
        var jingles = Source("Jingle Source", false);
        o.AddComponent<SoundManager>(m =>
        {
            m.mainMenuSound = FlowSounds.MenuMusic();
            m.gamePlaySound = FlowSounds.GameplayMusic();
            m.buttonClick = FlowSounds.Click();
            m.levelFailed = FlowSounds.FailJingle();
            m.levelComplete = FlowSounds.CompleteJingle();
            m.musicSource = music;
            m.sfxSource = sfx;
            m.levelFail_CompleteSource = jingles;
        });
        // Added after SoundManager, so the manager and its sources are already on the object when
        // this one is created.
        o.AddComponent<StoredVolumes>();
    }

    /// <summary>
    /// The stage shown with the selection screen: a lamp, a low stand and one figure per character on the lane, only
    /// the first shown, and the night house's camera turned to it while it is shown.
    /// </summary>
    private static SceneObject BuildStage(World world, SceneObject camera, out SceneObject[] figures)
    {
        var stage = world.CreateObject("Stage");
        stage.Placement.Position = StageAt;
        var lamp = world.CreateObject("Menu Lamp", stage);
        lamp.Placement.LocalPosition = new Vector3(0.9f, 2.4f, -1.8f);
        lamp.AddComponent<Light>(l => { l.Colour = new Colour(1f, 0.85f, 0.7f); l.Intensity = 2.2f; l.Range = 9f; });
        var stand = world.CreateObject("Stand", stage);
        stand.Placement.LocalPosition = new Vector3(0f, 0.05f, 0f);
        stand.Placement.LocalScale = new Vector3(1.4f, 0.05f, 1.4f);
        stand.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Material = Material.Plain(new Colour(0.2f, 0.15f, 0.12f)); r.IsStatic = true; });

        figures = new SceneObject[Characters.Length];
        for (int i = 0; i < Characters.Length; i++)
        {
            var figure = world.CreateObject(FigureName(i), stage);
            figure.Placement.LocalPosition = new Vector3(0f, 0.1f, 0f);
            figure.AddComponent<FigureTurn>();
            CharacterFigures.Build(figure, Characters[i].Look);
            figures[i] = figure;
            if (i != 0) figure.SetActive(false);
        }
        stage.SetActive(false);

        camera.AddComponent<StageView>(v =>
        {
            v.stage = stage;
            // Far enough that the tallest head stays under the name, the feet behind the panel's top.
            v.eye = StageAt + new Vector3(0f, 1.25f, -4f);
            v.target = StageAt + new Vector3(0f, 1.15f, 0f);
        });
        return stage;
    }
}

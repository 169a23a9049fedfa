using HollowHouse.Engine;

namespace HollowHouse.Game.Options;

/// <summary>
/// The desktop player's systems a host's world starts with: the options read from their store, then what acts on
/// them each frame (the settings applier, focus pause, pause keys, help, the options screen, captions, panel keys).
/// </summary>
public static class PlayerSystems
{
    public static void Start(World world)
    {
        PlayerSettings.Open(world);
        world.System<SettingsApplier>();
        world.System<FocusPause>();
        world.System<PauseKeys>();
        world.System<HelpOverlay>();
        world.System<OptionsScreen>();
        world.System<Captions>();
        world.System<OnScreenControls>();
        world.System<PanelNavigator>();
        world.System<ProblemReport>();
    }
}

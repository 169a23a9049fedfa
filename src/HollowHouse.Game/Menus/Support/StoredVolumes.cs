using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>
/// Beside the sound manager: applies the stored "Vol" and "SFXVol" once per launch, so what the settings dialog
/// stored holds at the next launch too. A copy made by a later load of the menu does nothing.
/// </summary>
public sealed class StoredVolumes : Component
{
    protected override void OnFirstEnable()
    {
        var manager = GetComponent<SoundManager>();
        if (manager == null || SoundManager._SoundManager != manager) return;
        manager.changeVolume();
        manager.sfxVolume();
    }
}

using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>On a result screen: plays the sound manager's failure or completion jingle each time the screen opens.</summary>
public sealed class ResultJingle : Component
{
    public bool complete;

    protected override void OnEnabled()
    {
        var sound = SoundManager._SoundManager;
        if (sound == null) return;
        if (complete) sound.playLevelCompleteSound();
        else sound.playLevelFailedSound();
    }
}

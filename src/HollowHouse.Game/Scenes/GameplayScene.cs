using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Game.Controls;

namespace HollowHouse.Game.Scenes;

/// <summary>The gameplay scene (scene 1): the level controller, its panels, the touch controls, the player and the chosen level.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";
    public const int LevelCount = 6;

    /// <summary>
    /// Builds the scene with every level root hidden, and calls <paramref name="filler"/> for the stored "Level"
    /// (1 when absent) only: the other roots are never shown in this run. Outside 1 to 6 no level is filled.
    /// </summary>
    public static void Build(World world, LevelFiller filler)
    {
        ArgumentNullException.ThrowIfNull(filler);
        var levels = new Engine.Scenes.SceneObject[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            levels[i] = world.CreateObject("Level " + (i + 1));
            levels[i].SetActive(false);
        }
        var complete = world.CreateObject("Complete");
        complete.SetActive(false);
        var caught = world.CreateObject("Caught");
        caught.SetActive(false);
        var canvas = world.CreateObject("Canvas");
        var ambient = canvas.AddComponent<SoundSource>(s => { s.Loop = true; s.SpatialBlend = 0f; });
        var controls = GameplayTouchLayout.Build(world);
        var rig = FirstPersonRig.Build(world, System.Numerics.Vector3.Zero, 0f, controls.Input);
        int level = world.Preferences.GetInt("Level", 1);
        if (level >= 1 && level <= LevelCount)
            filler(world, level, new LevelHooks(levels[level - 1], complete, caught, rig.Player, ambient));
    }
}

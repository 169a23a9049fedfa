using HollowHouse.Engine;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls;
using HollowHouse.Kit;

namespace HollowHouse.Game.Options;

/// <summary>
/// Puts the options that act on the scene into it: the field of view, the head-bob's strength, the camera kick.
/// Runs when a scene has loaded and whenever the options change; the scene's own values are kept as the full
/// strength the head-bob option scales.
/// </summary>
public sealed class SettingsApplier : IWorldSystem
{
    private readonly Dictionary<Component, float[]> fullStrength = new(ReferenceEqualityComparer.Instance);
    private int appliedVersion = -1;

    void IWorldSystem.SceneLoaded(World world) => Apply(world);

    void IWorldSystem.SceneUnloaded(World world) => fullStrength.Clear();

    void IWorldSystem.FrameEnded(World world)
    {
        if (PlayerSettings.Of(world).Version != appliedVersion) Apply(world);
    }

    public void Apply(World world)
    {
        var s = PlayerSettings.Of(world);
        appliedVersion = s.Version;
        foreach (var p in world.FindComponents<FirstPersonPlayer>(includeHidden: true))
        {
            var full = Full(p, p.normalFieldOfView, p.zoomFieldOfView);
            p.normalFieldOfView = s.FieldOfView;
            // The scope narrows the view by the same ratio as before.
            p.zoomFieldOfView = full[1] * s.FieldOfView / full[0];
        }
        foreach (var b in world.FindComponents<VerticalHeadBob>(includeHidden: true))
        {
            var full = Full(b, b.bobHeight, b.bobPitch, b.bobRoll);
            b.bobHeight = full[0] * s.HeadBob;
            b.bobPitch = full[1] * s.HeadBob;
            b.bobRoll = full[2] * s.HeadBob;
        }
        foreach (var b in world.FindComponents<HorizontalHeadBob>(includeHidden: true))
            b.swayWidth = Full(b, b.swayWidth)[0] * s.HeadBob;
        foreach (var k in world.FindComponents<CameraKick>(includeHidden: true)) k.kicks = s.CameraKick;
    }

    private float[] Full(Component c, params float[] now)
    {
        if (!fullStrength.TryGetValue(c, out var full)) fullStrength[c] = full = now;
        return full;
    }
}

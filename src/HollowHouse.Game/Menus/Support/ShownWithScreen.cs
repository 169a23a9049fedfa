using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>On a screen of the menu: shows <see cref="target"/> (the figures' stage) while the screen is shown.</summary>
public sealed class ShownWithScreen : Component
{
    public SceneObject? target;

    protected override void OnEnabled() => target?.SetActive(true);

    protected override void OnDisabled()
    {
        if (target is { IsRemoved: false }) target.SetActive(false);
    }
}

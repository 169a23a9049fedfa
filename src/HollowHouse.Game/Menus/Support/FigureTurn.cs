using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>Turns a character's figure slowly about the vertical axis while it is shown.</summary>
public sealed class FigureTurn : Component
{
    public float degreesPerSecond = 40f;

    private float yaw;

    protected override void Step()
    {
        yaw = (yaw + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Placement.LocalRotation = Placement.FromEuler(0f, yaw, 0f);
    }
}

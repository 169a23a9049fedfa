using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;

namespace HollowHouse.Game.Controls.Support;

/// <summary>
/// Whether a touch lands on the interface: a button, or a panel that takes its touches. The stick and the look
/// area leave such a touch to the interface, so a press on a dialog's button neither moves nor turns the player.
/// </summary>
public static class InterfaceTouch
{
    /// <summary>True when a widget that catches touches is under <paramref name="screenPoint"/> (pixels from the bottom-left).</summary>
    public static bool IsOnInterface(World world, Vector2 screenPoint) =>
        world.FindSystem<TouchTargets>()?.TopmostAt(screenPoint) != null;
}

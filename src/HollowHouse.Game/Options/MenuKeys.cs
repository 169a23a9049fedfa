using HollowHouse.Engine;
using HollowHouse.Engine.Input;

namespace HollowHouse.Game.Options;

/// <summary>What the devices asked of a menu in this frame: move, change, choose, leave.</summary>
public readonly record struct MenuKeys(int Vertical, int Horizontal, bool Choose, bool Back)
{
    /// <summary>Wheel steps of the frame: +1 away from the player (up the list), −1 towards.</summary>
    public int Wheel { get; init; }

    public bool Any => Vertical != 0 || Horizontal != 0 || Choose || Back;

    /// <summary>
    /// Arrows, W/A/S/D, the d-pad and the left stick move (up is −1); Enter, Space and the pad's A choose; Escape and
    /// the pad's B and Back leave. Read from the devices directly, so it works while the game's input is held back.
    /// </summary>
    public static MenuKeys Read(World world)
    {
        int v = 0, h = 0;
        int wheel = 0;
        bool choose = false, back = world.Input.HostEscapePressed;
        var pressed = world.Input.HostPressedSources;
        for (int i = 0; i < pressed.Count; i++)
        {
            var s = pressed[i];
            switch (s.Kind)
            {
                case InputSourceKind.Key:
                    switch ((InputKey)s.Code)
                    {
                        case InputKey.Up or InputKey.W: v = -1; break;
                        case InputKey.Down or InputKey.S: v = 1; break;
                        case InputKey.Left or InputKey.A: h = -1; break;
                        case InputKey.Right or InputKey.D: h = 1; break;
                        case InputKey.Enter or InputKey.Space: choose = true; break;
                    }
                    break;
                case InputSourceKind.PadButton:
                    switch ((PadButton)s.Code)
                    {
                        case PadButton.DpadUp: v = -1; break;
                        case PadButton.DpadDown: v = 1; break;
                        case PadButton.DpadLeft: h = -1; break;
                        case PadButton.DpadRight: h = 1; break;
                        case PadButton.FaceDown: choose = true; break;
                        case PadButton.FaceRight or PadButton.Back: back = true; break;
                    }
                    break;
                case InputSourceKind.MouseWheel:
                    wheel = s.Sign > 0f ? 1 : -1;
                    break;
                case InputSourceKind.PadAxis:
                    if ((PadAxis)s.Code == PadAxis.LeftY) v = s.Sign > 0f ? -1 : 1;
                    else if ((PadAxis)s.Code == PadAxis.LeftX) h = s.Sign > 0f ? 1 : -1;
                    break;
            }
        }
        return new MenuKeys(v, h, choose, back) { Wheel = wheel };
    }
}

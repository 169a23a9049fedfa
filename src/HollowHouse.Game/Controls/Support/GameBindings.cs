using HollowHouse.Engine.Input;

namespace HollowHouse.Game.Controls.Support;

/// <summary>The game's virtual buttons and axes and their keyboard and gamepad defaults.</summary>
public static class GameBindings
{
    /// <summary>Shows and hides the ads' developer panel.</summary>
    public const string DeveloperOverlay = "Developer Overlay";

    /// <summary>Shows the level's objective again, as the "?" button does (and closes it).</summary>
    public const string Objective = "Objective";

    /// <summary>The virtual buttons the game reads, with keyboard and gamepad defaults.</summary>
    public static InputBindings Default()
    {
        static InputSource K(InputKey k) => InputSource.Key(k);
        static InputSource P(PadButton b) => InputSource.Pad(b);
        var t = new InputBindings()
            .Button("Forward", K(InputKey.W), K(InputKey.Up), InputSource.Stick(PadAxis.LeftY))
            .Button("Back", K(InputKey.S), K(InputKey.Down), InputSource.Stick(PadAxis.LeftY, -1f))
            .Button("Left", K(InputKey.A), K(InputKey.Left), InputSource.Stick(PadAxis.LeftX, -1f))
            .Button("Right", K(InputKey.D), K(InputKey.Right), InputSource.Stick(PadAxis.LeftX))
            .Button("Jump", K(InputKey.Space), P(PadButton.FaceDown))
            .Button("Crouch", K(InputKey.C), K(InputKey.LeftControl), P(PadButton.FaceRight))
            .Button("Prone", K(InputKey.Z), P(PadButton.RightStick))
            .Button("Sprint", K(InputKey.LeftShift), P(PadButton.LeftStick))
            .Button("Lean Left", K(InputKey.Q), P(PadButton.LeftBumper))
            .Button("Lean Right", K(InputKey.E), P(PadButton.RightBumper))
            .Button("Holster Weapon", K(InputKey.H))
            .Button("Drop Weapon", K(InputKey.G))
            .Button("Bullet Time", K(InputKey.B), P(PadButton.LeftTrigger))
            .Button("Move Object", K(InputKey.F), P(PadButton.FaceLeft))
            .Button("Throw Object", K(InputKey.V), P(PadButton.FaceUp))
            .Button("Help", K(InputKey.F1), P(PadButton.Back))
            .Button("Pause", K(InputKey.P), P(PadButton.Start))
            .Button(Objective, K(InputKey.Tab))
            .Button("Restart", K(InputKey.F9))
            .Button("Exit", K(InputKey.F10))
            .Button(DeveloperOverlay, K(InputKey.F3))
            // The gameplay screen's touch buttons, pressed from the keys and the pad too.
            .Button("Fire", K(InputKey.T), P(PadButton.RightTrigger))
            .Button("Zoom", K(InputKey.X))
            .Button("Use", K(InputKey.R))
            .Button("Next Item", K(InputKey.RightBracket))
            .Button("Previous Item", K(InputKey.LeftBracket));
        for (int i = 0; i <= 9; i++) t.Button($"Select Weapon {i}", K(InputKey.D0 + i));
        t.Axis("Mouse Scroll Wheel", InputSource.Wheel())
            .Axis("Xbox Dpad X", P(PadButton.DpadRight), InputSource.Pad(PadButton.DpadLeft, -1f))
            .Axis("Xbox Dpad Y", P(PadButton.DpadUp), InputSource.Pad(PadButton.DpadDown, -1f))
            .Axis("Horizontal", K(InputKey.D), K(InputKey.Right), InputSource.Key(InputKey.A, -1f), InputSource.Key(InputKey.Left, -1f), InputSource.Stick(PadAxis.LeftX))
            .Axis("Vertical", K(InputKey.W), K(InputKey.Up), InputSource.Key(InputKey.S, -1f), InputSource.Key(InputKey.Down, -1f), InputSource.Stick(PadAxis.LeftY));
        return t;
    }
}

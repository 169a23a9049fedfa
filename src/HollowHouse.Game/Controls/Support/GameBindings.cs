using HollowHouse.Engine.Input;

namespace HollowHouse.Game.Controls.Support;

/// <summary>The game's virtual buttons and axes and their keyboard and gamepad defaults.</summary>
public static class GameBindings
{
    /// <summary>Shows and hides the ads' developer panel.</summary>
    public const string DeveloperOverlay = "Developer Overlay";

    /// <summary>
    /// Held by the host while the captured mouse's left button is down: it uses what the aiming mark is on, as
    /// "Use" does. Not in the table: the left button is the pointer's finger and is not rebound.
    /// </summary>
    public const string AimClick = "Aim Click";

    /// <summary>Shows the level's objective again, as the "?" button does (and closes it).</summary>
    public const string Objective = "Objective";

    /// <summary>
    /// The virtual buttons this game acts on, with keyboard and gamepad defaults. The input record reads more names
    /// (weapons, reload, bullet time, carrying, restart, exit, the d-pad's up and down); nothing in the house does
    /// anything with them, so they are left unbound and off the controls page. Movement is the four direction
    /// buttons, the left stick included, as the record reads them.
    /// </summary>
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
            // Q leans left as in PC games that lean; E is use, so the right lean moves over to R (no reload here).
            .Button("Lean Left", K(InputKey.Q), P(PadButton.LeftBumper))
            .Button("Lean Right", K(InputKey.R), P(PadButton.RightBumper))
            .Button("Holster Weapon", K(InputKey.H))
            .Button("Help", K(InputKey.F1), P(PadButton.Back))
            .Button("Pause", K(InputKey.P), P(PadButton.Start))
            .Button(Objective, K(InputKey.Tab))
            .Button(DeveloperOverlay, K(InputKey.F3))
            .Button(Options.ProblemReport.ReportBinding, K(InputKey.F8))
            // The gameplay screen's touch buttons, pressed from the keys, the mouse and the pad too.
            .Button("Fire", K(InputKey.F), K(InputKey.T), P(PadButton.RightTrigger))
            .Button("Zoom", InputSource.Mouse(PointerButton.Right), K(InputKey.X), P(PadButton.LeftTrigger))
            .Button("Use", K(InputKey.E), P(PadButton.FaceLeft))
            .Button("Next Item", K(InputKey.RightBracket))
            .Button("Previous Item", K(InputKey.LeftBracket))
            // Slot 1 is the flashlight, 0 empty hands; the other slots hold nothing in this game.
            .Button("Select Weapon 1", K(InputKey.D1))
            .Button("Select Weapon 0", K(InputKey.D0));
        t.Axis("Mouse Scroll Wheel", InputSource.Wheel())
            .Axis("Xbox Dpad X", P(PadButton.DpadRight), InputSource.Pad(PadButton.DpadLeft, -1f));
        return t;
    }
}

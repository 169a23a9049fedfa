namespace HollowHouse.Engine.Input;

/// <summary>Which of a binding's inputs a rebinding replaces: the keyboard-and-mouse one or the gamepad one.</summary>
public enum BindingColumn { Keys, Pad }

/// <summary>One place of the binding table a player can change: a binding, its sign (axes have two) and a column.</summary>
public readonly record struct BindingSlot(string Name, BindingColumn Column, float Sign = 1f);

public enum RebindOutcome
{
    /// <summary>The slot holds the new input.</summary>
    Done,
    /// <summary>The slot held that input already.</summary>
    Unchanged,
    /// <summary>Another slot uses the input; nothing changed (asked again with a swap, the two trade places).</summary>
    Conflict,
    /// <summary>The input cannot go there (a gamepad input for the keys column, a reserved key, no such binding).</summary>
    Refused,
}

/// <summary>
/// The player's changes to the binding table: one input per slot, never the same input on two buttons (or two
/// axes) unless the player asks for the swap, and the defaults back on request.
/// </summary>
/// <remarks>
/// Buttons and axes are judged apart: a table may drive a button and an axis from the same key on purpose.
/// </remarks>
public static class Rebinding
{
    /// <summary>Keys a binding may never take: Escape is the game's back key and F11 the host's full-screen switch.</summary>
    public static bool IsReserved(InputSource s) =>
        (s.Kind == InputSourceKind.Key && (s.Code == (int)InputKey.Escape || s.Code == (int)InputKey.F11))
        || (s.Kind == InputSourceKind.MouseButton && s.Code == (int)PointerButton.Left)
        || s.Kind == InputSourceKind.MouseWheel;

    public static bool Fits(BindingColumn column, InputSource s) => column == BindingColumn.Pad
        ? s.Kind is InputSourceKind.PadButton or InputSourceKind.PadAxis
        : s.Kind is InputSourceKind.Key or InputSourceKind.MouseButton;

    /// <summary>Index in the binding's sources of the input the slot shows, −1 when the slot is empty.</summary>
    public static int IndexOf(InputBinding b, BindingSlot slot)
    {
        for (int i = 0; i < b.Sources.Count; i++)
        {
            var s = b.Sources[i];
            if (Fits(slot.Column, s) && (!b.IsAxis || MathF.Sign(s.Sign) == MathF.Sign(slot.Sign))) return i;
        }
        return -1;
    }

    /// <summary>The input a slot holds, null when it is empty or there is no such binding.</summary>
    public static InputSource? Current(InputBindings table, BindingSlot slot)
    {
        var b = table.Find(slot.Name);
        if (b == null) return null;
        int i = IndexOf(b, slot);
        return i < 0 ? null : b.Sources[i];
    }

    /// <summary>The binding other than the slot's own place that uses this input, null when none does.</summary>
    public static string? UserOf(InputBindings table, InputSource input, BindingSlot except, bool isAxis)
    {
        var own = table.Find(except.Name);
        int ownIndex = own != null ? IndexOf(own, except) : -1;
        foreach (var b in table.All)
        {
            if (b.IsAxis != isAxis) continue;
            for (int i = 0; i < b.Sources.Count; i++)
                if (!(b == own && i == ownIndex) && b.Sources[i].SameInput(input)) return b.Name;
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="input"/> in the slot. When another slot uses it, nothing changes and
    /// <paramref name="conflictWith"/> names it, unless <paramref name="swap"/>: then that slot gets the slot's old
    /// input (or loses the input when the slot was empty).
    /// </summary>
    public static RebindOutcome Assign(InputBindings table, BindingSlot slot, InputSource input, bool swap, out string? conflictWith)
    {
        conflictWith = null;
        var b = table.Find(slot.Name);
        if (b == null || IsReserved(input) || !Fits(slot.Column, input)) return RebindOutcome.Refused;

        // An axis slot keeps its sign; a stick pushed the other way turns it round.
        float sign = b.IsAxis ? MathF.Sign(slot.Sign) * (input.Kind == InputSourceKind.PadAxis ? MathF.Sign(input.Sign) : 1f) : input.Sign;
        var placed = input with { Sign = sign == 0f ? 1f : sign };
        int index = IndexOf(b, slot);
        if (index >= 0 && b.Sources[index] == placed) return RebindOutcome.Unchanged;

        foreach (var other in table.All)
        {
            if (other.IsAxis != b.IsAxis) continue;
            for (int i = 0; i < other.Sources.Count; i++)
            {
                if ((other == b && i == index) || !other.Sources[i].SameInput(input)) continue;
                conflictWith = other.Name;
                if (!swap) return RebindOutcome.Conflict;
                if (index >= 0)
                {
                    var old = b.Sources[index];
                    other.Sources[i] = other.IsAxis ? old with { Sign = other.Sources[i].Sign } : old;
                }
                else other.Sources.RemoveAt(i);
                // The slot's index may have moved when the other input was in the same binding before it.
                index = IndexOf(b, slot);
                Put(b, index, placed);
                return RebindOutcome.Done;
            }
        }
        Put(b, index, placed);
        return RebindOutcome.Done;
    }

    private static void Put(InputBinding b, int index, InputSource s)
    {
        if (index >= 0) b.Sources[index] = s;
        else b.Sources.Add(s);
    }

    /// <summary>Every binding back to the inputs of <paramref name="defaults"/>.</summary>
    public static void ResetToDefaults(InputBindings table, InputBindings defaults)
    {
        foreach (var b in table.All)
        {
            var d = defaults.Find(b.Name);
            if (d == null) continue;
            b.Sources.Clear();
            b.Sources.AddRange(d.Sources);
        }
    }

    /// <summary>A short name for the screen: "W", "Left Shift", "Pad A", "Left Stick Up", "Mouse Right".</summary>
    public static string Describe(InputSource s) => s.Kind switch
    {
        InputSourceKind.Key => KeyName((InputKey)s.Code),
        InputSourceKind.MouseButton => "Mouse " + (PointerButton)s.Code,
        InputSourceKind.PadButton => "Pad " + PadName((PadButton)s.Code),
        InputSourceKind.PadAxis => StickName((PadAxis)s.Code, s.Sign),
        _ => "Wheel",
    };

    private static string KeyName(InputKey k) => k switch
    {
        >= InputKey.D0 and <= InputKey.D9 => ((int)(k - InputKey.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        InputKey.LeftShift => "Left Shift",
        InputKey.RightShift => "Right Shift",
        InputKey.LeftControl => "Left Ctrl",
        InputKey.RightControl => "Right Ctrl",
        InputKey.LeftAlt => "Left Alt",
        InputKey.RightAlt => "Right Alt",
        InputKey.LeftBracket => "[",
        InputKey.RightBracket => "]",
        InputKey.PageUp => "Page Up",
        InputKey.PageDown => "Page Down",
        _ => k.ToString(),
    };

    private static string PadName(PadButton b) => b switch
    {
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "Left Stick",
        PadButton.RightStick => "Right Stick",
        PadButton.DpadUp => "D-pad Up",
        PadButton.DpadDown => "D-pad Down",
        PadButton.DpadLeft => "D-pad Left",
        PadButton.DpadRight => "D-pad Right",
        _ => b.ToString(),
    };

    private static string StickName(PadAxis a, float sign) => a switch
    {
        PadAxis.LeftX => sign < 0f ? "Left Stick Left" : "Left Stick Right",
        PadAxis.LeftY => sign < 0f ? "Left Stick Down" : "Left Stick Up",
        PadAxis.RightX => sign < 0f ? "Right Stick Left" : "Right Stick Right",
        PadAxis.RightY => sign < 0f ? "Right Stick Down" : "Right Stick Up",
        PadAxis.LeftTrigger => "Pad LT",
        PadAxis.RightTrigger => "Pad RT",
        _ => a.ToString(),
    };
}

namespace HollowHouse.Services.Dialogs;

/// <summary>
/// A small native dialog: a title, a message, up to three buttons with distinct labels, and an optional
/// callback for closing it without a button. Exactly one callback runs when it closes.
/// </summary>
public sealed class NativeDialog
{
    public const int MaxButtons = 3;

    private readonly List<(string Label, Action? Callback)> buttons = new();

    public NativeDialog(string title, string message)
    {
        Title = title ?? "";
        Message = message ?? "";
    }

    public string Title { get; }
    public string Message { get; }
    public Action? Dismissed { get; private set; }
    public IReadOnlyList<(string Label, Action? Callback)> Buttons => buttons;

    /// <summary>Adds a button; a fourth button or a label already used is refused.</summary>
    public NativeDialog AddButton(string label, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (buttons.Count == MaxButtons) throw new InvalidOperationException($"A dialog has at most {MaxButtons} buttons.");
        foreach (var b in buttons)
            if (b.Label == label) throw new ArgumentException($"The dialog already has a button '{label}'.", nameof(label));
        buttons.Add((label, callback));
        return this;
    }

    public NativeDialog SetDismissCallback(Action? callback)
    {
        Dismissed = callback;
        return this;
    }
}

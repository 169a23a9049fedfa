namespace HollowHouse.Desktop.Tests;

/// <summary>
/// A window fact that listens to the game through a private PulseAudio null sink: skipped, saying why, where the
/// tools are missing or such a server cannot run; failed instead when the window must be tested.
/// </summary>
public sealed class ListeningFactAttribute : FactAttribute
{
    public static readonly string[] SoundTools = ["pulseaudio", "pactl", "parec"];

    public ListeningFactAttribute(params string[] tools)
    {
        Tools = [.. SoundTools, .. tools];
        Skip = Display.SkipReason(Tools) ?? (Display.Required || NullSink.CannotRun is not { } why ? null
            : $"Sound test skipped: {why} (set {Display.RequirementVariable}=required to make this a failure).");
    }

    public string[] Tools { get; }
}

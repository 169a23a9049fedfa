using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// The quit with a sound server: the device is left open and the process ends at once, so what it wrote before that
/// must already be whole.
/// </summary>
[Collection("Window")]
public sealed class QuitWindowTests
{
    private static string Key(string key) => $"xdotool keydown {key}; sleep 0.08; xdotool keyup {key}; sleep 0.12";

    [ListeningFact("xdotool")]
    public void A_quit_with_the_sound_device_open_leaves_the_options_and_the_log_whole()
    {
        using var sink = new NullSink();
        using var session = new WindowSession();
        using (var stored = StoredPreferences.Open(session.DataDir, new GameLog()))
        {
            // Consent given and back from a level: the menu opens on its level screen.
            stored.SetInt("consetGDPR", 1);
            stored.SetString("Next", "true");
        }
        var places = MenuPlaces.Of(new System.Numerics.Vector2(1280, 720));
        // The render scale one step down in the options (seven up from the top), then TERM as a logout would send it.
        var up = string.Join("\n", Enumerable.Repeat(Key("Up"), 7));
        int code = session.Run("--frames 100000", $"""
            {MenuPlaces.Click(places[MainMenuScene.BackName])}
            {MenuPlaces.Click(places[MainMenuScene.SettingsButtonName])}
            {MenuPlaces.Click(places[MainMenuScene.OptionsButtonName])}
            {up}
            {Key("Left")}
            """, environment: sink.Environment, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        Assert.DoesNotContain("runs silently", session.Output);
        using (var kept = session.ReadSettings()) Assert.Equal(75, kept.GetInt("renderScale"));
        using (var kept = StoredPreferences.Open(session.DataDir, new GameLog())) Assert.Equal(1, kept.GetInt("consetGDPR"));
        // The log's last line is the quit's, whole, with its line end.
        string log = File.ReadAllText(session.LogPath);
        Assert.EndsWith("\n", log);
        Assert.Matches($@"{DesktopHost.QuitLine} after \d+ frames$", log.TrimEnd('\n').Split('\n')[^1]);
    }
}

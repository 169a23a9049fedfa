using System.Text.RegularExpressions;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>A window in the background runs no game frames and comes back without a jump in game time.</summary>
[Collection("Window")]
public sealed class FocusWindowTests
{
    [WindowFact("xdotool", "xmessage")]
    public void Losing_the_focus_stops_the_game_and_getting_it_back_goes_on_without_a_jump()
    {
        Display.Require("xdotool", "xmessage");
        using var session = new WindowSession();
        // Another window takes the focus for two seconds; the trace's length before and after tells what ran.
        const string steps = """
            sleep 0.5
            xmessage -geometry 200x100+10+10 elsewhere & XP=$!
            MID=; for i in $(seq 1 50); do MID=$(xdotool search --name '^xmessage$' 2>/dev/null | head -n 1); [ -n "$MID" ] && break; sleep 0.1; done
            xdotool windowfocus $MID; sleep 0.3
            echo "away-from $(wc -l < "$TRACE")"
            sleep 2
            echo "away-to $(wc -l < "$TRACE")"
            xdotool windowfocus $WID; sleep 1
            kill $XP
            """;
        int code = session.Run($"--release {TestReleases.Demo} --trace-input '{session.TracePath}' --frames 100000",
            $"TRACE='{session.TracePath}'\n" + steps);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");

        int from = int.Parse(Regex.Match(session.Output, @"away-from (\d+)").Groups[1].Value);
        int to = int.Parse(Regex.Match(session.Output, @"away-to (\d+)").Groups[1].Value);
        Assert.True(to - from <= 1, $"{to - from} game frames ran while the window was in the background:\n{session.Output}");

        var times = session.TraceLines().Select(TraceLine.Parse).Select(f => f.Time!.Value).ToList();
        Assert.True(times.Count > to + 20, "The game did not go on after the focus came back:\n" + session.Output);
        // The frames around the absence: without the clock reset the first frame back would carry the whole
        // absence (capped at a third of a second); a slow frame on a busy machine stays well below that.
        double longest = 0;
        for (int i = Math.Max(1, from - 5); i < Math.Min(times.Count, to + 5); i++) longest = Math.Max(longest, times[i] - times[i - 1]);
        Assert.True(longest < 0.25, $"Game time jumped by {longest:0.###} s in one frame around the absence.");
    }
}

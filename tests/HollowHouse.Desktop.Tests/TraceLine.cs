/*
 * Turns one text line of the input trace into a record that the window tests can query. The fields
 * are separated by " | ": the first five are found by their place, the later ones by their leading
 * word, in any order. A later field that is absent stays null, while a missing early field or a
 * bad number throws.
 */
using System.Globalization;
using System.Numerics;

namespace HollowHouse.Desktop.Tests;

/// <summary>One frame of the host's input trace, read back.</summary>
internal sealed record TraceLine(int Frame, string Size, List<(int Id, string Phase, Vector2 Position)> Touches,
    HashSet<string> Held, HashSet<string> Pressed, string? Texts, Vector2? Camera = null, double? Time = null, string? Pointer = null, string? Overlays = null,
    int? Uses = null, string? Controls = null)
{
    /// <summary>
    /// For example, "frame 12 | size 1280x720 | touch 0 Began 900 360 | held w | pressed" gives
    /// frame 12, one touch with id 0 at (900, 360), w as held and an empty pressed set.
    /// </summary>
    public static TraceLine Parse(string line)
    {
        var parts = line.Split(" | ");
        int frame = int.Parse(parts[0]["frame ".Length..], CultureInfo.InvariantCulture);
        string size = parts[1]["size ".Length..];
        var touches = new List<(int, string, Vector2)>();
        // The prefix is cut without a space after it, because a frame with no touches may hold the
        // bare word, which is shorter than "touch ".
        foreach (var t in parts[2]["touch".Length..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = t.Split(' ');
            // The order within a touch is id, phase, x, y.
            touches.Add((int.Parse(f[0], CultureInfo.InvariantCulture), f[1],
                new Vector2(float.Parse(f[2], CultureInfo.InvariantCulture), float.Parse(f[3], CultureInfo.InvariantCulture))));
        }
        // Being a set, it keeps a repeated name once and loses the order.
        static HashSet<string> Names(string s, string head) =>
            new(s[head.Length..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var held = Names(parts[3], "held");
        var pressed = Names(parts[4], "pressed");
        string? texts = null;
        Vector2? camera = null;
        double? time = null;
        string? pointer = null, overlays = null, controls = null;
        int? uses = null;
        // A field with an unknown leading word is passed over, and of a repeated one the last
        // counts.
        for (int i = 5; i < parts.Length; i++)
        {
            if (parts[i].StartsWith("texts ", StringComparison.Ordinal)) texts = parts[i]["texts ".Length..];
            else if (parts[i].StartsWith("pointer ", StringComparison.Ordinal)) pointer = parts[i]["pointer ".Length..];
            else if (parts[i].StartsWith("overlays ", StringComparison.Ordinal)) overlays = parts[i]["overlays ".Length..];
            else if (parts[i].StartsWith("uses ", StringComparison.Ordinal)) uses = int.Parse(parts[i]["uses ".Length..], CultureInfo.InvariantCulture);
            else if (parts[i].StartsWith("controls ", StringComparison.Ordinal)) controls = parts[i]["controls ".Length..];
            else if (parts[i].StartsWith("time ", StringComparison.Ordinal))
                time = double.Parse(parts[i]["time ".Length..], CultureInfo.InvariantCulture);
            else if (parts[i].StartsWith("camera ", StringComparison.Ordinal))
            {
                var c = parts[i]["camera ".Length..].Split(' ');
                camera = new Vector2(float.Parse(c[0], CultureInfo.InvariantCulture), float.Parse(c[1], CultureInfo.InvariantCulture));
            }
        }
        return new TraceLine(frame, size, touches, held, pressed, texts, camera, time, pointer, overlays, uses, controls);
    }
}

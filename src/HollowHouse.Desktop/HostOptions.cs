using System.Globalization;

namespace HollowHouse.Desktop;

/// <summary>The desktop host's own options (the game itself has none).</summary>
internal sealed record HostOptions
{
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Offline { get; init; }
    public string? Release { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>How much the renderer spends on shadows (off, low, high).</summary>
    public Rendering.ShadowQuality Shadows { get; init; } = Rendering.ShadowQuality.High;

    /// <summary>Test aid: a line per frame of the touches and buttons the game saw.</summary>
    public string? TraceInputPath { get; init; }

    public const string Usage = """
        usage: hollow-house [options]
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG
          --data-dir DIR      keep preferences, log and reports in DIR
          --size WxH          window size in pixels (default 1280x720)
          --fullscreen        start full screen (F11 switches)
          --offline           the network is not reachable
          --release NAME      which release's scenes to run
          --shadows QUALITY   off, low or high (default high; F6 switches): lower it on a slow machine
          --trace-input FILE  write each frame's touches and buttons to FILE (for tests)
        """;

    /// <summary>Reads the command line; on a bad option returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{v}'.";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x');
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 160 || h < 120 || w > 16384 || h > 16384)
                    {
                        error = $"--size needs WIDTHxHEIGHT between 160x120 and 16384x16384, not '{v}'.";
                        return null;
                    }
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--screenshot":
                case "--data-dir":
                case "--release":
                case "--trace-input":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"{a} needs a value.";
                        return null;
                    }
                    o = a switch
                    {
                        "--screenshot" => o with { ScreenshotPath = v },
                        "--data-dir" => o with { DataDir = v },
                        "--release" => o with { Release = v },
                        _ => o with { TraceInputPath = v },
                    };
                    break;
                }
                case "--shadows":
                {
                    var v = Value();
                    if (!Rendering.ShadowQualities.TryParse(v, out var quality))
                    {
                        error = $"--shadows needs off, low or high, not '{v}'.";
                        return null;
                    }
                    o = o with { Shadows = quality };
                    break;
                }
                case "--offline":
                    o = o with { Offline = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        return o;
    }
}

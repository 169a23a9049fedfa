using System.CommandLine;
using System.Globalization;

namespace HollowHouse.Desktop;

/// <summary>
/// The desktop host's own options (the game itself has none): a plain line read directly, anything else (help, errors,
/// the <c>--name=value</c> form) with System.CommandLine.
/// </summary>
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

    /// <summary>Test aid: a line per frame of the touches and buttons the game saw.</summary>
    public string? TraceInputPath { get; init; }

    /// <summary>How much the renderer spends on shadows (off, low, high).</summary>
    public Rendering.ShadowQuality Shadows { get; init; } = Rendering.ShadowQuality.High;

    /// <summary>
    /// The 3D view's resolution as a share of the window's, scaled up to fill it (1: full resolution), for this launch;
    /// null when not given: the kept option decides.
    /// </summary>
    public float? RenderScale { get; init; }

    /// <summary>A problem report (its folder or its recording) to play back instead of playing.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With <see cref="ReplayPath"/>: play it headless as fast as it goes and check its checkpoints.</summary>
    public bool Verify { get; init; }

    /// <summary>The frame rate the dynamic resolution holds, for this launch; null: the frame cap's, or 60.</summary>
    public int? TargetFps { get; init; }

    /// <summary>Every option with its value's name and what it does: the help and the README's table say the same.</summary>
    public static readonly IReadOnlyList<(string Name, string Value, string Meaning)> Table =
    [
        ("--frames", "N", "quit after N frames"),
        ("--screenshot", "PATH", "save the last frame as a PNG"),
        ("--data-dir", "DIR", "keep preferences (prefs.json), the log (hollow-house.log), key bindings (bindings.txt), analytics and reports here; default $XDG_DATA_HOME/hollow-house, else ~/.local/share/hollow-house"),
        ("--size", "WxH", "window size in pixels, 1280x720 by default"),
        ("--fullscreen", "", "start full screen; F11 switches at any time"),
        ("--offline", "", "the network counts as not reachable"),
        ("--release", "NAME", "which release's scenes to run: none for the game; walk-through, ads-check, templates (the level-selection flow), templates-corridor (the same over straight corridors)"),
        ("--trace-input", "FILE", "write each frame's touches and buttons to FILE (used by the window tests)"),
        ("--shadows", "QUALITY", "off, low (the flashlight's shadows from a small map) or high (a larger map, and the main lamp's shadows), high by default; F6 switches in turn: lower it on a slow machine"),
        ("--render-scale", "S", "draw the 3D view at S times the window's resolution (0.25 to 1) and scale it up to fill the window, for this launch only (the options screen's render scale is kept; by default the dynamic resolution chooses it): lower it on a machine slower still"),
        ("--replay", "REPORT", "play back the recording of a problem report (its folder under reports/, or its recording.bin) in the window, from a copy of its stored values"),
        ("--verify", "", "with --replay: play it without a window as fast as it goes; exit 0 when the player and the enemies meet every recorded checkpoint, 4 and the first frame where they part when not, 5 when the report cannot be replayed"),
        ("--target-fps", "N", "the frame rate the dynamic resolution holds, for this launch only: the 3D view's resolution drops as far as half the window's to keep to it and comes back when it can (by default the frame cap's, or 60 with no cap or with vertical sync)"),
    ];

    // What each valued option's text means; a bad value throws FormatException with the line the player sees.
    private static int? ParseFrames(string? v, string name) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new FormatException($"{name} needs a positive whole number, not '{v}'.");

    private static (int, int) ParseSize(string? v, string name)
    {
        var parts = v?.Split('x');
        if (parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 160 && h >= 120 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new FormatException($"{name} needs WIDTHxHEIGHT between 160x120 and 16384x16384, not '{v}'.");
    }

    private static Rendering.ShadowQuality ParseShadows(string? v, string name) =>
        Rendering.ShadowQualities.TryParse(v, out var quality) ? quality : throw new FormatException($"{name} needs off, low or high, not '{v}'.");

    private static float? ParseRenderScale(string? v, string name) =>
        float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) && s >= 0.25f && s <= 1f
            ? s : throw new FormatException($"{name} needs a number from 0.25 to 1, not '{v}'.");

    private static int? ParseTargetFps(string? v, string name) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 10 && n <= 1000
            ? n : throw new FormatException($"{name} needs a whole number of frames a second from 10 to 1000, not '{v}'.");

    private static string? NeedsText(string? v, string name) =>
        string.IsNullOrWhiteSpace(v) ? throw new FormatException($"{name} needs a value.") : v;

    /// <summary>
    /// Reads the command line. Null when it is not one to run: <paramref name="error"/> says why in one line naming
    /// the option, or is null when help was asked for (<paramref name="help"/> holds it).
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error, out string? help)
    {
        if (TryPlain(args) is { } plain)
        {
            error = null;
            help = null;
            return plain;
        }
        return FullParser.Parse(args, out error, out help);
    }

    /// <summary>
    /// The usual lines (nothing, or known options each given once, a value in the word after it) without
    /// System.CommandLine, whose first use costs the start about 30 ms. Null for anything else, a bad value included:
    /// the full parser then reads it and words its complaint, so both always agree.
    /// </summary>
    internal static HostOptions? TryPlain(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        int seen = 0;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                int row = RowOf(args[i]);
                if (row < 0 || (seen & (1 << row)) != 0) return null;
                seen |= 1 << row;
                if (Table[row].Value.Length == 0)
                {
                    o = row switch
                    {
                        4 => o with { Fullscreen = true },
                        11 => o with { Verify = true },
                        _ => o with { Offline = true },
                    };
                    continue;
                }
                // A value that could be an option ("/?" asks for help there), a response file or nothing is left to the full parser.
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1][0] is '-' or '@' || args[i + 1] is "/h" or "/?") return null;
                string v = args[++i], name = Table[row].Name;
                o = row switch
                {
                    0 => o with { Frames = ParseFrames(v, name) },
                    1 => o with { ScreenshotPath = NeedsText(v, name) },
                    2 => o with { DataDir = NeedsText(v, name) },
                    3 => ParseSize(v, name) is var (w, h) ? o with { Width = w, Height = h } : o,
                    6 => o with { Release = NeedsText(v, name) },
                    7 => o with { TraceInputPath = NeedsText(v, name) },
                    8 => o with { Shadows = ParseShadows(v, name) },
                    9 => o with { RenderScale = ParseRenderScale(v, name) },
                    10 => o with { ReplayPath = NeedsText(v, name) },
                    _ => o with { TargetFps = ParseTargetFps(v, name) },
                };
            }
        }
        catch (FormatException)
        {
            return null;
        }
        return o;
    }

    private static int RowOf(string word)
    {
        for (int row = 0; row < Table.Count; row++)
            if (string.Equals(word, Table[row].Name, StringComparison.Ordinal)) return row;
        return -1;
    }

    /// <summary>The help text (<c>--help</c>).</summary>
    public static string Usage => FullParser.Usage;

    /// <summary>System.CommandLine's reading, apart so that a plain line never loads it.</summary>
    internal static class FullParser
    {
        private static Option<T> Valued<T>(int row, Func<string?, string, T> parse)
        {
            var (name, value, meaning) = Table[row];
            // A missing value reaches the parser too, so its message names the option like every other.
            return new Option<T>(name)
            {
                Description = meaning,
                HelpName = value,
                Arity = ArgumentArity.ZeroOrOne,
                CustomParser = result =>
                {
                    string? token = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
                    try
                    {
                        return parse(token, name);
                    }
                    catch (FormatException e)
                    {
                        result.AddError(e.Message);
                        return default!;
                    }
                },
            };
        }

        private static Option<bool> Switch(int row) => new(Table[row].Name) { Description = Table[row].Meaning };

        private static readonly Option<int?> FramesOption = Valued<int?>(0, ParseFrames);
        private static readonly Option<string?> ScreenshotOption = Valued(1, NeedsText);
        private static readonly Option<string?> DataDirOption = Valued(2, NeedsText);
        private static readonly Option<(int, int)> SizeOption = Valued(3, ParseSize);
        private static readonly Option<bool> FullscreenOption = Switch(4);
        private static readonly Option<bool> OfflineOption = Switch(5);
        private static readonly Option<string?> ReleaseOption = Valued(6, NeedsText);
        private static readonly Option<string?> TraceOption = Valued(7, NeedsText);
        private static readonly Option<Rendering.ShadowQuality> ShadowsOption = Valued(8, ParseShadows);
        private static readonly Option<float?> RenderScaleOption = Valued<float?>(9, ParseRenderScale);
        private static readonly Option<string?> ReplayOption = Valued(10, NeedsText);
        private static readonly Option<bool> VerifyOption = Switch(11);
        private static readonly Option<int?> TargetFpsOption = Valued<int?>(12, ParseTargetFps);

        private static RootCommand Command()
        {
            var root = new RootCommand("Hollow House: walk through the house, level by level, before the countdown runs out.")
            {
                FramesOption, ScreenshotOption, DataDirOption, SizeOption, FullscreenOption, OfflineOption, ReleaseOption, TraceOption, ShadowsOption, RenderScaleOption,
                ReplayOption, VerifyOption, TargetFpsOption,
            };
            return root;
        }

        public static string Usage
        {
            get
            {
                var text = new StringWriter();
                Command().Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
                return text.ToString();
            }
        }

        public static HostOptions? Parse(IReadOnlyList<string> args, out string? error, out string? help)
        {
            error = null;
            help = null;
            ParseResult result;
            try
            {
                // No response files: "@/dev/zero" would be read for ever, and nobody starts the game that way.
                result = Command().Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
            {
                // No value may end in a stack trace.
                error = $"The command line cannot be read: {e.Message}";
                return null;
            }
            // Unknown words first, in this host's words; then the first complaint about a value.
            if (result.UnmatchedTokens.Count > 0)
            {
                error = $"Unknown option '{result.UnmatchedTokens[0]}'.";
                return null;
            }
            if (result.Errors.Count > 0)
            {
                error = result.Errors[0].Message;
                return null;
            }
            if (result.Action != null)
            {
                // --help or --version: their text, and nothing to run.
                var text = new StringWriter();
                result.Invoke(new InvocationConfiguration { Output = text, Error = text });
                help = text.ToString();
                return null;
            }
            var size = result.GetResult(SizeOption) != null ? result.GetValue(SizeOption) : (1280, 720);
            return new HostOptions
            {
                Frames = result.GetValue(FramesOption),
                ScreenshotPath = result.GetValue(ScreenshotOption),
                DataDir = result.GetValue(DataDirOption),
                Width = size.Item1,
                Height = size.Item2,
                Fullscreen = result.GetValue(FullscreenOption),
                Offline = result.GetValue(OfflineOption),
                Release = result.GetValue(ReleaseOption),
                TraceInputPath = result.GetValue(TraceOption),
                Shadows = result.GetResult(ShadowsOption) != null ? result.GetValue(ShadowsOption) : Rendering.ShadowQuality.High,
                RenderScale = result.GetValue(RenderScaleOption),
                ReplayPath = result.GetValue(ReplayOption),
                Verify = result.GetValue(VerifyOption),
                TargetFps = result.GetValue(TargetFpsOption),
            };
        }
    }

    /// <summary>Reads the command line; on a bad option returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = Parse(args, out error, out string? help);
        if (help != null) error = help;
        return o;
    }
}

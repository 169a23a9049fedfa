using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// The aiming mark: a small ring in the middle of the view while the use ray rests on something usable, with what
/// using it does written under it ("Take", "Open"); when a use reaches something, the ring swells and fades once.
/// </summary>
public class UseMark : Component
{
    /// <summary>The player whose use ray the mark follows; found in the world when not wired.</summary>
    public FirstPersonPlayer? player;

    /// <summary>The ring's size and the prompt's, in pixels at 720 lines (scaled with the screen's height).</summary>
    public float ringSize = 22f;
    public float promptSize = 22f;

    /// <summary>How long the sign of a use lasts, seconds of real time.</summary>
    public float signTime = 0.45f;

    public Colour colour = new(0.95f, 0.92f, 0.85f, 0.85f);
    public Colour signColour = new(1f, 0.85f, 0.45f, 1f);
    public Colour shade = new(0f, 0f, 0f, 0.6f);

    /// <summary>Whether the mark was drawn in the last frame, and its prompt (for tests and the trace).</summary>
    public bool shown;
    public string? shownPrompt;

    private Picture? ring;

    protected override void OnFirstEnable() => player ??= World.FindComponent<FirstPersonPlayer>();

    protected override void OnGui(GuiPass pass)
    {
        if (pass.Kind != GuiPassKind.Repaint) return;
        shown = false;
        shownPrompt = null;
        if (player == null || player.IsRemoved || !player.IsActiveAndEnabled) return;
        float scale = World.ScreenHeight / 720f;
        float cx = World.ScreenWidth * 0.5f, cy = World.ScreenHeight * 0.5f;
        var picture = ring ??= Ring();

        float since = (float)(Time.UnscaledTime - player.lastUseTime);
        if (since >= 0f && since < signTime)
        {
            // The sign of a use: the ring swells to three times its size and fades.
            float t = since / signTime;
            float size = ringSize * scale * (1f + 2f * t);
            World.Drawing.Picture(DrawLayer.Canvas, new RectPx(cx - size * 0.5f, cy - size * 0.5f, size, size), picture,
                signColour.WithAlpha(signColour.A * (1f - t)), depth: 1000f);
        }

        if (player.useTarget == null) return;
        // Each drawn over a dark copy a little larger (the ring) or a pixel lower (the text), to read on a lit surface too.
        float s = ringSize * scale, o = MathF.Max(1f, 1.5f * scale);
        World.Drawing.Picture(DrawLayer.Canvas, new RectPx(cx - s * 0.5f - o, cy - s * 0.5f - o, s + 2f * o, s + 2f * o), picture, shade, depth: 999f);
        World.Drawing.Picture(DrawLayer.Canvas, new RectPx(cx - s * 0.5f, cy - s * 0.5f, s, s), picture, colour, depth: 1000f);
        if (player.usePrompt is { Length: > 0 } prompt)
        {
            float text = promptSize * scale;
            var at = new RectPx(cx - 200f * scale, cy + s, 400f * scale, text * 1.4f);
            World.Drawing.Text(DrawLayer.Canvas, at with { X = at.X + o, Y = at.Y + o }, prompt, text, shade, TextAlign.Center, depth: 999f);
            World.Drawing.Text(DrawLayer.Canvas, at, prompt, text, colour, TextAlign.Center, depth: 1000f);
        }
        shown = true;
        shownPrompt = player.usePrompt;
    }

    /// <summary>A thin soft ring with a dot in the middle, white, tinted when drawn.</summary>
    private static Picture Ring() => new Picture("use mark", 64, 64).Fill((x, y) =>
    {
        float dx = x - 31.5f, dy = y - 31.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float edge = MathF.Max(0f, 1f - MathF.Abs(d - 26f) / 3.5f);
        float dot = MathF.Max(0f, 1f - d / 5f);
        float a = MathF.Min(1f, edge + dot);
        return new Colour(1f, 1f, 1f, a);
    });
}

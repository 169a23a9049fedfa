using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// How hurt the player is, shown on the picture: the edges darken and redden and close in as the kit's hit points
/// fall, a blow flashes them red, and below a third of the hit points they throb. Healing shows at once: a warm
/// glow from the edges and the red receding within half a second. Drawn over the 3D view, under the interface, as part
/// of the view's picture (it is soft enough to be drawn at the view's resolution).
/// </summary>
public sealed class HealthVignette : Component
{
    /// <summary>The picture's name in the frame's drawing, for tests that look for it.</summary>
    public const string PictureName = "health vignette";

    /// <summary>Depth within the view's layer, under every widget and mark of the interface.</summary>
    public const float Depth = -1000f;

    public FirstPersonPlayer? player;

    /// <summary>Seconds the red takes to recede after healing, and the flashes of a blow and of healing last.</summary>
    public float recedeTime = 0.45f;
    public float blowTime = 0.4f;
    public float healTime = 0.7f;

    /// <summary>Below this share of the hit points the edges throb.</summary>
    public float lowShare = 0.34f;

    public Colour blood = new(0.42f, 0.015f, 0.01f);
    public Colour warmth = new(1f, 0.88f, 0.62f);

    /// <summary>How strongly the edges show the hurt now, 0 (unhurt) to 1; it follows the hit points down at once and up within <see cref="recedeTime"/>.</summary>
    public float Strength { get; private set; }

    /// <summary>What is left of the last blow's flash and of the last healing's glow, 1 to 0.</summary>
    public float BlowFlash { get; private set; }
    public float HealFlash { get; private set; }

    /// <summary>The red layer's opacity at the edge in the last frame drawn (0 when nothing was drawn).</summary>
    public float DrawnRed { get; private set; }

    private float lastHitPoints = float.NaN, throb;

    private static readonly Lazy<Picture> Edges = new(MakeEdges);

    protected override void OnFirstEnable() => player ??= GetComponent<FirstPersonPlayer>() ?? World.FindComponent<FirstPersonPlayer>();

    protected override void Step()
    {
        if (player == null || player.IsRemoved) return;
        float dt = Time.DeltaTime;
        float hp = player.hitPoints, max = MathF.Max(1f, player.maximumHitPoints);
        if (float.IsNaN(lastHitPoints)) lastHitPoints = hp;
        if (hp < lastHitPoints) BlowFlash = 1f;
        else if (hp > lastHitPoints) HealFlash = 1f;
        lastHitPoints = hp;

        float target = Hurt(hp / max);
        // Down at once with the blow; back up quickly, so healing is seen as it happens.
        Strength = target >= Strength ? target : MathF.Max(target, Strength - dt / MathF.Max(0.01f, recedeTime));
        BlowFlash = MathF.Max(0f, BlowFlash - dt / MathF.Max(0.01f, blowTime));
        HealFlash = MathF.Max(0f, HealFlash - dt / MathF.Max(0.01f, healTime));
        throb += dt;
    }

    /// <summary>The edges' strength for a share of the hit points: none when whole, rising faster as the share falls.</summary>
    public static float Hurt(float share)
    {
        float hurt = Math.Clamp(1f - share, 0f, 1f);
        return MathF.Sqrt(hurt) * 0.35f + hurt * 0.65f;
    }

    protected override void OnGui(GuiPass pass)
    {
        if (pass.Kind != GuiPassKind.Repaint) return;
        DrawnRed = 0f;
        if (player == null || player.IsRemoved) return;
        float share = player.hitPoints / MathF.Max(1f, player.maximumHitPoints);
        float beat = share < lowShare && share > 0f ? 0.5f + 0.5f * MathF.Sin(throb * 2f * MathF.PI * 1.1f) : 0f;
        float red = Math.Clamp((Strength * 0.8f + BlowFlash * 0.35f + beat * 0.12f) * (1f - 0.6f * HealFlash), 0f, 0.92f);
        // The glow of healing washes out the red and the darkness with it.
        float dark = Math.Clamp((Strength * 0.7f + beat * 0.1f) * (1f - 0.7f * HealFlash), 0f, 0.85f);
        float w = World.ScreenWidth, h = World.ScreenHeight;
        var picture = Edges.Value;
        if (dark > 0.005f) World.Drawing.Picture(DrawLayer.View, Around(w, h, Strength), picture, Colour.Black.WithAlpha(dark), Depth);
        if (red > 0.005f)
        {
            // The red closes in with the hurt and a blow: drawn larger than the screen, only its edge shows.
            World.Drawing.Picture(DrawLayer.View, Around(w, h, MathF.Max(Strength, BlowFlash * 0.6f)), picture, blood.WithAlpha(red), Depth + 0.1f);
            DrawnRed = red;
        }
        if (HealFlash > 0.005f)
        {
            float glow = HealFlash * HealFlash * 0.55f;
            World.Drawing.Picture(DrawLayer.View, Around(w, h, 0.6f * HealFlash), picture, warmth.WithAlpha(glow), Depth + 0.2f);
        }
    }

    /// <summary>The screen's rectangle grown about its middle: at 0 strength half as large again, at 1 the screen itself.</summary>
    private static RectPx Around(float w, float h, float strength)
    {
        float grow = 1f + 0.55f * (1f - Math.Clamp(strength, 0f, 1f));
        return new RectPx(w * 0.5f * (1f - grow), h * 0.5f * (1f - grow), w * grow, h * grow);
    }

    /// <summary>White, clear in the middle and opaque towards the edges and corners, a little uneven like a stain.</summary>
    private static Picture MakeEdges()
    {
        const int width = 256, height = 144;
        return new Picture(PictureName, width, height).Fill((x, y) =>
        {
            float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
            float dx = (u - 0.5f) * 2f, dy = (v - 0.5f) * 2f;
            float d = MathF.Sqrt(dx * dx + dy * dy) + 0.18f * (PictureNoise.Fractal(u, v, 4, 71, 3) - 0.5f);
            float t = Math.Clamp((d - 0.42f) / 0.85f, 0f, 1f);
            return new Colour(1f, 1f, 1f, t * t * (3f - 2f * t));
        });
    }
}

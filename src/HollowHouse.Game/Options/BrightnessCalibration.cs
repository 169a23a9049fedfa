using System.Globalization;
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;

namespace HollowHouse.Game.Options;

/// <summary>
/// The brightness screen, shown at the first launch and from the options: a dark symbol on black, made brighter or
/// darker with left and right (or clicks on either half) until it is barely visible; Enter (or a click in the
/// middle) keeps it.
/// </summary>
public sealed class BrightnessCalibration : OverlayScreen, IWorldSystem
{
    /// <summary>Grey of the symbol before the brightness curve: one of the darkest greys the house's shadows hold.</summary>
    public const float SymbolGrey = 0.035f;

    private World? world;
    private string shown = "";
    private int seen = -1;

    public override bool BlocksInput => true;
    public override bool PausesGame => true;

    /// <summary>The first launch: shown until the player has passed it once.</summary>
    public static void ShowIfFirstLaunch(World world)
    {
        if (!PlayerSettings.Of(world).BrightnessCalibrated) Show(world);
    }

    public static BrightnessCalibration Show(World world)
    {
        var c = world.System<BrightnessCalibration>();
        if (!world.Overlays.Contains(c)) world.Overlays.Add(c);
        c.ShowOnTop();
        return c;
    }

    void IWorldSystem.Attached(World w) => world = w;

    /// <summary>The brightness curve the lit shader applies to every colour: grey^(1 / brightness).</summary>
    public static float Curve(float grey, float brightness) => MathF.Pow(Math.Clamp(grey, 0f, 1f), 1f / brightness);

    protected override void Answer(World w, OverlayLayout layout)
    {
        var s = PlayerSettings.Of(w);
        var keys = MenuKeys.Read(w);
        int change = keys.Horizontal != 0 ? keys.Horizontal : -keys.Vertical;
        bool done = keys.Choose || keys.Back;
        // A click on the left or right third steps it; one in the middle keeps it.
        if (Pointer.Released)
        {
            float third = layout.Screen.X / 3f;
            if (Pointer.DownAt.X < third && Pointer.ReleasedAt.X < third) change = -1;
            else if (Pointer.DownAt.X > 2f * third && Pointer.ReleasedAt.X > 2f * third) change = 1;
            else done = true;
        }
        if (change != 0) s.SetBrightness(MathF.Round((s.Brightness + change * 0.05f) / 0.05f) * 0.05f);
        if (done)
        {
            s.SetBrightnessCalibrated(true);
            Hide();
        }
    }

    /// <summary>Its shade is opaque black over the whole window.</summary>
    public override bool HidesWorld => true;

    protected override void Paint(OverlayPainter p)
    {
        var s = world != null ? PlayerSettings.Of(world) : null;
        float b = s?.Brightness ?? 1f;
        if (s != null && s.Version != seen)
        {
            seen = s.Version;
            shown = "Brightness " + ((int)MathF.Round(b * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
        var screen = p.Layout.Screen;
        float k = p.Layout.Scale;
        p.Shade(Colour.Black);
        float g = Curve(SymbolGrey, b);
        float cx = screen.X * 0.5f, cy = screen.Y * 0.45f, size = 160f * k;
        // A door: the frame, then its panel a shade darker, as the house's doors stand in the dark.
        p.ScreenRect(new RectPx(cx - size * 0.35f, cy - size * 0.6f, size * 0.7f, size * 1.2f), new Colour(g, g, g, 1f));
        float h = Curve(SymbolGrey * 0.5f, b);
        p.ScreenRect(new RectPx(cx - size * 0.27f, cy - size * 0.52f, size * 0.54f, size * 1.12f), new Colour(h, h, h, 1f));
        var text = new Colour(0.75f, 0.75f, 0.75f, 1f);
        p.ScreenText(new RectPx(0, screen.Y * 0.08f, screen.X, 50f * k), "Make the door barely visible", 36f * k, text, TextAlign.Center);
        p.ScreenText(new RectPx(0, screen.Y * 0.78f, screen.X, 30f * k), shown, 24f * k, text, TextAlign.Center);
        p.ScreenText(new RectPx(0, screen.Y * 0.85f, screen.X, 30f * k), "Left/Right (or click either side) to change, Enter (or click the middle) to keep", 20f * k, text, TextAlign.Center);
    }
}

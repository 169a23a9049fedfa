using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Options;

public enum CaptionSide { Ahead, Right, Behind, Left, Above, Below }

/// <summary>
/// Captions for the sounds a player must not miss, with the option on: the enemy's footsteps (its side and near or
/// far; "above" or "below" when it is on another storey), doors, the key and pickups, the catch sting, the last
/// seconds' ticking. Lines at the bottom of the screen, newest lowest, fading out; lifted above any text they would
/// cover (the time).
/// </summary>
public sealed class Captions : OverlayScreen, IWorldSystem
{
    /// <summary>Seconds a line stays; the last of them it fades.</summary>
    public const float LineSeconds = 3f, FadeSeconds = 1f;

    /// <summary>Nearer than this a sound is "near".</summary>
    public const float NearDistance = 6f;

    /// <summary>A sound this much higher or lower than the floor under the listener is on another storey: about half of one.</summary>
    public const float StoreyApart = 1.4f;

    /// <summary>How far below the ear the floor under the listener is looked for.</summary>
    private const float FloorSearch = 4f;

    private const int MaxLines = 3;

    /// <summary>Clip names and what a caption says of them; placed ones say where the sound is.</summary>
    private static readonly (string Clip, string Text, bool Placed)[] Known =
    [
        ("enemy-step-heavy", "Footsteps", true),
        ("enemy-step-drag", "Footsteps", true),
        ("footsteps", "Footsteps", true),
        ("door-creak", "Door creaks", true),
        ("door creak", "Door creaks", true),
        ("key-pickup", "Key picked up", false),
        ("key jingle", "Key picked up", false),
        ("health-pickup", "Medicine taken", false),
        ("medicine taken", "Medicine taken", false),
        ("hurt", "Hurt", false),
        ("catch-sting", "Caught!", false),
        ("tick", "Clock ticking", false),
    ];

    private sealed class Line
    {
        public string Text = "";
        public int Kind = -1;
        public int Side = -1;
        public bool Near;
        public float Age;
        public long Voice;
    }

    private readonly Line[] lines = [new(), new(), new()];
    private int count;
    private long lastSerial;
    private World? world;
    private readonly List<RectPx> avoid = new();
    private bool avoidStale = true;

    public override bool IsShown => count > 0 && world != null && PlayerSettings.Of(world).Captions;
    public override bool BlocksInput => false;
    public override bool PausesGame => false;
    protected override bool Scaled => false;

    /// <summary>Texts of the lines on screen now, oldest first.</summary>
    public IEnumerable<string> Texts()
    {
        for (int i = 0; i < count; i++) yield return lines[i].Text;
    }

    void IWorldSystem.Attached(World w)
    {
        world = w;
        w.Overlays.Add(this);
    }

    void IWorldSystem.SceneLoaded(World w)
    {
        count = 0;
        avoidStale = true;
    }

    /// <summary>Where a sound is from the listener: its side and whether it is near.</summary>
    public static (CaptionSide Side, bool Near) Locate(Vector3 listener, Vector3 forward, Vector3 source)
    {
        var to = new Vector2(source.X - listener.X, source.Z - listener.Z);
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-8f) f = Vector2.UnitY;
        f = Vector2.Normalize(f);
        // The engine is left-handed with y up: right of (fx, fz) is (fz, −fx).
        var r = new Vector2(f.Y, -f.X);
        float ahead = Vector2.Dot(to, f), right = Vector2.Dot(to, r);
        float angle = MathF.Atan2(right, ahead) * 180f / MathF.PI;
        var side = MathF.Abs(angle) <= 45f ? CaptionSide.Ahead : MathF.Abs(angle) >= 135f ? CaptionSide.Behind : angle > 0f ? CaptionSide.Right : CaptionSide.Left;
        return (side, to.Length() < NearDistance);
    }

    /// <summary>
    /// Where a sound is from the listener standing on a floor at height <paramref name="listenerFloor"/> (NaN: none
    /// found): above or below when its height differs from that floor's by more than <see cref="StoreyApart"/>, else its side.
    /// </summary>
    public static (CaptionSide Side, bool Near) Locate(Vector3 listener, Vector3 forward, Vector3 source, float listenerFloor)
    {
        var (side, near) = Locate(listener, forward, source);
        float rise = source.Y - listenerFloor;
        if (rise > StoreyApart) side = CaptionSide.Above;
        else if (rise < -StoreyApart) side = CaptionSide.Below;
        return (side, near);
    }

    /// <summary>The height of the floor under the ear (what a ray straight down meets first), or NaN.</summary>
    private static float FloorUnder(World w, Vector3 ear)
    {
        var physics = w.FindSystem<PhysicsWorld>();
        if (physics == null || physics.ColliderCount == 0) return float.NaN;
        return physics.Raycast(ear, -Vector3.UnitY, FloorSearch, out var hit) ? hit.Point.Y : float.NaN;
    }

    void IWorldSystem.AfterSteps(World w)
    {
        var settings = PlayerSettings.Of(w);
        var audio = w.FindSystem<AudioSystem>();
        if (audio == null) return;
        var voices = audio.Voices;
        var camera = Camera.MainOf(w);
        long newest = lastSerial;
        float floor = float.NaN;
        bool floorFound = false;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            int kind = KindOf(v.Clip.Name);
            if (kind < 0 || !settings.Captions) { newest = Math.Max(newest, v.Serial); continue; }
            bool fresh = v.Serial > lastSerial;
            newest = Math.Max(newest, v.Serial);
            if (Known[kind].Placed && IsPlayers(v.Source.Object)) continue;
            int side = -1;
            bool near = false;
            if (Known[kind].Placed && camera != null && v.Source.SpatialBlend > 0f)
            {
                if (!floorFound)
                {
                    floor = FloorUnder(w, camera.Placement.Position);
                    floorFound = true;
                }
                var (s, n) = Locate(camera.Placement.Position, camera.Placement.Forward, v.Source.Placement.Position, floor);
                side = (int)s;
                near = n;
            }
            // A sound that goes on (a loop, a walk) keeps its line up to date; a new one gets a line.
            if (fresh || v.Loops) Say(kind, side, near, v.Serial, fresh || !HasLine(v.Serial));
        }
        lastSerial = newest;
    }

    void IWorldSystem.HostFrameEnded(World w, float realSeconds)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            lines[i].Age += realSeconds;
            if (lines[i].Age < LineSeconds)
            {
                (lines[kept], lines[i]) = (lines[i], lines[kept]);
                kept++;
            }
        }
        count = kept;
    }

    private void Say(int kind, int side, bool near, long voice, bool fresh)
    {
        for (int i = 0; i < count; i++)
        {
            var l = lines[i];
            if (l.Kind != kind || (!fresh && l.Voice != voice)) continue;
            if (l.Side != side || l.Near != near) l.Text = Compose(kind, side, near);
            l.Side = side;
            l.Near = near;
            // A loop refreshes its line only now and then, so it reads as going on rather than flickering.
            if (fresh || l.Age > 1f) l.Age = 0f;
            l.Voice = voice;
            return;
        }
        if (!fresh) return;
        if (count == MaxLines)
        {
            var oldest = lines[0];
            for (int i = 1; i < count; i++) lines[i - 1] = lines[i];
            lines[count - 1] = oldest;
            count--;
        }
        var line = lines[count++];
        line.Kind = kind;
        line.Side = side;
        line.Near = near;
        line.Age = 0f;
        line.Voice = voice;
        line.Text = Compose(kind, side, near);
        avoidStale = true;
    }

    private bool HasLine(long voice)
    {
        for (int i = 0; i < count; i++)
            if (lines[i].Voice == voice) return true;
        return false;
    }

    // Every line there can be, made once: a walking enemy changes side often and must not build texts as it does.
    private static readonly string[][] Composed = ComposeAll();

    private static string[][] ComposeAll()
    {
        var all = new string[Known.Length][];
        for (int k = 0; k < Known.Length; k++)
        {
            all[k] = new string[Placings + 1];
            for (int i = 0; i <= Placings; i++) all[k][i] = Build(k, i == Placings ? -1 : i / 2, i % 2 == 1);
        }
        return all;
    }

    // Each side, near and far; the last entry is a sound said without a place.
    private const int Placings = 12;

    private static string Compose(int kind, int side, bool near) => Composed[kind][side < 0 ? Placings : side * 2 + (near ? 1 : 0)];

    private static string Build(int kind, int side, bool near)
    {
        string text = Known[kind].Text;
        if (side < 0) return "[" + text + "]";
        string where = (CaptionSide)side switch
        {
            CaptionSide.Ahead => "ahead",
            CaptionSide.Right => "to the right",
            CaptionSide.Behind => "behind",
            CaptionSide.Above => "above",
            CaptionSide.Below => "below",
            _ => "to the left",
        };
        return "[" + text + (near ? ", near, " : ", far, ") + where + "]";
    }

    private static int KindOf(string clip)
    {
        for (int i = 0; i < Known.Length; i++)
            if (string.Equals(Known[i].Clip, clip, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    private static bool IsPlayers(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Tag == "Player" || p.Name == "FPS Main") return true;
        return false;
    }

    protected override void Tick(World w, float realSeconds)
    {
        if (!avoidStale) return;
        avoidStale = false;
        // Texts of the game's interface the lines must not cover (gathered only when a line comes, not every frame).
        avoid.Clear();
        foreach (var t in w.FindComponents<TextWidget>())
            if (t.Text.Length > 0) avoid.Add(ScreenSpace.FlipY(t.ScreenRect(), w.ScreenSize.Y));
    }

    protected override void Paint(OverlayPainter p)
    {
        // Never over a panel or one of our screens: a line there would cover its buttons and words.
        if (world == null || PanelCover.IsUp(world)) return;
        var screen = p.Layout.Screen;
        float size = PlayerSettings.Of(world).CaptionFontSize * Canvas.ScaleFor(screen, Canvas.DefaultReferenceSize, 0.5f);
        float lineH = size * 1.35f, width = screen.X * 0.7f, x = (screen.X - width) * 0.5f;
        float bottom = screen.Y - size * 1.2f;
        // Lift the block above any text it would cover.
        for (int pass = 0; pass < 4; pass++)
        {
            var block = new RectPx(x, bottom - count * lineH, width, count * lineH);
            bool moved = false;
            for (int i = 0; i < avoid.Count; i++)
            {
                var a = avoid[i];
                if (a.X < block.X + block.Width && a.X + a.Width > block.X && a.Y < block.Y + block.Height && a.Y + a.Height > block.Y)
                {
                    bottom = a.Y - 4f;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        for (int i = 0; i < count; i++)
        {
            var l = lines[i];
            float alpha = Math.Clamp((LineSeconds - l.Age) / FadeSeconds, 0f, 1f);
            var r = new RectPx(x, bottom - (count - i) * lineH, width, lineH);
            // A dark backing and a shadow keep the line readable over the flashlight's bright pool.
            p.ScreenRect(r, new Colour(0f, 0f, 0f, 0.72f * alpha));
            p.ScreenText(r with { X = r.X + 2f, Y = r.Y + 2f }, l.Text, size, new Colour(0f, 0f, 0f, alpha), TextAlign.Center);
            p.ScreenText(r, l.Text, size, new Colour(1f, 1f, 1f, alpha), TextAlign.Center);
        }
    }
}

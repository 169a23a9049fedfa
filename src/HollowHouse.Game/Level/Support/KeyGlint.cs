using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Level.Support;

/// <summary>
/// A key lying in the house catches the light: a small star on it twinkles now and then in the dark, and flashes
/// brighter and more often while the flashlight's beam falls on it, so a sweep of the beam across a room finds it.
/// The star turns to face the eye; it goes out once the key is carried.
/// </summary>
public sealed class KeyGlint : Component
{
    /// <summary>The star (its parts share <see cref="glow"/>), the key's carrier, and the flashlight's beam (found when not wired).</summary>
    public SceneObject? star;
    public Material? glow;
    public KeyCarry? carry;
    public Light? beam;

    public Colour colour = new(1f, 0.92f, 0.7f);

    /// <summary>Seconds between twinkles in the dark and in the beam, and how long one lasts.</summary>
    public float darkPeriod = 2.4f;
    public float litPeriod = 0.9f;
    public float twinkleTime = 0.35f;

    /// <summary>The star's size at its brightest, metres.</summary>
    public float size = 0.22f;

    /// <summary>How bright the star is now, 0 to 1, and whether the beam is on the key.</summary>
    public float Brightness { get; private set; }
    public bool InBeam { get; private set; }

    private float sinceTwinkle;

    protected override void OnFirstEnable()
    {
        beam ??= World.FindComponent<FirstPersonAim>()?.beam;
        // Keys of one level do not twinkle together.
        sinceTwinkle = (Object.Placement.Position.X * 0.37f + Object.Placement.Position.Z * 0.61f) % darkPeriod;
        if (sinceTwinkle < 0f) sinceTwinkle += darkPeriod;
    }

    protected override void Step()
    {
        if (star == null || glow == null) return;
        if (carry?.Carrier != null)
        {
            if (star.ActiveSelf) star.SetActive(false);
            Brightness = 0f;
            return;
        }
        InBeam = Lit(star.Placement.Position);
        sinceTwinkle += Time.DeltaTime;
        float period = InBeam ? litPeriod : darkPeriod;
        if (sinceTwinkle >= period) sinceTwinkle -= period * MathF.Floor(sinceTwinkle / period);
        float t = sinceTwinkle / twinkleTime;
        float twinkle = t < 1f ? MathF.Sin(t * MathF.PI) : 0f;
        // In the beam it never quite goes out: the metal shines while it is lit.
        Brightness = InBeam ? MathF.Max(0.3f, twinkle) : twinkle * 0.8f;
        glow.Emission = new Colour(colour.R * Brightness * 1.5f, colour.G * Brightness * 1.5f, colour.B * Brightness * 1.5f);
        float s = size * (0.15f + 0.85f * Brightness);
        star.Placement.LocalScale = new Vector3(s, s, s);
        FaceTheEye();
    }

    /// <summary>Whether the flashlight is on and its cone, within its reach, holds <paramref name="point"/>.</summary>
    private bool Lit(Vector3 point)
    {
        if (beam == null || beam.IsRemoved || !beam.IsActiveAndEnabled) return false;
        var from = beam.Placement.Position;
        var way = point - from;
        float d = way.Length();
        if (!(d > 1e-4f) || d > beam.Range) return false;
        return Vector3.Dot(way / d, beam.Placement.Forward) > MathF.Cos(beam.SpotAngle * 0.5f * MathF.PI / 180f);
    }

    private void FaceTheEye()
    {
        var eye = Camera.MainOf(World);
        if (eye == null || star == null) return;
        var way = eye.Placement.Position - star.Placement.Position;
        if (!(way.LengthSquared() > 1e-6f)) return;
        way = Vector3.Normalize(way);
        float yaw = MathF.Atan2(way.X, way.Z) * Placement.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(way.Y, -1f, 1f)) * Placement.Rad2Deg;
        // A slow turn about the line of sight, so the star's rays glitter.
        star.Placement.Rotation = Placement.FromEuler(pitch, yaw, sinceTwinkle * 40f);
    }
}

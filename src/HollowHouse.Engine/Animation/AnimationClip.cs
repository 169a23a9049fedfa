using System.Numerics;

namespace HollowHouse.Engine.Animation;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once, holds the last keys, and stops.</summary>
    Once,

    /// <summary>Starts over from the beginning, for as long as it plays.</summary>
    Loop,

    /// <summary>Holds the last keys and goes on playing until stopped.</summary>
    Clamp,
}

/// <summary>The value a curve drives: a part of an object's local placement, or a float of a component.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    Float,
}

/// <summary>One key of a curve: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>Keys in time order, joined by straight lines and held flat before the first and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public float Evaluate(float time)
    {
        var k = keys;
        if (time <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (time >= k[last].Time) return k[last].Value;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        float span = k[hi].Time - k[lo].Time;
        float f = span > 0f ? (time - k[lo].Time) / span : 1f;
        return k[lo].Value + (k[hi].Value - k[lo].Value) * f;
    }
}

/// <summary>One curve of a clip and what it drives.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, AnimatedProperty property, string? field, AnimationCurve curve)
    {
        Path = path;
        Property = property;
        Field = field;
        Curve = curve;
    }

    /// <summary>Child of the player's object, "a/b" for deeper ones; empty for the object itself.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>For <see cref="AnimatedProperty.Float"/>: the float's name ("CameraPitchAmt" or "CameraKick.CameraPitchAmt").</summary>
    public string? Field { get; }

    public AnimationCurve Curve { get; }
}

/// <summary>
/// A named clip of keyed values over <see cref="Length"/> seconds: parts of the local position, rotation (Euler
/// degrees) and scale of the player's object or of its children, and float values of components (a camera's kick).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> curves = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }

    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Adds a curve for one part of the placement of the object at <paramref name="path"/> ("" for the player's own).</summary>
    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        if (property == AnimatedProperty.Float) throw new ArgumentException("Float curves name their field: use FloatCurve.", nameof(property));
        curves.Add(new ClipCurve(path ?? "", property, null, new AnimationCurve(keys)));
        return this;
    }

    /// <summary>Adds the three curves of a local position, rotation (Euler degrees) or scale from keyed vectors.</summary>
    public AnimationClip Vector(string path, AnimatedProperty firstOfThree, params (float Time, Vector3 Value)[] keys)
    {
        if (firstOfThree is not (AnimatedProperty.PositionX or AnimatedProperty.RotationX or AnimatedProperty.ScaleX))
            throw new ArgumentException("Name the X part of a position, rotation or scale.", nameof(firstOfThree));
        var x = new Keyframe[keys.Length];
        var y = new Keyframe[keys.Length];
        var z = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            x[i] = new Keyframe(keys[i].Time, keys[i].Value.X);
            y[i] = new Keyframe(keys[i].Time, keys[i].Value.Y);
            z[i] = new Keyframe(keys[i].Time, keys[i].Value.Z);
        }
        Curve(path, firstOfThree, x);
        Curve(path, firstOfThree + 1, y);
        Curve(path, firstOfThree + 2, z);
        return this;
    }

    /// <summary>Adds a curve for a float of a component on the player's object (a bound setter of that name comes first).</summary>
    public AnimationClip FloatCurve(string field, params Keyframe[] keys) => FloatCurveOn("", field, keys);

    /// <summary>Adds a curve for a float of a component on the object at <paramref name="path"/>.</summary>
    public AnimationClip FloatCurveOn(string path, string field, params Keyframe[] keys)
    {
        if (string.IsNullOrEmpty(field)) throw new ArgumentException("A float curve needs a field name.", nameof(field));
        curves.Add(new ClipCurve(path ?? "", AnimatedProperty.Float, field, new AnimationCurve(keys)));
        return this;
    }
}

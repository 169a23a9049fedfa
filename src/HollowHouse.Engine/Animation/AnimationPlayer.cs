using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Animation;

/// <summary>
/// Plays named clips on its object: play, cross-fade, stop, and whether anything (or a given clip) plays.
/// Clips run on scaled time and are applied once a frame after the routines, so late steps see this frame's
/// values; a clip started in a frame shows its first keys in that same frame.
/// </summary>
/// <remarks>
/// <see cref="Play(string)"/> starts a clip from its beginning and stops the others at once;
/// <see cref="CrossFade"/> fades the clip in (carrying on if it already plays) while the others fade out, and
/// ends with the new clip alone. While clips blend, each value is their weighted mean.
/// </remarks>
public sealed class AnimationPlayer : Component
{
    private readonly List<AnimationClip> clips = new();
    private readonly List<ClipState> states = new();
    private readonly Dictionary<string, Action<float>> bindings = new(StringComparer.Ordinal);
    private readonly List<Channel> channels = new();
    private readonly List<TargetGroup> groups = new();

    /// <summary>The clip played when the player is switched on, if <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlaying()
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Playing) return true;
        return false;
    }

    /// <summary>Adds a clip (replacing one of the same name).</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name != clip.Name) continue;
            clips[i] = clip;
            states[i] = new ClipState(clip);
            return;
        }
        clips.Add(clip);
        states.Add(new ClipState(clip));
    }

    public AnimationClip? GetClip(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? clips[i] : null;
    }

    /// <summary>Length in seconds of the named clip; 0 when there is none.</summary>
    public float ClipLength(string name) => GetClip(name)?.Length ?? 0f;

    /// <summary>Seconds the named clip has played (0 when it is not playing).</summary>
    public float ClipTime(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && states[i].Playing ? (float)states[i].Time : 0f;
    }

    /// <summary>Whether the named clip plays.</summary>
    public bool IsPlaying(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && states[i].Playing;
    }

    /// <summary>Gives a float curve of this name an explicit setter, before any component field of that name.</summary>
    public void BindFloat(string field, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        bindings[field] = setter;
        for (int i = 0; i < states.Count; i++) states[i].Resolved = false;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => DefaultClip != null && Play(DefaultClip.Name);

    /// <summary>Plays the named clip from its start and stops every other clip; false (and a log line) when there is none.</summary>
    public bool Play(string name)
    {
        int index = IndexOf(name);
        if (index < 0) return Missing(name);
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (i == index) s.Start(weight: 1f);
            else s.Stop();
        }
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="seconds"/> while every other clip fades out.</summary>
    public bool CrossFade(string name, float seconds = 0.3f)
    {
        int index = IndexOf(name);
        if (index < 0) return Missing(name);
        if (!(seconds > 0f)) return Play(name);
        float rate = 1f / seconds;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (i == index)
            {
                if (!s.Playing) s.Start(weight: 0f);
                s.TargetWeight = 1f;
                s.FadeRate = rate;
            }
            else if (s.Playing)
            {
                s.TargetWeight = 0f;
                s.FadeRate = rate;
            }
        }
        return true;
    }

    public void Stop()
    {
        for (int i = 0; i < states.Count; i++) states[i].Stop();
    }

    public void Stop(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) states[i].Stop();
    }

    private bool Missing(string name)
    {
        Log.Error($"AnimationPlayer on '{Object.Name}' has no clip named '{name}'.");
        return false;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == name) return i;
        return -1;
    }

    protected override void OnEnabled()
    {
        World.System<AnimationWorld>().Register(this);
        if (DefaultClip != null && IndexOf(DefaultClip.Name) < 0) AddClip(DefaultClip);
        // Clips whose targets are all there are set up now, so a clip's first play (an attack in the middle
        // of a chase) allocates nothing; the others wait for their first play, when later objects may exist.
        for (int i = 0; i < states.Count; i++)
            if (!states[i].Resolved && TargetsPresent(states[i].Clip)) Resolve(states[i]);
        if (PlayAutomatically && DefaultClip != null) Play(DefaultClip.Name);
    }

    protected override void OnDisabled() => World.FindSystem<AnimationWorld>()?.Unregister(this);

    // ---- evaluation ----

    /// <summary>Moves every playing clip on by the frame's scaled time and applies their values.</summary>
    internal void Advance(float dt)
    {
        bool any = false;
        for (int i = 0; i < channels.Count; i++) channels[i].Clear();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Playing) continue;
            if (!s.Resolved) Resolve(s);
            if (s.JustStarted) s.JustStarted = false;
            else
            {
                s.Time += dt;
                if (s.FadeRate > 0f)
                {
                    float step = s.FadeRate * dt;
                    s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.Weight + step, s.TargetWeight) : MathF.Max(s.Weight - step, s.TargetWeight);
                }
            }
            var clip = s.Clip;
            float length = clip.Length;
            float t;
            bool ends = false;
            switch (clip.WrapMode)
            {
                case WrapMode.Loop:
                    t = length > 0f ? (float)(s.Time % length) : 0f;
                    break;
                case WrapMode.Clamp:
                    t = (float)Math.Min(s.Time, length);
                    break;
                default:
                    t = (float)Math.Min(s.Time, length);
                    ends = s.Time >= length - 1e-5;
                    break;
            }
            if (s.Weight > 0f)
            {
                var curves = clip.Curves;
                for (int c = 0; c < curves.Count; c++)
                {
                    int ch = s.ChannelOf[c];
                    if (ch >= 0) channels[ch].Add(curves[c].Curve.Evaluate(t), s.Weight);
                }
                any = true;
            }
            if (ends || (s.TargetWeight <= 0f && s.Weight <= 0f)) s.Stop();
        }
        if (any) Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < groups.Count; i++) groups[i].Mask = 0;
        for (int i = 0; i < channels.Count; i++)
        {
            var ch = channels[i];
            if (ch.WeightSum <= 0f) continue;
            float v = ch.Sum / ch.WeightSum;
            if (ch.Setter != null)
            {
                ch.Setter(v);
                continue;
            }
            var g = groups[ch.Group];
            int part = (int)ch.Property;
            g.Values[part] = v;
            g.Mask |= 1 << part;
        }
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Mask == 0 || g.Target.IsRemoved) continue;
            var p = g.Target.Placement;
            if ((g.Mask & 0b000_000_111) != 0) p.LocalPosition = Merge(p.LocalPosition, g, 0);
            if ((g.Mask & 0b000_111_000) != 0)
            {
                var e = (g.Mask & 0b000_111_000) == 0b000_111_000 ? Vector3.Zero : p.LocalEulerAngles;
                p.LocalEulerAngles = Merge(e, g, 3);
            }
            if ((g.Mask & 0b111_000_000) != 0) p.LocalScale = Merge(p.LocalScale, g, 6);
        }
    }

    private static Vector3 Merge(Vector3 current, TargetGroup g, int first)
    {
        if ((g.Mask & (1 << first)) != 0) current.X = g.Values[first];
        if ((g.Mask & (1 << (first + 1))) != 0) current.Y = g.Values[first + 1];
        if ((g.Mask & (1 << (first + 2))) != 0) current.Z = g.Values[first + 2];
        return current;
    }

    private bool TargetsPresent(AnimationClip clip)
    {
        var curves = clip.Curves;
        for (int c = 0; c < curves.Count; c++)
        {
            var curve = curves[c];
            var target = curve.Path.Length == 0 ? Object : Object.FindChild(curve.Path);
            if (target == null) return false;
            if (curve.Property == AnimatedProperty.Float && !(target == Object && bindings.ContainsKey(curve.Field!))
                && FloatBinding.Find(target, curve.Field!) == null) return false;
        }
        return true;
    }

    /// <summary>Finds what each curve of a clip drives, the first time it plays (objects made later are found then).</summary>
    private void Resolve(ClipState s)
    {
        s.Resolved = true;
        var curves = s.Clip.Curves;
        for (int c = 0; c < curves.Count; c++)
        {
            var curve = curves[c];
            var target = curve.Path.Length == 0 ? Object : Object.FindChild(curve.Path);
            if (target == null)
            {
                Log.Error($"Clip '{s.Clip.Name}' on '{Object.Name}': no child at '{curve.Path}'.");
                s.ChannelOf[c] = -1;
                continue;
            }
            if (curve.Property == AnimatedProperty.Float)
            {
                string field = curve.Field!;
                s.ChannelOf[c] = FloatChannel(target, field, s.Clip.Name);
                continue;
            }
            s.ChannelOf[c] = PlacementChannel(target, curve.Property);
        }
    }

    private int FloatChannel(SceneObject target, string field, string clipName)
    {
        for (int i = 0; i < channels.Count; i++)
            if (channels[i].Setter != null && channels[i].Field == field && channels[i].FloatTarget == target) return i;
        Action<float>? setter = target == Object && bindings.TryGetValue(field, out var bound) ? bound : FloatBinding.Find(target, field);
        if (setter == null)
        {
            Log.Error($"Clip '{clipName}' on '{Object.Name}': no float '{field}' on '{target.Name}' to animate.");
            return -1;
        }
        channels.Add(new Channel { Setter = setter, Field = field, FloatTarget = target, Property = AnimatedProperty.Float });
        return channels.Count - 1;
    }

    private int PlacementChannel(SceneObject target, AnimatedProperty property)
    {
        int group = -1;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].Target == target) { group = i; break; }
        if (group < 0)
        {
            groups.Add(new TargetGroup(target));
            group = groups.Count - 1;
        }
        for (int i = 0; i < channels.Count; i++)
            if (channels[i].Setter == null && channels[i].Group == group && channels[i].Property == property) return i;
        channels.Add(new Channel { Group = group, Property = property });
        return channels.Count - 1;
    }

    private sealed class ClipState
    {
        public ClipState(AnimationClip clip)
        {
            Clip = clip;
            ChannelOf = new int[clip.Curves.Count];
        }

        public readonly AnimationClip Clip;
        public int[] ChannelOf;
        public bool Resolved;
        public bool Playing;
        public bool JustStarted;
        public double Time;
        public float Weight;
        public float TargetWeight;
        public float FadeRate;

        public void Start(float weight)
        {
            if (ChannelOf.Length != Clip.Curves.Count) { ChannelOf = new int[Clip.Curves.Count]; Resolved = false; }
            Playing = true;
            JustStarted = true;
            Time = 0;
            Weight = weight;
            TargetWeight = 1f;
            FadeRate = 0f;
        }

        public void Stop()
        {
            Playing = false;
            Weight = 0f;
            TargetWeight = 0f;
            FadeRate = 0f;
            Time = 0;
        }
    }

    private sealed class Channel
    {
        public Action<float>? Setter;
        public string? Field;
        public SceneObject? FloatTarget;
        public AnimatedProperty Property;
        public int Group;
        public float Sum;
        public float WeightSum;

        public void Clear() { Sum = 0f; WeightSum = 0f; }

        public void Add(float value, float weight) { Sum += value * weight; WeightSum += weight; }
    }

    private sealed class TargetGroup
    {
        public TargetGroup(SceneObject target) => Target = target;

        public readonly SceneObject Target;
        public readonly float[] Values = new float[9];
        public int Mask;
    }
}

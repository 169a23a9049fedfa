using System.Text;
using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Input;

public enum InputSourceKind { Key, PadButton, PadAxis, MouseWheel, MouseButton }

/// <summary>One device input feeding a binding, with a sign: a negative key pushes an axis down.</summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code, float Sign = 1f)
{
    public static InputSource Key(InputKey key, float sign = 1f) => new(InputSourceKind.Key, (int)key, sign);
    public static InputSource Pad(PadButton button, float sign = 1f) => new(InputSourceKind.PadButton, (int)button, sign);
    public static InputSource Stick(PadAxis axis, float sign = 1f) => new(InputSourceKind.PadAxis, (int)axis, sign);
    public static InputSource Wheel(float sign = 1f) => new(InputSourceKind.MouseWheel, 0, sign);
    public static InputSource Mouse(PointerButton button, float sign = 1f) => new(InputSourceKind.MouseButton, (int)button, sign);

    /// <summary>The same device input whatever its sign: what two bindings cannot share.</summary>
    public bool SameInput(InputSource other) =>
        Kind == other.Kind && Code == other.Code && (Kind != InputSourceKind.PadAxis || MathF.Sign(Sign) == MathF.Sign(other.Sign));

    /// <summary>Pushing a stick past this far holds a button bound to it.</summary>
    public const float StickPressThreshold = 0.5f;

    internal float Read(IInputDevices devices) => Kind switch
    {
        InputSourceKind.Key => devices.IsKeyDown((InputKey)Code) ? Sign : 0f,
        InputSourceKind.PadButton => devices.IsPadButtonDown((PadButton)Code) ? Sign : 0f,
        InputSourceKind.PadAxis => devices.GetPadAxis((PadAxis)Code) * Sign,
        InputSourceKind.MouseButton => devices.IsMouseButtonDown((PointerButton)Code) ? Sign : 0f,
        _ => devices.MouseWheel * Sign,
    };

    public override string ToString()
    {
        string sign = Sign < 0f ? "-" : "";
        return Kind switch
        {
            InputSourceKind.Key => $"{sign}key:{(InputKey)Code}",
            InputSourceKind.PadButton => $"{sign}pad:{(PadButton)Code}",
            InputSourceKind.PadAxis => $"{sign}stick:{(PadAxis)Code}",
            InputSourceKind.MouseButton => $"{sign}mouse:{(PointerButton)Code}",
            _ => $"{sign}wheel",
        };
    }

    public static bool TryParse(string text, out InputSource source)
    {
        source = default;
        var t = text.Trim();
        float sign = 1f;
        if (t.StartsWith('-')) { sign = -1f; t = t[1..]; }
        else if (t.StartsWith('+')) t = t[1..];
        if (t == "wheel") { source = Wheel(sign); return true; }
        int colon = t.IndexOf(':');
        if (colon < 0) return false;
        string kind = t[..colon], name = t[(colon + 1)..];
        switch (kind)
        {
            case "key" when Enum.TryParse<InputKey>(name, out var k) && k != InputKey.None && Enum.IsDefined(k):
                source = Key(k, sign); return true;
            case "pad" when Enum.TryParse<PadButton>(name, out var b) && b != PadButton.None && Enum.IsDefined(b):
                source = Pad(b, sign); return true;
            case "stick" when Enum.TryParse<PadAxis>(name, out var a) && a != PadAxis.None && Enum.IsDefined(a):
                source = Stick(a, sign); return true;
            case "mouse" when Enum.TryParse<PointerButton>(name, out var m) && m > PointerButton.Left && Enum.IsDefined(m):
                source = Mouse(m, sign); return true;
            default:
                return false;
        }
    }
}

/// <summary>A named virtual button or axis and the device inputs that drive it.</summary>
public sealed class InputBinding
{
    internal InputBinding(string name, bool isAxis, InputSource[] sources)
    {
        Name = name;
        IsAxis = isAxis;
        Sources = new List<InputSource>(sources);
    }

    public string Name { get; }
    public bool IsAxis { get; }
    public List<InputSource> Sources { get; }

    /// <summary>A button: held when any of its inputs is down (a stick pushed past half way).</summary>
    public bool IsHeld(IInputDevices devices)
    {
        for (int i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            float v = s.Read(devices);
            if (s.Kind == InputSourceKind.PadAxis ? v >= InputSource.StickPressThreshold : v > 0f) return true;
        }
        return false;
    }

    /// <summary>An axis: the sum of its inputs, kept within −1 to 1 unless the wheel drives it (a fast flick is several steps).</summary>
    public float Value(IInputDevices devices)
    {
        float sum = 0f;
        bool wheel = false;
        for (int i = 0; i < Sources.Count; i++)
        {
            sum += Sources[i].Read(devices);
            wheel |= Sources[i].Kind == InputSourceKind.MouseWheel;
        }
        return wheel ? sum : Math.Clamp(sum, -1f, 1f);
    }
}

/// <summary>
/// The table from keys, gamepad and wheel to the game's named virtual buttons and axes. The game hands
/// the host its defaults; the player changes it with <see cref="Rebind"/> and it is kept as text (<see cref="ToText"/>).
/// </summary>
public sealed class InputBindings
{
    private readonly List<InputBinding> bindings = new();

    public IReadOnlyList<InputBinding> All => bindings;

    public InputBinding? Find(string name)
    {
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].Name == name) return bindings[i];
        return null;
    }

    public InputBindings Button(string name, params InputSource[] sources) => Add(name, false, sources);

    public InputBindings Axis(string name, params InputSource[] sources) => Add(name, true, sources);

    private InputBindings Add(string name, bool isAxis, InputSource[] sources)
    {
        if (Find(name) != null) throw new ArgumentException($"'{name}' is already bound.", nameof(name));
        bindings.Add(new InputBinding(name, isAxis, sources));
        return this;
    }

    /// <summary>Replaces the inputs of a binding; false (and nothing changed) when no such name exists.</summary>
    public bool Rebind(string name, params InputSource[] sources)
    {
        var b = Find(name);
        if (b == null) return false;
        b.Sources.Clear();
        b.Sources.AddRange(sources);
        return true;
    }

    /// <summary>Reads the devices into a frame's held buttons and axis values.</summary>
    public void Evaluate(IInputDevices devices, FrameInput into)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.IsAxis)
            {
                float v = b.Value(devices);
                if (v != 0f) into.Axes[b.Name] = v;
            }
            else if (b.IsHeld(devices)) into.HeldButtons.Add(b.Name);
        }
    }

    /// <summary>One line per binding: <c>button Jump = key:Space, pad:FaceDown</c>.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var b in bindings) sb.Append(LineOf(b)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Applies saved lines over this table. Only names already in the table are taken; a line that cannot be read
    /// whole (an unknown name, an input that is not one) leaves its name as it was, with one error line.
    /// </summary>
    public void Apply(string text, GameLog? log = null)
    {
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            switch (ReadLine(raw, out var binding, out var sources, out string problem))
            {
                case LineKind.Binding:
                    Rebind(binding!.Name, sources!.ToArray());
                    break;
                case LineKind.Unreadable:
                    log?.Error($"Bindings line {lineNo} {problem}; it is left out.");
                    break;
            }
        }
    }

    public enum LineKind { Blank, Binding, Unreadable }

    /// <summary>
    /// Reads one saved line (<c>button Jump = key:Space, pad:FaceDown</c>): blank or a comment, a binding of this
    /// table with all its inputs, or unreadable with <paramref name="problem"/> saying why. <paramref name="binding"/>
    /// is set whenever the line names a binding of this table, readable or not.
    /// </summary>
    public LineKind ReadLine(string raw, out InputBinding? binding, out List<InputSource>? sources, out string problem)
    {
        binding = null;
        sources = null;
        problem = "";
        var line = raw.Trim();
        if (line.Length == 0 || line.StartsWith('#')) return LineKind.Blank;
        int eq = line.IndexOf('=');
        int space = line.IndexOf(' ');
        if (eq < 0 || space < 0 || space > eq)
        {
            problem = $"cannot be read: '{Shorten(line)}'";
            return LineKind.Unreadable;
        }
        string kind = line[..space], name = line[(space + 1)..eq].Trim();
        var found = Find(name);
        if (found == null || (kind != "axis" && kind != "button") || (kind == "axis") != found.IsAxis)
        {
            problem = $"names no {Shorten(kind)} '{Shorten(name)}'";
            return LineKind.Unreadable;
        }
        binding = found;
        var read = new List<InputSource>();
        foreach (var part in line[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!InputSource.TryParse(part, out var source))
            {
                problem = $"('{Shorten(name)}'): '{Shorten(part)}' is not an input";
                return LineKind.Unreadable;
            }
            read.Add(source);
        }
        sources = read;
        return LineKind.Binding;
    }

    /// <summary>The saved line of one binding.</summary>
    public static string LineOf(InputBinding b)
    {
        var sb = new StringBuilder();
        sb.Append(b.IsAxis ? "axis " : "button ").Append(b.Name).Append(" =");
        for (int i = 0; i < b.Sources.Count; i++) sb.Append(i == 0 ? " " : ", ").Append(b.Sources[i].ToString());
        return sb.ToString();
    }

    // A hostile line may be megabytes long; the log gets its start.
    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}

using System.Text;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Tests.Storage;

namespace HollowHouse.Engine.Tests.Fuzz;

/// <summary>
/// The bindings parser fed damaged files: it never throws and never hangs; each line it cannot read is at most one
/// error line (a flood is a few), leaving its name as it was; and a save after one change keeps every other line.
/// </summary>
public sealed class BindingsFuzzTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static InputBindings Defaults() => new InputBindings()
        .Button("Jump", InputSource.Key(InputKey.Space), InputSource.Pad(PadButton.FaceDown))
        .Button("Lean Left", InputSource.Key(InputKey.Q))
        .Button("Select Weapon 1", InputSource.Key(InputKey.D1))
        .Axis("Mouse Scroll Wheel", InputSource.Wheel())
        .Axis("Horizontal", InputSource.Key(InputKey.D), InputSource.Key(InputKey.A, -1f), InputSource.Stick(PadAxis.LeftX));

    private const string Good = """
        # my keys
        button Jump = key:J, pad:FaceUp
        button Lean Left = key:Z
        axis Horizontal = key:L, -key:H, stick:LeftX
        axis Mouse Scroll Wheel = -wheel

        """;

    [Fact]
    public void Damaged_bindings_files_never_throw_and_each_unreadable_line_is_one_error_at_most()
    {
        var inputs = new DamagedInputs(Encoding.UTF8.GetBytes(Good), "button ", "axis ", " = ", "key:", "pad:", "stick:", "-", "+",
            ",", "#", "\n", "wheel", "Space", "Jump", "Lean Left", "key:None", "key:999", "pad:-1", "=", " ,, ");
        string path = Path.Combine(folder.Path, BindingsFile.FileName);
        var defaults = Defaults();
        int seed = DamagedInputs.Seed;
        for (int i = 0; i < DamagedInputs.Cases; i++)
        {
            byte[] damaged = inputs.Case(seed, i);
            File.WriteAllBytes(path, damaged);
            string which = $"seed {seed}, case {i}";
            var log = new GameLog();
            var file = new BindingsFile(folder.Path, Defaults, log);
            var bindings = file.Load();

            int lines = Encoding.UTF8.GetString(damaged).Split('\n').Length;
            Assert.True(log.Recent.Count <= Math.Min(lines, 21) + 1, $"{which}: {log.Recent.Count} lines for {lines} lines of file");
            Assert.True(log.Recent.All(l => l.IsError && !l.Text.Contains('\n')), which);
            // Every name holds a table a line could have given it: its own inputs, each one a real input.
            foreach (var b in bindings.All)
            {
                var d = defaults.Find(b.Name)!;
                Assert.Equal(d.IsAxis, b.IsAxis);
                Assert.All(b.Sources, s => Assert.True(InputSource.TryParse(s.ToString(), out var again) && again == s, which));
            }

            // Nothing changed: the file stays byte for byte; one change: only that name's lines differ.
            file.Save(bindings);
            if (File.Exists(path)) Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{which}: rewritten without a change");
            bindings.Rebind("Select Weapon 1", InputSource.Key(InputKey.D9));
            file.Save(bindings);
            var again = new BindingsFile(folder.Path, Defaults, new GameLog()).Load();
            Assert.True(again.Find("Select Weapon 1")!.Sources.SequenceEqual([InputSource.Key(InputKey.D9)]), which);
            foreach (var b in bindings.All)
                if (b.Name != "Select Weapon 1") Assert.True(again.Find(b.Name)!.Sources.SequenceEqual(b.Sources), $"{which}: '{b.Name}' changed on its own");
            File.Delete(path);
            foreach (var kept in Directory.GetFileSystemEntries(folder.Path)) File.Delete(kept);
        }
    }
}

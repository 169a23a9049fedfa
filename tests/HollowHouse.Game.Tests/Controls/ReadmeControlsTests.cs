/*
 * Compares the controls table in README.md with the table from GameBindings.Default(). One side is
 * built from the bindings, the other parsed from the README, both as lists of name, keyboard and
 * mouse inputs, and gamepad inputs. The lists are compared in order, so the README rows must
 * follow the order of the bindings.
 */
using HollowHouse.Engine.Input;
using HollowHouse.Game.Controls.Support;

namespace HollowHouse.Game.Tests.Controls;

/// <summary>README's controls table says what the binding table binds: every name, its keys and its gamepad inputs.</summary>
public class ReadmeControlsTests
{
    private const string Header = "| Name | Keys and mouse | Gamepad | What it does |";

    [Fact]
    public void The_readme_lists_every_binding_with_its_default_inputs()
    {
        var expected = GameBindings.Default().All.Select(b => (b.Name, Inputs(b, pad: false), Inputs(b, pad: true))).ToList();
        Assert.Equal(expected, ReadmeRows());
    }

    private static string Inputs(InputBinding b, bool pad)
    {
        // Keeps either the gamepad sources or the rest. A negative source of an axis binding gets
        // a minus sign before its description, but a gamepad axis does not.
        var names = b.Sources
            .Where(s => (s.Kind is InputSourceKind.PadButton or InputSourceKind.PadAxis) == pad)
            .Select(s => b.IsAxis && s.Sign < 0f && s.Kind != InputSourceKind.PadAxis ? "−" + Rebinding.Describe(s) : Rebinding.Describe(s))
            .ToList();
        return names.Count == 0 ? "—" : string.Join(", ", names);
    }

    private static List<(string, string, string)> ReadmeRows()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        int start = Array.IndexOf(lines, Header);
        Assert.True(start >= 0, $"README has no controls table headed '{Header}'");
        var rows = new List<(string, string, string)>();
        // Starts two lines below the header, past the separator row, and stops at the first line
        // that does not begin with a pipe.
        for (int i = start + 2; i < lines.Length && lines[i].StartsWith('|'); i++)
        {
            // The fourth cell, the description, is not compared, so its wording is free.
            var cells = lines[i].Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            rows.Add((cells[0].Trim('`'), cells[1], cells[2]));
        }
        return rows;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first folder holding the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HollowHouse.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no solution folder above " + AppContext.BaseDirectory);
    }
}

/*
 * Guards the layering by reading project files and C# sources from disk as text, without loading
 * the projects. For each row of Layers, one test compares the references found by References with
 * the names found by Uses and with the allowed list; another searches the engine's sources for
 * GameWords. Both walk files through Sources, and their paths start from RepositoryRoot, which is
 * found once by climbing from the test's own folder. Faults are gathered before asserting, so one
 * run reports them together.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace HollowHouse.Engine.Tests.Architecture;

/// <summary>
/// The layers as the project files declare them and as the sources use them: each project references exactly
/// the projects whose namespaces it uses, along the allowed directions, and the engine names no game.
/// </summary>
public partial class DependencyTests
{
    /// <summary>Which projects each project may reference.</summary>
    public static readonly TheoryData<string, string[]> Layers = new()
    {
        { "HollowHouse.Engine", [] },
        { "HollowHouse.Kit", ["HollowHouse.Engine"] },
        { "HollowHouse.Services", ["HollowHouse.Engine"] },
        { "HollowHouse.Game", ["HollowHouse.Engine", "HollowHouse.Kit", "HollowHouse.Services"] },
        { "HollowHouse.Desktop", ["HollowHouse.Engine", "HollowHouse.Game"] },
    };

    // What would tie the engine to this game: its name, its folder, the buttons only it has.
    private static readonly string[] GameWords =
    [
        "Hollow House", "hollow-house", "\"Developer Overlay\"", "\"Fire\"", "\"Next Item\"", "\"Previous Item\"",
        "\"Select Weapon", "\"Holster Weapon\"", "\"Bullet Time\"",
    ];

    /// <summary>
    /// Captures the first name after the prefix: HollowHouse.Engine.Audio yields Engine. It matches
    /// using lines, qualified names and string literals alike, so Uses must filter the results.
    /// </summary>
    [GeneratedRegex(@"\bHollowHouse\.(\w+)")]
    private static partial Regex ProjectUse();

    /// <summary>
    /// Singleline lets the dot cross line breaks, so a block comment over several lines is one
    /// match; the lazy quantifier ends it at the first closing mark.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();

    /// <summary>
    /// The allowed list is an upper bound: a project need not reference all of it. What it does
    /// reference must be allowed and used, and what it uses must be referenced.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void A_project_references_exactly_what_its_sources_use(string project, string[] allowed)
    {
        var declared = References(project);
        var used = Uses(project);
        var faults = new List<string>();
        foreach (var r in declared)
            if (Array.IndexOf(allowed, r) < 0) faults.Add($"{project} references {r}, which its layer may not use.");
        foreach (var (other, where) in used)
            if (!declared.Contains(other)) faults.Add($"{project} uses {other} without referencing it ({where}).");
        foreach (var r in declared)
            if (!used.ContainsKey(r)) faults.Add($"{project} references {r} but uses nothing of it.");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Searches raw lines, comments included, ignoring case. Words that carry their quotes match
    /// only as string literals, and the one without a closing quote matches whatever number follows
    /// it.
    /// </summary>
    [Fact]
    public void The_engine_names_no_game()
    {
        var faults = new List<string>();
        foreach (var file in Sources("HollowHouse.Engine"))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                foreach (var word in GameWords)
                    if (lines[i].Contains(word, StringComparison.OrdinalIgnoreCase))
                        faults.Add($"{Relative(file)}:{i + 1} names {word}");
        }
        Assert.True(faults.Count == 0, "The engine knows no game; hand it over through GameDefinition:\n" + string.Join("\n", faults));
    }

    private static HashSet<string> References(string project)
    {
        var csproj = XDocument.Load(Path.Combine(SourceRoot, project, project + ".csproj"));
        var found = new HashSet<string>(StringComparer.Ordinal);
        // Looks for elements without an XML namespace, as SDK-style project files have them.
        foreach (var r in csproj.Descendants("ProjectReference"))
            found.Add(Path.GetFileNameWithoutExtension((string)r.Attribute("Include")!.Value.Replace('\\', '/')));
        return found;
    }

    /// <summary>The other projects a project's sources name, each with the first place it is named.</summary>
    private static Dictionary<string, string> Uses(string project)
    {
        var projects = new HashSet<string>(StringComparer.Ordinal);
        // Folder names under src are the known projects, so a match such as HollowHouse.sln, which
        // has no folder there, is not taken for one.
        foreach (var dir in Directory.GetDirectories(SourceRoot)) projects.Add(Path.GetFileName(dir));
        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Sources(project))
        {
            // Comments go, their line breaks stay, so the line numbers still hold.
            var code = Comments().Replace(File.ReadAllText(file), static c => new string('\n', c.Value.AsSpan().Count('\n')));
            foreach (Match m in ProjectUse().Matches(code))
            {
                string other = "HollowHouse." + m.Groups[1].Value;
                // Skips the project's own namespace, names that are no project, and projects
                // already recorded, which keeps the first place found.
                if (other == project || !projects.Contains(other) || used.ContainsKey(other)) continue;
                int line = code.AsSpan(0, m.Index).Count('\n') + 1;
                used[other] = $"{Relative(file)}:{line}";
            }
        }
        return used;
    }

    /// <summary>
    /// Leaves out the project's own obj and bin folders, where generated sources could otherwise
    /// count as uses.
    /// </summary>
    private static IEnumerable<string> Sources(string project)
    {
        string root = Path.Combine(SourceRoot, project);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("obj/") || rel.StartsWith("bin/")) continue;
            yield return file;
        }
    }

    private static string Relative(string file) => Path.GetRelativePath(RepositoryRoot, file);

    /// <summary>
    /// Set when the type is initialized, so a missing solution file fails the tests of this class
    /// with a type initialization error.
    /// </summary>
    private static readonly string RepositoryRoot = FindRoot();
    private static string SourceRoot => Path.Combine(RepositoryRoot, "src");

    private static string FindRoot()
    {
        // Parent is null at the top of the file system, which ends the climb and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HollowHouse.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository (HollowHouse.sln) is not above " + AppContext.BaseDirectory);
    }
}

using System.Numerics;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Tests.House;

public class FloorPlanTests
{
    // Two header lines, the empty line, then the grid from line 4: P and key 1 west, the goal east behind door A,
    // the chaser's room south behind its door O.
    private static readonly string[] Good =
    [
        "name = fixture",
        "floor = wood",
        "",
        "###########",
        "#P..#...G.#",
        "#.L.A..^..#",
        "#Z1.#.....#",
        "#####O#####",
        "#TE.....H.#",
        "###########",
    ];

    private static string Text(string[] lines) => string.Join('\n', lines);

    private static string[] Edit(params (int Line, int Column, char C)[] edits)
    {
        var lines = (string[])Good.Clone();
        foreach (var (line, column, c) in edits)
        {
            var chars = lines[line - 1].ToCharArray();
            chars[column - 1] = c;
            lines[line - 1] = new string(chars);
        }
        return lines;
    }

    private static string[] Replace(int line, string text)
    {
        var lines = (string[])Good.Clone();
        lines[line - 1] = text;
        return lines;
    }

    [Fact]
    public void A_plan_reads_its_header_cells_and_centres()
    {
        var plan = FloorPlan.Parse("fixture", Text(Good));
        Assert.Equal((11, 7), (plan.Columns, plan.Rows));
        Assert.Equal(FloorKind.Wood, plan.Floor);
        Assert.Equal(FloorPlan.DefaultCeiling, plan.Ceiling);
        Assert.True(plan.TryFind('P', out int pc, out int pr));
        Assert.Equal((1, 1), (pc, pr));
        // First line north (largest z), first column west.
        Assert.Equal(new Vector3(1.5f, 0f, 5.5f), plan.CellCentre(pc, pr));
        Assert.Equal((pc, pr), plan.CellAt(plan.CellCentre(pc, pr)));
        Assert.Equal(new Vector3(2.5f, 0f, 1.5f), plan.CellCentre(2, 5));
        Assert.Equal(DoorAxis.NorthSouth, plan.DoorAxisAt(4, 2));
        Assert.Equal(DoorAxis.WestEast, plan.DoorAxisAt(5, 4));
        Assert.Equal(CellKind.Furniture, plan.KindAt(1, 5));
        Assert.Equal(CellKind.Outside, plan.KindAt(-1, 0));
        Assert.Equal(5, plan.LineOf(1));
        Assert.Empty(FloorPlanCheck.Check(plan));
    }

    [Fact]
    public void Comments_crlf_short_lines_and_trailing_empty_lines_read_as_the_same_house()
    {
        string text = "# a comment before the header\r\nfloor = tile\r\nceiling = 3\r\nfacing = 90\r\nwallpaper = brick\r\nambient = drips\r\n" +
                      "lamp_light = 1.2\r\nlamp_range = 8\r\nambient_light = 0.05\r\n\r\n" +
                      "#####\r\n# the west room\r\n#P,~#\r\n###\r\n\r\n\r\n";
        var plan = FloorPlan.Parse("short", text);
        Assert.Equal((5, 3), (plan.Columns, plan.Rows));
        Assert.Equal(' ', plan[4, 2]);
        Assert.Equal((FloorKind.Tile, FloorKind.Tile, FloorKind.Carpet), (plan.FloorAt(1, 1), plan.FloorAt(2, 1), plan.FloorAt(3, 1)));
        Assert.Equal((3f, 90f, "brick", "drips"), (plan.Ceiling, plan.Facing, plan.Wallpaper, plan.Ambient));
        Assert.Equal((1.2f, 8f, 0.05f), (plan.LampLight, plan.LampRange, plan.AmbientLight));
        Assert.Equal(13, plan.LineOf(1));
        // A plan without header keys still has its empty line before the grid.
        Assert.Equal(2, FloorPlan.Parse("bare", "\n###\n#P#").Rows);
    }

    [Fact]
    public void A_lamp_a_painting_or_a_start_lies_on_the_floor_of_the_room_around_it_and_a_doorway_on_the_headers()
    {
        var plan = FloorPlan.Parse("rooms", "floor = wood\n\n#########\n#~~~#,,,#\n#~L~',Y,#\n#P~~#,,u#\n#########\n");
        Assert.Equal((FloorKind.Carpet, FloorKind.Carpet), (plan.FloorAt(2, 2), plan.FloorAt(1, 3)));
        Assert.Equal((FloorKind.Tile, FloorKind.Tile), (plan.FloorAt(6, 2), plan.FloorAt(7, 3)));
        Assert.Equal(FloorKind.Wood, plan.FloorAt(4, 2));
        // Alone in the header's floor, or with no floor cell beside it, a marker keeps the header's.
        Assert.Equal(FloorKind.Tile, FloorPlan.Parse("bare", "floor = tile\n\n###\n#P#\n###\n").FloorAt(1, 1));
    }

    public static TheoryData<string, string[], int, int, string> Unreadable => new()
    {
        { "unknown cell", Edit((5, 3, 'X')), 5, 3, "unknown cell 'X'" },
        { "tab in the grid", Edit((5, 3, '\t')), 5, 3, "unknown cell '\\t'" },
        { "bad floor", Replace(2, "floor = marble"), 2, 9, "expected wood, tile or carpet" },
        { "unknown key", Replace(1, "nme = fixture"), 1, 1, "unknown header key 'nme'" },
        { "ceiling not a number", Replace(2, "ceiling = high"), 2, 11, "ceiling" },
        { "unknown wallpaper", Replace(2, "wallpaper = chintz"), 2, 13, "not a wallpaper" },
        { "lamps reaching nowhere", Replace(2, "lamp_range = 0.2"), 2, 14, "expected a reach from 1 to 30 metres" },
        { "key set twice", Replace(2, "name = again"), 2, 1, "set twice" },
        { "header without the empty line", Replace(3, "........."), 3, 1, "empty line before the grid" },
        { "empty line inside the grid", Replace(7, ""), 7, 1, "empty line inside the grid" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_plan_names_line_and_column(string what, string[] lines, int line, int column, string problem)
    {
        var e = Assert.Throws<FloorPlanException>(() => FloorPlan.Parse("fixture", Text(lines)));
        Assert.True((e.Line, e.Column) == (line, column) && e.Problem.Contains(problem, StringComparison.Ordinal),
            $"{what}: got {e.Message}");
        Assert.StartsWith($"fixture:{line}:{column}: ", e.Message);
    }

    public static TheoryData<string, string[], int, int, string> Broken => new()
    {
        { "two starts", Edit((5, 3, 'P')), 5, 3, "a second player start 'P' (the first is at line 5, column 2)" },
        { "no goal", Edit((5, 9, '.')), 4, 1, "no goal 'G'" },
        { "no start", Edit((5, 2, '.')), 4, 1, "no player start 'P'" },
        { "key without its door", Edit((7, 4, '2')), 7, 4, "key '2' opens no door" },
        { "door without its key", Edit((7, 3, '.')), 6, 5, "door 'A' has no key '1'" },
        { "key behind its own door", Edit((7, 3, '.'), (7, 7, '1')), 7, 7, "key '1' cannot be reached" },
        { "goal reachable past the door", Edit((7, 5, '.')), 5, 9, "without opening a locked door" },
        { "goal reachable through the chaser's door", Edit((8, 3, '.')), 5, 9, "without opening a locked door" },
        { "pickup in a wall's gap", Edit((8, 3, 'H')), 8, 3, "'H' stands in a gap of a wall" },
        { "door in the open", Edit((6, 3, 'A')), 6, 3, "door 'A' must stand between two walls" },
        { "doorway in the open", Edit((6, 4, '\'')), 6, 4, "door ''' must stand between two walls" },
        { "floor open to the outside", Edit((5, 1, ' ')), 5, 2, "open to the outside" },
        { "chaser without its door", Edit((8, 6, '#')), 9, 3, "the chaser 'E' has no door 'O'" },
        { "chaser's door without a chaser", Edit((9, 3, '.')), 8, 6, "a chaser's door 'O' without a chaser" },
        { "attacker walled in by furniture", Edit((9, 10, 'Z'), (9, 9, 'b')), 9, 10, "cannot reach the player's start" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_plan_fails_naming_line_and_column(string what, string[] lines, int line, int column, string problem)
    {
        var problems = FloorPlanCheck.Check(FloorPlan.Parse("fixture", Text(lines)));
        Assert.True(problems.Exists(p => p.Plan == "fixture" && p.Line == line && p.Column == column && p.Problem.Contains(problem, StringComparison.Ordinal)),
            $"{what}: expected {line}:{column} {problem}; got\n{string.Join('\n', problems.ConvertAll(p => p.Message))}");
    }

    public static TheoryData<string> Plans()
    {
        var data = new TheoryData<string>();
        foreach (var name in FloorPlan.PlanNames()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void Every_plan_of_the_game_keeps_the_rules(string name)
    {
        var problems = FloorPlanCheck.Check(FloorPlan.Load(name));
        Assert.True(problems.Count == 0, string.Join('\n', problems.ConvertAll(p => p.Message)));
    }

    [Theory]
    [InlineData(1, 1, false, true)]
    [InlineData(2, 1, true, false)]
    [InlineData(3, 2, true, false)]
    [InlineData(4, 2, true, true)]
    [InlineData(5, 2, false, true)]
    [InlineData(6, 3, false, true)]
    public void Every_level_holds_its_keys_medicine_nails_and_its_enemies(int level, int keys, bool attacker, bool chaser)
    {
        var plan = FloorPlan.ForLevel(level);
        for (int k = 1; k <= 3; k++)
        {
            bool expected = k <= keys;
            Assert.Equal(expected, plan.FindAll((char)('0' + k)).Count > 0);
            Assert.Equal(expected, plan.FindAll(FloorPlan.DoorOfKey((char)('0' + k))).Count > 0);
        }
        Assert.NotEmpty(plan.FindAll('H'));
        Assert.NotEmpty(plan.FindAll('^'));
        Assert.Equal(attacker, plan.FindAll('Z').Count > 0);
        Assert.Equal(chaser, plan.FindAll('E').Count > 0 && plan.FindAll('O').Count == 1);
        Assert.NotNull(plan.Ambient);
    }

    [Fact]
    public void A_missing_plan_is_a_plan_error()
    {
        var e = Assert.Throws<FloorPlanException>(() => FloorPlan.ForLevel(99));
        Assert.Equal("level99", e.Plan);
    }
}

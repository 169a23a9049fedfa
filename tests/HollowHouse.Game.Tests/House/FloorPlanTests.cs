/*
 * Tests reading floor plans from text and checking them against the rules of a playable house.
 * FloorPlan.Parse throws a FloorPlanException at text it cannot read, while FloorPlanCheck.Check
 * takes a parsed plan and returns a list of problems, so the failing cases are split into
 * unreadable and broken ones. Both kinds start from a valid fixture, Good or TwoStoreys, change a
 * few characters or a line in a copy, and expect a line, a column and part of a message. The plans
 * that come with the game are loaded and checked as well.
 */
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

    /// <summary>
    /// Lines and columns count from 1 over the whole text, header included, as in the error
    /// messages, so a case can give the same numbers to the edit and to the expected position. For
    /// example (5, 3, 'X') turns "#P..#...G.#" into "#PX.#...G.#". The array is cloned because Good
    /// is shared by all the tests.
    /// </summary>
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

    /// <summary>
    /// Swaps a whole line, counted from 1, in a copy. Unlike Edit, it can change the line's length,
    /// which the header cases need.
    /// </summary>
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
        // The three lines before the grid are not rows: ten lines of text give seven rows.
        Assert.Equal((11, 7), (plan.Columns, plan.Rows));
        Assert.Equal(FloorKind.Wood, plan.Floor);
        Assert.Equal(FloorPlan.DefaultCeiling, plan.Ceiling);
        Assert.True(plan.TryFind('P', out int pc, out int pr));
        Assert.Equal((1, 1), (pc, pr));
        // First line north (largest z), first column west.
        Assert.Equal(new Vector3(1.5f, 0f, 5.5f), plan.CellCentre(pc, pr));
        Assert.Equal((pc, pr), plan.CellAt(plan.CellCentre(pc, pr)));
        // The centre is half a cell in from the west, and z counts up from the south: x = 2 + 0.5
        // and z = 7 - 5 - 0.5 = 1.5.
        Assert.Equal(new Vector3(2.5f, 0f, 1.5f), plan.CellCentre(2, 5));
        // The axis is the direction of the wall the door stands in, not the way through it. Door
        // 'A' has walls to its north and south, door 'O' to its west and east.
        Assert.Equal(DoorAxis.NorthSouth, plan.DoorAxisAt(4, 2));
        Assert.Equal(DoorAxis.WestEast, plan.DoorAxisAt(5, 4));
        Assert.Equal(CellKind.Furniture, plan.KindAt(1, 5));
        // A cell off the grid reads as outside instead of throwing, so neighbours can be asked for
        // at the edge.
        Assert.Equal(CellKind.Outside, plan.KindAt(-1, 0));
        Assert.Equal(5, plan.LineOf(1));
        Assert.Empty(FloorPlanCheck.Check(plan));
    }

    [Fact]
    public void Comments_crlf_short_lines_and_trailing_empty_lines_read_as_the_same_house()
    {
        // Each header key but the name is set once here, with Windows line ends, comments before
        // the header and inside the grid, a last row two characters short and empty lines at the
        // end.
        string text = "# a comment before the header\r\nfloor = tile\r\nceiling = 3\r\nfacing = 90\r\nwallpaper = brick\r\nambient = drips\r\n" +
                      "lamp_light = 1.2\r\nlamp_range = 8\r\nambient_light = 0.05\r\n\r\n" +
                      "#####\r\n# the west room\r\n#P,~#\r\n###\r\n\r\n\r\n";
        var plan = FloorPlan.Parse("short", text);
        // Neither the comment between the rows nor the empty lines after them count as rows. The
        // short row is filled with spaces to the width of five, which the next assertion reads at
        // its last cell.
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
        // Carpet '~' fills the west room and tile ',' the east one, while the header says wood.
        // 'L' and 'P' must read as carpet, 'Y' and 'u' as tile, and the doorway between the rooms
        // as wood although it touches both.
        var plan = FloorPlan.Parse("rooms", "floor = wood\n\n#########\n#~~~#,,,#\n#~L~',Y,#\n#P~~#,,u#\n#########\n");
        Assert.Equal((FloorKind.Carpet, FloorKind.Carpet), (plan.FloorAt(2, 2), plan.FloorAt(1, 3)));
        Assert.Equal((FloorKind.Tile, FloorKind.Tile), (plan.FloorAt(6, 2), plan.FloorAt(7, 3)));
        Assert.Equal(FloorKind.Wood, plan.FloorAt(4, 2));
        // Alone in the header's floor, or with no floor cell beside it, a marker keeps the header's.
        Assert.Equal(FloorKind.Tile, FloorPlan.Parse("bare", "floor = tile\n\n###\n#P#\n###\n").FloorAt(1, 1));
    }

    /// <summary>
    /// Each row holds a description, the lines, the expected line and column, and a part of the
    /// message. A bad value is reported at the column where the value starts: in "floor = marble"
    /// that is column 9. A bad or repeated key is reported at column 1.
    /// </summary>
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
        // The description only serves to name the case when the assertion fails.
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
        // Looks for one matching problem in the list, so others that follow from the same edit do
        // not fail the case.
        Assert.True(problems.Exists(p => p.Plan == "fixture" && p.Line == line && p.Column == column && p.Problem.Contains(problem, StringComparison.Ordinal)),
            $"{what}: expected {line}:{column} {problem}; got\n{string.Join('\n', problems.ConvertAll(p => p.Message))}");
    }

    /// <summary>
    /// Takes the names from the game itself, so a plan that PlanNames() lists is checked without a
    /// change here.
    /// </summary>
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

    /// <summary>
    /// The columns are the level, the number of its keys, and whether it has an attacker 'Z' and a
    /// chaser 'E'.
    /// </summary>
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
            // Keys are numbered from 1 without gaps, and each comes with its door. Level 3 with
            // two keys must hold '1' and '2' with their doors, and neither '3' nor its door.
            bool expected = k <= keys;
            Assert.Equal(expected, plan.FindEverywhere((char)('0' + k)).Count > 0);
            Assert.Equal(expected, plan.FindEverywhere(FloorPlan.DoorOfKey((char)('0' + k))).Count > 0);
        }
        Assert.NotEmpty(plan.FindEverywhere('H'));
        Assert.NotEmpty(plan.FindEverywhere('^'));
        Assert.Equal(attacker, plan.FindEverywhere('Z').Count > 0);
        // A chaser needs exactly one door 'O' to come out of.
        Assert.Equal(chaser, plan.FindEverywhere('E').Count > 0 && plan.FindEverywhere('O').Count == 1);
        Assert.NotNull(plan.Ambient);
    }

    // Two storeys: the start and key 1 on the ground floor, a flight rising east from line 5, column 6, to the
    // landing upstairs at line 11, column 10, the goal upstairs behind door A.
    private static readonly string[] TwoStoreys =
    [
        "name = stairs",
        "",
        "storey = ground, 0",
        "############",
        "#P.1.>>>>..#",
        "#..........#",
        "############",
        "",
        "storey = upstairs, 2.8",
        "############",
        "#G.#.____..#",
        "#..A.......#",
        "############",
    ];

    private static string[] Storeys(params (int Line, int Column, char C)[] edits)
    {
        var lines = (string[])TwoStoreys.Clone();
        foreach (var (line, column, c) in edits)
        {
            var chars = lines[line - 1].ToCharArray();
            chars[column - 1] = c;
            lines[line - 1] = new string(chars);
        }
        return lines;
    }

    private static string[] StoreysWith(int line, string text)
    {
        var lines = (string[])TwoStoreys.Clone();
        lines[line - 1] = text;
        return lines;
    }

    [Fact]
    public void A_plan_of_two_storeys_reads_each_grid_at_its_height_joined_by_its_flight()
    {
        var plan = FloorPlan.Parse("stairs", Text(TwoStoreys));
        Assert.True(plan.HasStoreys);
        Assert.Equal(["ground", "upstairs"], plan.Storeys.Select(s => s.StoreyName));
        // Parse returns the ground storey, which gives access to the others; the links between the
        // two must lead to the same objects.
        var up = plan.Storeys[1];
        Assert.Equal((0f, 2.8f, 9), (plan.Height, up.Height, up.StoreyLine));
        Assert.Same(up, plan.StoreyAbove);
        Assert.Same(plan, up.StoreyBelow);
        // The storey's height becomes y, while x and z are found within its own grid of four rows:
        // z = 4 - 1 - 0.5 = 2.5.
        Assert.Equal(new Vector3(1.5f, 2.8f, 2.5f), up.CellCentre(1, 1));
        Assert.Equal(11, up.LineOf(1));
        var flight = Assert.Single(plan.AllFlights());
        // The flight starts at cell (5, 1), is four cells long and goes one column east with each
        // cell.
        Assert.Equal((5, 1, 4, 1, 0), (flight.Col, flight.Row, flight.Length, flight.StepCols, flight.StepRows));
        // The foot is the cell before the first step, 5 - 1 = 4, and the landing the cell after
        // the last, 5 + 4 = 9. Both lie outside the flight's own cells.
        Assert.Equal(((4, 1), (9, 1)), (flight.Foot, flight.Landing));
        // The ends lie on cell edges, not centres: x = 5 is the west edge of the first step and x
        // = 9 the east edge of the last.
        Assert.Equal(new Vector3(5f, 0f, 2.5f), flight.Bottom);
        Assert.Equal(new Vector3(9f, 2.8f, 2.5f), flight.Top);
        // Halfway up a flight counts as below; a point on the upper floor as upstairs.
        Assert.Equal((0, 0, 1), (plan.StoreyAt(new Vector3(7f, 1.4f, 2.5f)), plan.StoreyAt(new Vector3(2f, -3f, 2f)), plan.StoreyAt(new Vector3(2f, 2.8f, 2f))));
        Assert.Empty(FloorPlanCheck.Check(plan));
        // One storey without storey lines is the ground floor at 0.
        var one = FloorPlan.Parse("fixture", Text(Good));
        Assert.Equal((false, "ground", 0f), (one.HasStoreys, one.StoreyName, one.Height));
        Assert.Empty(one.AllFlights());
    }

    public static TheoryData<string, string[], int, int, string> UnreadableStoreys => new()
    {
        { "storeys too close", StoreysWith(9, "storey = upstairs, 2"), 9, 1, "storeys stand at least 2.4 m apart" },
        { "a storey without its height", StoreysWith(9, "storey = upstairs"), 9, 1, "expected 'storey = name, height'" },
        { "a height that is not one", StoreysWith(9, "storey = upstairs, high"), 9, 1, "expected a height from -30 to 30 metres" },
        { "two storeys of one name", StoreysWith(9, "storey = ground, 2.8"), 9, 1, "a second storey named 'ground' (the first is at line 3)" },
        { "rows before the first storey", [.. TwoStoreys[..2], "#####", .. TwoStoreys[2..]], 4, 1, "grid rows before the first 'storey =' line" },
        { "a storey without a grid", [.. TwoStoreys[..8], "storey = attic, 6", "", .. TwoStoreys[8..]], 9, 1, "the storey has no grid" },
    };

    [Theory]
    [MemberData(nameof(UnreadableStoreys))]
    public void An_unreadable_storey_names_line_and_column(string what, string[] lines, int line, int column, string problem)
    {
        var e = Assert.Throws<FloorPlanException>(() => FloorPlan.Parse("stairs", Text(lines)));
        Assert.True((e.Line, e.Column) == (line, column) && e.Problem.Contains(problem, StringComparison.Ordinal), $"{what}: got {e.Message}");
    }

    public static TheoryData<string, string[], int, int, string> BrokenStoreys => new()
    {
        { "a flight that lands in a wall", Storeys((11, 10, '#')), 11, 10, "the flight '>' from line 5, column 6 lands in a wall" },
        { "a flight that lands off the floor", Storeys((11, 10, 'T')), 11, 10, "lands on 'T', not on floor" },
        { "a flight rising from a wall", Storeys((5, 5, '#')), 5, 6, "starts from '#' at its foot" },
        { "a flight to no storey", StoreysWith(9, "storey = upstairs, -2.8"), 5, 6, "rises to no storey" },
        { "a floor over the flight", Storeys((11, 7, '.')), 11, 7, "the stairwell '_' must" },
        { "a stairwell over nothing", Storeys((5, 6, '.'), (5, 7, '.')), 11, 6, "a stairwell '_' with no flight" },
        { "a flight too steep", Storeys((5, 6, '.'), (5, 7, '.')), 5, 8, "climbs 2.8 m in 2 cells: too steep, it needs 4" },
        { "a storey that cannot be reached", Storeys((5, 6, '.'), (5, 7, '.'), (5, 8, '.'), (5, 9, '.')), 9, 1, "storey 'upstairs' cannot be reached from the start" },
        { "a key behind its own door across storeys", Storeys((5, 4, '.'), (12, 3, '1')), 12, 3, "key '1' cannot be reached" },
        { "a second start upstairs", Storeys((12, 6, 'P')), 12, 6, "a second player start 'P' (the first is at line 5, column 2)" },
    };

    [Theory]
    [MemberData(nameof(BrokenStoreys))]
    public void A_broken_house_of_storeys_fails_naming_line_and_column(string what, string[] lines, int line, int column, string problem)
    {
        // One check of the returned plan covers the whole house, so problems upstairs appear in
        // the same list, with lines counted through the whole text.
        var problems = FloorPlanCheck.Check(FloorPlan.Parse("stairs", Text(lines)));
        Assert.True(problems.Exists(p => p.Plan == "stairs" && p.Line == line && p.Column == column && p.Problem.Contains(problem, StringComparison.Ordinal)),
            $"{what}: expected {line}:{column} {problem}; got\n{string.Join('\n', problems.ConvertAll(p => p.Message))}");
    }

    [Fact]
    public void A_missing_plan_is_a_plan_error()
    {
        // Asking for a level that does not exist must give the same exception type as unreadable
        // text, carrying the plan's name.
        var e = Assert.Throws<FloorPlanException>(() => FloorPlan.ForLevel(99));
        Assert.Equal("level99", e.Plan);
    }
}

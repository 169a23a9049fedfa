using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using HollowHouse.Desktop.Input;
using HollowHouse.Engine.Platform;
using Xunit.Abstractions;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// gamecontrollerdb.txt in the data folder: read like the folder's other files, each line checked as the window
/// library reads it, and the log counting what was really added. Headless: the library is stood in for.
/// </summary>
public sealed class GamepadDatabaseTests(ITestOutputHelper output) : IDisposable
{
    private const string Pad = "030000005e0400008e02000010010000";
    private readonly string folder = Directory.CreateTempSubdirectory("hollow-house-pads-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DbPath => Path.Combine(folder, GamepadDatabase.FileName);

    private static string Line(string guid, string platform = "Linux", string name = "Pad") =>
        $"{guid},{name},a:b0,b:b1,leftx:a0,lefty:a1,platform:{platform},";

    private static string Guid(int n) => n.ToString("x32");

    [Theory]
    // one mapping for this system, one for another, a GUID a digit too long, a comment, a blank line
    [InlineData(1, 1, 1, "# SDL's database\n\n" + Pad + ",Pad,a:b0,platform:Linux,\n" + Pad + "1,x\n03000000000000000000000000000000,Other,a:b0,platform:Windows,")]
    // no platform field: taken on every system; upper-case hex is the same pad as lower-case
    [InlineData(1, 0, 0, "030000005E0400008E02000010010000,Pad,a:b0,\n" + Pad + ",Pad again,a:b1,")]
    // a GUID too short, no name, no inputs, a half-axis output, a field without a value, a NUL
    [InlineData(0, 0, 6, "0300005e04,Pad,a:b0,\n" + Pad + "\n" + Pad + ",Pad,\n" + Pad + ",Pad,+a:b0,\n" + Pad + ",Pad,a,\n" + Pad + ",Pad,a:b0\0,")]
    public void Each_line_is_checked_as_the_library_reads_it(int added, int otherSystems, int unreadable, string text)
    {
        var r = GamepadDatabase.Read(Encoding.UTF8.GetBytes(text), "Linux");
        Assert.Equal((added, otherSystems, unreadable), (r.Added, r.OtherSystems, r.Unreadable));
        Assert.Equal(added, r.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void The_log_counts_the_mappings_really_added_and_hands_over_only_those()
    {
        File.WriteAllText(DbPath, string.Join("\r\n", Line(Guid(1)), Line(Guid(2)), Line(Guid(1), name: "Pad newer"), Line(Guid(3), "Mac OS X"), "nonsense here", "0x12,bad"));
        string? handed = null;
        using var log = new GameLog();
        GamepadDatabase.Load(folder, log, text => { handed = text; return 1; });

        var line = Assert.Single(log.RecentTexts());
        Assert.StartsWith($"Gamepad mappings from '{DbPath}': 2 added, 1 for other systems left out, 1 repeated", line);
        Assert.Contains("1 not understood (the first: line 6 does not begin with a GUID", line);
        // The later line of a pad wins, as it would in the library; the other system's is not handed over.
        Assert.Equal(Line(Guid(2)) + "\n" + Line(Guid(1), name: "Pad newer") + "\n", handed);
    }

    public enum Planted { Fifo, DevZero, Folder, Huge }

    [Theory]
    [InlineData(Planted.Fifo, "it is a FIFO, not a regular file")]
    [InlineData(Planted.DevZero, "it is a character device, not a regular file")]
    [InlineData(Planted.Folder, "it is a folder, not a regular file")]
    [InlineData(Planted.Huge, "it is larger than")]
    public async Task Something_other_than_a_small_file_is_one_line_and_the_library_keeps_its_own(Planted planted, string said)
    {
        switch (planted)
        {
            case Planted.Fifo: Assert.Equal(0, mkfifo(DbPath, 0b110_000_000)); break;
            case Planted.DevZero: File.CreateSymbolicLink(DbPath, "/dev/zero"); break;
            case Planted.Folder: Directory.CreateDirectory(DbPath); break;
            case Planted.Huge:
                // 120 MB that take no room on the disk.
                using (var f = File.Create(DbPath)) f.SetLength(120_000_000);
                break;
        }
        using var log = new GameLog();
        bool applied = false;
        var reading = Task.Run(() => GamepadDatabase.Load(folder, log, _ => { applied = true; return 1; }));
        Assert.Same(reading, await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.False(applied);
        var line = Assert.Single(log.Recent);
        Assert.True(line.IsError);
        Assert.Contains(said, line.Text);
        Assert.EndsWith("the library's own mappings are used.", line.Text);
    }

    [Fact]
    public void A_hundred_thousand_lines_hand_over_a_bounded_number_and_say_how_many_were_left_out()
    {
        var text = new StringBuilder();
        for (int i = 0; i < 100_000; i++) text.Append(Line(Guid(i))).Append('\n');
        File.WriteAllText(DbPath, text.ToString());
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        using var log = new GameLog();
        int handedLines = 0;
        var r = GamepadDatabase.Load(folder, log, t => { handedLines = t.Count(c => c == '\n'); return 1; })!;
        // Measured, not held to: the time and memory of reading it here.
        output.WriteLine($"{new FileInfo(DbPath).Length} bytes read in {clock.Elapsed.TotalMilliseconds:0} ms, {(GC.GetAllocatedBytesForCurrentThread() - before) >> 20} MiB allocated");
        Assert.Equal(GamepadDatabase.MostMappings, r.Added);
        Assert.Equal(GamepadDatabase.MostMappings, handedLines);
        Assert.Contains($"{100_000 - GamepadDatabase.MostMappings} past the first {GamepadDatabase.MostMappings} left out", Assert.Single(log.RecentTexts()));
    }

    [Fact]
    public void A_database_the_library_refuses_whole_is_an_error_line()
    {
        File.WriteAllText(DbPath, Line(Guid(7)));
        using var log = new GameLog();
        GamepadDatabase.Load(folder, log, _ => 0);
        Assert.Contains("the window library took none of its 1 mappings", Assert.Single(log.Recent).Text);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

using System.Runtime.InteropServices;
using System.Text;
using HollowHouse.Engine;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Services.Reporting;

/// <summary>
/// The user-reporting service: once configured it has a client, and a report (the log's last lines and a
/// description of the machine) is written as a file in the data folder's "reports" folder. Nothing is sent.
/// </summary>
public sealed class UserReportingService
{
    public const string DefaultEndpoint = "file:reports";
    public const string DefaultProjectId = "hollow-house";

    private readonly World world;
    private int reportsWritten;

    internal UserReportingService(World world) => this.world = world;

    public bool HasClient { get; private set; }
    public string Endpoint { get; private set; } = "";
    public string ProjectId { get; private set; } = "";

    /// <summary>Lines of the log a report carries.</summary>
    public int LogLinesInReport { get; set; } = 100;

    /// <summary>Sets up the client with the service's defaults.</summary>
    public void Configure() => Configure(DefaultEndpoint, DefaultProjectId);

    public void Configure(string endpoint, string projectId)
    {
        Endpoint = endpoint ?? DefaultEndpoint;
        ProjectId = projectId ?? DefaultProjectId;
        HasClient = true;
    }

    /// <summary>Writes a report; returns its path, or null (with one error line) when there is no client or it cannot be written.</summary>
    public string? SendReport(string summary)
    {
        if (!HasClient)
        {
            world.Log.Error("User report not written: the reporting service is not configured.");
            return null;
        }
        try
        {
            string folder = Path.Combine(world.Platform.DataFolder, "reports");
            // A link named "reports" would take the report elsewhere: it is kept aside and the folder made.
            if (PrivateFiles.EnsureOwnFolder(folder) is { } kept) world.Log.Error($"User reports: '{folder}' was not a folder of the game's own; kept as '{kept}'.");
            string name = $"report-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{++reportsWritten}.txt";
            string path = Path.Combine(folder, name);
            PrivateFiles.ReplaceAtomically(path, Encoding.UTF8.GetBytes(Compose(summary ?? "")));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"User report not written: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes a report as a folder (<c>reports/report-TIME-N/</c>): <c>report.txt</c> (the usual report, then
    /// <paramref name="lines"/>) and each of <paramref name="files"/> beside it. Returns the folder, or null (with one
    /// error line) when there is no client or it cannot be written.
    /// </summary>
    public string? SendReportFolder(string summary, IReadOnlyList<string> lines, IReadOnlyList<(string Name, byte[] Bytes)> files)
    {
        if (!HasClient)
        {
            world.Log.Error("User report not written: the reporting service is not configured.");
            return null;
        }
        try
        {
            string reports = Path.Combine(world.Platform.DataFolder, "reports");
            if (PrivateFiles.EnsureOwnFolder(reports) is { } kept) world.Log.Error($"User reports: '{reports}' was not a folder of the game's own; kept as '{kept}'.");
            string folder;
            // Two reports in one second get their own folders.
            do folder = Path.Combine(reports, $"report-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{++reportsWritten}");
            while (Directory.Exists(folder) || File.Exists(folder));
            PrivateFiles.EnsureFolder(folder);
            var text = new StringBuilder(Compose(summary ?? ""));
            text.AppendLine();
            foreach (var line in lines) text.AppendLine(line);
            PrivateFiles.ReplaceAtomically(Path.Combine(folder, "report.txt"), Encoding.UTF8.GetBytes(text.ToString()));
            foreach (var (name, bytes) in files)
            {
                // A file name only: nothing is written outside the report's folder.
                if (name != Path.GetFileName(name) || name is "" or "." or "..") throw new ArgumentException($"'{name}' is not a file name.", nameof(files));
                PrivateFiles.ReplaceAtomically(Path.Combine(folder, name), bytes);
            }
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"User report not written: {e.Message}");
            return null;
        }
    }

    private string Compose(string summary)
    {
        var text = new StringBuilder();
        text.AppendLine($"Project: {ProjectId}");
        text.AppendLine($"Product: {world.Platform.ProductName}");
        text.AppendLine($"Time: {DateTime.UtcNow:O}");
        text.AppendLine($"Summary: {summary.ReplaceLineEndings(" ")}");
        text.AppendLine();
        text.AppendLine("Machine:");
        text.AppendLine($"  OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        text.AppendLine($"  Runtime: {RuntimeInformation.FrameworkDescription}");
        text.AppendLine($"  Processors: {Environment.ProcessorCount}");
        text.AppendLine($"  Screen: {world.ScreenSize.X} x {world.ScreenSize.Y}");
        text.AppendLine($"  Network: {world.Platform.Reachability}");
        text.AppendLine();
        text.AppendLine("Log:");
        var recent = world.Log.Recent;
        int skip = Math.Max(0, recent.Count - Math.Max(0, LogLinesInReport));
        foreach (var line in recent)
        {
            if (skip-- > 0) continue;
            text.Append(line.IsError ? "  error: " : "  ").AppendLine(line.Text);
        }
        return text.ToString();
    }
}

using System.Globalization;
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Recording;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;
using HollowHouse.Services;

namespace HollowHouse.Game.Options;

/// <summary>
/// A problem report from inside the game: the report binding (F8) or the pause panel's REPORT button writes a report
/// folder through the user-reporting service (the play recording, the log's recent lines, the settings, a screenshot,
/// the version, the level and the time) and a short notice says where it went. Nothing leaves the machine. Under a
/// replay the same notice shows and nothing is written.
/// </summary>
public sealed class ProblemReport : OverlayScreen, IWorldSystem
{
    /// <summary>The virtual button that writes a report.</summary>
    public const string ReportBinding = "Report";

    /// <summary>Real seconds the notice stays.</summary>
    public const float NoticeSeconds = 6f;

    public const string ScreenshotName = "screenshot.png";

    private World? world;
    private float noticeLeft;
    // The frame the report is written in is the screenshot's: the notice waits for the next one.
    private int hiddenFrames;
    private string notice = "";

    /// <summary>Reports written since launch.</summary>
    public int Written { get; private set; }

    /// <summary>The folder of the last report; null before one.</summary>
    public string? LastFolder { get; private set; }

    /// <summary>What the notice says while it shows.</summary>
    public string Notice => noticeLeft > 0f ? notice : "";

    public override bool IsShown => noticeLeft > 0f;
    public override bool BlocksInput => false;
    public override bool PausesGame => false;
    protected override bool Scaled => false;

    void IWorldSystem.Attached(World w)
    {
        world = w;
        w.Overlays.Add(this);
        if (w.Recorder is { } recorder) recorder.Probe = Checkpoint;
    }

    void IWorldSystem.AfterSteps(World w)
    {
        if (w.Input.GetButtonDown(ReportBinding)) Write(w);
    }

    /// <summary>The pause panel's button.</summary>
    public static void Press(World w) => w.System<ProblemReport>().Write(w);

    /// <summary>Writes a report now; its folder, or null when it could not be written (the notice says so).</summary>
    public string? Write(World w)
    {
        if (w.Recorder is { Replaying: true })
        {
            Show("Report (replayed): nothing is written during a replay.");
            return null;
        }
        var reporting = w.System<PhoneServices>().UserReporting;
        // The player asked for it: a report is written whether or not the game set the service up yet.
        if (!reporting.HasClient) reporting.Configure();
        var files = new List<(string Name, byte[] Bytes)>();
        var lines = new List<string>();
        var inv = CultureInfo.InvariantCulture;
        string version = w.Recorder?.Labels.GetValueOrDefault("version") ?? typeof(ProblemReport).Assembly.GetName().Version?.ToString() ?? "unknown";
        lines.Add("Version: " + version);
        lines.Add($"Level: {StoredKeys.Level.Read(w.Preferences).ToString(inv)} (scene {w.ActiveScene?.BuildIndex.ToString(inv) ?? "none"} '{w.ActiveScene?.Name}')");
        lines.Add("Local time: " + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", inv));
        if (w.Recorder is { } recorder)
        {
            var recording = recorder.Take(out string problem);
            if (recording != null)
            {
                files.Add((PlayRecording.FileName, recording.ToBytes()));
                lines.Add($"Recording: {recording.Frames.Count.ToString(inv)} frames from scene {recording.Start.BuildIndex.ToString(inv)} '{recording.Start.SceneName}'" +
                    (recording.Start.FromLaunch ? " at launch" : " (a later load: a replay may part where kept objects matter)") +
                    $", {recording.Checkpoints.Count.ToString(inv)} checkpoints; replay with --replay FOLDER [--verify]");
            }
            else lines.Add("Recording: none (" + problem + ")");
        }
        files.Add(("prefs.json", w.Preferences.SnapshotBytes()));
        if (PlayerSettings.Of(w).Store is { } settings) files.Add(("settings.json", settings.SnapshotBytes()));
        string? folder = reporting.SendReportFolder("Problem report from the game", lines, files);
        if (folder == null)
        {
            Show("The report could not be written: see the log.");
            return null;
        }
        Written++;
        LastFolder = folder;
        w.Platform.ScreenshotTo?.Invoke(Path.Combine(folder, ScreenshotName));
        w.Log.Info($"Problem report written to '{folder}'.");
        Show("Report saved in " + folder + " (nothing was sent)");
        return folder;
    }

    private void Show(string text)
    {
        notice = text;
        noticeLeft = NoticeSeconds;
        hiddenFrames = 2;
    }

    protected override void Tick(World w, float realSeconds)
    {
        if (hiddenFrames > 0) hiddenFrames--;
        else if (noticeLeft > 0f) noticeLeft = MathF.Max(0f, noticeLeft - realSeconds);
    }

    protected override void Paint(OverlayPainter p)
    {
        if (hiddenFrames > 0) return;
        var screen = p.Layout.Screen;
        float scale = Canvas.ScaleFor(screen, Canvas.DefaultReferenceSize, 0.5f), size = 18f * scale;
        // Below the pause button and the countdown, which stay readable.
        var r = new RectPx(screen.X * 0.05f, 104f * scale, screen.X * 0.9f, size * 1.6f);
        float alpha = Math.Clamp(noticeLeft, 0f, 1f);
        p.ScreenRect(r, new Colour(0f, 0f, 0f, 0.75f * alpha));
        p.ScreenText(r, notice, size, new Colour(1f, 1f, 1f, alpha), TextAlign.Center);
    }

    /// <summary>The player's position first, then every enemy's, in creation order.</summary>
    public static int Checkpoint(World w, Span<Vector3> into)
    {
        int n = 0;
        var objects = w.Objects;
        for (int i = 0; i < objects.Count && n < 1; i++)
        {
            var o = objects[i];
            if (o.Tag == "Player" && o.ActiveInHierarchy) into[n++] = o.Placement.Position;
        }
        // No player (a menu): nothing to hold a replay to.
        if (n == 0) return 0;
        for (int i = 0; i < objects.Count && n < into.Length; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<EnemyAI>() != null || o.GetComponent<Person_AI>() != null) into[n++] = o.Placement.Position;
        }
        return n;
    }
}

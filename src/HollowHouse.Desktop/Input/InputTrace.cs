using System.Globalization;
using System.Text;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Options;

namespace HollowHouse.Desktop.Input;

/// <summary>
/// Test aid (<c>--trace-input FILE</c>): after each game frame, one line of what the game saw:
/// <c>frame N | size WxH | touch ID PHASE X Y; ... | held NAME; ... | pressed NAME; ... | pointer captured|free | time T | camera YAW PITCH | uses N | controls drawn|hidden | texts TEXT; ...</c>
/// (overlays: the texts over the game, when they changed; T the game time in seconds; the main camera's heading in degrees, when there is one; the player's uses so far, when there is one; whether the touch controls are drawn; texts only when the shown texts changed). Allocates freely: it is never on in play.
/// </summary>
internal sealed class InputTrace : IDisposable
{
    private StreamWriter? writer;
    private readonly string path;
    private readonly GameLog log;
    private string lastTexts = "", lastOverlays = "";

    private InputTrace(StreamWriter writer, string path, GameLog log)
    {
        this.writer = writer;
        this.path = path;
        this.log = log;
    }

    /// <summary>Creates the trace file; null with <paramref name="problem"/> when it cannot be written there.</summary>
    public static InputTrace? Open(string path, GameLog log, out string problem)
    {
        var stream = PrivateFiles.CreateRegular(path, out problem);
        return stream == null ? null : new InputTrace(new StreamWriter(stream) { AutoFlush = true }, path, log);
    }

    public void Write(long frame, World world, FrameInput submitted, bool captured = false)
    {
        if (writer == null) return;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("frame ").Append(frame.ToString(inv));
        sb.Append(" | size ").Append(((int)world.ScreenSize.X).ToString(inv)).Append('x').Append(((int)world.ScreenSize.Y).ToString(inv));
        sb.Append(" | touch");
        var input = world.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            sb.Append(' ').Append(t.FingerId.ToString(inv)).Append(' ').Append(t.Phase)
              .Append(' ').Append(t.Position.X.ToString("0.#", inv)).Append(' ').Append(t.Position.Y.ToString("0.#", inv)).Append(';');
        }
        sb.Append(" | held");
        foreach (var name in submitted.HeldButtons) if (input.GetButton(name)) sb.Append(' ').Append(name).Append(';');
        sb.Append(" | pressed");
        foreach (var name in submitted.HeldButtons) if (input.GetButtonDown(name)) sb.Append(' ').Append(name).Append(';');
        if (input.EscapePressed) sb.Append(" Escape;");
        sb.Append(" | pointer ").Append(captured ? "captured" : "free");
        sb.Append(" | time ").Append(world.Time.TimeAsDouble.ToString("0.####", inv));
        if (Camera.MainOf(world) is { } camera)
        {
            var f = camera.Placement.Forward;
            float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * 180f / MathF.PI;
            sb.Append(" | camera ").Append(yaw.ToString("0.##", inv)).Append(' ').Append(pitch.ToString("0.##", inv));
        }
        if (PlayState.UsesSoFar(world) is { } uses) sb.Append(" | uses ").Append(uses.ToString(inv));
        sb.Append(" | controls ").Append(world.FindSystem<OnScreenControls>()?.Drawn(world) == true ? "drawn" : "hidden");
        string texts = string.Join("; ", world.Drawing.Texts());
        if (texts != lastTexts)
        {
            sb.Append(" | texts ").Append(texts);
            lastTexts = texts;
        }
        string overlays = string.Join("; ", world.OverlayDrawing.Texts());
        if (overlays != lastOverlays)
        {
            sb.Append(" | overlays ").Append(overlays);
            lastOverlays = overlays;
        }
        try
        {
            writer.WriteLine(sb.ToString());
        }
        catch (IOException e)
        {
            // A full disk (or /dev/full) ends the trace, not the game.
            log.Error($"--trace-input '{path}' cannot be written any more ({e.Message}); the trace stops here.");
            Close();
        }
    }

    private void Close()
    {
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
    }

    public void Dispose() => Close();
}

/*
 * Builds the scenes and touch input that the control tests share. Host wraps a scene builder in a
 * headless host with a fixed screen size and frame time; Stick and Button fill that scene with
 * controls at known pixel positions. Placements are fractions of the screen, so the pixel numbers
 * in the tests hold only for this screen size. RawFrame and T feed hand-made touches, and
 * MessageLog serves as the target that buttons call.
 */
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Controls;

namespace HollowHouse.Game.Tests.Controls;

/// <summary>Small scenes of touch controls on a 1280 × 720 screen at 60 frames a second.</summary>
internal static class ControlsScene
{
    public const float W = 1280f, H = 720f;

    public static HeadlessHost Host(SceneBuilder build, float frameTime = 1f / 60f) =>
        new(new SceneList().Add("Controls", build), new HeadlessOptions { FrameTime = frameTime, ScreenSize = new Vector2(W, H) });

    public static Picture Plain(string name, Colour c) => new Picture(name, 4, 4).Fill((_, _) => c);

    /// <summary>A stick whose pad (0.2 of the width: r = 128 px) sits at (0.15, 0.25): origin (192, 180).</summary>
    public static JoystickCircle Stick(World w, Action<JoystickCircle>? setup = null, string name = "Stick")
    {
        var pad = w.CreateObject(name);
        pad.Placement.LocalPosition = new Vector3(0.15f, 0.25f, 0f);
        // The height is scaled by W / H to make the pad square in pixels: 0.2 × 1280 = 256 wide,
        // and 0.3556 × 720 = 256 high.
        pad.Placement.LocalScale = new Vector3(0.2f, 0.2f * W / H, 1f);
        pad.AddComponent<ScreenTexture>(t => t.Picture = Plain("pad", Colour.White));
        var thumb = w.CreateObject(name + " Thumb", pad);
        thumb.Placement.LocalPosition = new Vector3(0.15f, 0.25f, 0.1f);
        thumb.Placement.LocalScale = new Vector3(0.08f, 0.08f * W / H, 1f);
        thumb.AddComponent<ScreenTexture>(t => t.Picture = Plain("thumb", Colour.Grey));
        // Added last, so the pad and thumb textures already exist when the stick is created.
        return pad.AddComponent<JoystickCircle>(setup);
    }

    /// <summary>A button covering x 1088–1216 and y 324–396 (centre (1152, 360)), with both pictures unless told otherwise.</summary>
    public static ControllerGUIButton Button(World w, string name = "Button", Vector2? centre = null, bool withOver = true, bool withNormal = true,
        Component? target = null, bool messages = true)
    {
        var o = w.CreateObject(name);
        var c = centre ?? new Vector2(0.9f, 0.5f);
        o.Placement.LocalPosition = new Vector3(c.X, c.Y, 0f);
        // Gives 128 × 72 pixels around any centre: (0.75, 0.9) covers x 896–1024 and y 612–684.
        o.Placement.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        o.AddComponent<ScreenTexture>(t => t.Picture = withNormal ? Plain(name + " normal", Colour.Grey) : null);
        return o.AddComponent<ControllerGUIButton>(b =>
        {
            b.imageOver = withOver ? Plain(name + " over", Colour.White) : null;
            b.scriptControllerGUI = target;
            if (!messages) return;
            // These strings have to match the method names of MessageLog, since the target is
            // handed over as a plain Component.
            b.functionTouchDown = "Down";
            b.functionTouchedDownAndContinue = "Continue";
            b.functionTouchUpInside = "UpInside";
            b.functionTouchUpOutside = "UpOutside";
        });
    }

    /// <summary>Runs one frame with exactly these touches, bypassing the host's finger tracking.</summary>
    public static void RawFrame(HeadlessHost host, params Touch[] touches)
    {
        // The frame holds nothing but the given touches, so the caller must supply a sensible
        // sequence of phases, starting with Began.
        var input = new FrameInput();
        input.Touches.AddRange(touches);
        host.World.Input.Submit(input);
        host.World.Loop.RunFrame(host.Options.FrameTime);
    }

    public static Touch T(int finger, TouchPhase phase, float x, float y) => new(finger, phase, new Vector2(x, y), Vector2.Zero);
}

/// <summary>Records the button messages it receives, with the GUI pass they came in.</summary>
internal sealed class MessageLog : Component
{
    /// <summary>
    /// Holds bare names in order of arrival. A message sent in two passes appears twice, with
    /// nothing to tell the passes apart.
    /// </summary>
    public readonly List<string> Seen = new();
    public void Down() => Seen.Add("Down");
    public void Continue() => Seen.Add("Continue");
    public void UpInside() => Seen.Add("UpInside");
    public void UpOutside() => Seen.Add("UpOutside");
}

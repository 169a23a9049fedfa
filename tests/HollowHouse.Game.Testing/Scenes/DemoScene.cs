/*
 * Fills a World with one fixed scene, built in code, for checking what the renderer, the widgets
 * and the sound sources put out. TestReleases hands Build to a SceneList under Name. Build makes
 * the room, the lamps and the camera first and the canvas with its widgets after, using Part, Lamp
 * and Text to create named objects at given places. Afterwards the scene changes through the
 * button's click handler and the components Spin and Sweep, while ViewMark draws straight into the
 * view's layer. The public rectangles, colours and strings are the values Build itself uses, so a
 * check that reads them agrees with the scene.
 */
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Testing.Scenes;

/// <summary>
/// The demonstration room the window tests look at: a lit room with a flashlight, a panel with text, a fill image,
/// a button that changes the text, and a screen texture.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The panel's colour and place (reference pixels from the top-left), for tests that read the screen.</summary>
    public static readonly Colour PanelColour = Colour.FromBytes(30, 120, 200);
    public static readonly RectPx PanelRect = new(40, 40, 400, 220);
    /// <summary>
    /// Measured from the screen's corner like PanelRect, although the button is the panel's child;
    /// Build subtracts the panel's corner, so (60, 190) becomes (20, 150). Its bottom edge is at
    /// 240, inside the panel's 260.
    /// </summary>
    public static readonly RectPx ButtonRect = new(60, 190, 200, 50);

    /// <summary>A mark in the view's own layer (drawn with the 3D view, under the interface), half under the panel's right edge.</summary>
    public static readonly RectPx ViewMarkRect = new(400, 80, 100, 40);
    /// <summary>
    /// Differs from PanelColour so that a pixel tells which of the two is on top: the mark spans x
    /// 400 to 500 and the panel ends at 440, so at y 100 the panel shows at x 420 and the mark at x
    /// 480.
    /// </summary>
    public static readonly Colour ViewMarkColour = Colour.FromBytes(200, 40, 160);

    public const string FirstMessage = "Press the button";

    /// <summary>
    /// Just a count of 1 takes the singular: 0 gives "Pressed 0 times" and 2 gives "Pressed 2
    /// times".
    /// </summary>
    public static string MessageAfter(int presses) => presses == 1 ? "Pressed 1 time" : $"Pressed {presses} times";

    /// <summary>
    /// Parents are created before their children, and the message, speaker and fill images before
    /// the handler and the Sweep that use them; keep that order when moving blocks.
    /// </summary>
    public static void Build(World world)
    {
        // Objects: the room.
        var wood = HousePictures.Wood();
        var wallpaper = HousePictures.Wallpaper();
        var stone = HousePictures.Stone();
        var tiles = HousePictures.Tiles();
        var noise = PictureNoise.Noise();

        var lighting = world.CreateObject("Lighting");
        lighting.AddComponent<SceneLighting>(l =>
        {
            l.Ambient = new Colour(0.12f, 0.12f, 0.15f);
            l.FogColour = new Colour(0.02f, 0.02f, 0.03f);
            // The north wall's inner face is 8.9 from the camera (z -4 to 4.9), so it lies past
            // FogStart and well short of FogEnd.
            l.FogStart = 6f;
            l.FogEnd = 24f;
        });

        var room = world.CreateObject("Room");
        // The room object keeps its default placement, so these are world positions too. The floor
        // is 0.1 thick and centred at -0.05, which puts its top at y 0; the ceiling's underside is
        // at 3.05 - 0.05 = 3, where the walls end.
        Part(world, room, "Floor", MeshShape.Box, new(0, -0.05f, 0), new(10, 0.1f, 10), new Material { Texture = wood, TextureScale = 2f });
        Part(world, room, "Ceiling", MeshShape.Box, new(0, 3.05f, 0), new(10, 0.1f, 10), new Material { Colour = new Colour(0.6f, 0.6f, 0.6f), Texture = noise, TextureScale = 3f });
        var wallMaterial = new Material { Texture = wallpaper, TextureScale = 1.5f };
        Part(world, room, "Wall North", MeshShape.Box, new(0, 1.5f, 5), new(10, 3, 0.2f), wallMaterial);
        Part(world, room, "Wall South", MeshShape.Box, new(0, 1.5f, -5), new(10, 3, 0.2f), wallMaterial);
        Part(world, room, "Wall East", MeshShape.Box, new(5, 1.5f, 0), new(0.2f, 3, 10), wallMaterial);
        Part(world, room, "Wall West", MeshShape.Box, new(-5, 1.5f, 0), new(0.2f, 3, 10), wallMaterial);
        var crate = new Material { Texture = stone, TextureScale = 1f };
        Part(world, room, "Crate 1", MeshShape.Box, new(-2.5f, 0.5f, 2.5f), new(1, 1, 1), crate);
        // Stands on Crate 1, whose top is at 0.5 + 0.5 = 1; 1.3 less half of 0.6 is 1 as well.
        // Resizing either crate means moving this one.
        Part(world, room, "Crate 2", MeshShape.Box, new(-2.2f, 1.3f, 2.6f), new(0.6f, 0.6f, 0.6f), crate);
        Part(world, room, "Crate 3", MeshShape.Box, new(2.8f, 0.4f, 3.2f), new(0.8f, 0.8f, 0.8f), new Material { Texture = tiles });
        Part(world, room, "Pillar", MeshShape.Cylinder, new(1.2f, 1f, 1.5f), new(0.4f, 1f, 0.4f), Material.Plain(new Colour(0.7f, 0.65f, 0.6f)));
        Part(world, room, "Ball", MeshShape.Sphere, new(-0.6f, 0.35f, 0.8f), new(0.7f, 0.7f, 0.7f), Material.Plain(new Colour(0.8f, 0.2f, 0.15f)));

        // Made here and not through Part, because Part marks its renderer static and this box
        // turns on every step.
        var spinner = world.CreateObject("Spinning Box");
        spinner.Placement.LocalPosition = new Vector3(0.6f, 1.2f, 3f);
        spinner.Placement.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        spinner.AddComponent<MeshRenderer>(r => r.Material = new Material { Texture = wood, TextureScale = 0.5f, Emission = new Colour(0.05f, 0.03f, 0f) });
        spinner.AddComponent<Spin>();

        var lamp = Lamp(world, "Lamp 1", new(-3f, 2.6f, 2f), new Colour(1f, 0.8f, 0.55f));
        // The lamp hums: placed in the room, so it is louder on the left as the camera faces the room.
        lamp.AddComponent<SoundSource>(s =>
        {
            s.Clip = ClipMaker.Sequence("hum", ClipMaker.Tone("hum", 110f, 1f, 0.15f), ClipMaker.Tone("hum", 110f, 1f, 0.12f));
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.MinDistance = 2f;
        });
        Lamp(world, "Lamp 2", new(3f, 2.6f, 3f), new Colour(0.6f, 0.7f, 1f));

        var eye = world.CreateObject("Main Camera");
        eye.Placement.LocalPosition = new Vector3(0, 1.6f, -4f);
        eye.Placement.LocalEulerAngles = new Vector3(8f, 0f, 0f);
        eye.AddComponent<Camera>(c => c.FieldOfView = 60f);
        var flashlight = world.CreateObject("Flashlight", eye);
        // Relative to the camera, so the beam takes on the camera's position and tilt.
        flashlight.Placement.LocalPosition = new Vector3(0.2f, -0.2f, 0f);
        flashlight.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Spot;
            l.Colour = new Colour(1f, 0.97f, 0.9f);
            l.Intensity = 1.4f;
            l.Range = 14f;
            l.SpotAngle = 40f;
        });

        world.CreateObject("View Mark").AddComponent<ViewMark>();

        // Objects: the interface.
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = world.CreateObject("Panel", canvas);
        panel.AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(PanelRect.X, PanelRect.Y, PanelRect.Width, PanelRect.Height);
            i.Colour = PanelColour;
        });
        // Text places are relative to the parent: 20 from the left and 360 wide leaves 20 free on
        // the right of the panel's 400.
        Text(world, panel, "Title", "Hollow House", 32f, new RectPx(20, 15, 360, 45));
        var message = Text(world, panel, "Message", FirstMessage, 20f, new RectPx(20, 70, 360, 30));

        var button = world.CreateObject("Button", panel);
        button.AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(ButtonRect.X - PanelRect.X, ButtonRect.Y - PanelRect.Y, ButtonRect.Width, ButtonRect.Height);
            i.Colour = new Colour(0.1f, 0.1f, 0.12f);
        });
        var press = button.AddComponent<ButtonWidget>(b =>
        {
            // The image and the button widget are placed separately, so change both together or
            // the clickable area no longer matches the picture.
            b.PlaceTopLeft(ButtonRect.X - PanelRect.X, ButtonRect.Y - PanelRect.Y, ButtonRect.Width, ButtonRect.Height);
            b.PressedColour = new Colour(0.3f, 0.3f, 0.35f);
        });
        var label = Text(world, button, "Label", "Press me", 24f, new RectPx(0, 0, ButtonRect.Width, ButtonRect.Height));
        label.Alignment = TextAlign.Center;
        var click = ClipMaker.Tone("click", 880f, 0.08f, 0.5f, Waveform.Triangle, Envelope.Percussive);
        // Has no clip of its own and does not start by itself; it is there to play the click as a
        // one-shot.
        var speaker = button.AddComponent<SoundSource>(s => s.PlayOnEnable = false);
        // Set once AddComponent has returned, because the handler reads press itself. The count
        // comes from the widget, so there is no second counter to fall out of step.
        press.OnClick = () =>
        {
            message.Text = MessageAfter(press.ClickCount);
            speaker.PlayOneShot(click);
        };

        var dial = world.CreateObject("Dial", canvas);
        dial.AddComponent<ImageWidget>(i =>
        {
            // Anchor and pivot are the same corner, so the negative position moves the dial
            // inwards by 40 each way. It takes up 40 to 160 on the y axis and the bar starts at
            // 180, which leaves a gap of 20.
            i.Anchor = new Vector2(1f, 1f);
            i.Pivot = new Vector2(1f, 1f);
            i.Position = new Vector2(-40f, -40f);
            i.Size = new Vector2(120f, 120f);
            i.Colour = new Colour(1f, 0.6f, 0.1f);
            i.Sprite = Disc(64);
            i.FillMethod = FillMethod.Radial;
            // Lasts until Sweep's first step, which overwrites it, as it does the bar's 0.4.
            i.FillAmount = 0.7f;
        });
        var bar = world.CreateObject("Bar", canvas);
        bar.AddComponent<ImageWidget>(i =>
        {
            i.Anchor = new Vector2(1f, 1f);
            i.Pivot = new Vector2(1f, 1f);
            i.Position = new Vector2(-40f, -180f);
            i.Size = new Vector2(240f, 24f);
            i.Colour = new Colour(0.2f, 0.8f, 0.3f);
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0.4f;
        });
        canvas.AddComponent<Sweep>(s => s.Targets = [dial.GetComponent<ImageWidget>()!, bar.GetComponent<ImageWidget>()!]);

        var pad = world.CreateObject("Touch Pad");
        pad.Placement.LocalPosition = new Vector3(0.88f, 0.2f, 0f);
        // The size is in fractions of the screen: at 1280 by 720 the width is 0.12 × 1280 = 153.6
        // pixels and the height 0.2133 × 720 = 153.6, so the disc is round. Another aspect ratio
        // stretches it.
        pad.Placement.LocalScale = new Vector3(0.12f, 0.12f * 1280f / 720f, 1f);
        pad.AddComponent<ScreenTexture>(t =>
        {
            t.Picture = Disc(64);
            t.Colour = new Colour(0.5f, 0.5f, 0.5f, 0.35f);
        });
    }

    /// <summary>
    /// Marks what it makes as static, so it does not suit an object that moves later.
    /// </summary>
    private static void Part(World world, SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Material material)
    {
        var o = world.CreateObject(name, parent);
        o.Placement.LocalPosition = position;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
            r.IsStatic = true;
        });
    }

    /// <summary>
    /// Returns the lamp and not its bulb, so the caller can add to it; Build attaches the hum to
    /// Lamp 1 that way.
    /// </summary>
    private static SceneObject Lamp(World world, string name, Vector3 position, Colour colour)
    {
        var o = world.CreateObject(name);
        o.Placement.LocalPosition = position;
        o.AddComponent<Light>(l =>
        {
            l.Colour = colour;
            l.Intensity = 1.2f;
            l.Range = 7f;
        });
        var bulb = world.CreateObject(name + " Bulb", o);
        bulb.Placement.LocalScale = new Vector3(0.15f, 0.15f, 0.15f);
        bulb.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Sphere;
            // With a black surface colour the bulb's look comes from its emission, which matches
            // the light it stands for.
            r.Material = new Material { Colour = Colour.Black, Emission = colour };
            r.IsStatic = true;
        });
        return o;
    }

    /// <summary>
    /// Returns the widget so that Build can centre the label and the click handler can change the
    /// message.
    /// </summary>
    private static TextWidget Text(World world, SceneObject parent, string name, string text, float size, RectPx place)
    {
        var o = world.CreateObject(name, parent);
        return o.AddComponent<TextWidget>(t =>
        {
            t.PlaceTopLeft(place.X, place.Y, place.Width, place.Height);
            t.Text = text;
            t.FontSize = size;
            t.Colour = Colour.White;
        });
    }

    private static Picture Disc(int size) => new Picture("disc", size, size).Fill((x, y) =>
    {
        // Samples the pixel's centre, hence the 0.5, and measures from the middle of the picture
        // in units of its width.
        float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // Alpha is the distance to the rim in pixels, capped at 1, which softens the edge. With
        // size 64, pixel (0, 32) has d near 0.492 and alpha near 0.5, its neighbour (1, 32) is
        // opaque, and the corner pixel, at about 0.70, is clear.
        return d <= 0.5f ? Colour.White.WithAlpha(Math.Clamp((0.5f - d) * size, 0f, 1f)) : Colour.Clear;
    });

    private sealed class ViewMark : Component
    {
        protected override void OnGui(GuiPass pass)
        {
            // OnGui can be called for other kinds of pass, and the mark is drawn in the repaint
            // alone.
            if (pass.Kind == GuiPassKind.Repaint) World.Drawing.Rect(DrawLayer.View, ViewMarkRect, ViewMarkColour);
        }
    }

    /// <summary>Turns its object slowly, so the view shows that moving objects are drawn.</summary>
    private sealed class Spin : Component
    {
        /// <summary>
        /// The rates are radians per second, scaled by DeltaTime so the speed does not depend on
        /// the frame rate; 0.8 of yaw by itself makes a turn in about 7.9 s.
        /// </summary>
        protected override void Step() =>
            Placement.LocalRotation *= Quaternion.CreateFromYawPitchRoll(Time.DeltaTime * 0.8f, Time.DeltaTime * 0.3f, 0f);
    }

    /// <summary>Runs the fill images round and round.</summary>
    private sealed class Sweep : Component
    {
        /// <summary>
        /// Empty by default, so a Sweep without targets does nothing.
        /// </summary>
        public ImageWidget[] Targets = [];

        protected override void Step()
        {
            // Rises from 0 towards 1 every 4 seconds and drops back: 0.25 at 1 s, 0.75 at 3 s, 0
            // again at 4 s. It never quite reaches 1.
            float f = Time.Time / 4f % 1f;
            for (int i = 0; i < Targets.Length; i++) Targets[i].FillAmount = f;
        }
    }
}

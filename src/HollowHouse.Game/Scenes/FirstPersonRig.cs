using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Level.Support;
using HollowHouse.Kit;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// The player as a scene holds it: the kit's main object, the player's object "FPS Player" (tagged "Player",
/// its capsule, player, walker, look, aim, head-bob, item switcher and the hurt shown at the picture's edges), and the camera chain placed by
/// <see cref="CameraKick"/>: kick object → camera parent → main camera → flashlight with its beam.
/// </summary>
/// <remarks>
/// The player's object sits at the eyes; its capsule hangs below it. The camera chain is not under the player, so
/// the look sets the camera's yaw and pitch itself every frame and the kick object's rotation stays an offset.
/// </remarks>
public sealed class FirstPersonRig
{
    public const string PlayerName = "FPS Player";
    public const string PlayerTag = "Player";

    public SceneObject Main = null!, Player = null!, Kick = null!, CameraParent = null!, Camera = null!, Flashlight = null!;
    public FirstPersonPlayer FpsPlayer = null!;
    public FirstPersonWalker Walker = null!;
    public FirstPersonLook Look = null!;
    public FirstPersonAim Aim = null!;
    public ItemSwitcher Switcher = null!;
    public CameraKick CameraKick = null!;
    public Light Beam = null!;
    public CharacterMover Mover = null!;
    public UseMark UseMark = null!;
    public HealthVignette Vignette = null!;

    /// <summary>Builds the player standing with the feet at <paramref name="feet"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static FirstPersonRig Build(World world, Vector3 feet, float yaw, IFirstPersonInput input)
    {
        var r = new FirstPersonRig();
        r.Main = world.CreateObject("FPS Main");
        r.Player = world.CreateObject(PlayerName, r.Main);
        r.Player.Tag = PlayerTag;
        const float eye = 1.65f;
        r.Player.Placement.Position = feet + new Vector3(0f, eye + 0.02f, 0f);
        r.Player.Placement.Rotation = Placement.FromEuler(0f, yaw, 0f);
        r.Mover = r.Player.AddComponent<CharacterMover>(m =>
        {
            m.Radius = 0.3f;
            m.Height = 1.8f;
            m.Center = new Vector3(0f, -eye + 0.9f, 0f);
        });

        r.Kick = world.CreateObject("Camera Kick", r.Main);
        r.CameraParent = world.CreateObject("Camera Parent", r.Kick);
        r.Camera = world.CreateObject("Main Camera", r.CameraParent);
        r.Camera.Placement.Position = r.Player.Placement.Position;
        var camera = r.Camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearPlane = 0.03f; c.FarPlane = 60f; });
        // The hands' sounds come from the head, which is never hidden (the flashlight is, when put away).
        var handSounds = r.Camera.AddComponent<SoundSource>(s => { s.PlayOnEnable = false; s.SpatialBlend = 0f; s.Volume = 0.8f; });

        r.Flashlight = world.CreateObject("Flashlight", r.Camera);
        r.Flashlight.Placement.LocalPosition = new Vector3(0.25f, -0.25f, 0.45f);
        var body = world.CreateObject("Flashlight Body", r.Flashlight);
        body.Placement.LocalRotation = Placement.FromEuler(90f, 0f, 0f);
        body.Placement.LocalScale = new Vector3(0.05f, 0.09f, 0.05f);
        body.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Material = Material.Plain(new Colour(0.12f, 0.12f, 0.13f)); });
        var beam = world.CreateObject("Flashlight Beam", r.Flashlight);
        beam.Placement.LocalPosition = new Vector3(0f, 0f, 0.1f);
        r.Beam = beam.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Spot;
            l.Colour = new Colour(1f, 0.95f, 0.82f);
            l.Intensity = 2.2f;
            l.Range = 14f;
            l.SpotAngle = 50f;
        });
        r.Flashlight.AddComponent<Flashlight>(f =>
        {
            f.beam = r.Beam;
            f.input = input;
            f.clickSound = ClipMaker.Noise("flashlight click", 0.05f, 0.5f, smoothing: 0.3f, seed: 7);
            f.clickSource = handSounds;
        });

        r.FpsPlayer = r.Player.AddComponent<FirstPersonPlayer>(p => { p.input = input; p.playerCamera = camera; });
        r.Walker = r.Player.AddComponent<FirstPersonWalker>(w => { w.input = input; w.mainObject = r.Main; w.mover = r.Mover; w.eyeHeight = eye; });
        r.Look = r.Player.AddComponent<FirstPersonLook>(l => { l.input = input; l.playerCamera = camera; l.walker = r.Walker; });
        r.Aim = r.Player.AddComponent<FirstPersonAim>(a => { a.heldItem = r.Flashlight; a.beam = r.Beam; });
        r.CameraKick = r.Kick.AddComponent<CameraKick>(k => { k.playerObj = r.Player; k.weaponObj = r.Flashlight; k.gun = r.Flashlight; });
        r.Player.AddComponent<VerticalHeadBob>(b => { b.walker = r.Walker; b.aim = r.Aim; b.cameraBob = r.CameraKick; });
        r.Player.AddComponent<HorizontalHeadBob>(b => { b.walker = r.Walker; b.cameraBob = r.CameraKick; });
        r.Switcher = r.Player.AddComponent<ItemSwitcher>(s =>
        {
            s.input = input;
            s.flashlight = r.Flashlight;
            s.switchSound = ClipMaker.Sweep("item switch", 320f, 170f, 0.14f, 0.3f, Waveform.Triangle, Envelope.Percussive);
            s.switchSource = handSounds;
        });
        r.UseMark = r.Player.AddComponent<UseMark>(m => m.player = r.FpsPlayer);
        r.Vignette = r.Player.AddComponent<HealthVignette>(v => v.player = r.FpsPlayer);
        return r;
    }
}

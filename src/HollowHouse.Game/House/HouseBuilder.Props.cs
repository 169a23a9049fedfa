using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Scenes;

using HollowHouse.Game.Options;

namespace HollowHouse.Game.House;

public static partial class HouseBuilder
{
    public const string LockedHintText = "Locked — find the key";
    public const string KeyHintText = "A key — it opens a locked door";
    public const float DoorSwingDegrees = 100f, DoorSwingSeconds = 1.2f;

    /// <summary>A door's leaf: its child's name, its size (across its 1 m frame, up, thick) and its height above the floor.</summary>
    public const string LeafName = "Leaf";

    public static readonly Vector3 LeafSize = new(0.94f, DoorHeight - 0.02f, 0.05f);
    public const float LeafBottom = 0.01f;

    /// <summary>How near the enemies' feet come to the player's eye, across the floor: an arm's length, outside the camera.</summary>
    public const float ChaserReach = 1.2f, AttackerReach = 1.25f;

    /// <summary>The chaser's trigger: a sphere this wide, this far ahead of its feet, so that it reaches past its arm's length.</summary>
    public const float ChaserGrasp = 0.65f, ChaserGraspAhead = 0.5f;

    private static readonly Material Brass = new() { Colour = new Colour(0.75f, 0.6f, 0.25f), Emission = new Colour(0.25f, 0.18f, 0.05f) };
    private static readonly Material Medicine = new() { Colour = new Colour(0.85f, 0.85f, 0.82f), Emission = new Colour(0.12f, 0.02f, 0.02f) };
    private static readonly Material RedCross = Material.Plain(new Colour(0.8f, 0.1f, 0.1f));
    private static readonly Material Splinters = Material.Plain(new Colour(0.2f, 0.15f, 0.1f));

    /// <summary>The two hints on screen: the locked door's and the key's.</summary>
    private sealed record HintSet(SceneObject Locked, SceneObject KeyFound);

    private static HintSet Hints(World world, SceneObject root)
    {
        var locked = HintText(world, root, "Locked Hint", LockedHintText);
        var key = HintText(world, root, "Key Hint", KeyHintText);
        key.AddComponent<HintTimeout>(t => t.seconds = 4f);
        return new HintSet(locked, key);
    }

    private static SceneObject HintText(World world, SceneObject root, string name, string text)
    {
        var o = world.CreateObject(name, root);
        o.AddComponent<TextWidget>(t =>
        {
            t.Text = text;
            t.FontSize = 32f;
            t.Alignment = TextAlign.Center;
            t.Colour = new Colour(0.95f, 0.88f, 0.75f);
            t.Anchor = new Vector2(0.5f, 0.3f);
            t.Size = new Vector2(700f, 48f);
            t.Depth = 5f;
            // Readable over the flashlight's bright pool, and never over a panel's buttons.
            t.Backing = new Colour(0f, 0f, 0f, 0.62f);
            t.HiddenWhen = () => PanelCover.IsUp(world);
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A door in a gap of a wall, its placement on the hinge: tagged "Door", a box collider over its leaf, a creak
    /// that plays when its sound source is switched on, "DoorOpen" and "DoorClose" on its animation player, the
    /// locked hint while the player pushes against it, and the swing once its collider goes off.
    /// </summary>
    private static SceneObject Door(World world, SceneObject parent, FloorPlan plan, int col, int row, float ceiling, HintSet hints)
    {
        var at = plan.CellCentre(col, row);
        // Walls west and east: the leaf runs along x, hinged on the west. Walls north and south: along z, hinged on the south.
        bool alongX = plan.DoorAxisAt(col, row) == DoorAxis.WestEast;
        float yaw = alongX ? 0f : -90f;
        var hinge = alongX ? at + new Vector3(-0.5f, 0f, 0f) : at + new Vector3(0f, 0f, -0.5f);

        var door = world.CreateObject(DoorName(col, row, plan.StoreyIndex), parent);
        door.Tag = openDoor.DoorTag;
        door.Placement.Position = hinge;
        door.Placement.Rotation = Placement.FromEuler(0f, yaw, 0f);
        door.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.96f, DoorHeight, 0.08f); b.Center = new Vector3(0.5f, DoorHeight * 0.5f, 0f); });
        Visual(world, door, LeafName, new Vector3(0.5f, LeafBottom + LeafSize.Y * 0.5f, 0f), LeafSize, Surfaces.WoodMaterial());
        int key = FloorPlan.KeyOfDoor(plan[col, row]);
        if (key == 0) Visual(world, door, "Knob", new Vector3(0.85f, 1f, 0.05f), new Vector3(0.06f, 0.06f, 0.06f), Brass, MeshShape.Sphere);
        else
        {
            // A locked door wears its key's metal on both faces: knob and lock plate, so the key found tells its door.
            var metal = KeyMetal(key);
            foreach (float face in new[] { 0.05f, -0.05f })
            {
                Visual(world, door, "Knob", new Vector3(0.85f, 1f, face), new Vector3(0.06f, 0.06f, 0.06f), metal, MeshShape.Sphere);
                Visual(world, door, "Lock Plate", new Vector3(0.85f, 0.9f, face * 0.62f), new Vector3(0.07f, 0.14f, 0.012f), metal);
            }
        }
        var creak = door.AddComponent<SoundSource>(s =>
        {
            s.Clip = HouseSounds.DoorCreak;
            s.PlayOnEnable = true;
            // Its clip is dense: at full volume a door beside the player was louder than the catch's sting.
            s.Volume = 0.5f;
            s.SpatialBlend = 1f;
            s.MinDistance = 1.5f;
            s.MaxDistance = 20f;
        });
        creak.Enabled = false;
        door.AddComponent<AnimationPlayer>(a =>
        {
            a.PlayAutomatically = false;
            a.AddClip(new AnimationClip(EnemyAI.OpenClip, DoorSwingSeconds)
                .Curve("", AnimatedProperty.RotationY, new Keyframe(0f, yaw), new Keyframe(DoorSwingSeconds, yaw - DoorSwingDegrees)));
            a.AddClip(new AnimationClip(CollisionControls.CloseClip, DoorSwingSeconds)
                .Curve("", AnimatedProperty.RotationY, new Keyframe(0f, yaw - DoorSwingDegrees), new Keyframe(DoorSwingSeconds, yaw)));
        });
        door.AddComponent<CollisionControls>();
        door.AddComponent<DoorSwing>();
        if (plan[col, row] != 'O') door.AddComponent<DoorClose>(d => { d.Open = hints.KeyFound; d.Close = hints.Locked; });
        Lintel(world, parent, at, ceiling, Surfaces.WallMaterial(plan.Wallpaper));
        return door;
    }

    private static readonly Dictionary<int, Material> keyMetals = new();

    /// <summary>The metal of key n and of its door's lock, glowing faintly in the key's tint: one per key, made once.</summary>
    private static Material KeyMetal(int key)
    {
        lock (keyMetals)
        {
            if (!keyMetals.TryGetValue(key, out var m))
            {
                var c = KeyModel.ColourOf(key);
                m = new Material { Colour = c, Emission = new Colour(c.R * 0.3f, c.G * 0.3f, c.B * 0.3f) };
                keyMetals[key] = m;
            }
            return m;
        }
    }

    /// <summary>A key lying on the floor, for the door of <paramref name="doorChar"/>: walked over, the player carries it.</summary>
    private static SceneObject Key(World world, SceneObject root, FloorPlan plan, int col, int row, char doorChar, List<SceneObject> doors, HintSet hints)
    {
        SceneObject? door = null;
        foreach (var (s, c, r) in plan.FindEverywhere(doorChar)) { door = DoorAt(doors, c, r, s.StoreyIndex); break; }
        if (door == null) world.Log.Error($"{plan.Name}: the key at column {col + 1}, grid line {row + 1} has no door '{doorChar}'.");

        var key = world.CreateObject($"Key {doorChar}", root);
        key.Placement.Position = plan.CellCentre(col, row) + new Vector3(0f, 0.12f, 0f);
        KeyModel.Build(key, Vector3.Zero, FloorPlan.KeyOfDoor(doorChar));
        key.AddComponent<keyRotate>();
        key.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Colour = new Colour(1f, 0.85f, 0.5f); l.Intensity = 0.25f; l.Range = 1.6f; });
        var pickup = key.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.55f; s.Center = new Vector3(0f, 0.6f, 0f); });

        var openerObject = world.CreateObject("Opener", key);
        openerObject.AddComponent<openDoor>();
        openerObject.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var opener = openerObject.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.2f; });
        opener.Enabled = false;

        var carry = key.AddComponent<KeyCarry>(k =>
        {
            k.door = door;
            k.pickup = pickup;
            k.opener = opener;
            k.foundHint = hints.KeyFound;
            k.pickupSound = HouseSounds.KeyPickup;
        });
        Glint(key, carry);
        return key;
    }

    /// <summary>The star that twinkles on a key's bow: four rays and a bright core, sharing one glowing material.</summary>
    private static void Glint(SceneObject key, KeyCarry carry)
    {
        var glow = new Material { Colour = new Colour(1f, 0.95f, 0.8f), Emission = Colour.Black };
        var star = Parts.Pivot(key, "Glint", new Vector3(-KeyModel.Length * 0.5f + 0.02f, 0.045f, 0f));
        star.Placement.LocalScale = Vector3.Zero;
        Parts.Box(star, "Ray", Vector3.Zero, new Vector3(1f, 0.06f, 0.01f), glow, isStatic: false);
        Parts.Box(star, "Ray", Vector3.Zero, new Vector3(0.06f, 1f, 0.01f), glow, isStatic: false);
        foreach (float turn in new[] { 45f, -45f })
            Parts.Box(star, "Ray", Vector3.Zero, new Vector3(0.45f, 0.04f, 0.01f), glow, isStatic: false).Placement.LocalRotation = Placement.FromEuler(0f, 0f, turn);
        Parts.Sphere(star, "Core", Vector3.Zero, 0.22f, glow, isStatic: false);
        key.AddComponent<KeyGlint>(g =>
        {
            g.star = star;
            g.glow = glow;
            g.carry = carry;
        });
    }

    private static void HealthBox(World world, SceneObject root, Vector3 at)
    {
        var o = world.CreateObject("Medicine Box", root);
        o.Placement.Position = at;
        Visual(world, o, "Box", new Vector3(0f, 0.1f, 0f), new Vector3(0.34f, 0.2f, 0.24f), Medicine);
        Visual(world, o, "Cross", new Vector3(0f, 0.205f, 0f), new Vector3(0.14f, 0.01f, 0.05f), RedCross);
        // A column the use ray meets from a standing player's eyes.
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.5f, 1.9f, 0.5f); b.Center = new Vector3(0f, 0.95f, 0f); });
        o.AddComponent<HealthPickup>(h =>
        {
            h.healthToAdd = 25f;
            h.pickupSound = HouseSounds.HealthPickup;
            h.fullSound = HouseSounds.FullHealth;
        });
    }

    private static void NailBoards(World world, SceneObject root, Vector3 at)
    {
        var o = world.CreateObject("Broken Boards", root);
        o.Placement.Position = at;
        for (int i = 0; i < 3; i++)
            Visual(world, o, "Board", new Vector3(-0.3f + 0.3f * i, 0.02f, 0.05f * (i - 1)), new Vector3(0.22f, 0.04f, 0.85f), Splinters);
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.9f, 0.4f, 0.9f); b.Center = new Vector3(0f, 0.2f, 0f); });
        o.AddComponent<FloorNails>();
    }

    private static SceneObject Goal(World world, SceneObject root, Vector3 at, SceneObject completePanel)
    {
        var o = world.CreateObject("Way Out", root);
        o.Placement.Position = at;
        Visual(world, o, "Stand", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), Surfaces.WoodMaterial());
        LanternModel.Build(o, new Vector3(0f, 1f, 0f));
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.5f, 1.3f, 0.5f); b.Center = new Vector3(0f, 0.65f, 0f); });
        o.AddComponent<levelComplete>(l => l.Complete = completePanel);
        return o;
    }

    /// <summary>A figure's common parts: the agent on the mesh, a kinematic body so its trigger meets doors, its steps.</summary>
    private static SceneObject Figure(World world, SceneObject root, string name, Vector3 at, float speed, EnemyKind kind, SceneObject player)
    {
        var o = world.CreateObject(name, root);
        o.Placement.Position = at;
        o.AddComponent<NavigationAgent>(a => { a.Speed = speed; a.Acceleration = 6f; a.AngularSpeed = 240f; a.StoppingDistance = 0f; });
        o.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // The chaser's trigger is its grasp, ahead of it: the player is caught as its claws come down, its body still
        // at arm's length. The attacker's meets doors only.
        o.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = kind == EnemyKind.Chaser ? ChaserGrasp : 0.55f;
            s.Center = new Vector3(0f, 1f, kind == EnemyKind.Chaser ? ChaserGraspAhead : 0f);
        });
        EnemyFigure.Build(o, kind);
        o.AddComponent<ArmsLength>(k => { k.reach = kind == EnemyKind.Chaser ? ChaserReach : AttackerReach; k.target = player; });
        o.AddComponent<SoundSource>(s =>
        {
            s.Clip = kind == EnemyKind.Chaser ? HouseSounds.EnemyStepHeavy : HouseSounds.EnemyStepDrag;
            s.Loop = true;
            s.PlayOnEnable = false;
            s.SpatialBlend = 1f;
            s.MinDistance = 2f;
            s.MaxDistance = 24f;
            // Close by, under the catch's sting: a step's loudest tenth of a second about 2 dB below the sting's.
            s.Volume = EnemyStepVolume;
        });
        o.AddComponent<EnemyFootsteps>();
        return o;
    }

    public const float EnemyStepVolume = 0.55f;

    private static SceneObject Chaser(World world, SceneObject root, Vector3 at, float speed, LevelHooks hooks, SceneObject? chaserDoor)
    {
        var o = Figure(world, root, "Chaser", at, Math.Clamp(speed, 0.2f, 6f), EnemyKind.Chaser, hooks.Player);
        o.AddComponent<EnemyAI>(e => { e.Fail = hooks.EnemyFailPanel; e.Opendoor = chaserDoor; });
        o.AddComponent<ChaserAnimation>(a => a.target = hooks.Player);
        return o;
    }

    private static SceneObject Attacker(World world, SceneObject root, Vector3 at, float walkSpeed, PlayerWounds wounds)
    {
        var o = Figure(world, root, "Attacker", at, walkSpeed, EnemyKind.Attacker, wounds.Object);
        o.AddComponent<Person_AI>(p =>
        {
            p.walkSpeed = Math.Clamp(walkSpeed, 0.1f, 6f);
            p.walkAnim = EnemyFigure.Walk(EnemyKind.Attacker);
            p.attackAnims = [EnemyFigure.Attack(EnemyKind.Attacker)];
        });
        // Its blows land from where it stands, a little beyond its arm's length.
        o.AddComponent<AttackerBlows>(b => { b.target = wounds; b.reach = AttackerReach + 0.3f; });
        return o;
    }
}

/*
 * Assembles the parts of a level that move or react: hints, doors, keys, medicine boxes, nail
 * boards, the goal and the figures. Each is a parent object carrying colliders and behaviour
 * components, with Visual children for its looks. Build calls these methods and passes the links
 * between them: the shared hints go to doors and keys, the finished doors to the keys, one door to
 * the chasers and the player's wounds to the attackers. Chaser and Attacker both start from
 * Figure, which must finish first because they build on the components it adds.
 */
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Level;

public static partial class HouseBuilder
{
    public const string LockedHintText = "Locked — find the key";
    public const string KeyHintText = "A key — it opens a locked door";
    /// <summary>
    /// Used by both door clips, so closing retraces opening exactly.
    /// </summary>
    public const float DoorSwingDegrees = 100f, DoorSwingSeconds = 1.2f;

    /// <summary>The two hints on screen: the locked door's and the key's.</summary>
    private sealed record HintSet(SceneObject Locked, SceneObject KeyFound);

    /// <summary>
    /// Makes one pair for the whole level, not one per door or key. Only the key hint gets a
    /// timeout, of 4 seconds.
    /// </summary>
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
        });
        // Starts hidden; the doors and keys are given the object itself so that they can switch it
        // on.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A door in a gap of a wall, its placement on the hinge: tagged "Door", a box collider over its leaf, a creak
    /// that plays when its sound source is switched on, "DoorOpen" and "DoorClose" on its animation player, the
    /// locked hint while the player pushes against it, and the swing once its collider goes off.
    /// </summary>
    private static SceneObject Door(World world, SceneObject parent, HousePlan plan, int col, int row, float ceiling, HintSet hints)
    {
        var at = plan.CellCentre(col, row);
        // Walls west and east: the leaf runs along x, hinged on the west. Walls north and south: along z, hinged on the south.
        bool alongX = plan[col - 1, row] == '#' && plan[col + 1, row] == '#';
        // Anything but a wall on both the west and east sides counts as a door along z. The turn
        // of -90 degrees makes the leaf's own x axis run north from the southern hinge.
        float yaw = alongX ? 0f : -90f;
        // The hinge is on the cell's edge, half a metre from its centre. In column 4 a door along
        // x has its hinge at x = 4, and the leaf, centred 0.5 further on, fills the gap around
        // 4.5.
        var hinge = alongX ? at + new Vector3(-0.5f, 0f, 0f) : at + new Vector3(0f, 0f, -0.5f);

        var door = world.CreateObject(DoorName(col, row), parent);
        door.Tag = openDoor.DoorTag;
        door.Placement.Position = hinge;
        door.Placement.Rotation = Placement.FromEuler(0f, yaw, 0f);
        // Slightly narrower than the one-metre gap, leaving 2 cm at either side. Build fetches
        // this collider to register a locked door with the navigation.
        door.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.96f, DoorHeight, 0.08f); b.Center = new Vector3(0.5f, DoorHeight * 0.5f, 0f); });
        Visual(world, door, "Leaf", new Vector3(0.5f, DoorHeight * 0.5f, 0f), new Vector3(0.94f, DoorHeight - 0.02f, 0.05f), HouseContent.DarkWood);
        Visual(world, door, "Knob", new Vector3(0.85f, 1f, 0.05f), new Vector3(0.06f, 0.06f, 0.06f), HouseContent.Brass, MeshShape.Sphere);
        var creak = door.AddComponent<SoundSource>(s =>
        {
            s.Clip = HouseContent.Creak;
            s.PlayOnEnable = true;
            s.SpatialBlend = 1f;
            s.MinDistance = 1.5f;
            s.MaxDistance = 20f;
        });
        // Switched off straight after it is set up, since it plays on being enabled; left on, it
        // could creak with no door moving.
        creak.Enabled = false;
        door.AddComponent<AnimationPlayer>(a =>
        {
            a.PlayAutomatically = false;
            // The angles include the door's resting yaw, so the swing starts where the door
            // stands: 0 to -100 for a door along x, -90 to -190 for one along z. Leaving yaw out
            // would make the second kind jump when the clip starts.
            a.AddClip(new AnimationClip(EnemyAI.OpenClip, DoorSwingSeconds)
                .Curve("", AnimatedProperty.RotationY, new Keyframe(0f, yaw), new Keyframe(DoorSwingSeconds, yaw - DoorSwingDegrees)));
            a.AddClip(new AnimationClip(CollisionControls.CloseClip, DoorSwingSeconds)
                .Curve("", AnimatedProperty.RotationY, new Keyframe(0f, yaw - DoorSwingDegrees), new Keyframe(DoorSwingSeconds, yaw)));
        });
        door.AddComponent<CollisionControls>();
        door.AddComponent<DoorSwing>();
        // An 'O' door takes no key, so it gets neither hint. For the others, Open is the key hint
        // and Close the locked one.
        if (plan[col, row] != 'O') door.AddComponent<DoorClose>(d => { d.Open = hints.KeyFound; d.Close = hints.Locked; });
        // Parented to the house and not to the door, so it stays in place while the leaf swings.
        // The wallpaper is read with the same fallback as in Build, so it matches the walls.
        Lintel(world, parent, at, ceiling, HouseContent.Wallpaper(plan.Text("wallpaper", "faded")));
        return door;
    }

    /// <summary>A key lying on the floor, for the door of <paramref name="doorChar"/>: walked over, the player carries it.</summary>
    private static SceneObject Key(World world, SceneObject root, HousePlan plan, int col, int row, char doorChar, List<SceneObject> doors, HintSet hints)
    {
        // Takes the north-west-most door of the letter: with two 'A' cells in the plan, each '1'
        // key is bound to the same one.
        SceneObject? door = null;
        foreach (var (c, r) in plan.Find(doorChar)) { door = DoorAt(doors, c, r); break; }
        // Only logged: the key is still made, with a null door. Both numbers count from 1, and the
        // line is counted from the grid's first row, not from the top of the text.
        if (door == null) world.Log.Error($"{plan.Name}: the key at column {col + 1}, grid line {row + 1} has no door '{doorChar}'.");

        var key = world.CreateObject($"Key {doorChar}", root);
        key.Placement.Position = plan.CellCentre(col, row) + new Vector3(0f, 0.12f, 0f);
        Visual(world, key, "Bow", new Vector3(0f, 0f, -0.07f), new Vector3(0.07f, 0.07f, 0.02f), HouseContent.Brass, MeshShape.Sphere);
        Visual(world, key, "Shaft", new Vector3(0f, 0f, 0.03f), new Vector3(0.015f, 0.015f, 0.14f), HouseContent.Brass);
        Visual(world, key, "Bit", new Vector3(0.02f, 0f, 0.09f), new Vector3(0.03f, 0.015f, 0.025f), HouseContent.Brass);
        key.AddComponent<keyRotate>();
        key.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Colour = new Colour(1f, 0.85f, 0.5f); l.Intensity = 0.25f; l.Range = 1.6f; });
        // Raised above the key so that it meets a walking body: with the key at 0.12, the sphere
        // spans heights 0.17 to 1.27.
        var pickup = key.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.55f; s.Center = new Vector3(0f, 0.6f, 0f); });

        // A separate child with its own kinematic body, so the small trigger that meets doors
        // stays apart from the larger one that detects the player.
        var openerObject = world.CreateObject("Opener", key);
        openerObject.AddComponent<openDoor>();
        openerObject.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var opener = openerObject.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.2f; });
        // Off while the key lies on the floor, so a key placed beside a door does not touch it
        // with this trigger. KeyCarry holds the reference needed to switch it on.
        opener.Enabled = false;

        key.AddComponent<KeyCarry>(k =>
        {
            k.door = door;
            k.pickup = pickup;
            k.opener = opener;
            k.foundHint = hints.KeyFound;
            k.pickupSound = HouseContent.KeyJingle;
        });
        return key;
    }

    private static void HealthBox(World world, SceneObject root, Vector3 at)
    {
        var o = world.CreateObject("Medicine Box", root);
        o.Placement.Position = at;
        Visual(world, o, "Box", new Vector3(0f, 0.1f, 0f), new Vector3(0.34f, 0.2f, 0.24f), HouseContent.Medicine);
        // A thin plate from 0.2 to 0.21, resting on the box's top so that the two surfaces do not
        // coincide.
        Visual(world, o, "Cross", new Vector3(0f, 0.205f, 0f), new Vector3(0.14f, 0.01f, 0.05f), Material.Plain(new Colour(0.8f, 0.1f, 0.1f)));
        // A column the use ray meets from a standing player's eyes.
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.5f, 1.9f, 0.5f); b.Center = new Vector3(0f, 0.95f, 0f); });
        // removeOnUse keeps its default of true, so the box goes once it has healed; used at full
        // health it stays and plays the other sound.
        o.AddComponent<HealthPickup>(h =>
        {
            h.healthToAdd = 25f;
            h.pickupSound = HouseContent.Heal;
            h.fullSound = HouseContent.AlreadyWell;
        });
    }

    private static void NailBoards(World world, SceneObject root, Vector3 at)
    {
        var o = world.CreateObject("Broken Boards", root);
        o.Placement.Position = at;
        // Lays three boards 0.3 apart at x = -0.3, 0 and 0.3, each shifted 5 cm further in z so
        // that they look scattered.
        for (int i = 0; i < 3; i++)
            Visual(world, o, "Board", new Vector3(-0.3f + 0.3f * i, 0.02f, 0.05f * (i - 1)), new Vector3(0.22f, 0.04f, 0.85f), HouseContent.Nails);
        // A trigger and not a solid box, so the boards can be stepped on; it covers the cell to
        // 0.4 above the floor.
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(0.9f, 0.4f, 0.9f); b.Center = new Vector3(0f, 0.2f, 0f); });
        o.AddComponent<FloorNails>();
    }

    private static SceneObject Goal(World world, SceneObject root, Vector3 at, SceneObject completePanel)
    {
        var o = world.CreateObject("Way Out", root);
        o.Placement.Position = at;
        Visual(world, o, "Stand", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), HouseContent.DarkWood);
        Visual(world, o, "Lantern", new Vector3(0f, 1.15f, 0f), new Vector3(0.25f, 0.3f, 0.25f), HouseContent.Lantern);
        var glow = world.CreateObject("Lantern Light", o);
        glow.Placement.LocalPosition = new Vector3(0f, 1.4f, 0f);
        glow.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Colour = new Colour(0.5f, 1f, 0.6f); l.Intensity = 0.7f; l.Range = 4f; });
        // Solid, unlike the pickups' boxes, and 1.3 high to cover both the stand and the lantern
        // on it, whose top is at 1.3.
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.5f, 1.3f, 0.5f); b.Center = new Vector3(0f, 0.65f, 0f); });
        o.AddComponent<levelComplete>(l => l.Complete = completePanel);
        return o;
    }

    /// <summary>A figure's common parts: the agent on the mesh, a kinematic body so its trigger meets doors, its steps.</summary>
    private static SceneObject Figure(World world, SceneObject root, string name, Vector3 at, float speed)
    {
        // Both kinds of figure get the same body and differ only in name, speed and what their
        // callers add. The trigger sphere spans heights 0.45 to 1.55, where it can meet a door's
        // collider.
        var o = world.CreateObject(name, root);
        o.Placement.Position = at;
        o.AddComponent<NavigationAgent>(a => { a.Speed = speed; a.Acceleration = 6f; a.AngularSpeed = 240f; a.StoppingDistance = 0f; });
        o.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        o.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.55f; s.Center = new Vector3(0f, 1f, 0f); });
        EnemyFigure.Dress(world, o);
        o.AddComponent<SoundSource>(s =>
        {
            s.Clip = HouseContent.Footsteps;
            s.Loop = true;
            s.PlayOnEnable = false;
            s.SpatialBlend = 1f;
            s.MinDistance = 2f;
            s.MaxDistance = 24f;
            s.Volume = 0.9f;
        });
        // Added after the looping source, which does not start by itself.
        o.AddComponent<EnemyFootsteps>();
        return o;
    }

    private static SceneObject Chaser(World world, SceneObject root, Vector3 at, float speed, LevelHooks hooks, SceneObject? chaserDoor)
    {
        // Limits the header's speed before the agent gets it: 0 becomes 0.2 and 10 becomes 6, so a
        // chaser is never given a standstill.
        var o = Figure(world, root, "Chaser", at, Math.Clamp(speed, 0.2f, 6f));
        o.AddComponent<EnemyAI>(e => { e.Fail = hooks.EnemyFailPanel; e.Opendoor = chaserDoor; });
        o.AddComponent<ChaserAnimation>(a => a.target = hooks.Player);
        return o;
    }

    private static SceneObject Attacker(World world, SceneObject root, Vector3 at, float walkSpeed, PlayerWounds wounds)
    {
        var o = Figure(world, root, "Attacker", at, walkSpeed);
        // Relies on Figure having dressed the object, which is where the animation player and its
        // clips come from. The walk and attack clips must be on it by now, as they are fetched by
        // name just below.
        var animation = o.GetComponent<AnimationPlayer>()!;
        o.AddComponent<Person_AI>(p =>
        {
            p.walkSpeed = Math.Clamp(walkSpeed, 0.1f, 6f);
            p.walkAnim = animation.GetClip(EnemyFigure.WalkClip);
            p.attackAnims = [animation.GetClip(EnemyFigure.AttackClip)!];
        });
        // Aimed at the wounds component Build put on the player, so that must exist before any
        // attacker is made.
        o.AddComponent<AttackerBlows>(b => b.target = wounds);
        return o;
    }
}

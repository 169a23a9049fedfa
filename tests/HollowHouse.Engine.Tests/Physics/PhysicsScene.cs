using System.Numerics;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Physics;

/// <summary>A one-scene headless run built by the test, and small parts the physics tests share.</summary>
internal static class PhysicsScene
{
    public static HeadlessHost Run(Action<World> build) =>
        new(new SceneList().Add("test", w => build(w)));

    public static SceneObject Box(World w, string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var o = w.CreateObject(name);
        o.Tag = tag;
        o.Placement.Position = position;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }
}

/// <summary>Writes down every contact and trigger event its object hears, with the fixed step it came in.</summary>
internal sealed class EventRecorder : Component, ITriggerHandler, IContactHandler
{
    public readonly List<string> Events = new();
    public int FixedSteps;

    protected override void FixedStep() => FixedSteps++;

    public void OnTriggerEnter(Collider other) => Events.Add($"enter {other.Object.Name} {other.Object.Tag}");
    public void OnTriggerLeave(Collider other) => Events.Add($"leave {other.Object.Name} {other.Object.Tag}");
    public void OnContactBegin(Contact c) => Events.Add($"begin {c.Other.Name} {c.OtherTag}");
    public void OnContactStay(Contact c) => Events.Add($"stay {c.Other.Name}");
    public void OnContactEnd(Contact c) => Events.Add($"end {c.Other.Name}");

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>Moves its object by a fixed velocity every frame (a door driven by the game, not by physics).</summary>
internal sealed class Slider : Component
{
    public Vector3 Velocity;

    protected override void Step() => Placement.Position += Velocity * Time.DeltaTime;
}

/// <summary>Walks a character: a wanted horizontal velocity, gravity added by the caller as a walker would.</summary>
internal sealed class TestWalker : Component
{
    public Vector3 Wanted;
    public float VerticalSpeed;
    public CharacterMover Mover = null!;
    public CollisionFlags LastFlags;

    protected override void OnCreate() => Mover = Object.GetComponent<CharacterMover>()!;

    protected override void FixedStep()
    {
        float dt = Time.DeltaTime;
        VerticalSpeed = Mover.IsGrounded ? -1f : VerticalSpeed - 9.81f * dt;
        LastFlags = Mover.Move((Wanted + new Vector3(0f, VerticalSpeed, 0f)) * dt);
    }
}

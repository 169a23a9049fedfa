using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Testing.Scenes;

/// <summary>
/// A one-scene release for hearing through walls: the listener stands at the origin looking north (+z) in a room
/// between two walls 1 m thick, the north one (z 3..4) with an open doorway on the left, the south one (z −4..−3)
/// without. A chaser walks away from the listener through the north room, <see cref="Angle"/>° to the left, seen
/// through the doorway; after a pause another walks the way mirrored behind the listener, through the south room,
/// behind the wall. The same figure, steps, distances and side: only the wall differs. The rooms and the doorway are
/// in the scene's room map, as a house's are.
/// </summary>
public static class HearingCheckScene
{
    public const string Name = "Hearing Check";

    /// <summary>Each walk's bearing off straight ahead, its start and end distance, its pace.</summary>
    public const float Angle = 30f, From = 5.5f, To = 9.5f, Speed = 1.5f, Pause = 1.5f, FirstAfter = 1.5f;

    public static float WalkSeconds => (To - From) / Speed;

    /// <summary>The doorway's west and east edges.</summary>
    public const float DoorwayWest = -2.65f, DoorwayEast = -1.35f;

    public static SceneList Create() => new SceneList().Add(Name, Build);

    public static void Build(World world)
    {
        SoundCheckScene.Listener(world);
        var wall = Surfaces.WallMaterial("faded");
        Solid(world, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(24f, 0.1f, 34f), Surfaces.FloorMaterial(FloorKind.Wood));
        const float height = 2.6f, west = -10f, east = 10f;
        Solid(world, "Wall", new Vector3((west + DoorwayWest) * 0.5f, height * 0.5f, 3.5f), new Vector3(DoorwayWest - west, height, 1f), wall);
        Solid(world, "Wall", new Vector3((DoorwayEast + east) * 0.5f, height * 0.5f, 3.5f), new Vector3(east - DoorwayEast, height, 1f), wall);
        Solid(world, "Lintel", new Vector3((DoorwayWest + DoorwayEast) * 0.5f, (HouseBuilder.DoorHeight + height) * 0.5f, 3.5f),
            new Vector3(DoorwayEast - DoorwayWest, height - HouseBuilder.DoorHeight, 1f), wall);
        Solid(world, "Wall", new Vector3(0f, height * 0.5f, -3.5f), new Vector3(east - west, height, 1f), wall);

        var map = new RoomMap();
        int here = map.AddRoom(new BoxBounds(new Vector3(west, 0f, -3f), new Vector3(east, height, 3f)));
        int north = map.AddRoom(new BoxBounds(new Vector3(west, 0f, 4f), new Vector3(east, height, 17f)));
        map.AddRoom(new BoxBounds(new Vector3(west, 0f, -17f), new Vector3(east, height, -4f)));
        map.AddDoorway(here, north, new Vector3(DoorwayWest, 0f, 3.5f), new Vector3(DoorwayEast - DoorwayWest, 0f, 0f), new Vector3(0f, HouseBuilder.DoorHeight, 0f));
        world.CreateObject("Rooms").AddComponent<RoomPlan>(p => p.Map = map);

        Walker(world, "Chaser Through The Doorway", -Angle, FirstAfter);
        Walker(world, "Chaser Behind The Wall", -180f + Angle, FirstAfter + WalkSeconds + Pause);
    }

    private static void Solid(World world, string name, Vector3 centre, Vector3 size, Material material)
    {
        var o = world.CreateObject(name);
        o.Placement.Position = centre;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Box; r.Material = material; r.IsStatic = true; });
        o.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
    }

    private static void Walker(World world, string name, float bearing, float after)
    {
        float a = bearing * MathF.PI / 180f;
        var way = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        SoundCheckScene.Walker(world, name, way * From, way * To, Speed, after, HouseBuilder.EnemyStepVolume);
    }
}

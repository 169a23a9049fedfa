using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// The stairs between storeys: a flight's steps, each a solid block from the floor below to its tread (four
/// treads a cell, so a 2.8 m climb over four cells is a riser of 0.175 m the walker steps up), and rails round
/// the stairwell above where the floor beside it would let a walker fall in.
/// </summary>
public static class Stairs
{
    /// <summary>Treads a cell of a flight.</summary>
    public const int StepsPerCell = 4;

    /// <summary>A rail's height above the floor round a stairwell.</summary>
    public const float RailHeight = 0.95f;

    /// <summary>The name of a step's object (the footsteps know a flight by it).</summary>
    public const string StepName = "Stair Step";

    /// <summary>Builds a flight's steps under <paramref name="parent"/>.</summary>
    public static void Build(World world, SceneObject parent, Flight flight)
    {
        int steps = flight.Length * StepsPerCell;
        float tread = 1f / StepsPerCell, riser = flight.Rise / steps;
        var along = new Vector3(flight.StepCols, 0f, -flight.StepRows);
        bool alongX = flight.StepCols != 0;
        var wood = Surfaces.WoodMaterial();
        var bottom = flight.Bottom;
        for (int i = 0; i < steps; i++)
        {
            float top = (i + 1) * riser;
            var centre = bottom + along * ((i + 0.5f) * tread) + new Vector3(0f, top * 0.5f, 0f);
            var size = alongX ? new Vector3(tread, top, 1f) : new Vector3(1f, top, tread);
            HouseBuilder.Slab(world, parent, StepName, centre, size, wood, collide: true);
        }
    }

    /// <summary>Rails round this storey's stairwells, on every side but the one a flight arrives by.</summary>
    public static void Banisters(World world, SceneObject parent, FloorPlan storey)
    {
        // The edge between a flight's top cell and its landing stays open.
        var open = new HashSet<(int, int, int, int)>();
        foreach (var lower in storey.Storeys)
        {
            if (!ReferenceEquals(lower.StoreyAbove, storey)) continue;
            foreach (var f in lower.Flights())
            {
                var last = (f.Col + f.StepCols * (f.Length - 1), f.Row + f.StepRows * (f.Length - 1));
                open.Add((last.Item1, last.Item2, f.Landing.Col, f.Landing.Row));
            }
        }
        var wood = Surfaces.WoodMaterial();
        foreach (var (c, r) in storey.FindAll('_'))
        {
            Rail(c, r, c - 1, r);
            Rail(c, r, c + 1, r);
            Rail(c, r, c, r - 1);
            Rail(c, r, c, r + 1);
        }

        void Rail(int c, int r, int nc, int nr)
        {
            if (open.Contains((c, r, nc, nr))) return;
            if (storey.KindAt(nc, nr) is CellKind.Wall or CellKind.Well or CellKind.Outside) return;
            var a = storey.CellCentre(c, r);
            var edge = a + new Vector3((nc - c) * 0.5f, RailHeight * 0.5f, -(nr - r) * 0.5f);
            var size = nc != c ? new Vector3(0.06f, RailHeight, 1f) : new Vector3(1f, RailHeight, 0.06f);
            HouseBuilder.Slab(world, parent, "Banister", edge, size, wood, collide: true);
        }
    }
}

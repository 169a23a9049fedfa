using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Tests.Level;

/// <summary>The gameplay scene with a level of the house built by the real builder, from level 1's plan or a small one of the test's own.</summary>
internal static class HouseRun
{
    /// <summary>Level 1 as the game builds it.</summary>
    public static LevelRun LevelOne(double enselFill = 0) => new(1, enselFill, filler: HouseBuilder.Filler);

    /// <summary>A small plan of the test's own, headed by the usual blank line after its header.</summary>
    public static LevelRun Of(string grid, string header = "name = test", double admobFill = 0)
    {
        var plan = FloorPlan.Parse("test plan", header + "\n\n" + grid.Trim('\n'));
        return new LevelRun(1, filler: (world, _, hooks) => HouseBuilder.Build(world, plan, hooks), admobFill: admobFill);
    }

    public static SceneObject Player(this LevelRun run) => run.Panel("FPS Player");

    /// <summary>Every object of that name, hidden ones too.</summary>
    public static List<SceneObject> All(this LevelRun run, string name)
    {
        var found = new List<SceneObject>();
        foreach (var o in run.World.Objects)
            if (!o.IsRemoved && o.Name == name) found.Add(o);
        return found;
    }
}

namespace HollowHouse.Engine.Loop;

/// <summary>An engine service that takes part in the frame beside the components (physics, navigation, drawing).</summary>
public interface IWorldSystem
{
    /// <summary>Called once when the world makes the system.</summary>
    void Attached(World world) { }

    /// <summary>After the components' fixed steps of one fixed step: move bodies, then tell contacts.</summary>
    void FixedStep(World world, float deltaTime) { }

    /// <summary>After the routines of the frame, before the late steps (animation is applied here).</summary>
    void AfterSteps(World world) { }

    /// <summary>At the very end of a frame, after removals and a scene load.</summary>
    void FrameEnded(World world) { }

    void SceneUnloaded(World world) { }

    void SceneLoaded(World world) { }
}

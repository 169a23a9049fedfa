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

    /// <summary>
    /// Once every host frame, paused by an overlay or not: after the game's frame if one ran, before the overlays
    /// step. <paramref name="realSeconds"/> is the frame's real time as the game's clock takes it (0 to a third of a second).
    /// </summary>
    void HostFrameEnded(World world, float realSeconds) { }

    /// <summary>The application quits: after the components are told, before the preferences are written.</summary>
    void Quitting(World world) { }

    void SceneUnloaded(World world) { }

    void SceneLoaded(World world) { }
}

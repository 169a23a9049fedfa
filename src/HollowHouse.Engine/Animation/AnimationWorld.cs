using HollowHouse.Engine.Loop;

namespace HollowHouse.Engine.Animation;

/// <summary>Advances and applies every switched-on animation player once a frame, after the routines and before the late steps.</summary>
public sealed class AnimationWorld : IWorldSystem
{
    private readonly List<AnimationPlayer> players = new(32);

    internal void Register(AnimationPlayer p)
    {
        if (!players.Contains(p)) players.Add(p);
    }

    internal void Unregister(AnimationPlayer p) => players.Remove(p);

    void IWorldSystem.AfterSteps(World world)
    {
        float dt = world.Time.DeltaTime;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.IsActiveAndEnabled) p.Advance(dt);
        }
    }
}

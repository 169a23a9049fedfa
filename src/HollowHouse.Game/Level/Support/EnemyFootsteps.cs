using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level.Support;

/// <summary>The enemy's steps: its looped, placed footstep sound plays while its agent walks and stops while it stands.</summary>
public sealed class EnemyFootsteps : Component
{
    public float minimumSpeed = 0.15f;
    public SoundSource? steps;
    private NavigationAgent? agent;

    protected override void OnFirstEnable()
    {
        agent = GetComponent<NavigationAgent>();
        steps ??= GetComponent<SoundSource>();
    }

    protected override void Step()
    {
        if (agent == null || steps == null) return;
        // The agent keeps its last velocity while time stands still (pause, failure): the steps are heard at the
        // pace the figure is seen to move, so they stop then, and at a crawl of 0.01 too.
        float seen = agent.Velocity.Length() * Time.TimeScale;
        bool walking = seen > minimumSpeed;
        if (walking && !steps.IsPlaying) steps.Play();
        else if (!walking && steps.IsPlaying) steps.Stop();
    }
}

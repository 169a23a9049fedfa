using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads;

namespace HollowHouse.Game.Level;

/// <summary>
/// The chaser: steers its object's navigation agent to the player every frame. When the player comes into its
/// trigger it shows <see cref="Fail"/> and, the first time only, asks for an interstitial; when it runs into a
/// door, <see cref="Opendoor"/> plays "DoorOpen". A catch stops nothing: not the chase, the player, the time or
/// the level controller. Once the level controller has taken the level's completion, a catch shows and asks nothing.
/// </summary>
public sealed class EnemyAI : Component, ITriggerHandler
{
    public const string OpenClip = "DoorOpen";

    public SceneObject? player;
    public SceneObject? Fail;
    public SceneObject? Opendoor;
    public bool isAd;

    private NavigationAgent? agent;
    private GameManager? level;

    protected override void OnFirstEnable()
    {
        player = World.FindByTag(DoorClose.PlayerTag);
        if (player == null) Log.Info("Make sure your player is tagged!!");
        agent = GetComponent<NavigationAgent>();
        level = World.FindComponent<GameManager>();
    }

    protected override void Step()
    {
        if (player == null || agent == null) return;
        agent.SetDestination(player.Placement.Position);
    }

    public void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.Tag == DoorClose.PlayerTag)
        {
            Log.Info("Player Collide");
            // A completed level stays completed: no failure panel over its next button, no ad.
            if (level is not { LevelCompleted: true })
            {
                Fail?.SetActive(true);
                if (!isAd)
                {
                    AdsManagerHandler.adsManager?.showAd(0);
                    isAd = true;
                }
            }
        }
        if (o.Tag == openDoor.DoorTag)
        {
            Log.Info("Varno Door");
            Opendoor?.GetComponent<AnimationPlayer>()?.Play(OpenClip);
        }
    }

    public void OnTriggerLeave(Collider other) { }
}

using System.Numerics;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>
/// The slow attacker: at its first enabling it heads, at <see cref="walkSpeed"/> with its walk clip, for the
/// point where "FPS Player" stood then. Within <see cref="AttackRange"/> of the player it drops to 0.5 and starts
/// an attack in every frame: the attack clip is cross-faded in and, the clip's length plus 0.15 s later, that
/// attack clears <see cref="attackPlayer"/> again. Once begun, the attack never goes back to walking.
/// </summary>
/// <remarks>
/// Attacks overlap (one starts in every frame within range, each lasting over a second), so they are kept as
/// their end times in a ring that one routine walks every frame, instead of one routine object per frame.
/// </remarks>
public sealed class Person_AI : Component
{
    public const string PlayerName = Scenes.FirstPersonRig.PlayerName;
    public const float AttackRange = 500f;
    public const float AttackSpeed = 0.5f;
    public const float AttackTail = 0.15f;

    public Placement? destination;
    public AnimationClip[] attackAnims = [];
    public AnimationClip? walkAnim;
    public NavigationAgent? agent;
    public float walkSpeed = 1f;
    public bool attackPlayer;
    private bool run_anim;
    private bool wasInRange;

    private double[] attackEnds = new double[64];
    private int firstAttack, attackCount;
    private Routine? attackClock;

    /// <summary>Attacks under way (started, clip not yet over).</summary>
    public int AttacksUnderWay => attackCount;

    public bool RunAnim => run_anim;

    protected override void OnFirstEnable()
    {
        var target = World.FindByName(PlayerName);
        if (target == null)
        {
            // Nobody to go for: it stands where it is and never attacks.
            Log.Error($"Person_AI on '{Object.Name}': no \"{PlayerName}\" in the scene; it stands still.");
            return;
        }
        destination = target.Placement;
        agent = GetComponent<NavigationAgent>();
        if (agent != null) agent.Speed = walkSpeed;
        if (walkAnim != null) GetComponent<AnimationPlayer>()?.Play(walkAnim.Name);
        attackPlayer = false;
        agent?.SetDestination(destination.Position);
    }

    protected override void OnEnabled()
    {
        if (attackCount > 0) EnsureClock();
    }

    protected override void Step()
    {
        if (destination == null) return;
        if (Vector3.Distance(Placement.Position, destination.Position) > AttackRange)
        {
            wasInRange = false;
            return;
        }
        // Said once as the player comes within range, not in every frame of the attack.
        if (!wasInRange) Log.Info("Find Player");
        wasInRange = true;
        attackPlayer = true;
        run_anim = true;
        walkSpeed = AttackSpeed;
        if (agent != null) agent.Speed = AttackSpeed;
        PlayAttackAnimation();
    }

    /// <summary>Starts one attack: the attack clip is cross-faded in, and the flags clear when it has played.</summary>
    public void PlayAttackAnimation()
    {
        if (!run_anim) return;
        float length = 0f;
        if (attackAnims.Length > 0 && attackAnims[0] is { } clip)
        {
            GetComponent<AnimationPlayer>()?.CrossFade(clip.Name);
            length = clip.Length;
        }
        if (attackCount == attackEnds.Length)
        {
            var grown = new double[attackEnds.Length * 2];
            for (int i = 0; i < attackCount; i++) grown[i] = attackEnds[(firstAttack + i) % attackEnds.Length];
            attackEnds = grown;
            firstAttack = 0;
        }
        attackEnds[(firstAttack + attackCount) % attackEnds.Length] = Time.TimeAsDouble + length + AttackTail;
        attackCount++;
        EnsureClock();
    }

    private void EnsureClock()
    {
        if (attackClock is { IsRunning: true } || !Object.ActiveInHierarchy) return;
        attackClock = StartRoutine(AttackClock());
    }

    private IEnumerator<Wait> AttackClock()
    {
        while (true)
        {
            yield return Wait.Frame;
            double now = Time.TimeAsDouble + 1e-5; // as close as a wait of scaled seconds counts as due
            while (attackCount > 0 && attackEnds[firstAttack] <= now)
            {
                firstAttack = (firstAttack + 1) % attackEnds.Length;
                attackCount--;
                attackPlayer = false;
                run_anim = false;
            }
        }
    }
}

using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Battle;

namespace Gravenhold.Game.Units;

/// <summary>
/// The fire dragon: a flying boss whose whole fight runs in its animator. It flies in to its attack distance, then
/// after each idle of <see cref="HumanBase.AttackSpeed"/> seconds it takes its three attacks in turn: fire breath
/// that burns the castle while it lasts, a volley of fireballs, and a rush to the wall that ends in a strike before
/// it flies back. Its fall stops the spawning and fells every other enemy on the field, once.
/// <para>The state behaviours move it and choose its attacks; the clips' events breathe, throw and strike. The
/// enemy base's walking and attack cycle leave it alone (its template's move pattern is not the lanes').</para>
/// </summary>
public class DragonFire : FlyMonster
{
    public int skillProjectileID = 38;
    public Transform? firePoint;
    public AudioSource? myAudio;
    public float _dist = 13f;

    /// <summary>The attack the next idle starts: 1, 2, 3, then 1 again; kept from one life to the next.</summary>
    public int attackNum = 1;

    [NonSerialized] public bool isAttacking_01;
    [NonSerialized] private readonly List<Enemy> _victims = new();

    /// <summary>The breath's flames on the fire point.</summary>
    private ParticleEmitter? Breath => firePoint?.SceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true);

    protected override void OnActivated()
    {
        base.OnActivated();
        isAttacking_01 = false;
        firePoint?.SceneObject.SetActive(false);
        animator?.SetInteger("hp", Health);
        if (actionSounds.Length > 2) this.Game.Manager?.audioManager?.PlayOneShot(actionSounds[2]);
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        isAttacking_01 = false;
        firePoint?.SceneObject.SetActive(false);
    }

    /// <summary>Sets the animator moving (its approach state takes over); no state is played here.</summary>
    public override void StartWalking()
    {
        if (curHealth <= 0) return;
        animator?.SetInteger("move", 1);
        CurrentMovement = MovementStatus.WALK;
    }

    /// <summary>
    /// The fall, once: its sound, the corpse time, the body out of reach, buffs ended, the kill counted; then its
    /// level ends (<see cref="EnemySpawner.KeeperFell"/>) and every other enemy listed at that moment takes a blow of
    /// its own health (an undead with a rise left rises instead), and the dragon leaves the list. Its animator plays
    /// the fall from whatever state it is in.
    /// </summary>
    public override void Die()
    {
        if (CurrentStatus == HumanStatus.DIED) return;
        PlayOnMine(6);
        _curDeadTime = deathBodyExistTime;
        if (_boxCollider != null) _boxCollider.Enabled = false;
        CurrentStatus = HumanStatus.DIED;
        RemoveAllBuff();
        this.Game.Honor?.AddHonorIndex(1, 1);
        this.Game.Enemies?.CountDeath(this);
        if (healthBarMode == HealthBarMode.ON_ABOVE_HEAD && healthBarOnHead != null)
        {
            healthBarOnHead.OnDie();
            healthBarOnHead = null;
        }
        isAttacking_01 = false;
        Breath?.Stop();
        this.Game.Spawner?.KeeperFell(this);
        var registry = this.Game.Enemies;
        if (registry == null) return;
        _victims.Clear();
        _victims.AddRange(registry.enemyList);
        foreach (var e in _victims)
        {
            if (ReferenceEquals(e, this) || !registry.enemyList.Contains(e)) continue;
            e.ReceiveDamage(e.curHealth, false);
        }
        _victims.Clear();
        registry.enemyList.Remove(this);
    }

    // ---------------------------------------------------------------- checks for the state behaviours

    private bool CanAct => mainTarget != null && this.Game.Manager is { isPlaying: true } && curHealth > 0;

    public bool IsReachIdlePos() => CanAct && Vector3.Distance(mainTarget!.Position, Transform.Position) <= _dist;

    public bool IsBackToIdlePos() => CanAct && (bodyEn ?? Transform).Position.Z >= 5f;

    public bool IsReachAttack3Pos() => CanAct && (bodyEn ?? Transform).Position.Z <= -1.5f;

    public void DealDmgCastle(int _dmg) => this.Game.Castle?.ReceiveDamage(_dmg);

    // ---------------------------------------------------------------- animation events

    private bool Engaged => mainTarget != null && this.Game.Manager is { isPlaying: true };

    private void PlayOnMine(int clip)
    {
        if (clip < actionSounds.Length) myAudio?.PlayOneShot(actionSounds[clip]);
    }

    public void PlayWingUpSound() => PlayOnMine(0);

    public void PlayWingDownSound() => PlayOnMine(1);

    public void PrepareAttack01() { }

    /// <summary>The breath starts: the flames at the mouth, and the castle burns while it lasts.</summary>
    public void Attack01()
    {
        if (!Engaged) return;
        if (actionSounds.Length > 4) PlayOnMine(4);
        firePoint?.SceneObject.SetActive(true);
        Breath?.Play();
        isAttacking_01 = true;
    }

    public void EndAttack01()
    {
        isAttacking_01 = false;
        Breath?.Stop();
    }

    public void PrepareAttack02() => PlayOnMine(3);

    /// <summary>One fireball of the volley, lobbed at the castle a little to either side of the mouth's lane.</summary>
    public void Attack02()
    {
        if (!Engaged) return;
        var from = (firePoint ?? Transform).Position;
        var m = mainTarget!.Position;
        var aim = new Vector3(from.X + World.Random.Range(-3f, 3f), m.Y + 0.5f, m.Z);
        int rolled = CalculateDmg(out bool crit);
        var pools = this.Game.Pools?.projectilePool;
        if (pools == null || skillProjectileID < 0 || skillProjectileID >= pools.Length) return;
        var obj = pools[skillProjectileID].GetObject();
        var missile = obj?.GetComponent<Projectile>();
        if (obj == null || missile == null) return;
        obj.Transform.LocalScale = Vector3.One * 2f;
        missile.damage = (int)(rolled * 0.1f);
        missile.isCrit = crit;
        if (missile.rig != null) missile.rig.Velocity = Vector3.Zero;
        obj.Transform.Position = from;
        obj.SetActive(true);
        missile.targetPos = aim;
        missile.initialAngle = 30f;
        missile.PhysicFly();
    }

    public void EndAttack02() { }

    public void AfterAttack02() { }

    /// <summary>The strike at the end of the rush: a fifth of a damage roll on the castle.</summary>
    public void Attack03()
    {
        if (!Engaged) return;
        PlayOnMine(5);
        this.Game.Castle?.ReceiveDamage((int)(CalculateDmg(out _) * 0.2f));
    }
}

/// <summary>
/// What the dragon's state behaviours share: the dragon found at the first entry, and the death check of every
/// frame. The fall is played once from whatever state the dragon is in when it dies, even when its death ended the
/// battle in that same frame; everything else the states do waits for a running battle.
/// </summary>
public abstract class DragonFireState : StateBehaviour
{
    protected DragonFire? _dragon;
    protected bool _isDead;

    protected DragonFire? Dragon(Animator animator) => _dragon ??= animator.GetComponent<DragonFire>();

    protected static bool Alive(DragonFire d) => d.curHealth > 0;

    protected bool BattleRuns => _dragon?.Game.Manager is { isPlaying: true };

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo) => Dragon(animator);

    /// <summary>False when the dragon is dead (its fall is played once) or no battle runs: the frame's work is skipped.</summary>
    protected bool Frame(Animator animator, out DragonFire dragon)
    {
        dragon = Dragon(animator)!;
        if (dragon == null) return false;
        if (dragon.curHealth <= 0)
        {
            if (!_isDead)
            {
                _isDead = true;
                animator.Play("Die");
            }
            return false;
        }
        return BattleRuns;
    }

    /// <summary>Flies the dragon along the field's length at its move speed (none while stunned).</summary>
    protected static void Fly(Animator animator, DragonFire dragon, float direction)
    {
        var t = dragon.Transform;
        HumanBase.PlaceAt(t, t.Position + new Vector3(0f, 0f, direction * dragon.GetMoveSpeed() * animator.DeltaTime));
    }
}

/// <summary>The approach: flies toward the castle until it is within its attack distance.</summary>
public sealed class DragonFire_RunState : DragonFireState
{
    private bool _reachedIdlePos;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        var d = Dragon(animator);
        if (d == null || !Alive(d)) return;
        d.CurrentActionMode = HumanBase.ActionMode.IDLE;
        d.CurrentMovement = HumanBase.MovementStatus.RUN;
        _reachedIdlePos = false;
        _isDead = false;
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (!Frame(animator, out var d) || _reachedIdlePos) return;
        if (d.IsReachIdlePos())
        {
            _reachedIdlePos = true;
            animator.SetTrigger("ReachedIdlePos");
        }
        else Fly(animator, d, -1f);
    }

    public override void OnStateExited(Animator animator, AnimatorStateInfo stateInfo) { }
}

/// <summary>Hovering between attacks: after the attack interval it starts the next attack of the rotation.</summary>
public sealed class DragonFire_IdleState : DragonFireState
{
    private bool _attacked;
    private float _curAttackTime;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        var d = Dragon(animator);
        if (d == null || !Alive(d)) return;
        _isDead = false;
        _attacked = false;
        _curAttackTime = 0f;
        d.CurrentActionMode = HumanBase.ActionMode.IDLE;
        d.CurrentMovement = HumanBase.MovementStatus.STOP;
        animator.ResetTrigger("ReachedIdlePos");
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (!Frame(animator, out var d) || _attacked) return;
        if (_curAttackTime < d.AttackSpeed)
        {
            _curAttackTime += animator.DeltaTime;
            return;
        }
        _attacked = true;
        animator.SetTrigger(AttackTriggers[Math.Clamp(d.attackNum, 1, 3) - 1]);
        d.attackNum = d.attackNum >= 3 ? 1 : d.attackNum + 1;
    }

    private static readonly string[] AttackTriggers = ["Attack1", "Attack2", "Attack3"];

    public override void OnStateExited(Animator animator, AnimatorStateInfo stateInfo) { }
}

/// <summary>Fire breath: while it burns, the castle takes 8 % of the dragon's blow every interval, the first at once.</summary>
public sealed class DragonFire_Attack01_State : DragonFireState
{
    private float _curIntervalTime;
    public float intervalTime = 0.5f;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        var d = Dragon(animator);
        if (d == null || !Alive(d)) return;
        _isDead = false;
        _curIntervalTime = intervalTime;
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (!Frame(animator, out var d) || !d.isAttacking_01) return;
        _curIntervalTime += animator.DeltaTime;
        if (_curIntervalTime < intervalTime) return;
        _curIntervalTime = 0f;
        d.DealDmgCastle((int)(d.GetCurrentDamage() * 0.08f));
    }
}

/// <summary>The volley: its clip throws the fireballs; the state only watches for the dragon's death.</summary>
public sealed class DragonFire_Attack02_State : DragonFireState
{
    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        Dragon(animator);
        animator.ResetTrigger("ReachedAttack3Pos");
        _isDead = false;
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo) => Frame(animator, out _);
}

/// <summary>The rush: flies at the wall until it is close enough to strike.</summary>
public sealed class DragonFire_RushToCastle : DragonFireState
{
    private bool _reachedTargetPos;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        var d = Dragon(animator);
        if (d == null || !Alive(d)) return;
        _reachedTargetPos = false;
        _isDead = false;
        d.CurrentActionMode = HumanBase.ActionMode.ATTACKING;
        d.CurrentMovement = HumanBase.MovementStatus.RUN;
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (!Frame(animator, out var d)) return;
        if (d.IsReachAttack3Pos())
        {
            if (_reachedTargetPos) return;
            _reachedTargetPos = true;
            animator.SetTrigger("ReachedAttack3Pos");
        }
        else Fly(animator, d, -1f);
    }
}

/// <summary>A state whose clip does the work (the strike, the wait before the approach); it only watches for the death.</summary>
public sealed class DragonFire_Skill01_State : DragonFireState
{
    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        Dragon(animator);
        _isDead = false;
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo) => Frame(animator, out _);
}

/// <summary>The return: flies back up the field to its attack line.</summary>
public sealed class DragonFire_BackToAttackPos : DragonFireState
{
    private bool _reachedIdlePos;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        var d = Dragon(animator);
        if (d == null || !Alive(d)) return;
        d.CurrentMovement = HumanBase.MovementStatus.RUN;
        _reachedIdlePos = false;
        _isDead = false;
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (!Frame(animator, out var d) || _reachedIdlePos) return;
        if (d.IsBackToIdlePos())
        {
            _reachedIdlePos = true;
            animator.SetTrigger("ReachedIdlePos");
        }
        else Fly(animator, d, +1f);
    }

    public override void OnStateExited(Animator animator, AnimatorStateInfo stateInfo) { }
}

using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// What the melee states share: the knight and its target picker on the animator's own object, found at the
/// first need, and the checks on the knight's target. The states run in the animator's update, on its clock.
/// </summary>
public abstract class MeleeHeroState : StateBehaviour
{
    /// <summary>The turn toward the walking direction, per update at 60 updates per second.</summary>
    protected const float TurnPerUpdate = 0.2f;

    protected KnightDefender? _knightScript;
    protected AIFindingEnemy? _aiFindingEnemy;

    protected KnightDefender? Knight(Animator animator)
    {
        if (_knightScript == null || _knightScript.IsDestroyed) _knightScript = animator.GetComponent<KnightDefender>();
        return _knightScript;
    }

    protected static void Stop(KnightDefender knight)
    {
        if (knight.rigid != null) knight.rigid.Velocity = Vector3.Zero;
    }

    /// <summary>Keeps the knight's target, or takes a new one among the ground enemies within its detection range.</summary>
    protected void ChooseTarget(Animator animator, KnightDefender knight)
    {
        if (knight._targetEnemy != null && knight.CheckTargetEnAvailble()) return;
        if (_aiFindingEnemy == null || _aiFindingEnemy.IsDestroyed) _aiFindingEnemy = animator.GetComponent<AIFindingEnemy>();
        knight._targetEnemy = _aiFindingEnemy?.GetRandomEnemy(knight.detectEnemyRange, 0);
    }

    protected static bool InReach(KnightDefender knight, Enemy target, out float distance, out Vector3 dir)
    {
        var kp = knight.Transform.Position;
        var tp = target.Transform.Position;
        distance = Vector3.Distance(tp, kp);
        dir = new Vector3(tp.X, kp.Y, tp.Z) - kp;
        return distance <= knight.attackRange + target.bodyRange;
    }

    protected static void TurnToward(KnightDefender knight, Vector3 dir, float deltaTime)
    {
        if (dir.LengthSquared() < 1e-8f) return;
        float t = MathX.FrameBlend(TurnPerUpdate, deltaTime);
        if (t <= 0f) return;
        knight.Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(knight.Transform.Rotation, MathX.LookRotation(dir), t));
    }
}

/// <summary>The knight stands: it faces its target and strikes when in reach, or starts walking toward it.</summary>
public sealed class MeleeHero_IdleState : MeleeHeroState
{
    private Vector3 _dir;
    private bool _isTriggerWalk;
    private bool _isTriggerAttack;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        var knight = Knight(animator);
        if (knight == null) return;
        knight.CurrentMovement = HumanBase.MovementStatus.STOP;
        knight.CurrentActionMode = HumanBase.ActionMode.ATTACKING;
        _isTriggerWalk = false;
        _isTriggerAttack = false;
        Stop(knight);
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
    {
        var knight = Knight(animator);
        if (knight == null || !knight.IsActiveAndEnabled || _isTriggerWalk || _isTriggerAttack) return;
        ChooseTarget(animator, knight);
        if (knight._targetEnemy != null) CheckTargetDistance(animator);
    }

    public void CheckTargetDistance(Animator animator)
    {
        var knight = Knight(animator);
        var target = knight?._targetEnemy;
        if (knight == null || target == null) return;
        bool inReach = InReach(knight, target, out _, out _dir);
        if (_dir.LengthSquared() > 1e-8f) knight.Transform.Rotation = MathX.LookRotation(_dir);
        if (inReach)
        {
            if (knight.CanAutoAttack() && !_isTriggerWalk && !_isTriggerAttack)
            {
                _isTriggerAttack = true;
                knight.AutoAttack();
            }
        }
        else if (!_isTriggerWalk && !_isTriggerAttack)
        {
            _isTriggerWalk = true;
            animator.SetTrigger("Walk");
        }
    }
}

/// <summary>The knight walks toward its target, or wanders over the field while it has none.</summary>
public sealed class MeleeHero_WalkState : MeleeHeroState
{
    /// <summary>The wander area, and how close the knight comes to a wander goal before it draws the next.</summary>
    private const float WanderMinX = -4.92f, WanderMaxX = 3.7f, WanderMinZ = -2.8f, WanderMaxZ = 4.26f, GoalReached = 0.5f;

    private Vector3 _dir;
    private Vector3 _randomMovePos;
    private bool _isIdleTrigger;
    private bool _isAttackTriggered;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        var knight = Knight(animator);
        if (knight == null) return;
        knight.CurrentMovement = HumanBase.MovementStatus.WALK;
        _isIdleTrigger = false;
        _isAttackTriggered = false;
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
    {
        var knight = Knight(animator);
        if (knight == null || !knight.IsActiveAndEnabled || _isIdleTrigger || _isAttackTriggered) return;
        ChooseTarget(animator, knight);
        if (knight._targetEnemy == null) RandomMove(animator, knight);
        else CheckTargetDistance(animator);
    }

    public void CheckTargetDistance(Animator animator)
    {
        var knight = Knight(animator);
        var target = knight?._targetEnemy;
        if (knight == null || target == null) return;
        bool inReach = InReach(knight, target, out _, out _dir);
        TurnToward(knight, _dir, animator.DeltaTime);
        if (inReach)
        {
            Stop(knight);
            if (knight.CanAutoAttack() && !_isIdleTrigger && !_isAttackTriggered)
            {
                _isAttackTriggered = true;
                knight.AutoAttack();
            }
            else if (!_isIdleTrigger && !_isAttackTriggered)
            {
                _isIdleTrigger = true;
                animator.SetTrigger("Idle");
            }
        }
        else if (knight.rigid != null) knight.rigid.Velocity = knight.Transform.Forward * knight.MoveSpeed;
    }

    /// <summary>Wandering: walk forward while turning toward a goal, and draw a new goal once close to it.</summary>
    public void RandomMove(Animator animator, KnightDefender knight)
    {
        var pos = knight.Transform.Position;
        if (Vector3.Distance(pos, _randomMovePos) < GoalReached)
        {
            var random = knight.World.Random;
            float x = random.Range(WanderMinX, WanderMaxX);
            float z = random.Range(WanderMinZ, WanderMaxZ);
            _randomMovePos = new Vector3(x, pos.Y, z);
        }
        _dir = _randomMovePos - pos;
        if (knight.rigid != null) knight.rigid.Velocity = knight.Transform.Forward * knight.MoveSpeed;
        TurnToward(knight, new Vector3(_dir.X, 0f, _dir.Z), animator.DeltaTime);
    }

    /// <summary>Keeps a point on the battlefield.</summary>
    public static Vector3 CheckPosBound(Vector3 pos) =>
        new(Math.Clamp(pos.X, Hero.FieldMinX, Hero.FieldMaxX), pos.Y, Math.Clamp(pos.Z, Hero.FieldMinZ, Hero.FieldMaxZ));
}

/// <summary>A state that does nothing of its own.</summary>
public sealed class MeleeHero_PatrolState : StateBehaviour { }

/// <summary>Attack and skill poses: the knight stands still while it strikes or casts.</summary>
public abstract class MeleeHeroPoseState : MeleeHeroState
{
    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        var knight = Knight(animator);
        if (knight != null) Stop(knight);
    }
}

public sealed class MeleeHero_Attack01State : MeleeHeroPoseState { }

public sealed class MeleeHero_Attack02State : MeleeHeroPoseState { }

public sealed class MeleeHero_Skill01State : MeleeHeroPoseState { }

public sealed class MeleeHero_Skill02State : MeleeHeroPoseState { }

public sealed class MeleeHero_Skill03State : MeleeHeroPoseState { }

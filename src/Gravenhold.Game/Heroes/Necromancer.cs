using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The necromancer: his auto attack is a straight bolt; his cleaves leap him onto the cast point, fire one shadow
/// ball or a fan of three from there and bring him back to his place. He is back in his place whatever cuts the
/// cast short: the end of the battle, his own fall or the field's reset.
/// </summary>
public sealed class Necromancer : Archer
{
    public const float LeapHeight = 5f, LeapSeconds = 1.1f;

    public SceneObject? leftCicle;
    public SceneObject? rightCircle;

    /// <summary>True from the leap to the return.</summary>
    [NonSerialized] public bool _isAway;

    [NonSerialized] private Action? _showShadow;

    private bool IsCleave => usingSkill is SkillName.SHADOW_CLEAVE or SkillName.TRIPLE_SHADOWCLEAVE;

    protected override void OnActivated()
    {
        base.OnActivated();
        ShowCircles(true);
    }

    /// <summary>The automatic cleave lands on a random enemy in range, on the ground, kept on the field.</summary>
    public override void AutoSkill()
    {
        _isSkilling = true;
        _isEndAttack = true;
        var e = _findingEnemyScript?.GetRandomEnemy(attackRange, -1);
        if (e == null)
        {
            _isSkilling = false;
            return;
        }
        var p = FixPosition(e.Transform.Position);
        _posToCastSkill = new Vector3(p.X, 0f, p.Z);
        PlayAnimBySkillName();
    }

    public override void PlayAnimBySkillName()
    {
        switch (usingSkill)
        {
            case SkillName.SHADOW_CLEAVE:
            case SkillName.TRIPLE_SHADOWCLEAVE:
                ShowCircles(false);
                Transform.Rotation = MathX.LookRotation(Vector3.UnitZ);
                animator?.Play("PrepareSkill");
                break;
            case SkillName.PILLAR_DARK_FLAME:
                Transform.Rotation = MathX.LookRotation(Vector3.UnitZ);
                animator?.Play("Skill01");
                break;
        }
    }

    private void ShowCircles(bool show)
    {
        leftCicle?.SetActive(show);
        rightCircle?.SetActive(show);
    }

    /// <summary>Animation event of the preparation: the leap onto the cast point.</summary>
    public void OnLandOff()
    {
        shadow?.SetActive(false);
        _isAway = true;
        Transform.KillTweens();
        Transform.JumpTo(_posToCastSkill, LeapHeight, 1, LeapSeconds).OnComplete(_showShadow ??= ShowShadow);
    }

    private void ShowShadow() => shadow?.SetActive(true);

    public override void CastSkillByName()
    {
        if (usingSkill == SkillName.TRIPLE_SHADOWCLEAVE) TripleShadowBall();
        else if (usingSkill == SkillName.SHADOW_CLEAVE) ShadowBall();
    }

    private Vector3 BallSpawn => Transform.Position + new Vector3(0f, 1f, 0f) + Transform.Forward;

    /// <summary>One shadow ball straight down the field, of the skill's share of the current damage (no critical roll).</summary>
    public void ShadowBall() => Ball(BallSpawn, Vector3.UnitZ);

    /// <summary>Three shadow balls in a fan across the field.</summary>
    public void TripleShadowBall()
    {
        var p = BallSpawn;
        for (int i = -1; i <= 1; i++) Ball(p, Vector3.Normalize(new Vector3(0.4f * i, 0f, 1f)));
    }

    private void Ball(Vector3 at, Vector3 dir)
    {
        var pools = this.Game.Pools?.projectilePool;
        if (pools == null || skillProjectileId < 0 || skillProjectileId >= pools.Length || pools[skillProjectileId] == null) return;
        var obj = pools[skillProjectileId].GetObject();
        var p = obj?.GetComponent<Units.Projectile>();
        if (obj == null || p == null) return;
        p.isCrit = false;
        p.damage = (int)(skillScaleDmgRate * GetCurrentDamage());
        p.owner = DamageSource;
        if (p.rig != null) p.rig.Velocity = Vector3.Zero;
        obj.Transform.Position = at;
        obj.SetActive(true);
        if (p.rig != null) p.rig.Velocity = dir * arrowSpeed;
    }

    /// <summary>The end of a cast; a cleave brings him home.</summary>
    public override void EndCast()
    {
        base.EndCast();
        ShowCircles(true);
        if (!IsCleave) return;
        if (this.Game.Pools?.fxPool is { Length: > PoolIndex.Fx.NecromancerReturn } fx && fx[PoolIndex.Fx.NecromancerReturn]?.GetObject() is { } back)
        {
            back.Transform.Position = Transform.Position + new Vector3(0f, 1f, 0f);
            back.SetActive(true);
        }
        ComeHome();
    }

    private void ComeHome()
    {
        Transform.KillTweens();
        Transform.Position = firstPos;
        shadow?.SetActive(true);
        _isAway = false;
    }

    /// <summary>End of the attack pose: the hand's circle comes back (the pose's own end is not used).</summary>
    public override void EndAttackPose() => rightCircle?.SetActive(true);

    /// <summary>The bolt of the auto attack, at the target's body or straight down the field.</summary>
    public override void Fire()
    {
        rightCircle?.SetActive(false);
        var dir = _targetEnemy != null && !_targetEnemy.IsDestroyed
            ? MathX.NormalizedOrZero((_targetEnemy.bodyEn ?? _targetEnemy.Transform).Position - FirePosition)
            : Vector3.UnitZ;
        if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        int d = CalculateDmg(out bool crit);
        var p = Launch(autoAttackProjId, d, crit, dir);
        if (p?.rig != null) p.rig.Velocity = dir * arrowSpeed;
    }

    public override void Die()
    {
        base.Die();
        if (_isAway) ComeHome();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (_isAway) ComeHome();
        ShowCircles(true);
    }
}

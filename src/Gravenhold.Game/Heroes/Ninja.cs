using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The ninja: throws shuriken as his auto attack; his kunai storm takes him in a puff of smoke to the cast point,
/// where each throw of the clip sends piercing kunai at the nearest enemies not yet struck in that cast, and brings
/// him back to his place when the cast ends. He is back in his place whatever cuts the cast short: the end of the
/// battle, his own fall or the field's reset.
/// </summary>
public sealed class Ninja : Archer
{
    [NonSerialized] public List<Transform> _listSeletedEn = new();
    public SceneObject? skillFx;

    /// <summary>True from the teleport to the return.</summary>
    [NonSerialized] public bool _isAway;

    public override void Skill_Active() => base.Skill_Active();

    public override void PlayAnimBySkillName()
    {
        if (usingSkill == SkillName.KUNAI_STORM) animator?.Play("Skill02");
    }

    public override void CastSkillByName()
    {
        if (usingSkill != SkillName.KUNAI_STORM) return;
        _listSeletedEn.Clear();
        Kunai_Storm();
    }

    /// <summary>The vanishing: smoke where he stood, and he stands at the cast point with the storm's glow.</summary>
    public void Kunai_Storm()
    {
        Smoke(Transform.Position + new Vector3(0f, 0.5f, 0f));
        Transform.Position = _posToCastSkill;
        _isAway = true;
        skillFx?.SetActive(true);
    }

    private void Smoke(Vector3 at)
    {
        if (this.Game.Pools?.fxPool is not { Length: > PoolIndex.Fx.KunaiSmoke } fx || fx[PoolIndex.Fx.KunaiSmoke]?.GetObject() is not { } smoke) return;
        smoke.Transform.Position = at;
        smoke.SetActive(true);
    }

    /// <summary>Animation event: up to the skill's count of kunai, each at the nearest enemy not yet struck in this cast.</summary>
    public void ThrowKunai()
    {
        int count = (int)skillDuration;
        if (count <= 0) return;
        var registry = this.Game.Enemies;
        if (registry == null) return;
        for (int i = 0; i < count; i++)
        {
            var t = registry.FindClosestEnemyExcept(Transform.Position, _listSeletedEn, 0f, 0);
            if (t == null) return;
            _listSeletedEn.Add(t);
            _targetEnemy = t.SceneObject.GetComponent<Units.Enemy>();
            PlaySound(ActionSound(0));
            var body = (_targetEnemy?.bodyEn ?? t).Position;
            var dir = MathX.NormalizedOrZero(body - FirePosition);
            if (dir == Vector3.Zero) dir = Transform.Forward;
            int d = CalculateDmg(out bool crit);
            var p = LaunchPiercing((int)(skillScaleDmgRate * d), crit, dir);
            if (p != null) FlyStraight(p, dir, arrowSpeed);
        }
    }

    private Units.Projectile? LaunchPiercing(int damage, bool crit, Vector3 dir)
    {
        var pools = this.Game.Pools?.projectilePool;
        if (pools == null || skillProjectileId < 0 || skillProjectileId >= pools.Length || pools[skillProjectileId] == null) return null;
        if (pools[skillProjectileId].templateObject?.GetComponent<Units.Projectile>() == null) return null;
        var p = Launch(skillProjectileId, damage, crit, dir);
        if (p != null) p.isDestroyOnHit = false;
        return p;
    }

    public override void EndCast()
    {
        base.EndCast();
        skillFx?.SetActive(false);
        if (usingSkill == SkillName.KUNAI_STORM) ComeBack();
    }

    /// <summary>Smoke, and he stands in his place again.</summary>
    public void ComeBack()
    {
        Smoke(Transform.Position);
        Transform.Position = firstPos;
        _isAway = false;
    }

    /// <summary>The auto attack: a shuriken at the target's body, on an arc when the model throws so.</summary>
    public override void Fire()
    {
        PlaySound(ActionSound(0));
        if (_targetEnemy == null) FindEnemyToTarget();
        var aim = _targetEnemy != null ? (_targetEnemy.bodyEn ?? _targetEnemy.Transform).Position : Vector3.Zero;
        var dir = _targetEnemy != null ? MathX.NormalizedOrZero(aim - FirePosition) : Vector3.UnitZ;
        if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        int d = CalculateDmg(out bool crit);
        var p = Launch(autoAttackProjId, d, crit, dir);
        if (p == null) return;
        p.isDestroyOnHit = true;
        if (isParabolFire) FlyOnArc(p, aim, World.Random.Range(initialAngleRange.X, initialAngleRange.Y));
        else FlyStraight(p, dir, arrowSpeed);
    }

    public override void Die()
    {
        base.Die();
        if (_isAway) AbandonStorm();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (_isAway) AbandonStorm();
    }

    /// <summary>A storm cut short: the glow goes out and he is back in his place.</summary>
    private void AbandonStorm()
    {
        skillFx?.SetActive(false);
        Transform.Position = firstPos;
        _isAway = false;
    }
}

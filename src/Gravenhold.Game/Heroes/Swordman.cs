using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The swordsman: a knight whose plain blows cut for half damage and whose skills send storm blades, spinning
/// missiles that fly along the field through the enemies.
/// </summary>
public sealed class Swordman : KnightDefender
{
    public const float BladeSpeed = 7f, BladeScale = 1.2f;

    public ModelRenderer?[] bodyObj = [];
    [NonSerialized] public float _flashEffectTime;
    public float _effectTime = 0.3f;
    [NonSerialized] public bool _isShow;
    [NonSerialized] public Action? endFlashAction;
    [NonSerialized] public List<Transform> _listSeletedEn = new();
    [NonSerialized] public int _curNumberOfEn;

    public override void PlayAnimBySkillName()
    {
        if (usingSkill is SkillName.STORM_BALDE or SkillName.TRIPLE_STORM_BLADE or SkillName.SUPER_STORM_BLADE)
            animator?.SetTrigger("Skill01");
    }

    public override void CastSkillByName()
    {
        if (usingSkill == SkillName.STORM_BALDE) ShadowBlade();
        else TwinTornado();
    }

    /// <summary>Half a rolled blow on the target in reach; the swordsman's blows have no extra on-hit blow.</summary>
    public override void DealDamage()
    {
        if (actionSounds is { Length: > 1 }) PlayOnseShotSound(actionSounds[1]);
        if (!TargetInReach()) return;
        var target = _targetEnemy!;
        SpawnFx(PoolIndex.Fx.HitSpark, target.Transform.Position + new Vector3(0f, 0.5f, 0f));
        int d = CalculateDmg(out bool crit);
        DealTo(target, (int)(d * 0.5f), crit);
    }

    /// <summary>One blade straight ahead.</summary>
    public void ShadowBlade() => Blade(MathX.NormalizedOrZero(Transform.Forward));

    /// <summary>Two blades, leaving a little to the left and to the right of the sword.</summary>
    public void TwinTornado()
    {
        var me = Transform.Position;
        var fp = firePoint?.Position ?? me;
        for (int i = 0; i < 2; i++)
        {
            float offset = i == 0 ? -0.3f : 0.3f;
            var flat = new Vector3(fp.X + offset - me.X, 0f, fp.Z - me.Z);
            Blade(MathX.NormalizedOrZero(flat));
        }
    }

    private void Blade(Vector3 dir)
    {
        var pools = this.Game.Pools?.projectilePool;
        if (pools == null || pools.Length <= PoolIndex.Projectile.StormBlade || pools[PoolIndex.Projectile.StormBlade] == null) return;
        var obj = pools[PoolIndex.Projectile.StormBlade].GetObject();
        var p = obj?.GetComponent<Projectile>();
        if (obj == null || p == null) return;
        p.isCrit = false;
        p.damage = (int)(skillScaleDmgRate * GetCurrentDamage());
        p.owner = DamageSource;
        if (p.rig != null) p.rig.Velocity = Vector3.Zero;
        obj.Transform.Position = firePoint?.Position ?? Transform.Position;
        if (dir.LengthSquared() > 1e-8f) obj.Transform.Rotation = MathX.LookRotation(dir);
        obj.Transform.LocalScale = new Vector3(BladeScale);
        obj.SetActive(true);
        if (p.rig != null) p.rig.Velocity = dir * BladeSpeed;
    }
}

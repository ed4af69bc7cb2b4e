using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The gunner: shoots bullets from two guns as her auto attack and sprays bullets at the cast point while her skill
/// clip holds its firing window open. The big pretty gun's spray wanders from bullet to bullet.
/// <para>The spray is paced in game time: one bullet per interval, any frame rate and battle speed alike; the
/// intervals are those a 60 frames per second display gives (a bullet time bullet every 3 frames, a big pretty
/// gun bullet every 2).</para>
/// </summary>
public sealed class GunWoman : Archer
{
    public const float BulletSpeed = 40f;
    public const float BulletTimeInterval = 3f / 60f, BigPrettyGunInterval = 2f / 60f;

    /// <summary>Never more bullets than this in one frame, however long the frame was.</summary>
    private const int MaxBulletsPerFrame = 4;

    public Transform? leftFirePoint;
    public Transform? rightFirePoint;
    [NonSerialized] public bool _isStartFire;
    [NonSerialized] public float _intervalTime;

    protected override void OnActivated()
    {
        base.OnActivated();
        _isStartFire = false;
    }

    protected override void Tick()
    {
        base.Tick();
        if (!_isSkilling || !_isStartFire) return;
        float interval = SprayInterval(usingSkill);
        if (interval <= 0f) return;
        _intervalTime += Time.DeltaTime;
        int fired = 0;
        while (_intervalTime >= interval && fired < MaxBulletsPerFrame)
        {
            _intervalTime -= interval;
            FireSkill(World.Random.Range(0, 2));
            fired++;
        }
        if (_intervalTime >= interval) _intervalTime = 0f;
    }

    /// <summary>Seconds between two bullets of a spraying skill; 0 for a skill that does not spray.</summary>
    public static float SprayInterval(SkillName skill) => skill switch
    {
        SkillName.BULLET_TIME => BulletTimeInterval,
        SkillName.BIG_PRETTY_GUN => BigPrettyGunInterval,
        _ => 0f,
    };

    public override void PlayAnimBySkillName()
    {
        PlaySound(ActionSound(2));
        switch (usingSkill)
        {
            case SkillName.BULLET_TIME: animator?.Play("Skill01"); break;
            case SkillName.BIG_BULLET: animator?.Play("Skill02"); break;
            case SkillName.BIG_PRETTY_GUN: animator?.Play("Skill03"); break;
        }
    }

    /// <summary>On the cast event: the first spray bullet leaves in the first frame of the firing window.</summary>
    public override void CastSkillByName()
    {
        base.CastSkillByName();
        _intervalTime = SprayInterval(usingSkill);
    }

    public override void EndCast()
    {
        base.EndCast();
        EndAttackPose();
        _isStartFire = false;
    }

    public void StartFireSkill() => _isStartFire = true;

    public void EndFireSkill() => _isStartFire = false;

    public void StartFireBigGun() => _isStartFire = true;

    public void EndFireBigGun() => _isStartFire = false;

    private Vector3 Muzzle(int _isRight) =>
        (_isRight == 1 ? leftFirePoint : rightFirePoint)?.Position ?? FirePosition;

    /// <summary>Animation event of her attack: one bullet from the named gun at the target, led ahead of a walking one.</summary>
    public void Fire(int _isRight)
    {
        PlaySound(ActionSound(0));
        var origin = Muzzle(_isRight);
        if (_targetEnemy == null) FindEnemyToTarget();
        var dir = Vector3.UnitZ;
        if (_targetEnemy != null)
        {
            dir = MathX.NormalizedOrZero(LeadPoint(_targetEnemy) - origin);
            if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        }
        int d = CalculateDmg(out bool crit);
        Shoot(PoolIndex.Projectile.Bullet, d, crit, origin, dir);
    }

    /// <summary>The plain shot of the attack clip when it names no gun: the right one.</summary>
    public override void Fire() => Fire(0);

    /// <summary>One bullet of the spray at the cast point; the big pretty gun moves its aim for the next.</summary>
    public void FireSkill(int _isRight)
    {
        PlaySound(ActionSound(0));
        var aim = _posToCastSkill;
        var origin = Muzzle(_isRight);
        if (usingSkill == SkillName.BIG_PRETTY_GUN)
        {
            origin = FirePosition;
            float r = skillRange * 0.5f;
            var random = World.Random;
            _posToCastSkill = new Vector3(_posToCastSkill.X + random.Range(-r, r), _posToCastSkill.Y, _posToCastSkill.Z + random.Range(-r, r));
        }
        var dir = MathX.NormalizedOrZero(aim - origin);
        if (dir == Vector3.Zero) dir = Transform.Forward;
        int d = CalculateDmg(out bool crit);
        Shoot(PoolIndex.Projectile.SkillBullet, (int)(skillScaleDmgRate * d), crit, origin, dir);
    }

    private void Shoot(int pool, int damage, bool crit, Vector3 origin, Vector3 dir)
    {
        if (this.Game.Pools?.fxPool is { Length: > PoolIndex.Fx.MuzzleFlash } fx && fx[PoolIndex.Fx.MuzzleFlash]?.GetObject() is { } flash)
        {
            flash.Transform.Position = origin;
            flash.Transform.Rotation = MathX.LookRotation(dir);
            flash.SetActive(true);
        }
        var p = Launch(pool, damage, crit, dir);
        if (p == null) return;
        p.Transform.Position = origin;
        FlyStraight(p, dir, BulletSpeed);
    }
}

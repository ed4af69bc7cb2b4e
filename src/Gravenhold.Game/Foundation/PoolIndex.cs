namespace Gravenhold.Game.Foundation;

/// <summary>
/// The entries of <see cref="PoolManager"/>'s pool groups that the game's code takes from by name: the one place
/// these numbers are written. The scene's pool table gives each entry its template; every other place names the
/// entries from here. The archer group has no names: its entry L holds the troop of level L.
/// </summary>
public static class PoolIndex
{
    /// <summary>Entries of the effect pools (<c>fxPool</c>).</summary>
    public static class Fx
    {
        public const int TreasureFlash = 0, Death = 2, ArcherUpgrade = 3, Heal = 4, HealthWish = 5, HealthManaWish = 6,
            HammerShock = 8, EnemyMeleeHit = 10, SuperHammerShock = 12, HitSpark = 13, ThunderCloud = 14, Swagger = 17,
            KunaiSmoke = 18, NecromancerReturn = 19, FlyingKick = 20, MuzzleFlash = 21, MultiArrowCast = 23;
    }

    /// <summary>Entries of the object pools (<c>objPool</c>).</summary>
    public static class Obj
    {
        public const int DropReward = 0, HeroSlot = 2, HealthBar = 3, DamageNumberCritical = 4, DamageNumber = 5,
            SummonedKnight = 6, LowManaNotice = 8, EnemyShadow = 9, ArcherUpgradeMarker = 12, FlyUpAmount = 13,
            FireWall = 14, LifeTimeBar = 16;
    }

    /// <summary>Entries of the enemy pools (<c>enemyPool</c>); a monster definition names its kind's entry.</summary>
    public static class Enemy
    {
        public const int Orc = 0, Thrower = 1, Archer = 2, Shaman = 3, Bat = 4, Bug = 5, EnemyCastle = 6, Goblin = 7,
            Skeleton = 8, SkeletonArcher = 9, Ghost = 10, BoneRider = 11, SpiderQueen = 12, Dragon = 13, Golem = 14,
            SmallSpider = 30, SpiderEgg = 32, UndeadArm = 35;
    }

    /// <summary>Entries of the projectile pools (<c>projectilePool</c>): the missiles of both sides.</summary>
    public static class Projectile
    {
        public const int PiercingArrow = 9, FrostArrow = 10, FrostOrb = 11, FireBomb = 12, OrcArrow = 15, Stone = 16,
            Orb = 17, BoneArrow = 18, GhostBolt = 19, MageBolt = 20, Lightning = 21, Meteor = 22, Pumpkin = 23, Kunai = 24,
            Shuriken = 25, DarkBlade = 26, ChasingArrow = 27, ShadowBall = 29, NecroBolt = 30, StormBlade = 31,
            HeroArrow = 33, TroopArrow = 34, SkillArrow = 35, LightOrb = 36, Venom = 37, Fireball = 38, Bullet = 39,
            SkillBullet = 40;
    }

    /// <summary>Entries of the impact pools (<c>impactPool</c>), each named by the missile whose hit it shows.</summary>
    public static class Impact
    {
        public const int OrcArrow = 0, Stone = 1, Orb = 2, BoneArrow = 3, GhostBolt = 4, Venom = 5, Fireball = 6, Arrow = 7;
    }

    /// <summary>Entries of the buff pools (<c>buffPool</c>); a buff definition's effect id names one.</summary>
    public static class Buff
    {
        public const int Burn = 0, Poison = 1, Slow = 2, Stun = 3, Rage = 4, Pumpkin = 5;
    }
}

namespace Gravenhold.Game.Foundation;

/// <summary>
/// The entries of the pool groups that the game's code takes from by name (<see cref="PoolManager"/>'s
/// <c>fxPool</c> and <c>objPool</c>). The scene's pool table fills them; every other place names them from here.
/// </summary>
public static class PoolIndex
{
    /// <summary>Entries of the effect pools.</summary>
    public static class Fx
    {
        public const int TreasureFlash = 0, Death = 2, ArcherUpgrade = 3, Heal = 4, HammerShock = 8, EnemyMeleeHit = 10,
            SuperHammerShock = 12, HitSpark = 13, MultiArrowCast = 23;
    }

    /// <summary>Entries of the object pools.</summary>
    public static class Obj
    {
        public const int DropReward = 0, HeroSlot = 2, HealthBar = 3, DamageNumberCritical = 4, DamageNumber = 5,
            LowManaNotice = 8, EnemyShadow = 9, FlyUpAmount = 13, LifeTimeBar = 16;
    }
}

using Gravenhold.Engine.Core;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// Chooses which enemy a hero goes for, mixing three habits by chance: most often the enemy that comes first in
/// the registry, sometimes a boss, sometimes any candidate. Ranges are measured along the enemies' way to the
/// castle (how close each has come to its goal), not from the hero.
/// </summary>
public sealed class AIFindingEnemy : Behaviour
{
    /// <summary>Percent chance of the boss roll.</summary>
    public int bigUnitDetectionChance = 40;

    public int usingSkillChance = 80;

    /// <summary>Percent chance of leaving the first candidate for the boss-or-random choice.</summary>
    public int randomPickEnemyChance = 50;

    /// <summary>
    /// The target among the enemies within <paramref name="_attackRange"/> of their goal: kind 0 land enemies,
    /// -1 any, anything else flying ones. None when there is no candidate, or when the boss roll finds no boss.
    /// </summary>
    public Enemy? GetRandomEnemy(float _attackRange, int _typeEnd)
    {
        // The candidates are counted, then the chosen one found, straight from the live list: a pick keeps no list
        // of its own, so a hero's first look at a crowded field allocates nothing.
        var manager = this.Game.Enemies;
        if (manager == null) return null;
        int count = manager.CountEnemiesInRangeFromCastle(_attackRange, _typeEnd, out var first, out var firstBoss);
        if (count == 0) return null;
        var random = World.Random;
        int bossRoll = random.Range(0, 100);
        int pickRoll = random.Range(0, 100);
        if (pickRoll >= randomPickEnemyChance) return first;
        if (bossRoll < bigUnitDetectionChance) return firstBoss;
        return manager.EnemyInRangeFromCastle(_attackRange, _typeEnd, random.Range(0, count));
    }

    public bool GetDecideUsingSkill() => World.Random.Range(0, 100) < usingSkillChance;

    public bool GetDecideAttackBoss() => World.Random.Range(0, 100) < bigUnitDetectionChance;

    public bool GetRandomPickEnemyDecide() => World.Random.Range(0, 100) < randomPickEnemyChance;
}

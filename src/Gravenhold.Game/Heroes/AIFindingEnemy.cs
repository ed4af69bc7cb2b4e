using Gravenhold.Engine.Core;
using Gravenhold.Game.Battle;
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

    // Reused by every pick: the picker asks each frame.
    [NonSerialized] private readonly List<Enemy> _candidates = new();

    public int usingSkillChance = 80;

    /// <summary>Percent chance of leaving the first candidate for the boss-or-random choice.</summary>
    public int randomPickEnemyChance = 50;

    /// <summary>
    /// The target among the enemies within <paramref name="_attackRange"/> of their goal: kind 0 land enemies,
    /// -1 any, anything else flying ones. None when there is no candidate, or when the boss roll finds no boss.
    /// </summary>
    public Enemy? GetRandomEnemy(float _attackRange, int _typeEnd)
    {
        var manager = EnemyManager.instance;
        var candidates = _candidates;
        if (manager == null || !manager.GetEnemiesInRangeFromCastle(_attackRange, _typeEnd, candidates) || candidates.Count == 0)
            return null;
        var random = World.Random;
        int bossRoll = random.Range(0, 100);
        int pickRoll = random.Range(0, 100);
        if (pickRoll >= randomPickEnemyChance) return candidates[0];
        if (bossRoll < bigUnitDetectionChance)
        {
            foreach (var e in candidates)
                if (e.isBoss) return e;
            return null;
        }
        return candidates[random.Range(0, candidates.Count)];
    }

    public bool GetDecideUsingSkill() => World.Random.Range(0, 100) < usingSkillChance;

    public bool GetDecideAttackBoss() => World.Random.Range(0, 100) < bigUnitDetectionChance;

    public bool GetRandomPickEnemyDecide() => World.Random.Range(0, 100) < randomPickEnemyChance;
}

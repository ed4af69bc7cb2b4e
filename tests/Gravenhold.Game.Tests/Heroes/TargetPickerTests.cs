/*
 * Checks which enemy the picker returns by replaying its random draws. Each round reseeds the
 * world's random source and a twin with the same seed, works out the expected enemy from the
 * twin's rolls, then asks the picker. The twin must draw the same numbers in the same order, or
 * the two sequences part.
 */
using System.Numerics;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class TargetPickerTests
{
    /// <summary>
    /// The boss roll and the pick roll are drawn in that order from the game's random source; a twin of the source
    /// tells what each call must return: the first candidate, the first boss (or none), or any candidate.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    public void The_picker_takes_the_first_candidate_a_boss_or_any_one_by_chance(int kind)
    {
        using var field = new HeroField();
        var picker = field.Model(0).GetComponent<AIFindingEnemy>()!;
        // With no enemy on the field yet, the answer is null for each kind tried.
        Assert.Null(picker.GetRandomEnemy(10f, kind));

        var walker = field.AddEnemy(new Vector3(-1f, 0f, 2f), distanceToGoal: 3f);
        var flyer = field.AddEnemy(new Vector3(1f, 2f, 2f), onLand: false, distanceToGoal: 4f);
        var boss = field.AddEnemy(new Vector3(0f, 0f, 3f), boss: true, distanceToGoal: 10f);
        var bigFlyer = field.AddEnemy(new Vector3(2f, 2f, 3f), onLand: false, boss: true, distanceToGoal: 6f);
        // This walker is in none of the expected lists: its distance to the goal, 10.5, is past
        // the 10 asked for, while the boss at exactly 10 is still a candidate.
        field.AddEnemy(new Vector3(0f, 0f, 8f), distanceToGoal: 10.5f);
        Enemy[] candidates = kind switch
        {
            0 => [walker, boss],
            -1 => [walker, flyer, boss, bigFlyer],
            _ => [flyer, bigFlyer],
        };

        int none = 0;
        for (int seed = 0; seed < 300; seed++)
        {
            field.World.Random.Reseed(seed);
            var twin = new Random(seed);
            // Both rolls are drawn even when the second alone decides, because the third draw
            // below must come from the same place in the sequence.
            int bossRoll = twin.Next(0, 100), pickRoll = twin.Next(0, 100);
            Enemy? expected = pickRoll >= picker.randomPickEnemyChance ? candidates[0]
                : bossRoll < picker.bigUnitDetectionChance ? candidates.FirstOrDefault(e => e.isBoss)
                : candidates[twin.Next(0, candidates.Length)];
            var got = picker.GetRandomEnemy(10f, kind);
            Assert.Same(expected, got);
            if (got == null) none++;
        }
        Assert.Equal(0, none);
    }

    [Fact]
    public void A_lone_candidate_that_is_no_boss_is_missed_when_the_boss_roll_wins()
    {
        using var field = new HeroField();
        var picker = field.Model(0).GetComponent<AIFindingEnemy>()!;
        var walker = field.AddEnemy(new Vector3(0f, 0f, 2f), distanceToGoal: 2f);
        for (int seed = 0; seed < 200; seed++)
        {
            field.World.Random.Reseed(seed);
            var twin = new Random(seed);
            // With a boss roll of 10 and a pick roll of 30 a boss is wanted and none exists, so
            // null is due; a boss roll of 60 leads to the walker, the one candidate.
            bool missed = twin.Next(0, 100) < 40 & twin.Next(0, 100) < 50;
            Assert.Same(missed ? null : walker, picker.GetRandomEnemy(5f, 0));
        }
    }
}

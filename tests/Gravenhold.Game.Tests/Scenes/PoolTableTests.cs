/*
 * Guards the numbering of the object pools. One test reads the named indexes of each group by
 * reflection and compares them with that group's pool count; the other builds the table and looks
 * at the template behind one index.
 */
using System.Reflection;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tests.Scenes;

public sealed class PoolTableTests
{
    public static TheoryData<string, int> Groups() => new()
    {
        { nameof(PoolIndex.Fx), PoolTable.FxPoolCount },
        { nameof(PoolIndex.Obj), PoolTable.ObjPoolCount },
        { nameof(PoolIndex.Enemy), PoolTable.EnemyPoolCount },
        { nameof(PoolIndex.Projectile), PoolTable.ProjectilePoolCount },
        { nameof(PoolIndex.Impact), PoolTable.ImpactPoolCount },
        { nameof(PoolIndex.Buff), PoolTable.BuffPoolCount },
    };

    /// <summary>Two names on one entry would hand one user's template to the other.</summary>
    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_named_entry_is_its_own_and_inside_its_group(string group, int count)
    {
        // GetRawConstantValue works on constants only, so a static readonly field in a group would
        // make this throw instead of being checked.
        var names = typeof(PoolIndex).GetNestedType(group)!.GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        Assert.NotEmpty(names);
        // InRange includes both ends, so a group of 5 pools allows 0 to 4.
        Assert.All(names, n => Assert.InRange(n.Value, 0, count - 1));
        // Names that share a value are joined, as in "A/B", so a failure shows which ones collide.
        var shared = names.GroupBy(n => n.Value).Where(g => g.Count() > 1).Select(g => string.Join("/", g.Select(n => n.Key)));
        Assert.Empty(shared);
    }

    [Fact]
    public void The_table_alone_gives_the_fly_up_entry_its_label_template()
    {
        using var game = new GameWorld();
        PoolTable.Build(out var pools);
        var template = pools.objPool[PoolIndex.Obj.FlyUpAmount].templateObject!;
        Assert.NotNull(template.GetComponent<FlyUpLabel>());
        Assert.Equal("FlyUpAmount", template.Name);
    }
}

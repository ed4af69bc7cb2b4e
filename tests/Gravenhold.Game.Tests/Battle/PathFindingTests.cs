/*
 * Holds the route search to exact costs and routes, and a checkpoint mover to its end state.
 * Search takes a start, a goal and optionally blocked cells, and its result gives the cost at the
 * goal and the path listed from the goal back to the start. Two steps of the search job, the
 * distance cost and the pick of the cheapest node, are also called alone, because a change in
 * either can alter the route. The mover case needs a whole game world, advanced by ticks.
 */
using System.Numerics;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Battle;

public sealed class PathFindingTests
{
    private static Int2[] Cells(params (int x, int y)[] cells) => cells.Select(c => new Int2(c.x, c.y)).ToArray();

    [Fact]
    public void The_search_from_the_corner_to_five_ten_costs_150_and_keeps_its_first_found_route()
    {
        // Five diagonals at 20 and five straight steps at 10 make 150. A diagonal costs as much as
        // two straight steps, so other routes tie at 150, and the exact list pins how ties are
        // broken.
        var result = PathFinding.Search(new Int2(0, 0), new Int2(5, 10));
        Assert.Equal(150, result.endGCost);
        Assert.Equal(Cells((5, 10), (5, 9), (5, 8), (4, 7), (3, 6), (2, 5), (1, 4), (0, 3), (0, 2), (0, 1), (0, 0)), result.path);
    }

    [Fact]
    public void A_search_that_ends_where_it_starts_stops_at_once_without_a_path()
    {
        // Reached is false here although the cost is 0, so a caller cannot read it as "no way
        // through".
        var result = PathFinding.Search(new Int2(3, 3), new Int2(3, 3));
        Assert.False(result.Reached);
        Assert.Equal(0, result.endGCost);
    }

    /// <summary>
    /// From (0,0) to (3,1) one diagonal covers the shorter side and two straight steps remain: 20 +
    /// 20 = 40.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 1, 40)]
    [InlineData(3, 1, 0, 0, 40)]
    [InlineData(0, 0, 4, 4, 80)]
    [InlineData(2, 7, 2, 0, 70)]
    public void The_distance_cost_counts_diagonals_at_20_and_the_rest_at_10(int ax, int ay, int bx, int by, int cost) =>
        Assert.Equal(cost, PathFinding.FindPathJob.CalculateDistanceCost(new Int2(ax, ay), new Int2(bx, by)));

    [Fact]
    public void A_wall_with_one_gap_is_passed_through_the_gap_and_a_closed_wall_gives_no_path()
    {
        // Row 5 blocked from column 0 to 13: the only way up is column 14.
        var wall = Enumerable.Range(0, 14).Select(x => new Int2(x, 5)).ToList();
        var around = PathFinding.Search(new Int2(0, 0), new Int2(0, 10), wall);
        Assert.True(around.Reached);
        Assert.Contains(new Int2(14, 5), around.path);
        Assert.DoesNotContain(around.path, c => wall.Contains(c));
        Assert.Equal(new Int2(0, 10), around.path[0]);
        Assert.Equal(new Int2(0, 0), around.path[^1]);

        // With the row closed, the goal keeps int.MaxValue as its cost.
        wall.Add(new Int2(14, 5));
        var closed = PathFinding.Search(new Int2(0, 0), new Int2(0, 10), wall);
        Assert.False(closed.Reached);
        Assert.Equal(int.MaxValue, closed.endGCost);
    }

    [Fact]
    public void The_lowest_total_goes_to_the_earliest_of_equal_entries()
    {
        var nodes = new PathFinding.PathNode[4];
        for (int i = 0; i < 4; i++) nodes[i] = new PathFinding.PathNode { index = i, fCost = i == 0 ? 50 : 30 };
        Assert.Equal(1, PathFinding.FindPathJob.GetLowestCostFnodeIndex([0, 1, 2, 3], nodes));
        // Entry 3 wins here because it comes first among the 30s in the list; its own index does
        // not matter.
        Assert.Equal(3, PathFinding.FindPathJob.GetLowestCostFnodeIndex([0, 3, 2, 1], nodes));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_checkpoint_mover_stops_on_its_third_point_unless_it_loops_back_to_the_first(bool loop)
    {
        using var game = new GameWorld();
        var scene = game.Scene;
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f) }
            .Select((p, i) =>
            {
                var o = scene.Create("P" + i);
                o.Transform.Position = p;
                return o.Transform;
            }).ToArray();
        var mover = scene.Create("Mover").Add<MoveCheckPoint>(m =>
        {
            m.points = points;
            m.speed = 2f;
            m.isLoop = loop;
        });
        // 2.4 units at 2 a second: the two legs to the third point and 0.4 beyond.
        game.Host.Tick(72);
        // The index is back at 0 in both cases, so only isStopMove tells a finished mover from a
        // looping one.
        Assert.Equal(0, mover.index);
        Assert.Equal(!loop, mover.isStopMove);
        var at = mover.Transform.Position;
        // The way back to the first point is about 1.41 long; with 0.4 of it walked, about 1.01
        // remains.
        if (!loop) Assert.Equal(points[2].Position, at);
        else Assert.InRange(Vector3.Distance(at, points[0].Position), 0.9f, 1.1f);
    }
}

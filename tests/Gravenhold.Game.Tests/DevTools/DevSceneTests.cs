/*
 * Checks that the development scenes start only in development mode, that they run without logging
 * errors, and that the path-finding scene builds its grid and finds the cheapest route. Open is
 * the shared entry point, also used by the other development scene tests: it makes a world, turns
 * the mode on, starts a scene by name and runs its first frames. The grid tests then read
 * GridCreator's cells, blocked list and last result, and compare tile colours and the status text
 * with them.
 */
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Battle;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Scenes.Dev;

namespace Gravenhold.Game.Tests.DevTools;

public sealed class DevSceneTests
{
    /// <summary>
    /// Returns a running world that the caller owns and must dispose. DevelopmentMode has to be set
    /// before DevScenes.Start, which throws InvalidOperationException without it. The name check
    /// stops a test early if the scene did not become the active one within the given frames.
    /// </summary>
    internal static GameWorld Open(string name, int frames = 2)
    {
        var game = new GameWorld();
        game.World.Options.DevelopmentMode = true;
        DevScenes.Start(game.World, name);
        game.Host.Tick(frames);
        Assert.Equal(name, game.Scene.Name);
        return game;
    }

    [Fact]
    public void The_development_scenes_open_only_in_a_development_start()
    {
        using var game = new GameWorld();
        // The name is valid here, so only the missing mode can cause the exception. Below, the
        // mode is on and the name is unknown, which gives a different exception type.
        Assert.Throws<InvalidOperationException>(() => DevScenes.Start(game.World, DevScenes.PathFinding));
        game.World.Options.DevelopmentMode = true;
        Assert.Throws<ArgumentException>(() => DevScenes.Start(game.World, "nowhere"));
    }

    [Fact]
    public void Every_development_scene_starts_and_runs_its_frames_without_an_error()
    {
        foreach (var entry in DevScenes.All)
        {
            // A new world for each entry, disposed at the end of the pass, keeps one scene's state
            // and log out of the next one's check.
            using var game = Open(entry.Name, frames: 30);
            Assert.False(game.LoggedError(""), entry.Name);
            Assert.NotNull(game.Scene.FindComponent<ReloadCurrentLevel>());
        }
    }

    [Fact]
    public void The_grid_scene_lays_out_eight_by_twenty_tiles_and_finds_the_straightest_path_to_5_10()
    {
        using var game = Open(DevScenes.PathFinding);
        var grid = game.Scene.FindComponent<GridCreator>()!;
        Assert.Equal(160, grid.cells.Count);
        // The far corner proves the spacing on both axes: 7 * 0.7 = 4.9 along X and 19 * 0.7 =
        // 13.3 along Z.
        var far = grid.Cell(7, 19)!.Transform.Position;
        Assert.Equal(7 * 0.7f, far.X, 4);
        Assert.Equal(19 * 0.7f, far.Z, 4);

        var found = grid.found!;
        Assert.True(found.Reached);
        // The end comes first and the start last; no diagonal is cheaper than two straight steps, so the cost is
        // that of 15 straight steps and the path has 11 cells (5 diagonal steps and 5 straight ones).
        Assert.Equal(new Int2(5, 10), found.path[0]);
        Assert.Equal(new Int2(0, 0), found.path[^1]);
        Assert.Equal(150, found.endGCost);
        Assert.Equal(11, found.path.Count);
        AssertSteps(found.path);
        // Index 3 lies inside the path, away from both ends, which carry colours of their own.
        Assert.Equal(PathFindingScene.PathTile, Tile(grid, found.path[3]));
        Assert.Equal(PathFindingScene.StartTile, Tile(grid, new Int2(0, 0)));
        Assert.Equal(PathFindingScene.EndTile, Tile(grid, new Int2(5, 10)));
        Assert.Equal("Path from (0,0) to (5,10): 11 cells, cost 150", game.Scene.FindDeep("Status")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void A_wall_with_one_gap_sends_the_path_through_the_gap_and_a_whole_wall_leaves_no_path()
    {
        using var game = Open(DevScenes.PathFinding);
        var grid = game.Scene.FindComponent<GridCreator>()!;

        // B puts up the wall across row 5, open only at column 7.
        game.World.Input.QueueKeyPress(Engine.Input.Key.B);
        game.Host.Tick(2);
        var found = grid.found!;
        Assert.Contains(new Int2(7, 5), found.path);
        Assert.DoesNotContain(found.path, c => PathFindingScene.Wall.Contains(c));
        // The detour by (7,5) costs as much as 7 + 5 = 12 straight steps to the gap and 2 + 5 = 7
        // from there to (5,10), so 19 steps at 10 each make 190, against 150 without the wall.
        Assert.Equal(190, found.endGCost);
        AssertSteps(found.path);
        Assert.Equal(PathFindingScene.WallTile, Tile(grid, new Int2(3, 5)));

        // The same row closed across the finder's whole width.
        grid.blocked.Clear();
        // The row is closed over PathFinding.GridWidth, not over the eight columns of tiles, so
        // that the search cannot slip round the end of the wall.
        grid.blocked.AddRange(Enumerable.Range(0, PathFinding.GridWidth).Select(x => new Int2(x, 5)));
        // Search runs at once and renews the status text with it, so no tick is needed before the
        // text is read.
        Assert.False(grid.Search()!.Reached);
        Assert.Equal("No path from (0,0) to (5,10)", game.Scene.FindDeep("Status")!.GetComponent<Engine.UI.Text>()!.Value);

        // B again takes the wall away.
        game.World.Input.QueueKeyPress(Engine.Input.Key.B);
        game.Host.Tick(2);
        Assert.Empty(grid.blocked);
        Assert.Equal(150, grid.found!.endGCost);
    }

    [Fact]
    public void A_grid_creator_with_no_columns_makes_nothing_and_one_without_a_finder_searches_nothing()
    {
        using var game = new GameWorld();
        var obj = game.Scene.Create("Grid");
        // The fields are set in the callback, before the frames run. An element to copy is
        // supplied, so the zero column count is what leaves the cells empty, and no finder is
        // added to the object, so found stays null.
        var grid = obj.Add<GridCreator>(g =>
        {
            g.gridElement = new Engine.Core.SceneObject("Element");
            g.column = 0;
        });
        game.Host.Tick(2);
        Assert.Empty(grid.cells);
        Assert.Null(grid.found);
    }

    /// <summary>
    /// Checks that neighbouring cells in the path differ by at most one on each axis: (3,3) to
    /// (4,4) passes, (3,3) to (5,3) fails. The cost and length alone would not reveal a jump.
    /// </summary>
    private static void AssertSteps(IReadOnlyList<Int2> path)
    {
        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(Math.Abs(path[i].x - path[i - 1].x) <= 1 && Math.Abs(path[i].y - path[i - 1].y) <= 1,
                $"{path[i - 1]} to {path[i]} is no step");
        }
    }

    /// <summary>
    /// Reads the colour a cell is drawn in, which is how the scene marks start, end, path and wall.
    /// The cell has to exist in the grid.
    /// </summary>
    private static Engine.Mathematics.Color Tile(GridCreator grid, Int2 cell) =>
        grid.Cell(cell.x, cell.y)!.GetComponent<PrimitiveRenderer>()!.Color;
}

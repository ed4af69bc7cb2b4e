using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Scenes.Dev;

/// <summary>
/// The path finder's bench: the grid creator lays out 8 x 20 tiles and asks for the path from (0, 0) to (5, 10);
/// the view paints the start, the end, the path and any walls, and writes what was found. B puts a wall across
/// row 5 (open only at column 7) or takes it away, and searches again.
/// </summary>
public static class PathFindingScene
{
    public static readonly Color Tile = Color.FromBytes(0x9a, 0xa4, 0xb4);
    public static readonly Color PathTile = Color.FromBytes(0xff, 0x9a, 0x2e);
    public static readonly Color StartTile = Color.FromBytes(0x52, 0xc4, 0x3c);
    public static readonly Color EndTile = Color.FromBytes(0xe8, 0x43, 0x3a);
    public static readonly Color WallTile = Color.FromBytes(0x3a, 0x32, 0x3c);

    /// <summary>The wall B toggles: row 5, columns 0 to 6.</summary>
    public static readonly IReadOnlyList<Int2> Wall = Enumerable.Range(0, 7).Select(x => new Int2(x, 5)).ToArray();

    public static void Build(Scene scene)
    {
        var creatorObj = scene.Create("GridCreator");
        var finder = creatorObj.Add<PathFinding>();
        var template = new SceneObject("GridElement");
        template.Add<PrimitiveRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Box;
            r.Size = new Vector3(0.62f, 0.08f, 0.62f);
            r.Center = new Vector3(0f, 0.04f, 0f);
            r.Color = Tile;
            r.CastShadow = false;
        });
        template.SetActive(false);
        var creator = creatorObj.Add<GridCreator>(g =>
        {
            g.gridElement = template;
            g.pathFinding = finder;
        });

        // The grid runs 4.9 along x and 13.3 along z: seen from above with z across the screen.
        var center = new Vector3(GridCreator.Spacing * 3.5f, 0f, GridCreator.Spacing * 9.5f);
        DevSceneKit.Camera(scene, center + new Vector3(6.5f, 13f, 0f), center, fieldOfView: 42f);
        var canvas = DevSceneKit.Canvas(scene, "Path finder grid",
            "Green: start (0,0)   Red: end (5,10)   Orange: the path found   B: wall across row 5", out var status);
        var view = canvas.Add<GridPathView>();
        view.status = status;
        view.creator = creator;
        creator.Searched = view.Show;
        DevSceneKit.ResetButton(scene);
    }
}

/// <summary>Paints the grid creator's tiles after each search and writes the result; B toggles the wall.</summary>
public sealed class GridPathView : Behaviour
{
    public GridCreator? creator;
    public Text? status;

    protected override void Update()
    {
        if (creator == null || !World.Input.GetKeyDown(Key.B)) return;
        if (creator.blocked.Count > 0) creator.blocked.Clear();
        else creator.blocked.AddRange(PathFindingScene.Wall);
        creator.Search();
    }

    public void Show(GridCreator grid)
    {
        var path = grid.found?.path ?? [];
        for (int i = 0; i < grid.column; i++)
        {
            for (int j = 0; j < grid.row; j++)
            {
                var cell = grid.Cell(i, j);
                var shape = cell?.GetComponent<PrimitiveRenderer>();
                if (cell == null || shape == null) continue;
                var at = new Int2(i, j);
                bool onPath = path.Contains(at);
                shape.Color = at == GridCreator.From ? PathFindingScene.StartTile
                    : at == GridCreator.To ? PathFindingScene.EndTile
                    : grid.blocked.Contains(at) ? PathFindingScene.WallTile
                    : onPath ? PathFindingScene.PathTile
                    : PathFindingScene.Tile;
                // Walls stand up; the path sits a little higher than the floor.
                float height = grid.blocked.Contains(at) ? 0.5f : onPath || at == GridCreator.From || at == GridCreator.To ? 0.16f : 0.08f;
                shape.Size = new Vector3(0.62f, height, 0.62f);
                shape.Center = new Vector3(0f, height * 0.5f, 0f);
            }
        }
        if (status == null) return;
        status.Value = grid.found is { Reached: true } found
            ? string.Create(CultureInfo.InvariantCulture, $"Path from (0,0) to (5,10): {found.path.Count} cells, cost {found.endGCost}")
            : "No path from (0,0) to (5,10)";
    }
}

using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// The path finder's test bench: at start it lays out a grid of copies of <see cref="gridElement"/> (<see cref="column"/>
/// along x and <see cref="row"/> along z, 0.7 apart from the creator) and asks the path finder for a path from
/// cell (0, 0) to cell (5, 10). Cells listed in <see cref="blocked"/> are walls; <see cref="found"/> keeps what the
/// search found, and <see cref="Searched"/> tells the scene to show it.
/// </summary>
public sealed class GridCreator : Behaviour
{
    public const float Spacing = 0.7f;
    public static readonly Int2 From = new(0, 0);
    public static readonly Int2 To = new(5, 10);

    /// <summary>The object copied for each cell.</summary>
    public SceneObject? gridElement;

    public PathFinding? pathFinding;
    public int column = 8;
    public int row = 20;

    /// <summary>Cells the search may not cross.</summary>
    public List<Int2> blocked = new();

    /// <summary>The copies made, column by column (index i * row + j for cell (i, j)).</summary>
    [NonSerialized] public readonly List<SceneObject> cells = new();

    /// <summary>What the last search found; null before the first.</summary>
    [NonSerialized] public PathFinding.PathResult? found;

    /// <summary>Raised after each search.</summary>
    [NonSerialized] public Action<GridCreator>? Searched;

    protected override void Start()
    {
        CreateGrid();
        Search();
    }

    /// <summary>One copy of the template per cell, parented here, at (x + 0.7 i, 0, z + 0.7 j).</summary>
    public void CreateGrid()
    {
        if (gridElement == null) return;
        var origin = Transform.Position;
        for (int i = 0; i < column; i++)
        {
            for (int j = 0; j < row; j++)
            {
                var copy = World.Instantiate(gridElement, Transform);
                copy.Name = $"Cell {i},{j}";
                copy.Transform.Position = new Vector3(origin.X + Spacing * i, 0f, origin.Z + Spacing * j);
                copy.SetActive(true);
                cells.Add(copy);
            }
        }
    }

    /// <summary>Searches from (0, 0) to (5, 10) around the walls; without a path finder nothing is searched.</summary>
    public PathFinding.PathResult? Search()
    {
        if (pathFinding == null) return null;
        found = PathFinding.Search(From, To, blocked);
        Searched?.Invoke(this);
        return found;
    }

    /// <summary>The copy standing for cell (<paramref name="i"/>, <paramref name="j"/>), or null outside the grid.</summary>
    public SceneObject? Cell(int i, int j) =>
        i >= 0 && j >= 0 && i < column && j < row && i * row + j < cells.Count ? cells[i * row + j] : null;
}

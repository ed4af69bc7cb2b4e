using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Jobs;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Battle;

/// <summary>
/// An A* search over a fixed grid of 15 columns by 25 rows, run as one job and completed inside the call. Straight
/// steps cost 10 and diagonal ones 20, so a diagonal is never cheaper than two straight steps and the search keeps
/// its first-found route among equal ones. Nothing in a battle reads a path: the enemies walk by the movement job;
/// the search is here for tools that check the grid.
/// <para>The job works on its own temporary arrays and lists and releases them before it ends; the main thread only
/// waits for it.</para>
/// </summary>
public sealed class PathFinding : Behaviour
{
    public const int MOVE_STRAIGHT_COST = 10;
    public const int MOVE_DIAGONAL_COST = 20;

    /// <summary>Columns and rows of the grid.</summary>
    public const int GridWidth = 15, GridHeight = 25;

    /// <summary>One cell of the search.</summary>
    public struct PathNode
    {
        public int x;
        public int y;
        public int index;
        public int gCost;
        public int hCost;
        public int fCost;
        public bool isWalkable;
        public int cameFromNodeIndex;

        /// <summary>
        /// The total estimate. An unreached cell carries the largest cost, so its sum wraps around; such a cell is
        /// never in the open list, where only reached cells are compared.
        /// </summary>
        public void CalculateFCost() => fCost = unchecked(gCost + hCost);

        public void SetIsWalkable(bool _isWalkable) => isWalkable = _isWalkable;
    }

    /// <summary>What a search found: the end cell's cost, and the path from the end back to the start (empty when none).</summary>
    public sealed class PathResult
    {
        public int endGCost = int.MaxValue;
        public List<Int2> path = new();
        public bool Reached => path.Count > 0;
    }

    /// <summary>
    /// Searches from <paramref name="_startPos"/> to <paramref name="_endPos"/> (column, row) in one job and waits
    /// for it; the path is dropped.
    /// </summary>
    public void FindPath(Int2 _startPos, Int2 _endPos) => Run(_startPos, _endPos, null, null);

    /// <summary>The same search, keeping what it found; <paramref name="blocked"/> cells are not walkable.</summary>
    public static PathResult Search(Int2 start, Int2 end, IReadOnlyList<Int2>? blocked = null)
    {
        var result = new PathResult();
        Run(start, end, blocked, result);
        return result;
    }

    private static void Run(Int2 start, Int2 end, IReadOnlyList<Int2>? blocked, PathResult? result)
    {
        var job = new FindPathJob { startPos = start, endPos = end, blocked = blocked, result = result };
        ParallelJobs.For(1, job);
    }

    /// <summary>The search's job: its two cells in, and (for tools) where to keep what it found.</summary>
    public struct FindPathJob : IParallelJob
    {
        public Int2 startPos;
        public Int2 endPos;

        /// <summary>Cells marked not walkable before the search (none in the game's own call).</summary>
        public IReadOnlyList<Int2>? blocked;

        /// <summary>Receives the end's cost and the path, when given; otherwise the path is thrown away.</summary>
        public PathResult? result;

        private static readonly Int2[] NeighbourOffsets =
        [
            new(-1, 0), new(+1, 0), new(0, +1), new(0, -1),
            new(-1, -1), new(-1, +1), new(+1, -1), new(+1, +1),
        ];

        public readonly void Execute(int index)
        {
            var gridSize = new Int2(GridWidth, GridHeight);
            var nodes = new PathNode[gridSize.x * gridSize.y];
            for (int x = 0; x < gridSize.x; x++)
            {
                for (int y = 0; y < gridSize.y; y++)
                {
                    var node = new PathNode
                    {
                        x = x,
                        y = y,
                        index = CalculateIndex(x, y, gridSize.x),
                        gCost = int.MaxValue,
                        hCost = CalculateDistanceCost(new Int2(x, y), endPos),
                        isWalkable = true,
                        cameFromNodeIndex = -1,
                    };
                    node.CalculateFCost();
                    nodes[node.index] = node;
                }
            }
            if (blocked != null)
                foreach (var cell in blocked)
                    if (IsPositionInsideGrid(cell, gridSize)) nodes[CalculateIndex(cell.x, cell.y, gridSize.x)].SetIsWalkable(false);

            var offsets = (Int2[])NeighbourOffsets.Clone();
            int endNodeIndex = CalculateIndex(endPos.x, endPos.y, gridSize.x);
            bool startInside = IsPositionInsideGrid(startPos, gridSize);
            var openList = new List<int>();
            var closedList = new List<int>();
            if (startInside)
            {
                ref var startNode = ref nodes[CalculateIndex(startPos.x, startPos.y, gridSize.x)];
                startNode.gCost = 0;
                startNode.CalculateFCost();
                openList.Add(startNode.index);
            }

            while (openList.Count > 0)
            {
                int currentNodeIndex = GetLowestCostFnodeIndex(openList, nodes);
                if (currentNodeIndex == endNodeIndex) break;
                for (int i = 0; i < openList.Count; i++)
                {
                    if (openList[i] != currentNodeIndex) continue;
                    openList[i] = openList[^1];
                    openList.RemoveAt(openList.Count - 1);
                    break;
                }
                closedList.Add(currentNodeIndex);

                var current = nodes[currentNodeIndex];
                var currentPos = new Int2(current.x, current.y);
                foreach (var offset in offsets)
                {
                    var neighbourPos = new Int2(current.x + offset.x, current.y + offset.y);
                    if (!IsPositionInsideGrid(neighbourPos, gridSize)) continue;
                    int neighbourIndex = CalculateIndex(neighbourPos.x, neighbourPos.y, gridSize.x);
                    if (closedList.Contains(neighbourIndex)) continue;
                    ref var neighbour = ref nodes[neighbourIndex];
                    if (!neighbour.isWalkable) continue;
                    int tentative = unchecked(current.gCost + CalculateDistanceCost(currentPos, neighbourPos));
                    if (tentative >= neighbour.gCost) continue;
                    neighbour.cameFromNodeIndex = currentNodeIndex;
                    neighbour.gCost = tentative;
                    neighbour.CalculateFCost();
                    if (!openList.Contains(neighbourIndex)) openList.Add(neighbourIndex);
                }
            }

            bool insideEnd = endNodeIndex >= 0 && endNodeIndex < nodes.Length && IsPositionInsideGrid(endPos, gridSize);
            if (insideEnd && nodes[endNodeIndex].cameFromNodeIndex != -1)
            {
                var path = CalculatePath(nodes, nodes[endNodeIndex]);
                if (result != null)
                {
                    result.endGCost = nodes[endNodeIndex].gCost;
                    result.path.AddRange(path);
                }
                path.Clear();
            }
            else if (result != null && insideEnd) result.endGCost = nodes[endNodeIndex].gCost;
            openList.Clear();
            closedList.Clear();
        }

        public static bool IsPositionInsideGrid(Int2 gridPos, Int2 gridSize) =>
            gridPos.x >= 0 && gridPos.y >= 0 && gridPos.x < gridSize.x && gridPos.y < gridSize.y;

        public static int CalculateIndex(int x, int y, int gridWidth) => unchecked(x + y * gridWidth);

        public static int CalculateDistanceCost(Int2 aPos, Int2 bPos)
        {
            int dx = Math.Abs(aPos.x - bPos.x);
            int dy = Math.Abs(aPos.y - bPos.y);
            int remaining = Math.Abs(dx - dy);
            return unchecked(MOVE_DIAGONAL_COST * Math.Min(dx, dy) + MOVE_STRAIGHT_COST * remaining);
        }

        /// <summary>The open cell with the smallest total; a tie goes to the one nearest the front of the list.</summary>
        public static int GetLowestCostFnodeIndex(List<int> openList, PathNode[] pathNodeArray)
        {
            var lowest = pathNodeArray[openList[0]];
            for (int i = 1; i < openList.Count; i++)
            {
                var test = pathNodeArray[openList[i]];
                if (test.fCost < lowest.fCost) lowest = test;
            }
            return lowest.index;
        }

        /// <summary>The end cell, then each cell it was reached from back to the start; empty when the end was never reached.</summary>
        public static List<Int2> CalculatePath(PathNode[] pathNodeArray, PathNode endNode)
        {
            var path = new List<Int2>();
            if (endNode.cameFromNodeIndex == -1) return path;
            path.Add(new Int2(endNode.x, endNode.y));
            var current = endNode;
            while (current.cameFromNodeIndex != -1)
            {
                var from = pathNodeArray[current.cameFromNodeIndex];
                path.Add(new Int2(from.x, from.y));
                current = from;
            }
            return path;
        }
    }
}

/// <summary>
/// Carries its object along a list of points at <see cref="speed"/> units per second of game time: to the last
/// point and stopping there, or round and round when <see cref="isLoop"/> is set. Each activation starts again at
/// the first point.
/// </summary>
public sealed class MoveCheckPoint : Behaviour
{
    public Transform?[] points = [];
    public float speed = 1f;
    public int index;
    public bool isLoop;
    public bool isStopMove;
    [NonSerialized] public bool isInited;

    protected override void Start()
    {
        index = 0;
        PlaceAtFirst();
        isInited = true;
    }

    protected override void OnEnable()
    {
        if (!isInited) return;
        index = 0;
        PlaceAtFirst();
    }

    private void PlaceAtFirst()
    {
        if (points.Length > 0 && points[0] != null) Transform.Position = points[0]!.Position;
    }

    protected override void Update()
    {
        if (isStopMove || points.Length == 0) return;
        if (index < 0 || index >= points.Length) index = 0;
        var target = points[index];
        if (target == null) return;
        var p = Transform.Position;
        var goal = target.Position;
        var delta = goal - p;
        float step = speed * Time.DeltaTime;
        float distance = delta.Length();
        Transform.Position = distance <= step || distance < 1e-9f ? goal : p + delta / distance * step;
        if (Vector3.DistanceSquared(Transform.Position, goal) >= 1e-10f) return;
        index++;
        if (index < points.Length) return;
        index = 0;
        if (!isLoop) isStopMove = true;
    }
}

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>One position of a <see cref="PathFinder"/> grid.</summary>
public sealed class Node
{
    public int row;
    public int column;
    public bool walkable;
    public List<Node> neighbors = new(4);
    public int gCost;
    public int hCost;
    public int fCost;
    public Node? parent;
}

/// <summary>
/// Shortest 4-neighbour path on a grid of <see cref="Node"/>s by A*. Build a fresh finder for every search:
/// <see cref="Setup"/>, mark the walkable nodes, then <see cref="FindPath"/>.
/// </summary>
public sealed class PathFinder
{
    public Node[,] grid = new Node[0, 0];
    public int height;
    public int width;

    public void Setup(int sizeHeight, int sizeWidth)
    {
        height = Math.Max(0, sizeHeight);
        width = Math.Max(0, sizeWidth);
        grid = new Node[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                grid[r, c] = new Node { row = r, column = c };

        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
            {
                var n = grid[r, c].neighbors;
                if (r > 0) n.Add(grid[r - 1, c]);
                if (r < height - 1) n.Add(grid[r + 1, c]);
                if (c > 0) n.Add(grid[r, c - 1]);
                if (c < width - 1) n.Add(grid[r, c + 1]);
            }
    }

    /// <summary>The node at [row, column], or null outside the grid.</summary>
    public Node? GetNode(int row, int column) =>
        row >= 0 && row < height && column >= 0 && column < width ? grid[row, column] : null;

    /// <summary>The straight-line distance between two nodes, truncated (neighbours: 1; two rows and one column apart: 2).</summary>
    public static int GetDistance(Node a, Node b)
    {
        int dr = a.row - b.row, dc = a.column - b.column;
        return (int)Math.Sqrt(dr * dr + dc * dc);
    }

    /// <summary>
    /// The path from <paramref name="startTile"/> to <paramref name="endTile"/> inclusive, or an empty array when none
    /// exists. With <paramref name="ignoreWalkable"/> every node is passable. Among paths of equal length the one whose
    /// nodes entered the open list first wins.
    /// </summary>
    public Node[] FindPath(Node startTile, Node endTile, bool ignoreWalkable)
    {
        var open = new List<Node> { startTile };
        var inOpen = new HashSet<Node> { startTile };
        var closed = new HashSet<Node>();

        while (open.Count > 0)
        {
            int bestAt = 0;
            for (int i = 1; i < open.Count; i++)
                if (open[i].fCost < open[bestAt].fCost) bestAt = i;
            var current = open[bestAt];

            if (ReferenceEquals(current, endTile)) return Retrace(endTile);

            open.RemoveAt(bestAt);
            inOpen.Remove(current);
            closed.Add(current);

            foreach (var n in current.neighbors)
            {
                if (closed.Contains(n)) continue;
                if (!ignoreWalkable && !n.walkable) continue;
                int tentative = current.gCost + GetDistance(current, n);
                bool known = inOpen.Contains(n);
                if (known && tentative >= n.gCost) continue;
                n.parent = current;
                n.gCost = tentative;
                n.hCost = GetDistance(n, endTile);
                n.fCost = n.gCost + n.hCost;
                if (!known)
                {
                    open.Add(n);
                    inOpen.Add(n);
                }
            }
        }
        return Array.Empty<Node>();
    }

    static Node[] Retrace(Node end)
    {
        var path = new List<Node>();
        for (var n = end; n != null; n = n.parent) path.Add(n);
        path.Reverse();
        return path.ToArray();
    }
}

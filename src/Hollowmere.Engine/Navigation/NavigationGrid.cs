using System.Numerics;

namespace Hollowmere.Engine.Navigation;

/// <summary>
/// The walkable surface as a grid of square cells over the ground plane. A cell is walkable when
/// ground lies under its centre and a box of the agents' height, as wide as the cell plus the
/// agent radius on every side, stands there without touching a solid collider; so an agent whose
/// centre stays on walkable cells keeps at least its radius from every collider. Two neighbouring
/// cells connect when their ground heights differ by no more than the step height; a diagonal
/// step also needs both cells beside it, so no path cuts a corner.
/// </summary>
internal sealed class NavigationGrid
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);
    private static readonly (int X, int Z)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly bool[] walkable;
    private readonly float[] height;
    private readonly float[] cost;
    private readonly int[] cameFrom;
    private readonly int[] visited;
    private readonly int[] closed;
    private readonly PriorityQueue<int, float> open;
    private readonly List<int> cells = [];
    private int stamp;

    public NavigationGrid(Vector2 origin, float cellSize, int width, int depth, float stepHeight)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        int count = width * depth;
        walkable = new bool[count];
        height = new float[count];
        cost = new float[count];
        cameFrom = new int[count];
        visited = new int[count];
        closed = new int[count];
        // Room for every cell once from the start, and for a path across the grid and back, so
        // planning paths seldom allocates in play.
        open = new PriorityQueue<int, float>(count);
        cells.EnsureCapacity(2 * (width + depth));
    }

    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public float StepHeight { get; }

    public int WalkableCount
    {
        get
        {
            int n = 0;
            foreach (bool w in walkable)
            {
                n += w ? 1 : 0;
            }
            return n;
        }
    }

    public void Set(int x, int z, bool isWalkable, float groundHeight)
    {
        int i = Index(x, z);
        walkable[i] = isWalkable;
        height[i] = groundHeight;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && walkable[Index(x, z)];

    public float HeightAt(int x, int z) => height[Index(x, z)];

    public Vector3 CellCentre(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, height[Index(x, z)], Origin.Y + (z + 0.5f) * CellSize);

    public (int X, int Z) CellOf(Vector3 point) =>
        ((int)MathF.Floor((point.X - Origin.X) / CellSize), (int)MathF.Floor((point.Z - Origin.Y) / CellSize));

    /// <summary>True when the point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        (int x, int z) = CellOf(point);
        return IsWalkable(x, z);
    }

    /// <summary>The walkable cell nearest to the point's cell (searching outward ring by ring), or false when none is within reach.</summary>
    public bool NearestWalkable(Vector3 point, int maxRings, out (int X, int Z) cell)
    {
        (int cx, int cz) = CellOf(point);
        cell = (cx, cz);
        if (IsWalkable(cx, cz))
        {
            return true;
        }
        float best = float.MaxValue;
        bool found = false;
        for (int ring = 1; ring <= maxRings && !found; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
            {
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || !IsWalkable(cx + dx, cz + dz))
                    {
                        continue;
                    }
                    Vector3 centre = CellCentre(cx + dx, cz + dz);
                    float d = (centre.X - point.X) * (centre.X - point.X) + (centre.Z - point.Z) * (centre.Z - point.Z);
                    if (d < best)
                    {
                        best = d;
                        cell = (cx + dx, cz + dz);
                        found = true;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// A* over the cells (octile distances), from one walkable cell to another. Fills
    /// <paramref name="path"/> with the cell centres from start to goal; when the goal cannot be
    /// reached, with the way to the reached cell nearest to it, and returns false.
    /// </summary>
    public bool FindCells((int X, int Z) start, (int X, int Z) goal, List<Vector3> path)
    {
        path.Clear();
        if (!IsWalkable(start.X, start.Z) || !IsWalkable(goal.X, goal.Z))
        {
            return false;
        }
        stamp++;
        open.Clear();
        int startIndex = Index(start.X, start.Z);
        int goalIndex = Index(goal.X, goal.Z);
        cost[startIndex] = 0f;
        cameFrom[startIndex] = -1;
        visited[startIndex] = stamp;
        open.Enqueue(startIndex, Heuristic(start.X, start.Z, goal));
        int nearest = startIndex;
        float nearestLeft = Heuristic(start.X, start.Z, goal);
        while (open.TryDequeue(out int current, out _))
        {
            if (closed[current] == stamp)
            {
                continue;
            }
            closed[current] = stamp;
            if (current == goalIndex)
            {
                Collect(goalIndex, path);
                return true;
            }
            int x = current % Width;
            int z = current / Width;
            float h = height[current];
            float left = Heuristic(x, z, goal);
            if (left < nearestLeft)
            {
                nearestLeft = left;
                nearest = current;
            }
            foreach ((int sx, int sz) in Steps)
            {
                int nx = x + sx;
                int nz = z + sz;
                if (!IsWalkable(nx, nz) || MathF.Abs(height[Index(nx, nz)] - h) > StepHeight)
                {
                    continue;
                }
                bool diagonal = sx != 0 && sz != 0;
                if (diagonal && (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)))
                {
                    continue;
                }
                int next = Index(nx, nz);
                if (closed[next] == stamp)
                {
                    continue;
                }
                float g = cost[current] + (diagonal ? Sqrt2 : 1f);
                if (visited[next] == stamp && g >= cost[next])
                {
                    continue;
                }
                visited[next] = stamp;
                cost[next] = g;
                cameFrom[next] = current;
                open.Enqueue(next, g + Heuristic(nx, nz, goal));
            }
        }
        Collect(nearest, path);
        return false;
    }

    /// <summary>
    /// True when the straight segment from <paramref name="from"/> to <paramref name="to"/> (in x
    /// and z) crosses only walkable cells, each within the step height of the one before: every
    /// cell the segment touches is visited, so a clear line never clips a blocked corner.
    /// </summary>
    public bool IsClear(Vector3 from, Vector3 to)
    {
        float ax = (from.X - Origin.X) / CellSize;
        float az = (from.Z - Origin.Y) / CellSize;
        float bx = (to.X - Origin.X) / CellSize;
        float bz = (to.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax);
        int z = (int)MathF.Floor(az);
        int endX = (int)MathF.Floor(bx);
        int endZ = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z))
        {
            return false;
        }
        float dx = bx - ax;
        float dz = bz - az;
        int stepX = Math.Sign(dx);
        int stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        float last = height[Index(x, z)];
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner exactly: both side cells are touched, so both must be clear.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(x, z))
            {
                return false;
            }
            float h = height[Index(x, z)];
            if (MathF.Abs(h - last) > StepHeight)
            {
                return false;
            }
            last = h;
        }
        return true;
    }

    /// <summary>
    /// Shortens a path of cell centres to its corners: from each kept point, the furthest later
    /// point in clear line of sight is the next one. The first and last points stay.
    /// </summary>
    public void Smooth(List<Vector3> path, List<Vector3> corners)
    {
        corners.Clear();
        if (path.Count == 0)
        {
            return;
        }
        corners.Add(path[0]);
        int anchor = 0;
        while (anchor < path.Count - 1)
        {
            int next = anchor + 1;
            for (int k = path.Count - 1; k > anchor + 1; k--)
            {
                if (IsClear(path[anchor], path[k]))
                {
                    next = k;
                    break;
                }
            }
            corners.Add(path[next]);
            anchor = next;
        }
    }

    private void Collect(int goalIndex, List<Vector3> path)
    {
        cells.Clear();
        for (int i = goalIndex; i >= 0; i = cameFrom[i])
        {
            cells.Add(i);
        }
        for (int k = cells.Count - 1; k >= 0; k--)
        {
            path.Add(CellCentre(cells[k] % Width, cells[k] / Width));
        }
    }

    private static float Heuristic(int x, int z, (int X, int Z) goal)
    {
        int dx = Math.Abs(goal.X - x);
        int dz = Math.Abs(goal.Z - z);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    private int Index(int x, int z) => z * Width + x;
}

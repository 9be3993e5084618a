using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Navigation;

/// <summary>
/// The area navigation agents walk on: a grid of <see cref="cellSize"/> cells over the box of
/// <see cref="size"/> centred on this object, built from the scene's colliders when the scene
/// starts. Ground is the first solid collider a ray from the top of the box meets going down; a
/// cell is walkable when that ground is flat enough and a box as tall as <see cref="agentHeight"/>
/// and as wide as the cell plus <see cref="agentRadius"/> each side, standing
/// <see cref="stepHeight"/> above it, touches no solid collider. Triggers, capsule movers (the
/// player) and colliders on objects with a navigation agent are not obstacles. When a collider
/// that blocked cells is switched off or destroyed (a felled growth), those cells are judged again.
/// </summary>
public sealed class NavigationSurface : Component, ICheckedOnLoad
{
    /// <summary>The most cells one surface may hold: each costs memory and a physics query when the grid is built.</summary>
    public const int MaxCells = 1_000_000;

    /// <summary>Extent of the covered box: x and z across the ground, y the height scanned for ground.</summary>
    [ValueRange(0, 10000)]
    public Vector3 size = new(40f, 4f, 40f);

    /// <summary>Edge of one grid cell, world units; smaller cells fit narrower gaps and cost more.</summary>
    [ValueRange(0.05, 10)]
    public float cellSize = 0.4f;

    /// <summary>How far the agents' centres keep from colliders.</summary>
    [ValueRange(0, 10)]
    public float agentRadius = 0.4f;

    /// <summary>Height the agents need free above the ground.</summary>
    [ValueRange(0, 20)]
    public float agentHeight = 1.8f;

    /// <summary>Tallest rise between neighbouring cells an agent walks up; lower obstacles are walked over.</summary>
    [ValueRange(0, 5)]
    public float stepHeight = 0.3f;

    /// <summary>Steepest ground, in degrees, that counts as walkable.</summary>
    [ValueRange(0, 90)]
    public float maxSlope = 45f;

    private readonly List<Collider> blockers = [];
    private NavigationGrid? grid;

    // The judging's working space, kept between judgings: cells are judged again in play, each
    // time a growth falls, and that frame should not allocate for it.
    private readonly List<int> inRow = [];
    private readonly List<int> near = [];
    private Obstacle[] obstacles = [];
    private bool[] counted = [];
    private int[] first = [];
    private int[] last = [];

    /// <summary>True once the grid has been built.</summary>
    public bool IsBuilt => grid is not null;

    /// <summary>Counts builds and partial rebuilds, so agents know to plan again.</summary>
    public int Version { get; private set; }

    /// <summary>Number of walkable cells (0 before the grid is built).</summary>
    public int WalkableCells => grid?.WalkableCount ?? 0;

    internal NavigationGrid Grid
    {
        get
        {
            if (grid is null)
            {
                Build();
            }
            return grid!;
        }
    }

    /// <summary>A grid of more than <see cref="MaxCells"/> cells (a slip in the size or the cell edge) would exhaust memory and time.</summary>
    public string? CheckOnLoad()
    {
        (long width, long depth) = CellCounts();
        return width * depth <= MaxCells
            ? null
            : $"the grid would hold {width} x {depth} cells, more than {MaxCells}; make the size smaller or the cells larger";
    }

    private (long Width, long Depth) CellCounts()
    {
        float cell = MathF.Max(cellSize, 0.05f);
        return (Math.Max(1L, (long)MathF.Ceiling(MathF.Abs(size.X) / cell)), Math.Max(1L, (long)MathF.Ceiling(MathF.Abs(size.Z) / cell)));
    }

    /// <summary>Builds the grid again from the colliders as they are now (a designer moved an obstacle in code).</summary>
    [Hooks.HookEntryPoint]
    public void Build()
    {
        float cell = MathF.Max(cellSize, 0.05f);
        int width = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(size.X) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(size.Z) / cell));
        Vector3 centre = Transform.Position;
        var origin = new Vector2(centre.X - width * cell * 0.5f, centre.Z - depth * cell * 0.5f);
        NavigationSystem system = Run.Registry.GetOrCreate<NavigationSystem>();
        grid = system.GridFor(origin, cell, width, depth, MathF.Max(stepHeight, 0f));
        for (int i = 0; i < system.Agents.Count; i++)
        {
            system.Agents[i].MakeRoom(grid);
        }
        blockers.Clear();
        Run.Registry.GetOrCreate<PhysicsWorld>().SyncPoses();
        JudgeCells(0, 0, width - 1, depth - 1);
        Version++;
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Run.Registry.GetOrCreate<NavigationSystem>().Add(this);

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (grid is null)
        {
            Build();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        NavigationSystem system = Run.Registry.GetOrCreate<NavigationSystem>();
        system.Remove(this);
        if (grid is not null)
        {
            system.KeepSpare(grid);
        }
    }

    /// <summary>Judges again the cells a blocker that stopped taking part used to cover.</summary>
    internal void RefreshRemovedBlockers()
    {
        if (grid is null)
        {
            return;
        }
        for (int i = blockers.Count - 1; i >= 0; i--)
        {
            Collider blocker = blockers[i];
            if (blocker.Participates)
            {
                continue;
            }
            blockers.RemoveAt(i);
            float reach = blocker.pose.BoundRadius + agentRadius + grid.CellSize;
            (int x0, int z0) = grid.CellOf(blocker.pose.Position - new Vector3(reach));
            (int x1, int z1) = grid.CellOf(blocker.pose.Position + new Vector3(reach));
            Run.Registry.GetOrCreate<PhysicsWorld>().SyncPoses();
            JudgeCells(Math.Max(x0, 0), Math.Max(z0, 0), Math.Min(x1, grid.Width - 1), Math.Min(z1, grid.Depth - 1));
            Version++;
        }
    }

    private void JudgeCells(int x0, int z0, int x1, int z1)
    {
        int count = GatherObstacles();
        for (int i = 0; i < count; i++)
        {
            counted[i] = blockers.Contains(obstacles[i].Collider);
        }
        NavigationGrid g = grid!;
        float top = Transform.Position.Y + MathF.Abs(size.Y) * 0.5f;
        float scan = MathF.Abs(size.Y);
        float flatEnough = MathF.Cos(Math.Clamp(maxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        float half = agentRadius + g.CellSize * 0.5f;
        float tall = MathF.Max(agentHeight - stepHeight, 0.05f);
        var roomHalf = new Vector3(half, tall * 0.5f, half);
        for (int z = z0; z <= z1; z++)
        {
            // Only an obstacle whose bounding box reaches the cell, grown by the room and a little
            // for rounding, can be ground or a blocker there: both tests below start with that
            // box. So each row keeps the obstacles that reach it, each with the run of cells it
            // may reach (a cell wider each side, against rounding), and each cell tests only
            // those whose run holds it. Keeping their order keeps every answer the same.
            float rowZ = g.Origin.Y + (z + 0.5f) * g.CellSize;
            inRow.Clear();
            for (int i = 0; i < count; i++)
            {
                ref readonly Obstacle o = ref obstacles[i];
                float reach = o.Reach.X + half + Rounding;
                if (MathF.Abs(o.Pose.Position.Z - rowZ) <= o.Reach.Z + half + Rounding)
                {
                    inRow.Add(i);
                    first[i] = (int)Math.Clamp(MathF.Floor((o.Pose.Position.X - reach - g.Origin.X) / g.CellSize) - 1f, -1f, g.Width);
                    last[i] = (int)Math.Clamp(MathF.Ceiling((o.Pose.Position.X + reach - g.Origin.X) / g.CellSize) + 1f, -1f, g.Width);
                }
            }
            int changes = x0;
            for (int x = x0; x <= x1; x++)
            {
                if (x >= changes)
                {
                    changes = NearCells(inRow, first, last, x, near);
                }
                var column = new Vector3(g.Origin.X + (x + 0.5f) * g.CellSize, top, rowZ);
                if (!Ground(obstacles, near, column, scan, out float ground, out Vector3 normal) || normal.Y < flatEnough)
                {
                    g.Set(x, z, false, column.Y - scan);
                    continue;
                }
                var room = ShapePose.Box(new Vector3(column.X, ground + stepHeight + tall * 0.5f, column.Z), Quaternion.Identity, roomHalf);
                int blocker = Blocker(obstacles, near, room, roomHalf);
                g.Set(x, z, blocker < 0, ground);
                if (blocker >= 0 && !counted[blocker])
                {
                    counted[blocker] = true;
                    blockers.Add(obstacles[blocker].Collider);
                }
            }
        }
    }

    /// <summary>Fills the working arrays with the colliders that can be ground or block, in the physics world's order; returns how many.</summary>
    private int GatherObstacles()
    {
        IReadOnlyList<Collider> colliders = Run.Registry.GetOrCreate<PhysicsWorld>().Colliders;
        if (obstacles.Length < colliders.Count)
        {
            obstacles = new Obstacle[colliders.Count];
            counted = new bool[colliders.Count];
            first = new int[colliders.Count];
            last = new int[colliders.Count];
        }
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.Participates && !c.isTrigger && !OnAgent(c.SceneObject))
            {
                obstacles[count++] = new Obstacle(c);
            }
        }
        return count;
    }

    /// <summary>Slack on the bounding-box culls, well above the exact tests' rounding.</summary>
    private const float Rounding = 1e-3f;

    /// <summary>Fills <paramref name="near"/> with the row's obstacles whose run of cells holds cell <paramref name="x"/>, in order; returns the next cell where that changes.</summary>
    private static int NearCells(List<int> inRow, int[] first, int[] last, int x, List<int> near)
    {
        near.Clear();
        int changes = int.MaxValue;
        for (int k = 0; k < inRow.Count; k++)
        {
            int i = inRow[k];
            if (x < first[i])
            {
                changes = Math.Min(changes, first[i]);
            }
            else if (x <= last[i])
            {
                near.Add(i);
                changes = Math.Min(changes, last[i] + 1);
            }
        }
        return changes;
    }

    private static bool Ground(Obstacle[] obstacles, List<int> near, Vector3 origin, float scan, out float height, out Vector3 normal)
    {
        normal = Vector3.Zero;
        bool found = false;
        float best = scan;
        var reach = new Vector3(0f, -scan, 0f);
        for (int k = 0; k < near.Count; k++)
        {
            ref readonly Obstacle o = ref obstacles[near[k]];
            if (MathF.Abs(o.Pose.Position.X - origin.X) > o.Reach.X + Rounding || MathF.Abs(o.Pose.Position.Z - origin.Z) > o.Reach.Z + Rounding)
            {
                continue;
            }
            int verdict = o.GroundVerdict(origin, out float distance);
            Vector3 n = Vector3.UnitY;
            if (verdict < 0 || (verdict == 0 && (!o.Pose.BoundsNearSegment(origin, reach, 0f)
                || !ShapeQueries.RayCast(o.Pose, origin, -Vector3.UnitY, out distance, out n))))
            {
                continue;
            }
            if (distance <= best)
            {
                best = distance;
                normal = n;
                found = true;
            }
        }
        height = origin.Y - best;
        return found;
    }

    /// <summary>The first obstacle inside the room, or -1; the ground itself counts where it rises into it (a slope too steep to climb).</summary>
    private static int Blocker(Obstacle[] obstacles, List<int> near, in ShapePose room, Vector3 roomHalf)
    {
        for (int k = 0; k < near.Count; k++)
        {
            ref readonly Obstacle o = ref obstacles[near[k]];
            // Boxes round both, grown a little for rounding, before the exact test: the ground a
            // room stands on is below it and need not be tested exactly in every cell.
            Vector3 apart = Vector3.Abs(o.Pose.Position - room.Position) - o.Reach - roomHalf;
            if (MathF.Max(apart.X, MathF.Max(apart.Y, apart.Z)) > Rounding || !o.Pose.BoundsMeet(room, 0f))
            {
                continue;
            }
            int verdict = o.RoomVerdict(room.Position, roomHalf);
            if (verdict > 0 || (verdict == 0 && ShapeQueries.Overlap(o.Pose, room)))
            {
                return near[k];
            }
        }
        return -1;
    }

    /// <summary>
    /// An obstacle as the build sees it: its pose and bounding box worked out once, and whether it
    /// is a box standing upright (turned about the vertical only, like a floor, a wall or a rock),
    /// whose ground is its flat top, found without the general ray cast, which costs far more and
    /// answers the same to within its rounding.
    /// </summary>
    private readonly struct Obstacle
    {
        public Obstacle(Collider collider)
        {
            Collider = collider;
            Pose = collider.pose;
            Reach = Pose.BoxReach();
            Matrix4x4 r = Matrix4x4.CreateFromQuaternion(Pose.Rotation);
            bool upright = MathF.Abs(r.M22) >= 1f - 1e-6f;
            UprightBox = Pose.Type == ShapeType.Box && upright;
            UprightRound = Pose.Type == ShapeType.Sphere || (Pose.Type == ShapeType.Capsule && upright);
            // The box's own x and z axes, in world x and z, to tell whether a column falls within its top.
            AxisX = new Vector2(r.M11, r.M13);
            AxisZ = new Vector2(r.M31, r.M33);
        }

        public Collider Collider { get; }

        public ShapePose Pose { get; }

        public Vector3 Reach { get; }

        public bool UprightBox { get; }

        /// <summary>A sphere, or a capsule standing upright (a tree's trunk), whose distance to a point or a box is plain to work out.</summary>
        public bool UprightRound { get; }

        private Vector2 AxisX { get; }

        private Vector2 AxisZ { get; }

        /// <summary>
        /// Whether a downward ray from <paramref name="origin"/> meets this obstacle, where that is
        /// plain: 1 when it meets the top of an upright box (<paramref name="distance"/> down), -1
        /// when it plainly misses (as with the general ray cast, a ray that starts inside or below
        /// the shape does not hit it), and 0 for any other shape, or a ray within the rounding of
        /// an edge or the surface, for the general ray cast to settle.
        /// </summary>
        public int GroundVerdict(Vector3 origin, out float distance)
        {
            distance = origin.Y - (Pose.Position.Y + Reach.Y);
            if (UprightRound)
            {
                // A ray that passes beside the round shape, or starts inside it, meets nothing of it.
                var beside = new Vector2(origin.X - Pose.Position.X, origin.Z - Pose.Position.Z);
                return beside.Length() > Pose.Radius + Rounding || RoundGap(origin, Vector3.Zero) < -Rounding ? -1 : 0;
            }
            if (!UprightBox)
            {
                return 0;
            }
            var offset = new Vector2(origin.X - Pose.Position.X, origin.Z - Pose.Position.Z);
            float inside = MathF.Min(
                MathF.Min(Pose.HalfExtents.X - MathF.Abs(Vector2.Dot(offset, AxisX)), Pose.HalfExtents.Z - MathF.Abs(Vector2.Dot(offset, AxisZ))),
                distance);
            return inside > Rounding ? 1 : inside < -Rounding ? -1 : 0;
        }

        /// <summary>
        /// Whether the axis-aligned room box at <paramref name="centre"/> overlaps this obstacle: 1
        /// when it plainly does, -1 when it plainly does not, both by more than the rounding, and 0
        /// when it is too close to call or the shape is not one of the plain cases, for the exact test to settle.
        /// </summary>
        public int RoomVerdict(Vector3 centre, Vector3 roomHalf)
        {
            float gap;
            if (UprightRound)
            {
                gap = RoundGap(centre, roomHalf);
            }
            else if (UprightBox)
            {
                // Both are upright prisms: they are apart exactly when their heights or their
                // footprints are, and two rectangles are apart along one of their four edge directions.
                Vector3 d = centre - Pose.Position;
                var flat = new Vector2(d.X, d.Z);
                gap = MathF.Max(MathF.Abs(d.Y) - Reach.Y - roomHalf.Y, MathF.Max(
                    MathF.Max(MathF.Abs(d.X) - Reach.X - roomHalf.X, MathF.Abs(d.Z) - Reach.Z - roomHalf.Z),
                    MathF.Max(
                        MathF.Abs(Vector2.Dot(flat, AxisX)) - Pose.HalfExtents.X - roomHalf.X * MathF.Abs(AxisX.X) - roomHalf.Z * MathF.Abs(AxisX.Y),
                        MathF.Abs(Vector2.Dot(flat, AxisZ)) - Pose.HalfExtents.Z - roomHalf.X * MathF.Abs(AxisZ.X) - roomHalf.Z * MathF.Abs(AxisZ.Y))));
            }
            else
            {
                return 0;
            }
            return gap > Rounding ? -1 : gap < -Rounding ? 1 : 0;
        }

        /// <summary>Distance from this upright round shape's surface to the axis-aligned box (a point when <paramref name="boxHalf"/> is zero); below zero inside.</summary>
        private float RoundGap(Vector3 centre, Vector3 boxHalf)
        {
            Vector3 d = Vector3.Abs(centre - Pose.Position);
            float dx = MathF.Max(d.X - boxHalf.X, 0f);
            float dy = MathF.Max(d.Y - boxHalf.Y - Pose.HalfLength, 0f);
            float dz = MathF.Max(d.Z - boxHalf.Z, 0f);
            return MathF.Sqrt(dx * dx + dy * dy + dz * dz) - Pose.Radius;
        }
    }

    private static bool OnAgent(SceneObject sceneObject)
    {
        for (Transform? t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<NavigationAgent>() is not null)
            {
                return true;
            }
        }
        return false;
    }
}

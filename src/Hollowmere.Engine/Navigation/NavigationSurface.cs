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
        grid = new NavigationGrid(origin, cell, width, depth, MathF.Max(stepHeight, 0f));
        blockers.Clear();
        Run.System<PhysicsWorld>().SyncPoses();
        JudgeCells(0, 0, width - 1, depth - 1);
        Version++;
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Run.System<NavigationSystem>().Add(this);

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (grid is null)
        {
            Build();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => Run.System<NavigationSystem>().Remove(this);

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
            Run.System<PhysicsWorld>().SyncPoses();
            JudgeCells(Math.Max(x0, 0), Math.Max(z0, 0), Math.Min(x1, grid.Width - 1), Math.Min(z1, grid.Depth - 1));
            Version++;
        }
    }

    private void JudgeCells(int x0, int z0, int x1, int z1)
    {
        IReadOnlyList<Collider> colliders = Run.System<PhysicsWorld>().Colliders;
        var obstacles = new List<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.Participates && !c.isTrigger && !OnAgent(c.SceneObject))
            {
                obstacles.Add(c);
            }
        }
        NavigationGrid g = grid!;
        float top = Transform.Position.Y + MathF.Abs(size.Y) * 0.5f;
        float scan = MathF.Abs(size.Y);
        float flatEnough = MathF.Cos(Math.Clamp(maxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        float half = agentRadius + g.CellSize * 0.5f;
        float tall = MathF.Max(agentHeight - stepHeight, 0.05f);
        // The room's bounding sphere, with room to spare for rounding.
        float roomReach = new Vector3(half, tall * 0.5f, half).Length() * 1.001f + 1e-3f;
        var inRow = new List<Collider>(obstacles.Count);
        for (int z = z0; z <= z1; z++)
        {
            // Only a collider whose bounding sphere reaches the row can be ground or a blocker in it;
            // the rest would fail both tests' bounding checks anyway. Keeping the order keeps every
            // answer the same, and a large grid is judged in a fraction of the time.
            float rowZ = g.Origin.Y + (z + 0.5f) * g.CellSize;
            inRow.Clear();
            for (int i = 0; i < obstacles.Count; i++)
            {
                if (MathF.Abs(obstacles[i].pose.Position.Z - rowZ) <= obstacles[i].pose.BoundRadius + roomReach)
                {
                    inRow.Add(obstacles[i]);
                }
            }
            for (int x = x0; x <= x1; x++)
            {
                var column = new Vector3(g.Origin.X + (x + 0.5f) * g.CellSize, top, rowZ);
                if (!Ground(inRow, column, scan, out float ground, out Vector3 normal) || normal.Y < flatEnough)
                {
                    g.Set(x, z, false, column.Y - scan);
                    continue;
                }
                var room = ShapePose.Box(new Vector3(column.X, ground + stepHeight + tall * 0.5f, column.Z), Quaternion.Identity, new Vector3(half, tall * 0.5f, half));
                Collider? blocker = Blocker(inRow, room, roomHalf: new Vector3(half, tall * 0.5f, half));
                g.Set(x, z, blocker is null, ground);
                if (blocker is not null && !blockers.Contains(blocker))
                {
                    blockers.Add(blocker);
                }
            }
        }
    }

    private static bool Ground(List<Collider> obstacles, Vector3 origin, float scan, out float height, out Vector3 normal)
    {
        normal = Vector3.Zero;
        Collider? under = null;
        float best = scan;
        var reach = new Vector3(0f, -scan, 0f);
        for (int i = 0; i < obstacles.Count; i++)
        {
            ShapePose pose = obstacles[i].pose;
            if (pose.BoundsNearSegment(origin, reach, 0f)
                && ShapeQueries.RayCast(pose, origin, -Vector3.UnitY, out float distance, out Vector3 n) && distance <= best)
            {
                best = distance;
                normal = n;
                under = obstacles[i];
            }
        }
        height = origin.Y - best;
        return under is not null;
    }

    /// <summary>The first obstacle inside the room; the ground itself counts where it rises into it (a slope too steep to climb).</summary>
    private static Collider? Blocker(List<Collider> obstacles, in ShapePose room, Vector3 roomHalf)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            Collider c = obstacles[i];
            // Boxes round both, grown a little for rounding, before the exact test: the ground a
            // room stands on is below it and need not be tested exactly in every cell.
            Vector3 apart = Vector3.Abs(c.pose.Position - room.Position) - c.pose.BoxReach() - roomHalf;
            if (c.pose.BoundsMeet(room, 0f) && MathF.Max(apart.X, MathF.Max(apart.Y, apart.Z)) <= 1e-3f && ShapeQueries.Overlap(c.pose, room))
            {
                return c;
            }
        }
        return null;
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

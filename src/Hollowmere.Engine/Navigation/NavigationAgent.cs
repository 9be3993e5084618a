using System.Numerics;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's <see cref="NavigationSurface"/> to a destination: the path is
/// found with A* over the surface's cells and shortened to its corners, then followed with a top
/// speed, an acceleration, a turn rate and a stopping distance, steering away from other agents.
/// The agent's centre never leaves walkable cells, so it never walks through a collider; with a
/// <see cref="CapsuleMover"/> on the same object it moves through the mover (which also keeps it
/// out of the player), otherwise it sets its position and stands on the cell's ground.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>Top speed, world units per second.</summary>
    [ValueRange(0, 100)]
    public float speed = 3.5f;

    /// <summary>Turn rate while walking, degrees per second.</summary>
    [ValueRange(0, 10000)]
    public float angularSpeed = 360f;

    /// <summary>Speeding up and braking, world units per second squared.</summary>
    [ValueRange(0, 1000)]
    public float acceleration = 8f;

    /// <summary>The agent stops this far from the end of its path.</summary>
    [ValueRange(0, 100)]
    public float stoppingDistance;

    /// <summary>Radius the agent keeps from other agents.</summary>
    [ValueRange(0, 10)]
    public float radius = 0.4f;

    /// <summary>Turns the object to face the way it walks.</summary>
    public bool updateRotation = true;

    /// <summary>Draws the path as debug lines each frame.</summary>
    public bool drawPath;

    private readonly List<Vector3> cells = [];
    private readonly List<Vector3> corners = [];
    private NavigationSystem? system;
    private CapsuleMover? mover;
    private int corner;
    private (int X, int Z) plannedGoal = (int.MinValue, int.MinValue);
    private int plannedVersion = -1;
    private float currentSpeed;
    private bool reportedNoSurface;

    /// <summary>The destination last set.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True once a destination has been set.</summary>
    public bool HasDestination { get; private set; }

    /// <summary>While true the agent stands still; its path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>True when the last plan found a way (to the destination, or to the reachable point nearest to it).</summary>
    public bool HasPath => corners.Count > 0;

    /// <summary>The corners of the path still ahead, ending at the path's end.</summary>
    public IEnumerable<Vector3> Corners => corners.Skip(corner);

    /// <summary>The velocity of the last step.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (corners.Count == 0)
            {
                return 0f;
            }
            Vector3 at = Flat(Transform.Position);
            float total = 0f;
            for (int i = corner; i < corners.Count; i++)
            {
                Vector3 next = Flat(corners[i]);
                total += Vector3.Distance(at, next);
                at = next;
            }
            return total;
        }
    }

    /// <summary>Sets where to walk; the path is planned again only when the destination enters another cell or the surface changed.</summary>
    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
        HasDestination = true;
        Plan(force: false);
    }

    /// <summary>Stops the agent where it stands (<see cref="IsStopped"/>).</summary>
    [Hooks.HookEntryPoint]
    public void Stop()
    {
        IsStopped = true;
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Lets a stopped agent walk on.</summary>
    [Hooks.HookEntryPoint]
    public void Resume() => IsStopped = false;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        system = Run.Registry.GetOrCreate<NavigationSystem>();
        system.Add(this);
        mover = SceneObject.Get<CapsuleMover>();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => system?.Remove(this);

    /// <summary>
    /// Room for a path across the grid and back, made when the grid is built (a scene's first
    /// frame) rather than at the first plan, which comes in play (a monster woken by a timed hook).
    /// </summary>
    internal void MakeRoom(NavigationGrid grid)
    {
        cells.EnsureCapacity(2 * (grid.Width + grid.Depth));
        corners.EnsureCapacity(2 * (grid.Width + grid.Depth));
    }

    internal void Advance(float seconds)
    {
        if (!HasDestination || seconds <= 0f)
        {
            DrawPath();
            return;
        }
        NavigationSurface? surface = Plan(force: false);
        if (surface is null || IsStopped || corners.Count == 0)
        {
            Velocity = Vector3.Zero;
            currentSpeed = 0f;
            DrawPath();
            return;
        }
        NavigationGrid grid = surface.Grid;
        Vector3 position = Transform.Position;
        while (corner < corners.Count - 1 && FlatDistance(position, corners[corner]) < 0.05f)
        {
            corner++;
        }
        float remaining = RemainingDistance;
        float wanted = remaining <= stoppingDistance + 1e-4f ? 0f : MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(acceleration, 1e-3f) * (remaining - stoppingDistance)));
        currentSpeed = wanted > currentSpeed ? MathF.Min(wanted, currentSpeed + acceleration * seconds) : wanted;
        // Along the path by this frame's travel, round as many corners as it reaches.
        float travel = MathF.Min(currentSpeed * seconds, MathF.Max(remaining - stoppingDistance, 0f));
        Vector3 along = Flat(position);
        int reached = corner;
        while (travel > 0f)
        {
            Vector3 next = Flat(corners[reached]);
            float distance = Vector3.Distance(along, next);
            if (distance > travel)
            {
                along += (next - along) * (travel / distance);
                break;
            }
            along = next;
            travel -= distance;
            if (reached == corners.Count - 1)
            {
                break;
            }
            reached++;
        }
        Vector3 step = along - Flat(position) + Separation(position) * speed * seconds;
        float limit = speed * seconds;
        if (step.LengthSquared() > limit * limit)
        {
            step *= limit / step.Length();
        }
        Vector3 moved = Walk(grid, position, step);
        if (FlatDistance(moved, position + step) < 1e-3f)
        {
            corner = reached;
        }
        while (corner < corners.Count - 1 && FlatDistance(moved, corners[corner]) < 0.05f)
        {
            corner++;
        }
        Velocity = seconds > 0f ? (moved - position) / seconds : Vector3.Zero;
        Turn(moved - position, seconds);
        DrawPath();
    }

    /// <summary>Plans when needed; returns the surface, or null when the scene has none.</summary>
    private NavigationSurface? Plan(bool force)
    {
        NavigationSurface? surface = (system ??= Run.Registry.GetOrCreate<NavigationSystem>()).Surface;
        if (surface is null)
        {
            if (!reportedNoSurface)
            {
                reportedNoSurface = true;
                Run.Log.Write(LogLevel.Warning, $"NavigationAgent on '{SceneObject.Name}': the scene has no NavigationSurface; the agent stands still.");
            }
            corners.Clear();
            return null;
        }
        NavigationGrid grid = surface.Grid;
        int rings = Math.Max(grid.Width, grid.Depth);
        if (!grid.NearestWalkable(Destination, rings, out (int X, int Z) goal))
        {
            corners.Clear();
            return surface;
        }
        if (!force && goal == plannedGoal && surface.Version == plannedVersion && corners.Count > 0)
        {
            return surface;
        }
        plannedGoal = goal;
        plannedVersion = surface.Version;
        corners.Clear();
        corner = 0;
        Vector3 position = Transform.Position;
        if (!grid.NearestWalkable(position, rings, out (int X, int Z) start))
        {
            return surface;
        }
        MakeRoom(grid);
        grid.FindCells(start, goal, cells);
        // The walk starts where the agent stands and ends at the destination itself when that is on a walkable cell.
        cells[0] = grid.IsWalkable(position) ? position : cells[0];
        if (grid.IsWalkable(Destination) && grid.CellOf(Destination) == grid.CellOf(cells[^1]))
        {
            cells[^1] = new Vector3(Destination.X, cells[^1].Y, Destination.Z);
        }
        grid.Smooth(cells, corners);
        corner = corners.Count > 1 ? 1 : 0;
        return surface;
    }

    /// <summary>A push away from agents closer than both radii, stronger the closer they are.</summary>
    private Vector3 Separation(Vector3 position)
    {
        Vector3 push = Vector3.Zero;
        IReadOnlyList<NavigationAgent> agents = system!.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            NavigationAgent other = agents[i];
            if (ReferenceEquals(other, this) || !other.IsOperating)
            {
                continue;
            }
            Vector3 away = Flat(position) - Flat(other.Transform.Position);
            float distance = away.Length();
            float reach = radius + other.radius;
            if (distance >= reach || reach <= 0f)
            {
                continue;
            }
            Vector3 direction = distance > 1e-4f ? away / distance : Vector3.UnitX;
            push += direction * (1f - distance / reach);
        }
        return push;
    }

    /// <summary>Moves by the step, sliding along one axis when the full step would leave walkable cells, or not at all.</summary>
    private Vector3 Walk(NavigationGrid grid, Vector3 position, Vector3 step)
    {
        Vector3 target = position + step;
        if (!CanStand(grid, position, target))
        {
            Vector3 alongX = position + new Vector3(step.X, 0f, 0f);
            Vector3 alongZ = position + new Vector3(0f, 0f, step.Z);
            target = CanStand(grid, position, alongX) ? alongX : CanStand(grid, position, alongZ) ? alongZ : position;
        }
        if (mover is { IsOperating: true })
        {
            Vector3 before = Transform.Position;
            float drop = -MathF.Max(grid.StepHeight, 0.05f) - 0.02f;
            mover.Move(new Vector3(target.X - before.X, drop, target.Z - before.Z));
            if (grid.IsWalkable(Transform.Position))
            {
                return Transform.Position;
            }
            // The mover was pushed off the walkable cells (by the player's capsule): back where it was.
            Transform.Position = before;
            return before;
        }
        (int x, int z) = grid.CellOf(target);
        if (grid.IsWalkable(x, z))
        {
            target.Y = grid.HeightAt(x, z);
        }
        Transform.Position = target;
        return target;
    }

    private static bool CanStand(NavigationGrid grid, Vector3 from, Vector3 to) =>
        !grid.IsWalkable(from) ? grid.IsWalkable(to) || FlatDistance(from, to) < 1e-6f : grid.IsClear(from, to);

    private void Turn(Vector3 moved, float seconds)
    {
        var flat = new Vector3(moved.X, 0f, moved.Z);
        if (!updateRotation || flat.LengthSquared() < 1e-8f)
        {
            return;
        }
        Quaternion facing = Rotations.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        Quaternion now = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(now, facing)), 0f, 1f)) * 180f / MathF.PI;
        float allowed = angularSpeed * seconds;
        Transform.Rotation = angle <= allowed || angle < 1e-3f ? facing : Quaternion.Slerp(now, facing, allowed / angle);
    }

    private void DrawPath()
    {
        if (!drawPath || corners.Count == 0)
        {
            return;
        }
        DebugLines lines = Run.Registry.GetOrCreate<DebugLines>();
        Vector3 lift = new(0f, 0.1f, 0f);
        Vector3 from = Transform.Position + lift;
        for (int i = corner; i < corners.Count; i++)
        {
            lines.Add(from, corners[i] + lift, new Color(1f, 0.85f, 0.2f));
            from = corners[i] + lift;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector3.Distance(Flat(a), Flat(b));
}

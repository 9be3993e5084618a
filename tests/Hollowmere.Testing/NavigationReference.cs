using System.Numerics;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Testing;

/// <summary>
/// The navigation grid judged the slow, plain way, to check the surface's quick build against:
/// for every cell, the exact ray cast down against every obstacle for the ground, and the exact
/// overlap of the agents' room with every obstacle, with no culling and no shortcuts.
/// </summary>
public static class NavigationReference
{
    /// <summary>Where the surface's built grid differs from the plain judgement: walkable cells exactly, heights within <paramref name="heightTolerance"/>; empty when they agree.</summary>
    public static List<string> Differences(Run run, NavigationSurface surface, float heightTolerance)
    {
        NavigationGrid grid = surface.Grid;
        IReadOnlyList<Collider> colliders = run.Registry.GetOrCreate<PhysicsWorld>().Colliders;
        List<Collider> obstacles = [.. colliders.Where(c => c.Participates && !c.isTrigger && !OnAgent(c.SceneObject))];
        float top = surface.Transform.Position.Y + MathF.Abs(surface.size.Y) * 0.5f;
        float scan = MathF.Abs(surface.size.Y);
        float flatEnough = MathF.Cos(Math.Clamp(surface.maxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        float half = surface.agentRadius + grid.CellSize * 0.5f;
        float tall = MathF.Max(surface.agentHeight - surface.stepHeight, 0.05f);
        var differences = new List<string>();
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                var column = new Vector3(grid.Origin.X + (x + 0.5f) * grid.CellSize, top, grid.Origin.Y + (z + 0.5f) * grid.CellSize);
                bool walkable = false;
                float ground = column.Y - scan;
                if (Ground(obstacles, column, scan, out float hit, out Vector3 normal) && normal.Y >= flatEnough)
                {
                    ground = hit;
                    var room = ShapePose.Box(new Vector3(column.X, ground + surface.stepHeight + tall * 0.5f, column.Z), Quaternion.Identity, new Vector3(half, tall * 0.5f, half));
                    walkable = !obstacles.Any(c => ShapeQueries.Overlap(c.pose, room));
                }
                if (walkable != grid.IsWalkable(x, z) || MathF.Abs(ground - grid.HeightAt(x, z)) > heightTolerance)
                {
                    differences.Add($"cell ({x}, {z}): plainly {(walkable ? "walkable" : "blocked")} at {ground}, built {(grid.IsWalkable(x, z) ? "walkable" : "blocked")} at {grid.HeightAt(x, z)}");
                }
            }
        }
        return differences;
    }

    private static bool Ground(List<Collider> obstacles, Vector3 origin, float scan, out float height, out Vector3 normal)
    {
        normal = Vector3.Zero;
        bool found = false;
        float best = scan;
        foreach (Collider c in obstacles)
        {
            if (ShapeQueries.RayCast(c.pose, origin, -Vector3.UnitY, out float distance, out Vector3 n) && distance <= best)
            {
                best = distance;
                normal = n;
                found = true;
            }
        }
        height = origin.Y - best;
        return found;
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

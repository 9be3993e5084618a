using System.Numerics;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Navigation;

/// <summary>
/// Moves every navigation agent once a frame, after the per-frame steps (so a destination set in
/// a frame step is walked toward in the same frame), by scaled time: a time scale of 0 holds them.
/// First it lets each surface judge again the cells of obstacles that have gone.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly List<NavigationSurface> surfaces = [];
    private readonly List<NavigationAgent> agents = [];

    // The grid of the last surface to go, for the next surface of the same shape: a scene entered
    // again (the forest after the player is taken) builds its grid without allocating one.
    private NavigationGrid? spareGrid;

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.AfterFrameSteps;

    /// <summary>The agents, in creation order.</summary>
    public IReadOnlyList<NavigationAgent> Agents => agents;

    /// <summary>The first surface of the scene that is taking part, or null.</summary>
    public NavigationSurface? Surface
    {
        get
        {
            for (int i = 0; i < surfaces.Count; i++)
            {
                if (surfaces[i].IsOperating)
                {
                    return surfaces[i];
                }
            }
            return null;
        }
    }

    /// <inheritdoc/>
    public void Step(Run run)
    {
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (surfaces[i].IsOperating)
            {
                surfaces[i].RefreshRemovedBlockers();
            }
        }
        float seconds = run.Clock.FrameTime;
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].IsOperating)
            {
                agents[i].Advance(seconds);
            }
        }
    }

    internal void Add(NavigationSurface surface) => surfaces.Add(surface);

    internal void Remove(NavigationSurface surface) => surfaces.Remove(surface);

    /// <summary>Keeps a grid no surface uses any more, for <see cref="GridFor"/>.</summary>
    internal void KeepSpare(NavigationGrid grid) => spareGrid = grid;

    /// <summary>The kept grid when it has this shape (every cell of it is judged again by the build), else a new one.</summary>
    internal NavigationGrid GridFor(Vector2 origin, float cellSize, int width, int depth, float stepHeight)
    {
        NavigationGrid? spare = spareGrid;
        if (spare is not null && spare.Origin == origin && spare.CellSize == cellSize && spare.Width == width && spare.Depth == depth && spare.StepHeight == stepHeight)
        {
            spareGrid = null;
            return spare;
        }
        return new NavigationGrid(origin, cellSize, width, depth, stepHeight);
    }

    internal void Add(NavigationAgent agent) => agents.Add(agent);

    internal void Remove(NavigationAgent agent) => agents.Remove(agent);
}

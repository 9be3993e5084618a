using System.Numerics;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Hazards;

/// <summary>
/// A walker that goes from waypoint to waypoint over the navigation surface, in order or at
/// random, while the component is enabled, and fires <see cref="waypointReachedEvent"/> on each
/// arrival. It starts toward the second waypoint. In random mode the next index is drawn from 0 up
/// to, but not including, the number of waypoints − 1, so the last waypoint is never chosen.
/// With fewer than two waypoints it stands still.
/// </summary>
public sealed class WaypointMovement : Component, ICheckedOnLoad
{
    /// <summary>False: the waypoints in order; true: the next one at random.</summary>
    public bool randomizeWaypoints;

    /// <summary>The waypoints; at least two.</summary>
    [MinItems(2)]
    public Transform?[] wayPoints = [];

    /// <summary>A waypoint counts as reached this close or closer.</summary>
    [ValueRange(0, 100)]
    public float targetDistance;

    /// <summary>Invoked on each arrival.</summary>
    public EventHook waypointReachedEvent = new();

    /// <inheritdoc/>
    public string? CheckOnLoad()
    {
        int unset = Array.FindIndex(wayPoints, point => point is null);
        return unset < 0 ? null : $"wayPoints[{unset}] is null: a walker needs every waypoint it is given to be a place in the scene";
    }

    private NavigationAgent? agent;

    /// <summary>The distance to the current waypoint measured this frame.</summary>
    [NotInScene]
    public float distance;

    /// <summary>Index of the waypoint being walked to; 1 at creation.</summary>
    [NotInScene]
    public int waypointIndex;

    /// <summary>Resumes the agent and sends it to the current waypoint.</summary>
    public void MoveAgent()
    {
        if (agent.IfSet() is not { } walker)
        {
            return;
        }
        walker.Resume();
        walker.SetDestination(wayPoints[waypointIndex]!.Position);
    }

    /// <summary>Stops the agent; the next frame's <see cref="MoveAgent"/> resumes it unless the component is switched off too.</summary>
    [HookEntryPoint]
    public void StopAgent() => agent.IfSet()?.Stop();

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        agent = SceneObject.Get<NavigationAgent>();
        waypointIndex = 1;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        // The walk starts at the second waypoint: with fewer (a walker made in code; scene files
        // refuse them at load) there is nowhere to go, and the walker stands still.
        if (wayPoints.Length < 2)
        {
            return;
        }
        Vector3 position = agent.IfSet()?.Transform.Position ?? Transform.Position;
        distance = Vector3.Distance(position, wayPoints[waypointIndex]!.Position);
        if (distance <= targetDistance)
        {
            waypointReachedEvent.Invoke();
            int next = randomizeWaypoints ? Run.Random.Range(0, wayPoints.Length - 1) : waypointIndex + 1;
            if (next > wayPoints.Length - 1)
            {
                next = 0;
            }
            waypointIndex = next;
        }
        MoveAgent();
    }
}

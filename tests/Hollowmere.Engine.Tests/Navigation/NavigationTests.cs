/*
 * Tests the navigation surface, the grid it builds and the agents that walk on it. Many scenes
 * come from text mazes: MazeScene turns the characters into walls and agents on a floor, and Cell
 * finds a mark's world position through the same CellCentre, so scene and expectation agree. Such
 * a test loads the scene, sets a destination, advances frames and then reads position, velocity or
 * path. Other tests compare a built grid with a reference or fill a NavigationGrid by hand.
 * Distances to a goal are measured flat, without height.
 */
using System.Numerics;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>
    /// Side of a maze character in metres. It spans six of the surface's 0.25 m cells, so a
    /// one-character corridor still has walkable cells left once the agent's radius is kept clear
    /// on both sides.
    /// </summary>
    private const float Unit = 1.5f;
    /// <summary>
    /// Clearance given to the surface in MazeScene and demanded again by the wall check. The agents
    /// carry a radius of 0.4 of their own, which that check does not use.
    /// </summary>
    private const float AgentRadius = 0.3f;

    // '#' wall, '.' floor, 'S'/'G' the first agent's start and goal, 'A'/'B' a second agent's.
    public static TheoryData<string, string[]> Mazes => new()
    {
        { "detour", ["S.#..", "..#..", "..#.G", "....."] },
        { "spiral", ["#######", "#S....#", "#####.#", "#G..#.#", "#.#...#", "#.#####", "#......"] },
        { "diagonal gaps", ["S.#...", ".#.#..", "#.#.#.", ".#...#", "...#.G"] },
        { "walled-in goal", ["S....", ".###.", ".#G#.", ".###.", "....."] },
        { "agents crossing", ["#######", "S.....B", "A.....G", "#######"] },
    };

    /// <summary>
    /// Walks the agents through a maze and checks clearance in each round of the loop, not just at
    /// the end, so a corner cut on the way fails even if the goal is reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mazes))]
    public void Agents_reach_what_they_can_and_never_come_within_their_radius_of_a_wall(string name, string[] maze)
    {
        using TestGame game = TestGame.Start();
        game.FrameStep = 1.0 / 30.0;
        game.LoadText(MazeScene(maze));
        // Walls are found by the name prefix that MazeScene gives them; renaming them there would
        // leave this list empty and the clearance check without anything to test.
        var walls = game.Run.Scene.Objects.Where(o => o.Name.StartsWith("Wall", StringComparison.Ordinal)).Select(o => o.Transform.Position).ToList();
        // Agent1 walks to G and Agent2 to B. In the crossing maze these lie in opposite rows, so
        // the two agents have to change sides on the way.
        var runs = new List<(NavigationAgent Agent, Vector3 Goal)> { (game.Get<NavigationAgent>("Agent1"), Cell(maze, 'G')) };
        if (maze.Any(row => row.Contains('A')))
        {
            runs.Add((game.Get<NavigationAgent>("Agent2"), Cell(maze, 'B')));
        }
        foreach ((NavigationAgent agent, Vector3 goal) in runs)
        {
            agent.SetDestination(goal);
        }
        // At 30 frames a second this is 40 seconds of game time, enough for the long way through
        // the spiral.
        for (int frame = 0; frame < 30 * 40; frame++)
        {
            game.Frames();
            foreach ((NavigationAgent agent, _) in runs)
            {
                Vector3 at = agent.Transform.Position;
                foreach (Vector3 wall in walls)
                {
                    // Walls are squares in plan, so half a unit, 0.75 m, is the reach from centre
                    // to face. The check below allows a millimetre for rounding.
                    float gap = DistanceToSquare(at, wall, Unit * 0.5f);
                    Assert.True(gap >= AgentRadius - 1e-3f, $"{name}: {agent.SceneObject.Name} at {at} came {gap:F3} from the wall at {wall} in frame {frame}");
                }
            }
        }
        foreach ((NavigationAgent agent, Vector3 goal) in runs)
        {
            float left = Vector3.Distance(Flat(agent.Transform.Position), Flat(goal));
            // The ring's outer face lies 1.5 units, 2.25 m, from the goal, and the radius makes
            // that 2.55 m. The bounds of 1.5 m and 3.3 m hold this with room for cell size, and
            // the agent must also have come to rest.
            if (name == "walled-in goal")
            {
                // The nearest reachable point is outside the ring, a wall's width from the goal.
                Assert.True(left >= Unit && left <= 2.2f * Unit, $"ended {left} at {agent.Transform.Position}");
                Assert.Equal(0f, agent.Velocity.Length(), 3);
            }
            else
            {
                Assert.True(left < 0.05f, $"{name}: {agent.SceneObject.Name} ended {left:F2} from its goal at {agent.Transform.Position}, path {agent.HasPath}, corners {string.Join(" ", agent.Corners)}");
                Assert.Equal(0f, agent.RemainingDistance, 2);
            }
        }
    }

    // Obstacles on a floor: the grid's quick build must judge every cell as the exact tests do.
    public static TheoryData<string, string> Obstacles => new()
    {
        { "turned boxes and a flipped one", """
            { "name": "Rock", "position": [1.3, 0.4, -2.1], "rotation": [0, 33, 0], "components": [ { "type": "BoxCollider", "size": [1.2, 0.8, 0.9] } ] },
            { "name": "Step", "position": [-2, 0.15, 2], "rotation": [0, 45, 0], "components": [ { "type": "BoxCollider", "size": [2, 0.3, 2] } ] },
            { "name": "Flipped", "position": [3, 0.1, 3], "rotation": [180, 10, 0], "components": [ { "type": "BoxCollider", "size": [1.5, 0.2, 1] } ] }
            """ },
        { "edges on cell centres", """
            { "name": "Block", "position": [0.125, 0.5, 0.125], "components": [ { "type": "BoxCollider", "size": [2.5, 1, 2.5] } ] },
            { "name": "Plate", "position": [-3, 0.25, -3], "components": [ { "type": "BoxCollider", "size": [1, 0.5, 1] } ] }
            """ },
        { "ramps gentle and steep", """
            { "name": "Gentle", "position": [-2, 0.2, 0], "rotation": [0, 0, 15], "components": [ { "type": "BoxCollider", "size": [4, 0.4, 2] } ] },
            { "name": "Steep", "position": [2.5, 0.5, 0], "rotation": [60, 0, 0], "components": [ { "type": "BoxCollider", "size": [2, 0.4, 3] } ] }
            """ },
        { "trunks, stones and a log", """
            { "name": "Trunk", "position": [1, 1.6, 1], "components": [ { "type": "CapsuleCollider", "radius": 0.3, "height": 3.2 } ] },
            { "name": "Stump", "position": [-1, 0.2, 1], "components": [ { "type": "CapsuleCollider", "radius": 0.5, "height": 1.2 } ] },
            { "name": "Stone", "position": [2, 0.1, -2], "components": [ { "type": "SphereCollider", "radius": 0.6 } ] },
            { "name": "Log", "position": [-2, 0.3, -2], "rotation": [0, 30, 90], "components": [ { "type": "CapsuleCollider", "radius": 0.3, "height": 3 } ] },
            { "name": "Pebble", "position": [0, 0.05, -3.5], "components": [ { "type": "SphereCollider", "radius": 0.12 } ] }
            """ },
    };

    /// <summary>
    /// Builds a surface among obstacles on a floor whose top is at height 0 and lists the cells
    /// where the grid and NavigationReference disagree, with heights allowed to differ by 0.2 mm.
    /// </summary>
    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_grid_judges_every_cell_as_the_exact_tests_do(string name, string obstacles)
    {
        using TestGame game = TestGame.Start();
        game.LoadText($$"""
            { "objects": [
              { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
              { "name": "Surface", "components": [ { "type": "NavigationSurface", "size": [10, 4, 10], "cellSize": 0.25, "agentRadius": 0.3, "agentHeight": 1.8, "stepHeight": 0.3 } ] },
              {{obstacles}}
            ] }
            """);
        game.Frames(1);
        var surface = game.Get<NavigationSurface>("Surface");
        // A grid without walkable cells could agree with the reference and prove little, so some
        // are required first.
        Assert.True(surface.WalkableCells > 0, name);
        Assert.Empty(NavigationReference.Differences(game.Run, surface, heightTolerance: 2e-4f));
    }

    // Cells of a grid ('#' blocked, 'S' start, 'G' goal): the planned path, cell by cell and as
    // smoothed corners, never passes between a blocked cell and the cell beside it.
    public static TheoryData<string, string[], bool> CornerGrids => new()
    {
        { "a blocked cell inside the turn", ["S#", ".G"], true },
        { "a gap only a diagonal fits through", ["S#", "#G"], false },
        { "a way round walls with corners on it", ["S.#.....", "..#.##..", "....#..G"], true },
    };

    /// <summary>
    /// Fills a grid by hand, with the row as z and the column as x, and checks the planned cells
    /// and then the smoothed line. In the first grid the direct diagonal from (0, 0) to (1, 1)
    /// would brush the blocked (1, 0), so the path has to go by (0, 1).
    /// </summary>
    [Theory]
    [MemberData(nameof(CornerGrids))]
    public void A_planned_path_never_cuts_the_corner_of_a_blocked_cell(string name, string[] cells, bool reachable)
    {
        // The width is taken from the first row, so the rows of a grid must be equally long.
        var grid = new NavigationGrid(Vector2.Zero, 1f, cells[0].Length, cells.Length, 0.3f);
        (int X, int Z) start = default, goal = default;
        for (int z = 0; z < cells.Length; z++)
        {
            for (int x = 0; x < cells[z].Length; x++)
            {
                grid.Set(x, z, cells[z][x] != '#', 0f);
                // Start and goal keep their earlier value on other cells, and their own cells are
                // set walkable, since just '#' blocks.
                start = cells[z][x] == 'S' ? (x, z) : start;
                goal = cells[z][x] == 'G' ? (x, z) : goal;
            }
        }
        var path = new List<Vector3>();
        Assert.Equal(reachable, grid.FindCells(start, goal, path));
        // Starts at 1 to look at pairs of neighbours; a path of fewer than two points passes
        // without a check, as an empty one would for the unreachable goal.
        for (int i = 1; i < path.Count; i++)
        {
            (int ax, int az) = grid.CellOf(path[i - 1]);
            (int bx, int bz) = grid.CellOf(path[i]);
            Assert.True(Math.Abs(bx - ax) <= 1 && Math.Abs(bz - az) <= 1 && grid.IsWalkable(bx, bz), $"{name}: a jump from ({ax}, {az}) to ({bx}, {bz})");
            // For a diagonal step these are the two cells beside it. For a straight step they are
            // the step's own ends, so the same test serves both.
            Assert.True(grid.IsWalkable(bx, az) && grid.IsWalkable(ax, bz), $"{name}: the step from ({ax}, {az}) to ({bx}, {bz}) cuts a blocked corner");
        }
        var corners = new List<Vector3>();
        grid.Smooth(path, corners);
        for (int i = 1; i < corners.Count; i++)
        {
            // A smoothed line may span many cells, so comparing its ends is not enough and the
            // grid is asked about the whole line.
            Assert.True(grid.IsClear(corners[i - 1], corners[i]), $"{name}: the corner line {corners[i - 1]} to {corners[i]} crosses a blocked cell");
        }
    }

    [Fact]
    public void A_path_is_smoothed_to_its_corners_and_drawn_and_the_remaining_distance_shrinks()
    {
        using TestGame game = TestGame.Start();
        string[] maze = ["S.#..", "..#..", "..#.G", "....."];
        game.LoadText(MazeScene(maze, drawPath: true));
        var agent = game.Get<NavigationAgent>("Agent1");
        agent.SetDestination(Cell(maze, 'G'));
        // Rounding either end of the wall at 0.3 m clearance takes two bends and about 4.5 + 2.1 +
        // 2.2 = 8.8 m, which the ranges here and below allow for.
        Assert.InRange(agent.Corners.Count(), 2, 4);
        float before = agent.RemainingDistance;
        // Straight would be 6 m; round the wall's end it is longer, but not by a staircase of cells.
        Assert.InRange(before, 7.5f, 10.5f);
        game.Frames(30);
        Assert.True(agent.RemainingDistance < before - 1f);
        // Path lines appear because this scene sets drawPath, which MazeScene leaves out by
        // default.
        Assert.NotEmpty(game.Run.Registry.GetOrCreate<DebugLines>().Lines);
    }

    /// <summary>
    /// Follows one agent down a straight 13.5 m lane. At 4 m/s² it needs half a second to reach 2
    /// m/s, so after 6 frames, a tenth of a second, it should do about 0.4 m/s, and after 60 more
    /// it should hold full speed.
    /// </summary>
    [Fact]
    public void Speed_acceleration_stopping_distance_stop_and_resume()
    {
        using TestGame game = TestGame.Start();
        string[] maze = ["S........G"];
        game.LoadText(MazeScene(maze, agentFields: "\"speed\": 2, \"acceleration\": 4, \"stoppingDistance\": 1"));
        var agent = game.Get<NavigationAgent>("Agent1");
        agent.SetDestination(Cell(maze, 'G'));
        game.Frames(6);
        float early = agent.Velocity.Length();
        Assert.InRange(early, 0.1f, 1.9f);
        game.Frames(60);
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        agent.Stop();
        Vector3 held = agent.Transform.Position;
        game.Frames(30);
        // Compared without tolerance: a stopped agent must not coast at all, even though it was at
        // full speed.
        Assert.Equal(held, agent.Transform.Position);
        agent.Resume();
        // Ten seconds are ample, since the rest of the lane takes about six at 2 m/s. The agent
        // then stands at its stopping distance, so the remaining distance settles at 1 and not at
        // 0.
        game.Frames(60 * 10);
        Assert.Equal(1f, agent.RemainingDistance, 1);
        Assert.Equal(0f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void An_agent_turns_at_its_turn_rate_toward_where_it_walks()
    {
        using TestGame game = TestGame.Start();
        string[] maze = ["G........S"];
        game.LoadText(MazeScene(maze, agentFields: "\"angularSpeed\": 90"));
        var agent = game.Get<NavigationAgent>("Agent1");
        agent.SetDestination(Cell(maze, 'G'));
        // Facing −Z, walking −X: a quarter turn at 90 degrees per second takes a second.
        game.Frames(30);
        // After half a second the turn is at 45 degrees, where X is -sin 45, about -0.71. The 40
        // further frames pass the full second, so the turn must end at -1 without swinging beyond
        // it.
        Vector3 halfway = agent.Transform.Forward;
        Assert.InRange(halfway.X, -0.8f, -0.6f);
        game.Frames(40);
        Assert.Equal(-1f, agent.Transform.Forward.X, 2);
    }

    [Fact]
    public void A_felled_obstacle_opens_the_cells_it_blocked()
    {
        using TestGame game = TestGame.Start();
        string[] maze = ["#####", "S.#.G", "#####"];
        // No margin round the maze, so the only way is through the wall.
        game.LoadText(MazeScene(maze, margin: 0f));
        var agent = game.Get<NavigationAgent>("Agent1");
        agent.SetDestination(Cell(maze, 'G'));
        game.Frames(60);
        // The wall's near face is at X = 3, two units along.
        Assert.True(agent.Transform.Position.X < 2f * Unit, "the wall holds the agent back");
        // Cells are judged again in play (a growth felled), in the space the build left: after a
        // first judging has readied its code, the next allocates nothing.
        var surface = game.Get<NavigationSurface>("Surface");
        // Wall names give the row first, then the column. This one is in the top row and opens no
        // way through; the one felled next is the block between agent and goal.
        game.Find("Wall_0_2").Destroy();
        surface.RefreshRemovedBlockers();
        game.Find("Wall_1_2").Destroy();
        // Read after the first refresh, so the check below sees exactly one step for the second.
        int version = surface.Version;
        long before = GC.GetAllocatedBytesForCurrentThread();
        surface.RefreshRemovedBlockers();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(version + 1, surface.Version);
        // No new destination is set: the agent has to notice the opened cells and go on to the
        // goal it already had.
        game.Frames(120);
        Assert.Equal(0f, Vector3.Distance(Flat(agent.Transform.Position), Flat(Cell(maze, 'G'))), 1);
    }

    /// <summary>
    /// Loads the same scene twice in one game, felling a wall in between. The second surface takes
    /// over the first one's grid object, so cells opened by the felled wall would stay open if they
    /// were not judged afresh.
    /// </summary>
    [Fact]
    public void A_scene_entered_again_judges_every_cell_of_the_grid_its_last_surface_left()
    {
        using TestGame game = TestGame.Start();
        string[] maze = ["#####", "S.#.G", "#####"];
        game.LoadText(MazeScene(maze, margin: 0f));
        game.Frames(1);
        var first = game.Get<NavigationSurface>("Surface");
        // Kept as a number because the grid is shared: reading it from the first surface later
        // could give the changed count.
        int walkable = first.WalkableCells;
        game.Find("Wall_1_2").Destroy();
        game.Frames(2);
        Assert.True(first.WalkableCells > walkable, "the felled wall opens cells");

        game.LoadText(MazeScene(maze, margin: 0f));
        game.Frames(1);
        var again = game.Get<NavigationSurface>("Surface");
        Assert.Same(first.Grid, again.Grid);
        Assert.Equal(walkable, again.WalkableCells);
    }

    /// <summary>
    /// Repeats the detour with a capsule mover on the agent's object, so that steps pass through
    /// collision. Arrival is allowed 10 cm here, against 5 cm for agents in the maze test, and the
    /// mover must still report ground under it.
    /// </summary>
    [Fact]
    public void An_agent_with_a_capsule_mover_walks_through_it_and_is_not_pushed_through_walls()
    {
        using TestGame game = TestGame.Start();
        string[] maze = ["S.#..", "..#..", "..#.G", "....."];
        game.LoadText(MazeScene(maze, mover: true));
        var agent = game.Get<NavigationAgent>("Agent1");
        agent.SetDestination(Cell(maze, 'G'));
        game.Frames(60 * 8);
        Assert.True(Vector3.Distance(Flat(agent.Transform.Position), Flat(Cell(maze, 'G'))) < 0.1f);
        Assert.True(agent.SceneObject.Get<CapsuleMover>()!.IsGrounded);
    }

    /// <summary>
    /// The agent has a destination but nothing to plan on. It must stay at the origin, and ten
    /// frames must leave a single message in the log instead of one per frame.
    /// </summary>
    [Fact]
    public void Without_a_surface_an_agent_stands_still_and_says_so_once()
    {
        using TestGame game = TestGame.Start();
        game.LoadText("""{ "objects": [ { "name": "Lost", "components": [ { "type": "NavigationAgent" } ] } ] }""");
        var agent = game.Get<NavigationAgent>("Lost");
        agent.SetDestination(new Vector3(5, 0, 0));
        game.Frames(10);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Single(game.Log, line => line.Contains("has no NavigationSurface", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes a maze as scene JSON with its first character's corner at the origin. The surface is
    /// centred on the maze and exceeds it by margin in total, half on each side: five columns are
    /// 7.5 m, so the default 4 gives 11.5 m. A margin of 0 closes the way round the outside. G and
    /// B place nothing and serve as marks for Cell.
    /// </summary>
    internal static string MazeScene(string[] maze, bool drawPath = false, bool mover = false, string agentFields = "", float margin = 4f)
    {
        var objects = new List<string>
        {
            """{ "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [60, 1, 60] } ] }""",
            $$"""{ "name": "Surface", "position": [{{maze[0].Length * Unit / 2}}, 0, {{maze.Length * Unit / 2}}], "components": [ { "type": "NavigationSurface", "size": [{{maze[0].Length * Unit + margin}}, 3, {{maze.Length * Unit + margin}}], "cellSize": 0.25, "agentRadius": {{AgentRadius}} } ] }""",
        };
        // Each piece ends in a comma because another field or component follows it, so agentFields
        // must come without a trailing one.
        string extra = (drawPath ? "\"drawPath\": true, " : "") + (agentFields.Length > 0 ? agentFields + ", " : "");
        string moverText = mover ? """{ "type": "CapsuleMover", "radius": 0.3, "height": 1.6, "center": [0, 0.8, 0] }, """ : "";
        for (int z = 0; z < maze.Length; z++)
        {
            for (int x = 0; x < maze[z].Length; x++)
            {
                char c = maze[z][x];
                Vector3 p = CellCentre(x, z);
                if (c == '#')
                {
                    // Two metres high and centred at 1, so the wall stands on the floor.
                    objects.Add($$"""{ "name": "Wall_{{z}}_{{x}}", "position": [{{p.X}}, 1, {{p.Z}}], "components": [ { "type": "BoxCollider", "size": [{{Unit}}, 2, {{Unit}}] } ] }""");
                }
                else if (c is 'S' or 'A')
                {
                    string agentName = c == 'S' ? "Agent1" : "Agent2";
                    objects.Add($$"""{ "name": "{{agentName}}", "position": [{{p.X}}, 0, {{p.Z}}], "components": [ {{moverText}}{ "type": "NavigationAgent", {{extra}}"radius": 0.4 } ] }""");
                }
            }
        }
        return $$"""{ "objects": [ {{string.Join(",\n", objects)}} ] }""";
    }

    /// <summary>
    /// Searches row by row and returns the first match. A missing mark throws, so a mistyped maze
    /// fails at once and not as an agent that walks somewhere odd.
    /// </summary>
    internal static Vector3 Cell(string[] maze, char mark)
    {
        for (int z = 0; z < maze.Length; z++)
        {
            int x = maze[z].IndexOf(mark);
            if (x >= 0)
            {
                return CellCentre(x, z);
            }
        }
        throw new ArgumentException($"no '{mark}' in the maze");
    }

    /// <summary>
    /// Adds half a cell to reach the middle: column 4 gives X = 4.5 times 1.5 = 6.75.
    /// </summary>
    private static Vector3 CellCentre(int x, int z) => new((x + 0.5f) * Unit, 0f, (z + 0.5f) * Unit);

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// Distance in plan from a point to an upright square, 0 on or inside it. With half 0.75, a
    /// point 1.05 and 1.15 from the centre is 0.3 and 0.4 beyond the faces, so the distance is 0.5.
    /// </summary>
    private static float DistanceToSquare(Vector3 point, Vector3 centre, float half)
    {
        float dx = MathF.Max(MathF.Abs(point.X - centre.X) - half, 0f);
        float dz = MathF.Max(MathF.Abs(point.Z - centre.Z) - half, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

using System.Numerics;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// The shipped scenes' ground holds the player: driven by the real mover as the player controller
/// drives it (a run, with its fall scaled by the running speed), the feet never go under the
/// ground and the player never leaves the scene. The player's net under the world is switched off
/// here: the scenes must hold without it.
/// </summary>
public sealed class WorldEdgeTests
{
    private const float RunSpeed = 5.5f;
    private const float Frame = 1f / 60f;
    private const float Reach = 50f;

    /// <summary>Every shipped scene the player walks in: those that place the player template or a player of their own.</summary>
    public static TheoryData<string> PlayerScenes()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.EnumerateFiles(Path.Combine(ContentLocator.Find(), "scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            string text = File.ReadAllText(path);
            if (text.Contains("\"Traveller\"", StringComparison.Ordinal) || text.Contains("\"tag\": \"Player\"", StringComparison.Ordinal))
            {
                data.Add(Path.GetFileNameWithoutExtension(path));
            }
        }
        return data;
    }

    [Theory]
    [InlineData("House", 5.5f, -16f, 1f)]
    [InlineData("Meadow", -3.6f, 5.1f, 3f)]
    public void Running_against_the_cellar_ladder_or_between_the_cook_and_her_pot_keeps_the_feet_on_the_floor(string scene, float x, float z, float spread)
    {
        using TestGame game = TestGame.Start().Load(scene);
        Walker walker = new(game);
        var random = new Random(3);
        for (int trial = 0; trial < 200; trial++)
        {
            var start = new Vector3(x + spread * (random.NextSingle() - 0.5f), 0.02f, z + spread * (random.NextSingle() - 0.5f));
            float heading = random.NextSingle() * 2f * MathF.PI;
            walker.Place(start);
            for (int frame = 0; frame < 60; frame++)
            {
                heading += frame % 10 == 0 ? random.NextSingle() - 0.5f : 0f;
                walker.Run(heading);
                Assert.True(walker.Feet.Y > -0.05f, $"trial {trial} from {start}: feet sank to {walker.Feet}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(PlayerScenes))]
    public void Running_out_from_every_edge_of_the_ground_the_player_can_reach_never_falls_off_the_world(string scene)
    {
        using TestGame game = TestGame.Start().Load(scene);
        Walker walker = new(game);
        HashSet<(int X, int Z)> reached = walker.Reachable(out Dictionary<(int X, int Z), float> ground);
        Assert.NotEmpty(reached);
        float lowest = reached.Min(c => ground[c]) - 0.05f;
        int minX = reached.Min(c => c.X) - 1, maxX = reached.Max(c => c.X) + 1;
        int minZ = reached.Min(c => c.Z) - 1, maxZ = reached.Max(c => c.Z) + 1;
        foreach ((int X, int Z) cell in reached)
        {
            foreach ((int dx, int dz) in Around)
            {
                if (reached.Contains((cell.X + dx, cell.Z + dz)))
                {
                    continue;
                }
                // Straight out over the edge, and at a slant, to slide along whatever stands there.
                foreach (float slant in (ReadOnlySpan<float>)[-0.6f, 0f, 0.6f])
                {
                    walker.Place(new Vector3(cell.X, ground[cell] + 0.02f, cell.Z));
                    float heading = MathF.Atan2(dz, dx) + slant;
                    for (int frame = 0; frame < 60; frame++)
                    {
                        walker.Run(heading);
                        Vector3 feet = walker.Feet;
                        Assert.True(feet.Y > lowest && feet.X > minX && feet.X < maxX && feet.Z > minZ && feet.Z < maxZ,
                            $"{scene}: running from {cell} towards ({dx}, {dz}) slanted {slant} left the world at {feet}");
                    }
                }
            }
        }
    }

    private static readonly (int X, int Z)[] Around = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>The scene's player, moved only by these calls: no frame runs, so nothing else moves it and no volume fires.</summary>
    private sealed class Walker
    {
        private readonly SceneObject player;
        private readonly CapsuleMover mover;
        private readonly PhysicsWorld world;
        private readonly Scene scene;

        public Walker(TestGame game)
        {
            player = game.Run.Scene.FindWithTag("Player")!;
            mover = player.Get<CapsuleMover>()!;
            player.Get<FallCatcher>()!.Enabled = false;
            world = game.Run.Registry.GetOrCreate<PhysicsWorld>();
            scene = game.Run.Scene;
        }

        public Vector3 Feet => player.Transform.Position;

        public void Place(Vector3 feet)
        {
            mover.Enabled = false;
            player.Transform.Position = feet;
            mover.Enabled = true;
        }

        public void Run(float heading) =>
            mover.Move(new Vector3(MathF.Cos(heading), -9.8f, MathF.Sin(heading)) * (RunSpeed * Frame));

        /// <summary>
        /// The metres of ground the player can walk to from where the scene puts the player: its
        /// start, the empty marker objects players are placed at (spawn points, landings), and
        /// every side of each usable thing (a door may be stood behind once it has been used).
        /// </summary>
        public HashSet<(int X, int Z)> Reachable(out Dictionary<(int X, int Z), float> ground)
        {
            var seeds = new List<Vector3> { Feet };
            foreach (SceneObject sceneObject in scene.Objects)
            {
                if (sceneObject.Components.Count == 0)
                {
                    seeds.Add(sceneObject.Transform.Position);
                }
                else if (sceneObject.ActiveInTree && sceneObject.Get<IInteractable>() is not null)
                {
                    for (int i = 0; i < 16; i++)
                    {
                        float angle = i * MathF.PI / 8f;
                        seeds.Add(sceneObject.Transform.Position + 1.1f * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
                    }
                }
            }
            float start = Feet.Y;
            Dictionary<(int X, int Z), float> cells = WalkableCells(start);
            ground = cells;
            var reached = new HashSet<(int X, int Z)>();
            var queue = new Queue<(int X, int Z)>();
            foreach (Vector3 seed in seeds)
            {
                // Set down there, the mover pushes the body out of whatever it overlaps, as it does
                // for a player placed by the game; from where it then stands, the nearest metres.
                Place(seed with { Y = start + 0.02f });
                mover.Move(new Vector3(0f, -0.05f, 0f));
                Vector3 settled = Feet;
                if (!mover.IsGrounded)
                {
                    continue;
                }
                foreach ((int X, int Z) cell in (ReadOnlySpan<(int, int)>)[
                    ((int)MathF.Floor(settled.X), (int)MathF.Floor(settled.Z)), ((int)MathF.Ceiling(settled.X), (int)MathF.Floor(settled.Z)),
                    ((int)MathF.Floor(settled.X), (int)MathF.Ceiling(settled.Z)), ((int)MathF.Ceiling(settled.X), (int)MathF.Ceiling(settled.Z))])
                {
                    if (cells.TryGetValue(cell, out float top) && !reached.Contains(cell) && Passable(settled, cell, top))
                    {
                        reached.Add(cell);
                        queue.Enqueue(cell);
                    }
                }
            }
            while (queue.TryDequeue(out (int X, int Z) cell))
            {
                foreach ((int dx, int dz) in Around)
                {
                    (int X, int Z) next = (cell.X + dx, cell.Z + dz);
                    if (cells.TryGetValue(next, out float top) && !reached.Contains(next)
                        && Passable(new Vector3(cell.X, cells[cell] + 0.02f, cell.Z), next, top))
                    {
                        reached.Add(next);
                        queue.Enqueue(next);
                    }
                }
            }
            return reached;
        }

        private bool Passable(Vector3 from, (int X, int Z) to, float top)
        {
            Place(from);
            mover.Move(new Vector3(to.X - from.X, top - from.Y, to.Z - from.Z));
            Vector3 at = Feet;
            return (at.X - to.X) * (at.X - to.X) + (at.Z - to.Z) * (at.Z - to.Z) < 0.05f * 0.05f;
        }

        /// <summary>
        /// Every metre of the scene where the player can stand at ground level: a level top near
        /// the height the player starts at, with room for the body (set down there, the mover does
        /// not push it aside). Keyed by whole metres, valued by the ground's height.
        /// </summary>
        private Dictionary<(int X, int Z), float> WalkableCells(float start)
        {
            var cells = new Dictionary<(int X, int Z), float>();
            for (int x = -(int)Reach; x <= Reach; x++)
            {
                for (int z = -(int)Reach; z <= Reach; z++)
                {
                    if (!world.RayCast(new Vector3(x, start + 1.2f, z), -Vector3.UnitY, 1.6f, out RayHit hit) || hit.Normal.Y < 0.9f)
                    {
                        continue;
                    }
                    var standing = new Vector3(x, hit.Point.Y + 0.02f, z);
                    Place(standing);
                    mover.Move(new Vector3(0f, -0.01f, 0f));
                    Vector3 moved = Feet - standing;
                    if (moved.X * moved.X + moved.Z * moved.Z < 0.05f * 0.05f && mover.IsGrounded)
                    {
                        cells[(x, z)] = hit.Point.Y;
                    }
                }
            }
            return cells;
        }
    }
}

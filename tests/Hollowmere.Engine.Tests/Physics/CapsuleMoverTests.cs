/*
 * Tests how CapsuleMover moves a capsule against colliders: sliding along walls, stopping at
 * obstacles, standing on floors, and climbing or refusing ledges and slopes. Scenes are JSON put
 * together with the helpers of PhysicsScenes. Some tests call Move directly and judge the position
 * and contacts after it, while others add a Walker component and let frames drive the mover.
 * Expected positions are worked out from the obstacle's face, the capsule's radius of 0.5 and the
 * Skin gap.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Testing;
using static Hollowmere.Engine.Tests.Physics.PhysicsScenes;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class CapsuleMoverTests
{
    /// <summary>
    /// Gap the mover is expected to leave between itself and what it rests against; the expected
    /// positions include it, so it has to match the mover's own value.
    /// </summary>
    private const float Skin = 0.02f;

    /// <summary>
    /// The wall faces are at X = 2.9 and Z = 5, so the capsule should end at 2.9 - 0.5 - 0.02 =
    /// 2.38 and 4.48. Each frame is checked, since a brief dip into a wall could be gone by the
    /// end.
    /// </summary>
    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it_into_the_corner_and_never_passes_either_wall()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            Floor,
            """{ "name": "WallX", "position": [3, 1.5, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 3, 40] } ] }""",
            """{ "name": "WallZ", "position": [0, 1.5, 5.1], "components": [ { "type": "BoxCollider", "size": [40, 3, 0.2] } ] }""",
            Player(extra: """, { "type": "Walker", "velocity": [3, 0, 3] }""")));
        var player = game.Find("Player").Transform;
        var positions = new List<Vector3>();
        for (int frame = 0; frame < 150; frame++)
        {
            game.Frames(1);
            positions.Add(player.Position);
            Assert.True(player.Position.X + 0.5f <= 2.9f + 1e-3f && player.Position.Z + 0.5f <= 5f + 1e-3f, $"frame {frame}: inside a wall at {player.Position}");
        }
        // Index 59 is the state after 60 frames. Unhindered, Z would be 3 by then, so more than
        // 2.9 means that touching the first wall cost almost no speed along it.
        Vector3 atOneSecond = positions[59];
        Assert.Equal(2.9f - 0.5f - Skin, atOneSecond.X, 0.01f);
        Assert.True(atOneSecond.Z > 2.9f, $"kept sliding along the wall after reaching it: {atOneSecond}");
        Assert.Equal(new Vector3(2.9f - 0.5f - Skin, Skin, 5f - 0.5f - Skin), player.Position, new Vector3Tolerance(0.01f));
        // The corner is reached after about 90 frames, so the last 30 must show no jitter.
        Assert.All(positions.Skip(120), p => Assert.Equal(player.Position, p, new Vector3Tolerance(1e-3f)));
        Assert.True(game.Get<CapsuleMover>("Player").IsGrounded);
    }

    /// <summary>
    /// Must stay above TurnedStop, which divides by it: static fields are set in the order they are
    /// written, and a Cos30 still at 0 would spoil that value.
    /// </summary>
    private static readonly float Cos30 = MathF.Cos(MathF.PI / 6f);

    /// <summary>Against the turned wall the long move slides on along its face, the way the rest of a blocked move always does.</summary>
    private static readonly float TurnedStop = 5f - (0.025f + 0.5f + Skin) / Cos30;

    /// <summary>
    /// Each case gives the end of a 20 m move along X. The flat thin box stops it at 5 - 0.025 -
    /// 0.5 - 0.02 = 4.455. At the turned box it touches at about 4.37, and the remaining 15.63 m
    /// slide along the face: half of it is kept, of which X takes half again and Z takes cos 30,
    /// ending near (8.28, 0, 6.77).
    /// </summary>
    public static TheoryData<string, float, string, Vector3> Obstacles => new()
    {
        { "thin box", 0f, """{ "type": "BoxCollider", "size": [0.05, 4, 8] }""", new Vector3(5f - 0.025f - 0.5f - Skin, 0f, 0f) },
        { "thin box turned 30 degrees", 30f, """{ "type": "BoxCollider", "size": [0.05, 4, 8] }""", new Vector3(TurnedStop + (20f - TurnedStop) * 0.25f, 0f, (20f - TurnedStop) * 0.5f * Cos30) },
        { "sphere", 0f, """{ "type": "SphereCollider", "radius": 1 }""", new Vector3(5f - 1f - 0.5f - Skin, 0f, 0f) },
        { "capsule", 0f, """{ "type": "CapsuleCollider", "radius": 0.5, "height": 2 }""", new Vector3(5f - 0.5f - 0.5f - Skin, 0f, 0f) },
        { "another mover", 0f, """{ "type": "CapsuleMover" }""", new Vector3(5f - 0.5f - 0.5f - Skin, 0f, 0f) },
    };

    /// <summary>
    /// Makes the whole distance in one call, far more than the obstacle's thickness, so testing
    /// just the end position for overlap would miss it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Obstacles))]
    public void One_long_move_stops_at_the_obstacle_instead_of_tunnelling_through(string why, float turn, string component, Vector3 expected)
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            $$"""{ "name": "Obstacle", "position": [5, 1, 0], "rotation": [0, {{turn}}, 0], "components": [ {{component}} ] }""",
            Player()));
        CapsuleMover mover = game.Get<CapsuleMover>("Player");

        MoveContacts contacts = mover.Move(new Vector3(20f, 0f, 0f));

        Assert.True(new Vector3Tolerance(0.005f).Equals(expected, mover.Transform.Position), $"{why}: stopped at {mover.Transform.Position}, expected {expected}");
        Assert.Equal(MoveContacts.Sides, contacts);
    }

    /// <summary>
    /// The last value is the height of the floor's top. In the scaled case the box centre is 1 -
    /// 0.25 times 2 = 0.5 and its half height 0.5, so the top is at 1; under the parent it is 2 -
    /// 0.5 + 0.5 = 2.
    /// </summary>
    public static TheoryData<string, string, float> Floors => new()
    {
        { "a box floor", Floor, 0f },
        {
            "a floor scaled by its object, with its box off centre",
            """{ "name": "Floor", "position": [0, 1, 0], "scale": [20, 2, 20], "components": [ { "type": "BoxCollider", "size": [1, 0.5, 1], "center": [0, -0.25, 0] } ] }""",
            1f
        },
        {
            "a floor under a raised, turned parent",
            """{ "name": "Base", "position": [0, 2, 0], "rotation": [0, 45, 0], "children": [ { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [10, 1, 10] } ] } ] }""",
            2f
        },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void Falling_onto_a_floor_stops_on_it_grounded_and_stays_there(string why, string floor, float top)
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(floor, Player(y: 5f, extra: """, { "type": "Walker" }""")));
        CapsuleMover mover = game.Get<CapsuleMover>("Player");
        game.Advance(2.0);
        float landed = mover.Transform.Position.Y;
        // The feet may rest up to the Skin gap above the floor but not below its top.
        Assert.True(landed >= top && landed <= top + Skin + 1e-3f, $"{why}: feet at {landed}, floor top {top}");
        Assert.True(mover.IsGrounded, why);
        game.Advance(1.0);
        Assert.True(MathF.Abs(mover.Transform.Position.Y - landed) < 1e-4f && mover.IsGrounded, $"{why}: drifted to {mover.Transform.Position.Y}");
    }

    [Fact]
    public void A_disabled_mover_moves_nothing_lets_other_code_place_it_and_goes_on_from_there()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(Floor, Player(y: 0.01f)));
        CapsuleMover mover = game.Get<CapsuleMover>("Player");
        PhysicsWorld world = game.Run.Registry.GetOrCreate<PhysicsWorld>();
        // A small push down settles the mover on the floor, so that its resting height is known
        // before it is disabled.
        mover.Move(new Vector3(0f, -0.1f, 0f));
        Vector3 standing = mover.Transform.Position;

        mover.Enabled = false;
        Assert.Equal(MoveContacts.None, mover.Move(new Vector3(5f, 0f, 0f)));
        Assert.Equal(standing, mover.Transform.Position);
        Assert.False(world.RayCast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 10f, out _), "a disabled mover is no target");

        // Placed ten metres away while disabled. The next move must start here; a mover that went
        // by a remembered place would end at Z = 0.
        mover.Transform.Position = new Vector3(0f, 0.01f, 10f);
        mover.Enabled = true;
        mover.Move(new Vector3(1f, -0.1f, 0f));
        Assert.Equal(new Vector3(1f, standing.Y, 10f), mover.Transform.Position, new Vector3Tolerance(1e-3f));

        // An inactive object must act like a disabled mover: no contact reported and no movement.
        game.Find("Player").SetActive(false);
        Assert.Equal(MoveContacts.None, mover.Move(new Vector3(5f, 0f, 0f)));
        Assert.Equal(1f, mover.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// The mover's own object holds a sphere and its child a box reaching to X = 0.55, just outside
    /// the capsule. The move must cover the full metre, without even a Skin gap lost to them.
    /// </summary>
    [Fact]
    public void A_mover_is_not_blocked_by_solid_colliders_it_carries()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            """
            { "name": "Player", "components": [ { "type": "CapsuleMover", "center": [0, 1, 0] }, { "type": "SphereCollider", "center": [0, 1, 0] } ],
              "children": [ { "name": "Lantern", "position": [0.4, 1, 0], "components": [ { "type": "BoxCollider", "size": [0.3, 0.3, 0.3] } ] } ] }
            """));
        CapsuleMover mover = game.Get<CapsuleMover>("Player");
        Assert.Equal(MoveContacts.None, mover.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.Position, new Vector3Tolerance(1e-5f));
    }

    /// <summary>
    /// The obstacles begin at X = 2: the ledges by their front face, the ramps where their top
    /// leaves the floor. The last case repeats the steep ramp at 8 m/s, as a longer step per frame
    /// must not carry the capsule up.
    /// </summary>
    public static TheoryData<string, string, float, bool> Ledges => new()
    {
        { "a 0.2 high ledge is stepped onto", """ "position": [4, 0.1, 0], "components": [ { "type": "BoxCollider", "size": [4, 0.2, 6] } ] """, 2f, true },
        { "a 0.6 high ledge blocks", """ "position": [4, 0.3, 0], "components": [ { "type": "BoxCollider", "size": [4, 0.6, 6] } ] """, 2f, false },
        { "a 30 degree ramp is walked up", Ramp(30f), 2f, true },
        { "a 60 degree ramp blocks a walk", Ramp(60f), 2f, false },
        { "a 60 degree ramp blocks a sprint", Ramp(60f), 8f, false },
    };

    [Theory]
    [MemberData(nameof(Ledges))]
    public void Walking_into_ledges_and_ramps_climbs_only_what_the_step_offset_and_slope_limit_allow(string why, string obstacle, float speed, bool climbs)
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            Floor,
            $$"""{ "name": "Obstacle", {{obstacle}} }""",
            Player(extra: $$""", { "type": "Walker", "velocity": [{{speed}}, 0, 0] }""")));
        Transform player = game.Find("Player").Transform;
        CapsuleMover mover = game.Get<CapsuleMover>("Player");
        int airborne = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            game.Frames(1);
            // The first frames are left out to let the capsule settle; after them a single frame
            // without ground fails the test, on the climb as well.
            airborne += frame > 10 && !mover.IsGrounded ? 1 : 0;
        }
        Assert.True(airborne == 0, $"{why}: lost the ground in {airborne} frames");
        if (climbs)
        {
            Assert.True(player.Position.X > 2.4f && player.Position.Y > 0.15f, $"{why}: at {player.Position}");
        }
        else
        {
            // The 60 degree ramp sets this bound: keeping 0.52 from floor and slope, the capsule's
            // centre stops 0.52 times tan 30, about 0.3, before the foot at 2. The high ledge
            // stops it sooner, near 1.48.
            Assert.True(player.Position.X < 2f - 0.3f && player.Position.Y < Skin + 1e-3f, $"{why}: at {player.Position}");
        }
    }

    /// <summary>
    /// Dropped at X = 2.8, where the ramp's face is about 1.4 high, the capsule lands on the slope
    /// and must come down to the floor in front of it instead of resting there.
    /// </summary>
    [Fact]
    public void Landing_on_a_slope_too_steep_to_stand_on_slides_down_to_its_foot()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            Floor,
            $$"""{ "name": "Obstacle", {{Ramp(60f)}} }""",
            Player(x: 2.8f, y: 3f, extra: """, { "type": "Walker" }""")));
        game.Advance(2.0);
        Transform player = game.Find("Player").Transform;
        Assert.True(player.Position.X < 2f - 0.3f && player.Position.Y < Skin + 1e-3f, $"hangs on the slope at {player.Position}");
        Assert.True(game.Get<CapsuleMover>("Player").IsGrounded);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(90f)]
    public void Pressing_into_a_gap_just_as_wide_as_the_capsule_never_sinks_into_the_floor(float degrees)
    {
        // A post beside a wall leaves a gap exactly the capsule's width: squeezed there, the touch on
        // the wall it slides along must not hide the floor from the rest of the move, however much
        // of it points down (a player's fall is scaled by its running speed).
        using TestGame game = TestGame.Start().LoadText(SceneText(
            Floor,
            """{ "name": "Wall", "position": [2.1, 1.5, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 3, 40] } ] }""",
            """{ "name": "Post", "position": [0.6, 1.3, 1], "components": [ { "type": "BoxCollider", "size": [0.8, 2.6, 0.3] } ] }""",
            Player(x: 1.5f, z: 0f)));
        CapsuleMover mover = game.Get<CapsuleMover>("Player");
        float angle = degrees * MathF.PI / 180f;
        // One step goes about 0.09 m sideways and 0.9 m down, so the fall far outweighs the walk.
        // The angle turns the sideways part from straight at the wall, at 0 degrees, to straight
        // into the gap at 90.
        Vector3 step = new Vector3(MathF.Cos(angle), -9.8f, MathF.Sin(angle)) * (5.5f / 60f);
        for (int frame = 0; frame < 120; frame++)
        {
            mover.Move(step);
            Assert.True(mover.Transform.Position.Y > -1e-3f, $"frame {frame}: feet sank to {mover.Transform.Position}");
        }
        Assert.True(mover.IsGrounded);
    }

    /// <summary>A 0.2 thick slab tilted about Z whose top face rises out of the floor at x = 2.</summary>
    private static string Ramp(float degrees)
    {
        // The top face is 0.1 from the slab's centre, and measured along the floor that is 0.1 /
        // sin. At 30 degrees the centre therefore goes to X = 2.2. An angle of 0 would divide by
        // zero.
        float sin = MathF.Sin(degrees * MathF.PI / 180f);
        return $$""" "position": [{{2f + 0.1f / sin}}, 0, 0], "rotation": [0, 0, {{degrees}}], "components": [ { "type": "BoxCollider", "size": [4, 0.2, 6] } ] """;
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Each axis is judged alone, so two equal vectors may lie farther apart than the tolerance in
    /// a straight line. A NaN component makes them unequal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearby values cannot be split into
    /// groups without parting some equal pair, so one constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/*
 * Casts the same ray before and after a change to a ball nested two levels deep, to prove that the
 * second cast does not answer from a stale pose. Each row of Changes alters one thing the ball's
 * world shape depends on: its own fields, an ancestor's transform or its parent. The order in the
 * theory matters: query, frame, change, query.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Testing;
using static Hollowmere.Engine.Tests.Physics.PhysicsScenes;

namespace Hollowmere.Engine.Tests.Physics;

/// <summary>Colliders keep their pose until something it is made from changes; every such change must still be seen.</summary>
public sealed class PoseSyncTests
{
    /// <summary>A ball two levels down, its near side 5.5 along +X from the origin; an empty holder off to the side.</summary>
    private static readonly string Nested = SceneText(
        """{ "name": "Root", "children": [ { "name": "Arm", "children": [ { "name": "Ball", "position": [6, 0, 0], "components": [ { "type": "SphereCollider", "radius": 0.5 } ] } ] } ] }""",
        """{ "name": "Holder", "position": [0, 0, 3] }""");

    /// <summary>
    /// A null distance means the ray must now miss. Halving the grandparent's scale puts the centre
    /// at 3 with radius 0.25, so the hit is at 2.75; under Holder the ball sits at z = 3, clear of
    /// the ray.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, float?> Changes => new()
    {
        { "nothing changed", _ => { }, 5.5f },
        { "its radius grew", g => g.Get<SphereCollider>("Ball").radius = 1f, 5f },
        { "its centre moved", g => g.Get<SphereCollider>("Ball").center = new Vector3(-1f, 0f, 0f), 4.5f },
        { "the grandparent moved", g => g.Find("Root").Transform.LocalPosition = new Vector3(-2f, 0f, 0f), 3.5f },
        { "the grandparent shrank", g => g.Find("Root").Transform.SetUniformScale(0.5f), 2.75f },
        { "the parent turned round by Euler angles", g => g.Find("Arm").Transform.LocalEulerDegrees = new Vector3(0f, 180f, 0f), null },
        { "it moved to another parent, keeping its local place", g => g.Find("Ball").Transform.SetParent(g.Find("Holder").Transform, keepWorld: false), null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_the_last_query_is_seen_by_the_next(string why, Action<TestGame> change, float? distance)
    {
        using TestGame game = TestGame.Start().LoadText(Nested);
        PhysicsWorld world = game.Run.Registry.GetOrCreate<PhysicsWorld>();
        // This first cast makes the world work out the ball's pose; without it there would be
        // nothing stale for the change to expose.
        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitX, 100f, out _));
        game.Frames(1);
        change(game);

        // No frame runs after the change, so the query itself has to notice it.
        bool hit = world.RayCast(Vector3.Zero, Vector3.UnitX, 100f, out RayHit result);

        Assert.True(hit == distance.HasValue, $"{why}: hit {(hit ? result.Distance : "nothing")}");
        if (distance is { } expected)
        {
            Assert.Equal(expected, result.Distance, 1e-3f);
        }
    }
}

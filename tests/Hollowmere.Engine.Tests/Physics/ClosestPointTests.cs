/*
 * Checks the closest point and the bounds that colliders report against answers worked out by
 * hand. Each row of Cases is a collider fragment and a placement fragment, which the theory
 * splices into a one-object scene, so a turned or scaled object goes through the same loading as a
 * real one. The collider is then fetched by its base type, which lets one test body serve boxes,
 * spheres and capsules.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Testing;
using static Hollowmere.Engine.Tests.Physics.PhysicsScenes;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class ClosestPointTests
{
    private const string Box = """{ "type": "BoxCollider", "size": [4, 2, 1] }""";
    private const string Sphere = """{ "type": "SphereCollider", "radius": 0.5 }""";
    private const string Capsule = """{ "type": "CapsuleCollider", "radius": 0.5, "height": 3 }""";
    /// <summary>
    /// The placement fragments end in a comma because they are spliced in just before "components";
    /// an empty placement still leaves valid JSON.
    /// </summary>
    private const string Turned = """ "rotation": [0, 90, 0], """;
    private const string Doubled = """ "scale": 2, """;

    /// <summary>A box turned 90 degrees (its long side along z), a scaled sphere and an upright capsule, each with the point asked about and the answer.</summary>
    public static TheoryData<string, string, Vector3, float, Vector3> Cases => new()
    {
        { Box, Turned, new Vector3(3f, 0f, 5f), 0f, new Vector3(0.5f, 0f, 2f) },
        { Box, Turned, new Vector3(3f, 0f, 5f), 0.1f, new Vector3(0.4f, 0f, 1.9f) },
        { Box, Turned, new Vector3(0.2f, 0.3f, -1f), 0f, new Vector3(0.2f, 0.3f, -1f) },
        { Sphere, Doubled, new Vector3(0f, 0f, 3f), 0f, new Vector3(0f, 0f, 1f) },
        { Sphere, Doubled, new Vector3(0f, 0f, 3f), 0.25f, new Vector3(0f, 0f, 0.75f) },
        { Capsule, "", new Vector3(0f, 5f, 0f), 0f, new Vector3(0f, 1.5f, 0f) },
        { Capsule, "", new Vector3(2f, 0.3f, 0f), 0f, new Vector3(0.5f, 0.3f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_closest_point_lies_on_the_shape_as_it_stands_or_inside_it_by_the_inset(string collider, string placement, Vector3 point, float inset, Vector3 expected)
    {
        using TestGame game = TestGame.Start().LoadText(SceneText($$"""{ "name": "Thing", {{placement}} "components": [ {{collider}} ] }"""));
        // The turned box has half sizes 0.5 along x and 2 along z, so (3, 0, 5) clamps to (0.5, 0,
        // 2), and an inset of 0.1 draws both in to (0.4, 0, 1.9). A point already inside comes
        // back unchanged.
        Assert.Equal(expected, game.Get<Collider>("Thing").ClosestPoint(point, inset), new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void The_bounds_hold_a_turned_box_and_an_upright_capsule_tightly()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            """{ "name": "Box", "position": [1, 0, 0], "rotation": [0, 90, 0], "components": [ { "type": "BoxCollider", "size": [4, 2, 1] } ] }""",
            """{ "name": "Post", "position": [0, 0, 5], "components": [ { "type": "CapsuleCollider", "radius": 0.5, "height": 3, "center": [0, 1.5, 0] } ] }"""));
        // A quarter turn swaps the half sizes 2 and 0.5 between x and z.
        Assert.Equal((new Vector3(1f, 0f, 0f), new Vector3(0.5f, 1f, 2f)), Rounded(game.Get<Collider>("Box").Bounds));
        // The height of 3 includes the round caps, so the half height is 1.5, not 1.5 plus the
        // radius.
        Assert.Equal((new Vector3(0f, 1.5f, 5f), new Vector3(0.5f, 1.5f, 0.5f)), Rounded(game.Get<Collider>("Post").Bounds));
    }

    /// <summary>
    /// The tuples are compared exactly, so the tiny float errors a rotation leaves must be rounded
    /// away first.
    /// </summary>
    private static (Vector3, Vector3) Rounded((Vector3 Center, Vector3 HalfSize) bounds) =>
        (Round(bounds.Center), Round(bounds.HalfSize));

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}

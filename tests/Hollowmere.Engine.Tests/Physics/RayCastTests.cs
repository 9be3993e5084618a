/*
 * Exercises the ray and sphere casts of the physics world: which shape they choose, and the
 * distance, point and normal they report. The table-driven tests share Row, a line of shapes along
 * +X whose front faces are at known distances, and each row varies the mask, the reach, the filter
 * or the scene. The other tests build small scenes of their own, for slanted and curved surfaces
 * and for rays that start inside a mover.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Testing;
using static Hollowmere.Engine.Tests.Physics.PhysicsScenes;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class RayCastTests
{
    /// <summary>
    /// Shapes along +X from the origin, front faces at: Trigger 1.3, Layered (layer 3) 1.75, Box 2.5,
    /// Sphere 5.5, Capsule 8.5 (a capsule upright beside the ray, so the ray meets its round side).
    /// </summary>
    private static readonly string Row = SceneText(
        """{ "name": "Trigger", "position": [1.5, 0, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [0.4, 0.4, 0.4] } ] }""",
        """{ "name": "Layered", "position": [2, 0, 0], "components": [ { "type": "BoxCollider", "layer": 3, "size": [0.5, 0.5, 0.5] } ] }""",
        """{ "name": "Box", "position": [3, 0, 0], "components": [ { "type": "BoxCollider" } ] }""",
        """{ "name": "Sphere", "position": [6, 0, 0], "components": [ { "type": "SphereCollider", "radius": 0.5 } ] }""",
        """{ "name": "Capsule", "position": [9, 0, 0], "components": [ { "type": "CapsuleCollider", "radius": 0.5, "height": 3 } ] }""");

    /// <summary>
    /// All bits set but bit 3, so Layered is passed and the other shapes can still be hit.
    /// </summary>
    private const int NotLayer3 = ~(1 << 3);

    /// <summary>
    /// Columns: why, change made just before the cast, maximum distance, layer mask, whether
    /// triggers count, name of the shape hit (null for a miss), distance. The reach of 2.4 falls
    /// just short of Box's face at 2.5. Box moved to x = 12 stands behind the other shapes, so
    /// Sphere becomes the nearest.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, float, int, bool, string?, float> Cases => new()
    {
        { "nearest solid; the trigger in front is skipped", _ => { }, 100f, PhysicsWorld.AllLayers, false, "Layered", 1.75f },
        { "triggers are hit when asked for", _ => { }, 100f, PhysicsWorld.AllLayers, true, "Trigger", 1.3f },
        { "a layer left out of the mask is passed", _ => { }, 100f, NotLayer3, false, "Box", 2.5f },
        { "nothing within the maximum distance", _ => { }, 2.4f, NotLayer3, false, null, 0f },
        { "a collider disabled just now is passed at once", g => g.Get<BoxCollider>("Box").Enabled = false, 100f, NotLayer3, false, "Sphere", 5.5f },
        { "an inactive object is passed", g => { g.Get<BoxCollider>("Box").Enabled = false; g.Find("Sphere").SetActive(false); }, 100f, NotLayer3, false, "Capsule", 8.5f },
        { "a collider moved just now is hit where it is now", g => g.Find("Box").Transform.Position = new Vector3(12f, 0f, 0f), 100f, NotLayer3, false, "Sphere", 5.5f },
        { "a scaled parent scales its child's collider", ScaleSphereByTwo, 100f, NotLayer3, false, "Sphere", 5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_cast_returns_the_nearest_shape_it_may_hit(string why, Action<TestGame> change, float maxDistance, int mask, bool hitTriggers, string? expected, float distance)
    {
        using TestGame game = TestGame.Start().LoadText(Row);
        // The frame lets the scene settle before the change; none follows it, so the cast must see
        // a disabled, deactivated or moved shape at once.
        game.Frames(1);
        change(game);

        // The direction has length 2 on purpose: the expected distances are in world units, so the
        // result must not depend on the direction's length.
        bool hit = game.Run.Registry.GetOrCreate<PhysicsWorld>().RayCast(Vector3.Zero, new Vector3(2f, 0f, 0f), maxDistance, out RayHit result, mask, hitTriggers);

        Assert.True(expected is not null == hit, $"{why}: hit {(hit ? result.SceneObject.Name : "nothing")}");
        if (hit)
        {
            Assert.True(expected == result.SceneObject.Name, $"{why}: hit {result.SceneObject.Name}");
            Assert.Equal(distance, result.Distance, 1e-3f);
            Assert.Equal(new Vector3(distance, 0f, 0f), result.Point, new Vector3Tolerance(1e-3f));
            // The normal has a looser tolerance than the point; all the faces in Row look back
            // along -X where the ray meets them.
            Assert.Equal(new Vector3(-1f, 0f, 0f), result.Normal, new Vector3Tolerance(1e-2f));
        }
    }

    [Fact]
    public void Hit_normals_and_points_follow_the_shape_and_its_rotation()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            """{ "name": "Turned", "position": [3, 0, 0], "rotation": [0, 30, 0], "components": [ { "type": "BoxCollider", "size": [0.1, 4, 4] } ] }""",
            """{ "name": "Ball", "position": [0, 0, -6], "components": [ { "type": "SphereCollider", "radius": 1 } ] }"""));
        PhysicsWorld world = game.Run.Registry.GetOrCreate<PhysicsWorld>();

        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitX, 10f, out RayHit turned));
        // The half thickness is 0.05, and along a ray 30 degrees off the face normal that becomes
        // 0.05 / cos 30° = 0.0577, so the hit is at about 2.942.
        Assert.Equal(3f - 0.05f / MathF.Cos(MathF.PI / 6f), turned.Distance, 1e-3f);
        // This is the box's -X face normal turned 30 degrees about y, which swings it towards +z.
        Assert.Equal(new Vector3(-MathF.Cos(MathF.PI / 6f), 0f, MathF.Sin(MathF.PI / 6f)), turned.Normal, new Vector3Tolerance(1e-3f));

        Assert.True(world.RayCast(new Vector3(0f, 0.5f, 0f), -Vector3.UnitZ, 10f, out RayHit ball));
        // At height 0.5 the unit ball's surface is sqrt(1 - 0.25) = 0.866 in front of its centre,
        // so z is about -5.134. The radius is 1, so the point less the centre is already the unit
        // normal.
        Vector3 expectedPoint = new(0f, 0.5f, -6f + MathF.Sqrt(0.75f));
        Assert.Equal(expectedPoint, ball.Point, new Vector3Tolerance(1e-3f));
        Assert.Equal(expectedPoint - new Vector3(0f, 0f, -6f), ball.Normal, new Vector3Tolerance(1e-2f));
        Assert.Same(game.Get<SphereCollider>("Ball"), ball.Collider);
    }

    [Fact]
    public void A_mover_is_hit_from_outside_but_a_ray_from_inside_its_capsule_sees_past_it()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            Player(),
            """{ "name": "Box", "position": [3, 1, 0], "components": [ { "type": "BoxCollider" } ] }"""));
        PhysicsWorld world = game.Run.Registry.GetOrCreate<PhysicsWorld>();

        Assert.True(world.RayCast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 20f, out RayHit fromOutside));
        // A mover is reported through Shape alone, so code that reads Collider must allow for
        // null.
        Assert.Same(game.Get<CapsuleMover>("Player"), fromOutside.Shape);
        Assert.Null(fromOutside.Collider);
        Assert.Equal(4.5f, fromOutside.Distance, 1e-3f);

        // The ray starts at the middle of the capsule, so the mover is passed over and the box
        // behind it is the first hit.
        Assert.True(world.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 20f, out RayHit fromInside));
        Assert.Equal("Box", fromInside.SceneObject.Name);
    }

    /// <summary>
    /// The distance is face minus start minus radius: 1.75 - 0 - 0.25 = 1.5. At x = 1.9 the centre
    /// is already inside Layered, which spans 1.75 to 2.25, so the distance is 0. From 2.5,
    /// Sphere's face gives 5.5 - 2.5 - 0.25 = 2.75.
    /// </summary>
    public static TheoryData<string, float, float, bool, string?, float> SphereCases => new()
    {
        // why, starting x, radius, Box left out by the filter -> shape hit, distance the centre travels
        { "stops a radius short of the first face, skipping the trigger", 0f, 0.25f, false, "Layered", 1.5f },
        { "a wider sphere stops sooner", 0f, 0.5f, false, "Layered", 1.25f },
        { "a shape it already touches is hit where it starts", 1.9f, 0.25f, false, "Layered", 0f },
        { "a shape the filter leaves out is passed", 2.5f, 0.25f, true, "Sphere", 2.75f },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void Sphere_cast_stops_the_sphere_where_it_first_touches_a_shape(string why, float fromX, float radius, bool skipBox, string? expected, float distance)
    {
        using TestGame game = TestGame.Start().LoadText(Row);
        // The pattern takes both names together, so skipBox leaves out Box and Layered. Layered
        // has to go too, because a sphere of 0.25 starting at 2.5 reaches back to its far face at
        // 2.25.
        Func<Component, bool> blocks = shape => !(skipBox && shape.SceneObject.Name is "Box" or "Layered");

        bool hit = game.Run.Registry.GetOrCreate<PhysicsWorld>().SphereCast(new Vector3(fromX, 0f, 0f), radius, Vector3.UnitX, 100f, out RayHit result, blocks);

        Assert.True(hit, why);
        Assert.True(expected == result.SceneObject.Name, $"{why}: hit {result.SceneObject.Name}");
        Assert.Equal(distance, result.Distance, 1e-3f);
        // A sphere that starts in contact has not travelled to a face, so its normal is left
        // unchecked.
        if (distance > 0f)
        {
            Assert.Equal(new Vector3(-1f, 0f, 0f), result.Normal, new Vector3Tolerance(1e-2f));
        }
    }

    private static void ScaleSphereByTwo(TestGame game)
    {
        // Box stands in front of Sphere and would stop the ray first.
        game.Get<BoxCollider>("Box").Enabled = false;
        SceneObject parent = game.Create("Scaler");
        parent.Transform.Position = new Vector3(6f, 0f, 0f);
        parent.Transform.SetUniformScale(2f);
        Transform sphere = game.Find("Sphere").Transform;
        // With keepWorld false the sphere keeps its local values, so the parent's scale of 2 makes
        // its radius 1 and its near face 5.
        sphere.SetParent(parent.Transform, keepWorld: false);
        // Its old local x of 6 would otherwise be scaled and added to the parent's, placing it at
        // 6 + 2 * 6 = 18.
        sphere.LocalPosition = Vector3.Zero;
    }
}

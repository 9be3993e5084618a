/*
 * Guards the per-frame physics work against garbage: moving a capsule, casting a ray and stepping
 * the triggers must not allocate once running. The scene holds box, sphere and capsule colliders,
 * a trigger volume and bodies inside it, so those paths are all in use. Step is run to warm up,
 * then measured over 200 further calls.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Testing;
using static Hollowmere.Engine.Tests.Physics.PhysicsScenes;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class SteadyStateTests
{
    [Fact]
    public void Moving_casting_and_stepping_triggers_allocate_nothing_once_warm()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            Floor,
            """{ "name": "Wall", "position": [2, 1, 0], "rotation": [0, 20, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 2, 6] } ] }""",
            """{ "name": "Post", "position": [-2, 1, 0], "components": [ { "type": "CapsuleCollider" } ] }""",
            """{ "name": "Ball", "position": [0, 1, 3], "components": [ { "type": "SphereCollider" } ] }""",
            """{ "name": "Zone", "position": [0, 1, 0], "components": [ { "type": "SphereCollider", "isTrigger": true, "radius": 4 }, { "type": "TriggerProbe" } ] }""",
            """{ "name": "Stone", "position": [1, 1, 1], "components": [ { "type": "SphereCollider", "radius": 0.2 }, { "type": "TriggerBody" } ] }""",
            Player()));
        PhysicsWorld world = game.Run.Registry.GetOrCreate<PhysicsWorld>();
        CapsuleMover mover = game.Get<CapsuleMover>("Player");
        void Step(int i)
        {
            // Sine and cosine steer the mover round a small circle, which keeps it inside the
            // radius 4 zone, so no Left line is due.
            mover.Move(new Vector3(MathF.Sin(i * 0.1f), -0.1f, MathF.Cos(i * 0.1f)) * 0.05f);
            world.RayCast(new Vector3(-5f, 1f, 0.3f), Vector3.UnitX, 20f, out _);
            world.Step(game.Run);
        }
        // First-use costs, such as the two Entered lines being logged, must fall in these 50
        // calls.
        for (int i = 0; i < 50; i++)
        {
            Step(i);
        }

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 250; i++)
        {
            Step(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the triggers really were working, so the zero above is not the zero of an
        // idle world.
        Assert.Equal("Zone: Entered Player | Zone: Entered Stone", game.Run.Registry.GetOrCreate<TriggerLog>().ToString());
    }
}

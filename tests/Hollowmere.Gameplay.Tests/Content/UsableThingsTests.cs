using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// Everything usable in the shipped scenes can be used: somewhere beside it a player can stand
/// (floor underfoot, nothing within reach of the body) whose use ray, sloping down from the knees,
/// meets it first. A candle set on a table top, above the ray, fails here.
/// </summary>
public sealed class UsableThingsTests
{
    private const float BodyRadius = 0.36f;

    [Theory]
    [InlineData("Meadow")]
    [InlineData("House")]
    [InlineData("Forest")]
    [InlineData("Station")]
    public void Every_usable_thing_in_the_scene_can_be_used_by_a_player_standing_beside_it(string scene)
    {
        using TestGame game = TestGame.Start().Load(scene);
        game.Frames(2);
        PlayerInteract interact = game.Run.Scene.FindFirst<PlayerInteract>()!;
        Transform rayPoint = interact.interactRayCastPoint!;
        var physics = game.Run.System<PhysicsWorld>();

        SceneObject[] usable = [.. game.Run.Scene.Objects.Where(o => o.IsAlive && o.ActiveInTree
            && o.Get<IInteractable>() is { canInteract: true } && o.Get<Collider>() is { isTrigger: false })];
        Assert.NotEmpty(usable);
        string[] unreachable = [.. usable.Where(o => !CanBeUsed(o, physics, rayPoint, interact.interactDistance)).Select(o => $"{o.Name} at {o.Transform.Position}")];
        Assert.True(unreachable.Length == 0, $"No spot to use these from: {string.Join(", ", unreachable)}");
    }

    /// <summary>Tries standing spots on rings round the thing, each facing it.</summary>
    private static bool CanBeUsed(SceneObject thing, PhysicsWorld physics, Transform rayPoint, float reach)
    {
        Vector3 centre = thing.Transform.LocalToWorld(thing.Get<Collider>()!.center);
        for (float radius = 0.6f; radius <= 2.2f; radius += 0.2f)
        {
            for (int step = 0; step < 36; step++)
            {
                float angle = step * MathF.Tau / 36;
                var spot = new Vector3(centre.X + radius * MathF.Cos(angle), 0f, centre.Z + radius * MathF.Sin(angle));
                if (!CanStand(spot, physics))
                {
                    continue;
                }
                Quaternion facing = Rotations.LookRotation(new Vector3(centre.X - spot.X, 0f, centre.Z - spot.Z), Vector3.UnitY);
                Vector3 origin = spot + Vector3.Transform(rayPoint.LocalPosition, facing);
                Vector3 direction = Vector3.Transform(Vector3.Transform(Rotations.Forward, rayPoint.LocalRotation), facing);
                if (physics.RayCast(origin, direction, reach, out RayHit hit) && hit.SceneObject == thing)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Floor (not a table top or a wall's top) under the spot, and nothing solid within the body's radius at knee, waist and head.</summary>
    private static bool CanStand(Vector3 spot, PhysicsWorld physics)
    {
        if (!physics.RayCast(spot + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 3.5f, out RayHit ground) || ground.Point.Y > 0.3f)
        {
            return false;
        }
        foreach (float height in new[] { 0.35f, 0.9f, 1.5f })
        {
            for (int i = 0; i < 8; i++)
            {
                float angle = i * MathF.Tau / 8;
                if (physics.RayCast(spot + new Vector3(0f, height, 0f), new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)), BodyRadius, out _))
                {
                    return false;
                }
            }
        }
        return true;
    }
}

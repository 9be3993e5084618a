using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Rendering;

public sealed class GroundShadowTests
{
    // A floor whose top is at y 0, a table top at y 0.8 on the right, a character's capsule on the
    // left, and nothing beyond x 20.
    private const string Scene = """
        { "objects": [
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 40] } ] },
            { "name": "Table", "position": [5, 0.75, 0], "components": [ { "type": "BoxCollider", "size": [2, 0.1, 2] } ] },
            { "name": "Walker", "position": [-5, 0, 0], "components": [ { "type": "CapsuleMover", "radius": 0.35, "height": 1.8, "center": [0, 0.9, 0] } ] }
        ] }
        """;

    [Theory]
    [InlineData(0f, 0f, 0f)]        // an item lying on the floor
    [InlineData(0f, -0.1f, 0f)]     // a base sunk a little into the ground
    [InlineData(0f, 1.5f, 0f)]      // thrown up in the air: still on the floor below
    [InlineData(5f, 0.8f, 0.8f)]    // on the table: on the table top, not the floor
    [InlineData(5f, 2f, 0.8f)]      // above the table
    [InlineData(-5f, 0f, 0f)]       // a character's own body does not catch its shadow
    public void The_shadow_lies_on_the_first_surface_below_the_thing(float x, float y, float surface)
    {
        using TestGame game = TestGame.Start().LoadText(Scene);

        Assert.True(GroundShadow.TryPlace(game.Run.Registry.GetOrCreate<PhysicsWorld>(), new Vector3(x, y, 0f), 0.4f, out GroundShadow shadow));

        Assert.True(Vector3.Distance(new Vector3(x, surface, 0f), shadow.Center) < 1e-4f, $"shadow at {shadow.Center}");
        Assert.Equal(Vector3.UnitY, shadow.Normal);
    }

    [Fact]
    public void Rising_off_the_ground_the_shadow_fades_and_widens_until_it_is_gone()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        PhysicsWorld physics = game.Run.Registry.GetOrCreate<PhysicsWorld>();

        Assert.True(GroundShadow.TryPlace(physics, Vector3.Zero, 0.4f, out GroundShadow standing));
        Assert.Equal((0.4f, GroundShadow.ContactDarkness), (standing.Radius, standing.Darkness));
        GroundShadow previous = standing;
        for (float height = 0.5f; height < GroundShadow.MaxDrop; height += 0.5f)
        {
            Assert.True(GroundShadow.TryPlace(physics, new Vector3(0f, height, 0f), 0.4f, out GroundShadow raised));
            Assert.True(raised.Darkness < previous.Darkness && raised.Radius > previous.Radius, $"at {height} m: {raised} after {previous}");
            previous = raised;
        }

        Assert.False(GroundShadow.TryPlace(physics, new Vector3(0f, GroundShadow.MaxDrop + 0.1f, 0f), 0.4f, out _));
        Assert.False(GroundShadow.TryPlace(physics, new Vector3(30f, 0f, 0f), 0.4f, out _), "nothing below, no shadow");
    }

    [Fact]
    public void A_strong_light_to_one_side_pushes_the_shadow_away_by_at_most_half_its_radius()
    {
        var shadow = new GroundShadow(Vector3.Zero, Vector3.UnitY, 0.4f, GroundShadow.ContactDarkness);

        GroundShadow lowLight = shadow.AwayFrom(new Vector3(2f, 0.5f, 0f), 1f);
        GroundShadow weakLight = shadow.AwayFrom(new Vector3(2f, 0.5f, 0f), 0.2f);

        Assert.True(lowLight.Center.X < -0.15f && lowLight.Center.X >= -0.2f, $"moved to {lowLight.Center}");
        Assert.True(weakLight.Center.X < 0f && weakLight.Center.X > lowLight.Center.X, $"a weak light moves it less: {weakLight.Center}");
        Assert.Equal(0f, lowLight.Center.Y);
        Assert.Equal(shadow, shadow.AwayFrom(new Vector3(0f, 3f, 0f), 1f));
    }
}

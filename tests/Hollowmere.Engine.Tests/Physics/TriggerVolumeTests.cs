/*
 * Checks what trigger volumes report as bodies enter, leave, vanish or are switched off. Each test
 * loads a scene with TriggerProbe components, runs frames so that the physics steps, and compares
 * the whole TriggerLog as one string. That catches missing, repeated and misordered moments alike.
 * Overlap is looked at as frames run, so a change to the scene shows in the log only after a
 * further frame.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Testing;
using static Hollowmere.Engine.Tests.Physics.PhysicsScenes;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class TriggerVolumeTests
{
    /// <summary>A 2-unit trigger cube centred at (5, 1, 0) with two probes and a solid collider beside it.</summary>
    private const string Zone =
        """{ "name": "Zone", "position": [5, 1, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] }, { "type": "TriggerProbe", "label": "a" }, { "type": "TriggerProbe", "label": "b" } ] }""";

    /// <summary>
    /// Spans z 2.5 to 3.5 while the zone ends at z = 1, and carries no TriggerBody, so it must not
    /// appear in the log.
    /// </summary>
    private const string Wall = """{ "name": "Wall", "position": [5, 1, 3], "components": [ { "type": "BoxCollider" } ] }""";

    /// <summary>
    /// Columns: why, the body's components, the whole expected log. In the row with two colliders
    /// the box reaches ahead of the sphere and enters first, yet the body is still reported once,
    /// because moments are counted per body and not per collider. An empty log means the object
    /// does not count as a body.
    /// </summary>
    public static TheoryData<string, string, string> Bodies => new()
    {
        { "a capsule mover", """{ "type": "CapsuleMover" }""", "Zone.a: Entered Body | Zone.b: Entered Body | Zone.a: Left Body | Zone.b: Left Body" },
        { "a collider marked as a body", """{ "type": "SphereCollider", "radius": 0.3 }, { "type": "TriggerBody" }""", "Zone.a: Entered Body | Zone.b: Entered Body | Zone.a: Left Body | Zone.b: Left Body" },
        { "two colliders of one body", """{ "type": "SphereCollider", "radius": 0.3 }, { "type": "BoxCollider", "center": [0.5, 0, 0] }, { "type": "TriggerBody" }""", "Zone.a: Entered Body | Zone.b: Entered Body | Zone.a: Left Body | Zone.b: Left Body" },
        { "a collider not marked as a body", """{ "type": "SphereCollider", "radius": 0.3 }""", "" },
        { "a body whose marker is disabled", """{ "type": "SphereCollider", "radius": 0.3 }, { "type": "TriggerBody", "enabled": false }""", "" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_passing_through_enters_and_leaves_once_each(string why, string components, string expected)
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(Zone, Wall, $$"""{ "name": "Body", "position": [0, 1, 0], "components": [ {{components}} ] }"""));
        var body = game.Find("Body").Transform;
        // The body goes from x = 0 to x = 10 in steps of 0.1, through a cube spanning 4 to 6, so
        // it starts and ends well outside. A frame after each step gives the volume a chance to
        // see it there.
        for (int step = 0; step <= 100; step++)
        {
            body.Position = new Vector3(step * 0.1f, 1f, 0f);
            game.Frames(1);
        }
        Assert.True(expected == game.Run.Registry.GetOrCreate<TriggerLog>().ToString(), $"{why}: {game.Run.Registry.GetOrCreate<TriggerLog>()}");
    }

    /// <summary>
    /// Columns: why, how to switch off, how to switch back on (null when that is not tried),
    /// expected log. In the last row the probe is inactive along with its volume, so it hears no
    /// Left; the second Entered shows that the earlier stay was still forgotten.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, Action<TestGame>?, string> SwitchedOff => new()
    {
        { "mover disabled, then enabled", g => Mover(g).Enabled = false, g => Mover(g).Enabled = true, "Zone: Entered Player | Zone: Left Player | Zone: Entered Player" },
        { "body object deactivated, then activated", g => g.Find("Player").SetActive(false), g => g.Find("Player").SetActive(true), "Zone: Entered Player | Zone: Left Player | Zone: Entered Player" },
        { "body destroyed", g => g.Find("Player").Destroy(), null, "Zone: Entered Player | Zone: Left Player" },
        { "trigger collider disabled, then enabled", g => g.Get<BoxCollider>("Zone").Enabled = false, g => g.Get<BoxCollider>("Zone").Enabled = true, "Zone: Entered Player | Zone: Left Player | Zone: Entered Player" },
        { "trigger made solid", g => g.Get<BoxCollider>("Zone").isTrigger = false, null, "Zone: Entered Player | Zone: Left Player" },
        { "trigger object deactivated (its probe with it), then activated", g => g.Find("Zone").SetActive(false), g => g.Find("Zone").SetActive(true), "Zone: Entered Player | Zone: Entered Player" },
    };

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void Switching_off_the_body_or_the_volume_while_inside_reports_it_left(string why, Action<TestGame> off, Action<TestGame>? on, string expected)
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            """{ "name": "Zone", "position": [5, 1, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] }, { "type": "TriggerProbe" } ] }""",
            Player(5f)));
        // The player starts at x = 5, inside the cube, so these frames log the first Entered that
        // each expected string begins with.
        game.Frames(3);
        off(game);
        // Frames must run between off and on, or the volume would never see the body gone and no
        // second Entered would come.
        game.Frames(3);
        if (on is not null)
        {
            on(game);
            game.Frames(3);
        }
        Assert.True(expected == game.Run.Registry.GetOrCreate<TriggerLog>().ToString(), $"{why}: {game.Run.Registry.GetOrCreate<TriggerLog>()}");
    }

    [Fact]
    public void A_body_destroyed_by_the_volume_it_entered_leaves_it_the_next_step()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            """{ "name": "Pit", "position": [5, 1, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] }, { "type": "TriggerProbe", "destroyEntering": true } ] }""",
            Player(5f)));
        // The probe destroys the player while handling Entered, and a later step among these
        // frames reports Left. The body's name must still be readable then, since the probe writes
        // it into the line.
        game.Frames(3);
        Assert.Equal("Pit: Entered Player | Pit: Left Player", game.Run.Registry.GetOrCreate<TriggerLog>().ToString());
    }

    [Fact]
    public void A_volume_carried_by_a_body_reports_other_bodies_but_never_its_carrier()
    {
        using TestGame game = TestGame.Start().LoadText(SceneText(
            """
            { "name": "Player", "components": [ { "type": "CapsuleMover", "center": [0, 1, 0] }, { "type": "SphereCollider", "isTrigger": true, "radius": 1.5 }, { "type": "TriggerProbe" } ],
              "children": [ { "name": "Reach", "position": [0, 1, -1], "components": [ { "type": "SphereCollider", "isTrigger": true, "radius": 1 }, { "type": "TriggerProbe" } ] } ] }
            """,
            """{ "name": "Crate", "position": [0, 1, -1.5], "components": [ { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] }, { "type": "TriggerBody" } ] }"""));
        game.Frames(2);
        // The player's capsule overlaps both volumes, yet neither names it: the carrier is left
        // out for a volume on its own object and for one on a child. Crate's nearest corner region
        // is about 1.46 from the player's origin, just within the radius of 1.5.
        Assert.Equal("Player: Entered Crate | Reach: Entered Crate", game.Run.Registry.GetOrCreate<TriggerLog>().ToString());
    }

    private static CapsuleMover Mover(TestGame game) => game.Get<CapsuleMover>("Player");
}

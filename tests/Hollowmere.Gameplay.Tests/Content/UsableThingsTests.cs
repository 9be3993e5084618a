/*
 * Places the player at computed spots around things in the shipped scenes and checks what the aim
 * and the prompt make of them. ReachedFromSomewhere is the core: SpotAtGap finds a spot at the
 * wanted distance by means of BodyGap, CanStand rejects spots without floor or room, and the aim
 * and the prompt are then run for that pose. On success it leaves the player standing there, and
 * the wording tests depend on this when they run one more frame and read the label. The screen
 * test uses SpotAtGap alone and compares projected outlines with the label's box.
 */
using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// Everything usable in the shipped scenes can be used as a player expects: from a spot with floor
/// underfoot and room for the body, pressed against it or 1.5 m away, facing it straight or 40
/// degrees off, the aimed use ray meets it and the prompt shows, and the prompt names what a press does.
/// </summary>
public sealed class UsableThingsTests
{
    /// <summary>
    /// Shared by BodyGap, which subtracts it from distances, and CanStand, which uses it as the
    /// length of its sideways rays; changing it moves every spot tried.
    /// </summary>
    private const float BodyRadius = 0.35f;
    private const float Touching = 0.03f;
    private const float FarGap = 1.5f;
    private const float OffFacing = 40f;

    public static TheoryData<string> Scenes => ["Meadow", "House", "Forest", "Station"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_usable_thing_is_reached_from_touching_it_to_1_5_m_away_facing_it_within_the_angle(string scene)
    {
        using TestGame game = TestGame.Start().Load(scene);
        game.Frames(2);
        // Held before the usable things are listed and aimed at, so those that ask for a tool are
        // met by a player who has it.
        foreach (string tool in new[] { "shovel", "knife", "axe" })
        {
            Inventory.instance!.AddToCollectedObjectsList(tool);
        }
        SceneObject player = game.Run.Scene.FindWithTag("Player")!;
        var aim = player.Get<InteractAim>()!;
        var interact = player.Get<PlayerInteract>()!;
        var physics = game.Run.Registry.GetOrCreate<PhysicsWorld>();

        SceneObject[] usable = Usable(game);
        Assert.NotEmpty(usable);
        // Gathered instead of asserted at once, so a single run names every thing, gap and angle
        // that fails; each thing is tried in six combinations.
        var failures = new List<string>();
        foreach (SceneObject thing in usable)
        {
            foreach (float gap in new[] { Touching, FarGap })
            {
                foreach (float offset in new[] { 0f, OffFacing, -OffFacing })
                {
                    if (!ReachedFromSomewhere(thing, gap, offset, player, aim, interact, physics))
                    {
                        failures.Add($"{thing.Name} (gap {gap} m, facing {offset} degrees off)");
                    }
                }
            }
        }
        Assert.True(failures.Count == 0, $"Not reached in {scene}: {string.Join(", ", failures)}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_usable_thing_has_its_prompt_words(string scene)
    {
        using TestGame game = TestGame.Start().Load(scene);
        game.Frames(1);
        string[] wordless = [.. Usable(game).Where(o => o.Get<PromptWords>() is null).Select(o => o.Name)];
        Assert.True(wordless.Length == 0, $"No prompt words in {scene}: {string.Join(", ", wordless)}");
    }

    [Theory]
    [InlineData("Mound1", false, "E: dig")]
    [InlineData("Cook", false, "E: talk to Odile")]
    [InlineData("Knife", false, "E: take the knife")]
    [InlineData("CottageDoor", false, "E: open")]
    [InlineData("Cook", true, "South: talk to Odile")]
    public void The_prompt_names_the_action_and_the_thing_in_the_wording_of_the_device_used_last(string thingName, bool gamepad, string expected)
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        // Heard already: the opening narration would hold the prompt back.
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        Inventory.instance!.AddToCollectedObjectsList("shovel");
        game.Frames(1);
        if (gamepad)
        {
            // With a pad connected the expected wording starts with "South" instead of the
            // keyboard's "E".
            game.Run.Registry.GetOrCreate<Hollowmere.Engine.Input.InputRouter>().SetJoysticks(["Pad"]);
        }
        SceneObject player = game.Run.Scene.FindWithTag("Player")!;
        SceneObject thing = game.Find(thingName);
        // More than a check: the call leaves the player at the spot that worked, and the label
        // read below belongs to that pose.
        Assert.True(ReachedFromSomewhere(thing, 0.5f, 0f, player, player.Get<InteractAim>()!, player.Get<PlayerInteract>()!, game.Run.Registry.GetOrCreate<PhysicsWorld>()));
        game.Frames(1);

        var label = game.Get<UiWorldLabel>("Prompt");
        Assert.True(game.Find("Prompt").OwnActive);
        Assert.Equal(expected, label.ShownText);
    }

    [Fact]
    public void A_thing_met_again_shows_its_words_as_they_are_now()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        Inventory.instance!.AddToCollectedObjectsList("shovel");
        game.Frames(1);
        SceneObject player = game.Run.Scene.FindWithTag("Player")!;
        var label = game.Get<UiWorldLabel>("Prompt");
        // Moves the player to the named thing, runs a frame so the label can follow, and returns
        // its text; each call therefore changes what the next one starts from.
        string PromptAt(string thingName)
        {
            Assert.True(ReachedFromSomewhere(game.Find(thingName), 0.5f, 0f, player, player.Get<InteractAim>()!, player.Get<PlayerInteract>()!, game.Run.Registry.GetOrCreate<PhysicsWorld>()));
            game.Frames(1);
            return label.ShownText;
        }

        Assert.Equal("E: talk to Odile", PromptAt("Cook"));
        Assert.Equal("E: dig", PromptAt("Mound1"));
        // Changed while the mound is the thing aimed at, so the next visit to the cook fails if
        // words from the first meeting were kept. The mound is then read again to show that its
        // own words stayed the same.
        game.Find("Cook").Get<PromptWords>()!.words = "ask Odile again";
        Assert.Equal("E: ask Odile again", PromptAt("Cook"));
        Assert.Equal("E: dig", PromptAt("Mound1"));
    }

    [Theory]
    [InlineData("Meadow", "Cook", "")]
    [InlineData("Meadow", "Mound1", "")]
    [InlineData("House", "Wardrobe", "")]
    [InlineData("House", "Candle2", "")]
    [InlineData("Forest", "GrowthWest", "Growth")]
    public void The_prompt_stands_clear_of_the_thing_it_names_and_of_the_player_on_screen(string scene, string thingName, string childName)
    {
        using TestGame game = TestGame.Start().Load(scene);
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        Inventory.instance!.AddToCollectedObjectsList("shovel");
        game.Frames(1);
        SceneObject player = game.Run.Scene.FindWithTag("Player")!;
        // A child is looked up under its named parent, so another object with the same child name
        // cannot be picked by mistake.
        SceneObject thing = childName.Length == 0 ? game.Find(thingName) : game.Find(thingName).Transform.Children.First(c => c.SceneObject.Name == childName).SceneObject;
        var ui = UiSystem.Of(game.Run);
        var camera = game.Run.Registry.Require<Hollowmere.Engine.Cameras.CameraSystem>().Main!;

        // The player between the camera and the thing, close to it, facing it: where a label over the player would cover it.
        Collider collider = thing.Get<Collider>()!;
        // The camera's direction flattened onto the ground; the player goes to the near side of
        // the thing (minus view) and looks along it. A camera pointing straight down would leave
        // nothing to normalize.
        Vector3 view = Vector3.Normalize(camera.Transform.Forward with { Y = 0f });
        Vector3 spot = SpotAtGap(collider, collider.Bounds.Center with { Y = 0f }, -view, 0.3f);
        player.Transform.Position = spot;
        player.Transform.Rotation = Rotations.LookRotation(view, Vector3.UnitY);
        for (int frame = 0; frame < 3; frame++)
        {
            ui.Layout(1280, 720);
            game.Frames(1);
        }
        // Laid out once more after the last frame, so the box read below reflects where that frame
        // left the player, the camera and the prompt.
        ui.Layout(1280, 720);

        var label = game.Get<UiWorldLabel>("Prompt");
        Assert.True(label.IsShown);
        UiRect box = label.ScreenRect;
        var body = player.Get<CapsuleMover>()!;
        foreach ((string what, Vector3 centre, Vector3 half) in new[]
        {
            (thingName, thing.Get<Collider>()!.Bounds.Center, thing.Get<Collider>()!.Bounds.HalfSize),
            ("the player", player.Transform.Position + body.center, new Vector3(body.radius, body.height * 0.5f, body.radius)),
        })
        {
            var outline = new List<Vector2>();
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of the corner number choose the sides: corner 5 (binary 101)
                // gives (+1, -1, +1), and 0 to 7 cover all eight corners of the box.
                var sign = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
                Assert.True(camera.WorldToScreen(centre + sign * half, ui.ScreenSize, out Vector2 point));
                outline.Add(point);
            }
            // Screen y grows downwards, so the label is above when its bottom edge is no lower
            // than the outline's smallest y. Clearing the outline either upwards or sideways is
            // enough.
            bool above = box.Bottom <= outline.Min(p => p.Y);
            bool beside = box.X >= outline.Max(p => p.X) || box.Right <= outline.Min(p => p.X);
            Assert.True(above || beside, $"The prompt {box} covers {what}, which spans y {outline.Min(p => p.Y)} to {outline.Max(p => p.Y)}");
        }
        Assert.True(box.Y >= 0f && box.Right <= 1280f, $"The prompt {box} leaves the screen");
    }

    /// <summary>Usable: active, accepting interaction, with a solid collider the ray can meet.</summary>
    private static SceneObject[] Usable(TestGame game) =>
        [.. game.Run.Scene.Objects.Where(o => o.IsAlive && o.ActiveInTree && o.Get<IInteractable>() is { canInteract: true } && o.Get<Collider>() is { isTrigger: false })];

    /// <summary>
    /// Tries standing spots all round the thing, the body <paramref name="gap"/> from it, facing it
    /// <paramref name="offset"/> degrees off; true when from one of them the aim and the prompt find it.
    /// </summary>
    private static bool ReachedFromSomewhere(SceneObject thing, float gap, float offset, SceneObject player, InteractAim aim, PlayerInteract interact, PhysicsWorld physics)
    {
        Collider collider = thing.Get<Collider>()!;
        // Height is dropped so that every spot lies at y 0, the level CanStand measures its floor
        // from.
        Vector3 centre = collider.Bounds.Center with { Y = 0f };
        for (int step = 0; step < 36; step++)
        {
            // Steps of 10 degrees: step 0 looks along +X from the thing, step 9 along +Z.
            float around = step * MathF.Tau / 36;
            var outward = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
            Vector3 spot = SpotAtGap(collider, centre, outward, gap);
            // Out of the way before CanStand casts its rays; the player's own collider, left from
            // the previous spot, could otherwise count as an obstacle.
            player.Transform.Position = new Vector3(0f, -100f, 0f);
            if (!CanStand(spot, thing, physics))
            {
                continue;
            }
            // Faces the nearest point of the shape as seen from 0.9 m up, not its centre, which
            // matters for long or uneven things. Without height the player only turns and never
            // tilts.
            Vector3 towards = (collider.ClosestPoint(spot + new Vector3(0f, 0.9f, 0f)) - spot) with { Y = 0f };
            Quaternion facing = Rotations.LookRotation(towards, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, offset * MathF.PI / 180f);
            player.Transform.Position = spot;
            player.Transform.Rotation = facing;
            // Called directly, with no frame in between, so the answer belongs to exactly this
            // pose, before movement or physics can shift the player.
            aim.Aim();
            interact.DetectInteractable();
            if (ReferenceEquals(aim.Target, thing) && interact.interactPrompt!.OwnActive)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Where the player stands along <paramref name="outward"/> with its body's core <paramref name="gap"/> from the thing's shape.</summary>
    private static Vector3 SpotAtGap(Collider collider, Vector3 centre, Vector3 outward, float gap)
    {
        // Bisection along the ray: near stays on the side that is too close, far on the side with
        // enough room. It relies on the gap reaching the wanted size within 20 m and growing with
        // distance. If 10 m is roomy enough, far becomes 10 and 5 m is tried next.
        float near = 0f;
        float far = 20f;
        // Forty halvings shrink 20 m to far less than a float can tell apart, so the loop needs no
        // tolerance test.
        for (int i = 0; i < 40; i++)
        {
            float middle = (near + far) * 0.5f;
            if (BodyGap(collider, centre + outward * middle) < gap)
            {
                near = middle;
            }
            else
            {
                far = middle;
            }
        }
        // The far end is returned because its gap was measured as at least the one asked for,
        // whereas near would be slightly too close.
        return centre + outward * far;
    }

    /// <summary>The gap between a standing body's capsule and the shape.</summary>
    private static float BodyGap(Collider collider, Vector3 spot)
    {
        float gap = float.PositiveInfinity;
        // Samples the capsule's core line from 0.35 to 1.45 m, the middles of its end spheres for
        // a body 1.8 m tall. The extra 0.001 keeps the top sample when the added steps round
        // slightly upwards.
        for (float height = BodyRadius; height <= 1.8f - BodyRadius + 1e-3f; height += 0.1f)
        {
            Vector3 core = spot + new Vector3(0f, height, 0f);
            // A core point 0.5 m from the shape leaves a gap of 0.15 m; a negative result means
            // the body overlaps it. The smallest over all heights counts, so an overhang at head
            // height pushes the spot outwards too.
            gap = MathF.Min(gap, Vector3.Distance(core, collider.ClosestPoint(core)) - BodyRadius);
        }
        return gap;
    }

    /// <summary>Floor (not a table top or a wall's top) under the spot, and nothing but the thing within the body's radius at knee, waist and head.</summary>
    private static bool CanStand(Vector3 spot, SceneObject thing, PhysicsWorld physics)
    {
        // The ray runs from 3 m above the spot to 0.5 m below it. No hit means no floor, and a hit
        // higher than 0.3 m is furniture or a wall.
        if (!physics.RayCast(spot + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 3.5f, out RayHit ground) || ground.Point.Y > 0.3f)
        {
            return false;
        }
        // Eight directions, 45 degrees apart, at each of three heights.
        foreach (float height in new[] { 0.35f, 0.9f, 1.5f })
        {
            for (int i = 0; i < 8; i++)
            {
                float angle = i * MathF.Tau / 8;
                // Hits on the thing itself are let through, since SpotAtGap has already set the
                // distance to it.
                if (physics.RayCast(spot + new Vector3(0f, height, 0f), new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)), BodyRadius, out RayHit hit)
                    && !ReferenceEquals(hit.SceneObject, thing))
                {
                    return false;
                }
            }
        }
        return true;
    }
}

/*
 * Tests point lights from scene file to lit surface, together with the load-time limits on light,
 * screen effect and material values. LightSet is the centre of the lighting tests: Gather or Set
 * fills it, Choose picks the lights for one thing by index, and Received sums what the chosen ones
 * give a surface point. It must therefore be filled before it is asked anything. The remaining
 * tests read flicker straight from a light, or feed bad values to the loaders and check the
 * message.
 */
using System.Numerics;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Rendering;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Rendering;

public sealed class PointLightTests
{
    // A white light 2 m over the origin reaching 4 m, one switched off, and one whose object is inactive.
    private const string Scene = """
        { "objects": [
            { "name": "Lamp", "position": [0, 2, 0], "components": [ { "type": "PointLight", "color": "#ffffff", "intensity": 1, "range": 4 } ] },
            { "name": "Cold", "position": [1, 2, 0], "components": [ { "type": "PointLight", "on": false } ] },
            { "name": "Away", "active": false, "position": [-1, 2, 0], "components": [ { "type": "PointLight" } ] }
        ] }
        """;

    /// <summary>
    /// Indices into the set's lights, as Choose would give them; 0 is the one light gathered.
    /// </summary>
    private static readonly int[] First = [0];

    [Fact]
    public void A_light_brightens_the_floor_within_its_range_fading_to_nothing_at_the_range()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var set = new LightSet();
        set.Gather(game.Run.Scene, 0, Vector3.Zero);

        // Lamp alone is gathered: a light that is off and one on an inactive object are both left
        // out.
        Assert.Single(set.Lights.ToArray());
        // Infinity lets the first sample pass the "less than previous" check.
        float previous = float.PositiveInfinity;
        // Floor points 2 m below the light and farther out: the light's distance runs 2 m to past 4 m.
        foreach (float x in new[] { 0f, 1f, 2f, 3f, 3.4f })
        {
            float received = set.Received(new Vector3(x, 0f, 0f), Vector3.UnitY, First).X;
            Assert.True(received > 0f && received < previous, $"at {x} m: {received} after {previous}");
            previous = received;
        }
        // At x = 3.5 the distance is sqrt(4 + 12.25) = 4.03, just past the range of 4, whereas the
        // loop's last point, 3.4, is at 3.94 and still lit.
        Assert.Equal(Vector3.Zero, set.Received(new Vector3(3.5f, 0f, 0f), Vector3.UnitY, First));
        // Well within range, but the surface faces away from the light.
        Assert.Equal(Vector3.Zero, set.Received(new Vector3(0f, 0f, 0f), -Vector3.UnitY, First));
        // 2 m from a 4 m light, facing it: (1 - (2/4)²)² of its colour.
        Assert.Equal(0.5625f, set.Received(Vector3.Zero, Vector3.UnitY, First).X, 1e-5f);
    }

    [Fact]
    public void Switching_a_light_on_and_off_puts_it_in_and_out_of_the_frame()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var set = new LightSet();

        game.Get<PointLight>("Cold").SetLightOn(true);
        game.Get<PointLight>("Lamp").SetLightOn(false);
        set.Gather(game.Run.Scene, 0, Vector3.Zero);

        // The position is Cold's, so the set holds the light just switched on and not Lamp.
        Assert.Equal(new Vector3(1f, 2f, 0f), Assert.Single(set.Lights.ToArray()).Position);
    }

    [Fact]
    public void Each_thing_takes_the_nearest_lights_that_reach_it_and_no_more_than_four()
    {
        // Choose returns positions in this list, not distances, so the order is shuffled to tell
        // the two apart.
        var set = new LightSet();
        // Along x: lights at 1, 2, 3, 4, 5 and 6 m reaching 10 m, and one at 0.5 m that reaches only 0.2 m.
        set.Set([
            Light(6f, 10f), Light(2f, 10f), Light(0.5f, 0.2f), Light(4f, 10f), Light(1f, 10f), Light(5f, 10f), Light(3f, 10f),
        ]);
        Span<int> slots = stackalloc int[LightSet.PerThing];

        int count = set.Choose(Vector3.Zero, 0.1f, slots);

        // Indices 4, 1, 6 and 3 are the lights at 1, 2, 3 and 4 m, nearest first. Index 2 is
        // nearer, at 0.5 m, but its range of 0.2 plus the thing's radius of 0.1 falls short.
        Assert.Equal([4, 1, 6, 3], slots[..count].ToArray());
        // Thirty metres up, even a range of 10 plus a radius of 1 does not reach.
        Assert.Equal(0, set.Choose(new Vector3(0f, 30f, 0f), 1f, slots));
        // A thing whose sphere reaches the short light's edge takes it, nearest of all.
        set.Choose(Vector3.Zero, 0.4f, slots);
        // Now 0.2 + 0.4 = 0.6 exceeds the 0.5 m between them, so the short light counts.
        Assert.Equal(2, slots[0]);
        // The span's length caps the count too: two slots give two lights.
        Assert.Equal(2, set.Choose(Vector3.Zero, 0.1f, slots[..2]));
    }

    [Fact]
    public void Past_the_frame_s_capacity_the_lights_nearest_the_eye_are_kept()
    {
        using TestGame game = TestGame.Start();
        for (int i = 0; i < LightSet.Capacity + 8; i++)
        {
            game.Create($"Lamp{i}").Add<PointLight>().Transform.Position = new Vector3(10f * i, 0f, 0f);
        }
        game.Frames();
        var set = new LightSet();

        // The eye is one 10 m step beyond the last lamp, so lamps 0 to 7 are the farthest and the
        // nearest one kept is at x = 80.
        set.Gather(game.Run.Scene, 0, new Vector3(10f * (LightSet.Capacity + 8), 0f, 0f));

        Assert.Equal(LightSet.Capacity, set.Lights.Length);
        Assert.True(set.Lights.ToArray().All(light => light.Position.X >= 80f), "the eight farthest from the eye are dropped");
    }

    [Fact]
    public void Flicker_follows_the_run_s_time_within_its_share_and_a_steady_light_stays_steady()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        PointLight lamp = game.Get<PointLight>("Lamp");
        // With no flicker set, a white light of intensity 1 gives exactly one per channel at any
        // time.
        Assert.Equal(Vector3.One, lamp.RadianceAt(12.3));

        lamp.flicker = 0.3f;
        var seen = new HashSet<float>();
        for (double t = 0; t < 2; t += 0.05)
        {
            float level = lamp.RadianceAt(t).X;
            // A flicker of 0.3 may take away up to that share of the light, so the level stays
            // between 0.7 and 1; the 1e-5 is float slack.
            Assert.InRange(level, 0.7f - 1e-5f, 1f + 1e-5f);
            // Asking again for the same time must give the same level, so flicker cannot depend on
            // how often it is read.
            Assert.Equal(level, lamp.RadianceAt(t).X);
            // Rounding to three places keeps float noise from counting as wavering; the loop takes
            // about forty samples.
            seen.Add(MathF.Round(level, 3));
        }
        Assert.True(seen.Count > 10, "the light wavers");
    }

    [Theory]
    [InlineData("\"range\": 0", "field 'range', 0 is outside the allowed range 0.1 to 100")]
    [InlineData("\"range\": 500", "field 'range', 500 is outside the allowed range 0.1 to 100")]
    [InlineData("\"intensity\": -1", "field 'intensity', -1 is outside the allowed range 0 to 20")]
    [InlineData("\"flicker\": 1.5", "field 'flicker', 1.5 is outside the allowed range 0 to 1")]
    [InlineData("\"flickerRate\": 60", "field 'flickerRate', 60 is outside the allowed range 0 to 30")]
    [InlineData("\"haze\": 5", "field 'haze', 5 is outside the allowed range 0 to 4")]
    public void Light_fields_out_of_range_are_refused_at_load(string field, string message)
    {
        using TestGame game = TestGame.Start();
        string text = $$"""{ "objects": [ { "name": "Lamp", "components": [ { "type": "PointLight", {{field}} } ] } ] }""";

        var error = Assert.Throws<SceneFileException>(() => game.LoadText(text));

        // The error has to name the object and component as well as the field, so that an author
        // can find the bad value in a large scene.
        Assert.Contains("object 'Lamp', component 'PointLight', " + message, error.Message);
    }

    [Theory]
    [InlineData("\"vignette\": 1.2", "field 'vignette', 1.2 is outside the allowed range 0 to 1")]
    [InlineData("\"grain\": -0.1", "field 'grain', -0.1 is outside the allowed range 0 to 1")]
    public void Screen_effects_out_of_range_are_refused_at_load(string field, string message)
    {
        using TestGame game = TestGame.Start();
        string text = $$"""{ "objects": [ { "name": "Look", "components": [ { "type": "SceneAtmosphere", {{field}} } ] } ] }""";

        Assert.Contains(message, Assert.Throws<SceneFileException>(() => game.LoadText(text)).Message);
    }

    [Fact]
    public void A_material_glows_by_its_file_and_refuses_a_glow_past_one()
    {
        Assert.Equal(0.5f, Material.Read("materials/Lit", AssetFileReader.Parse("materials/Lit.json", """{ "color": "#ffffff", "glow": 0.5 }""")).Glow);
        // A material file that leaves glow out does not glow.
        Assert.Equal(0f, Material.Read("materials/Dull", AssetFileReader.Parse("materials/Dull.json", """{ "color": "#ffffff" }""")).Glow);

        var error = Assert.Throws<AssetFileException>(() => Material.Read("materials/Bad", AssetFileReader.Parse("materials/Bad.json", """{ "glow": 2 }""")));

        Assert.Contains("materials/Bad.json:1: \"glow\" is a number from 0 to 1", error.Message);
    }

    private static ShiningLight Light(float x, float range) => new(new Vector3(x, 0f, 0f), range, Vector3.One, 0f);
}

/*
 * Checks how the light and fog of a frame are worked out from the components in a scene. One game
 * goes through four situations in turn: no settings, settings with a light, that light switched
 * off, and that light destroyed. The state is asked for afresh after each change, and the order
 * matters because each step builds on the scene left by the one before.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Rendering;

public sealed class SceneAtmosphereTests
{
    [Fact]
    public void A_scene_without_settings_is_drawn_at_dusk_and_one_with_settings_in_its_own_light_or_none_when_it_is_off()
    {
        using TestGame game = TestGame.Start().LoadText("""{ "objects": [ { "name": "Rock" } ] }""");
        Assert.Equal(SceneAtmosphere.Dusk, SceneAtmosphere.Current(game.Run));

        game.LoadText("""
            { "objects": [
              { "name": "Look", "components": [ { "type": "SceneAtmosphere", "fog": false, "fogDensity": 0.2, "fogColor": "#ff0000", "ambientColor": "#202020", "backgroundColor": "#000000" } ] },
              { "name": "Sun", "rotation": [-90, 0, 0], "components": [ { "type": "GlobalLight", "color": "#ffffff", "intensity": 0.5 } ] }
            ] }
            """);
        AtmosphereState lit = SceneAtmosphere.Current(game.Run);
        // The density of 0.2 in the scene must read as 0 here because fog is switched off.
        Assert.Equal((false, 0f, Vector3.Zero), (lit.Fog, lit.EffectiveFogDensity, lit.Background));
        Assert.Equal(new Vector3(0.5f), lit.LightColor);
        // The light points straight down, so surfaces facing up are lit.
        Assert.Equal(Vector3.UnitY, lit.TowardLight, new Vector3Comparer(1e-5f));

        // A light that exists but is inactive gives black, unlike a scene with no light at all,
        // which falls back to dusk below.
        game.Find("Sun").SetActive(false);
        Assert.Equal(Vector3.Zero, SceneAtmosphere.Current(game.Run).LightColor);

        // Settings without any light (a fog trigger added them) keep the dusk light.
        game.Find("Sun").Destroy();
        Assert.Equal(SceneAtmosphere.Dusk.LightColor, SceneAtmosphere.Current(game.Run).LightColor);
    }

    /// <summary>
    /// Turning by 90 degrees leaves rounding errors in the components, so the direction is compared
    /// by distance, not exactly.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

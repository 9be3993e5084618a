using Hollowmere.Engine.Input;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Items;

namespace Hollowmere.Bench;

/// <summary>The shipped meadow with the player running in circles: models, animation, footsteps, particles, physics, cameras and UI all busy.</summary>
public static class MeadowScene
{
    /// <summary>The meadow, loaded; <paramref name="holdKeys"/> sets the player running in circles.</summary>
    public static Run NewRun(bool holdKeys = true)
    {
        var run = ShippedContent.NewRun();
        run.LoadScene("Meadow");
        if (!holdKeys)
        {
            return run;
        }
        // The opening narration would hold the player in a dialogue; heard already, it stays away.
        run.Registry.SingletonOf<Inventory>()!.AddToCollectedObjectsList("heardopening");
        InputRouter input = run.Registry.GetOrCreate<InputRouter>();
        input.SetKey("Keyboard/W", true);
        input.SetKey("Keyboard/LeftShift", true);
        input.SetStick("Gamepad/RightStick", new System.Numerics.Vector2(0.6f, 0f));
        return run;
    }
}

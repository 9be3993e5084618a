using System.Numerics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Transitions;
using Raylib_cs;

namespace Hollowmere.Drawing;

/// <summary>The screen transition covering most of the screen, drawn over everything else.</summary>
internal static class TransitionDrawer
{
    /// <summary>
    /// True when the transition drawn now paints every pixel in an opaque colour (any effect at full
    /// cover), so whatever lies under it cannot show.
    /// </summary>
    public static bool HidesScreen(Run run) =>
        run.Registry.Get<TransitionService>()?.Strongest is { Coverage: >= 1f } transition
        && Colors.ToByte(transition.Settings.Color.A) == byte.MaxValue;

    public static void Draw(Run run, int width, int height)
    {
        if (run.Registry.Get<TransitionService>()?.Strongest is not { } transition)
        {
            return;
        }
        float coverage = transition.Coverage;
        Engine.Mathematics.Color c = transition.Settings.Color;
        var color = new Color(Colors.ToByte(c.R), Colors.ToByte(c.G), Colors.ToByte(c.B), Colors.ToByte(c.A));
        switch (transition.Settings.Effect)
        {
            case TransitionEffect.Fade:
                Raylib.DrawRectangle(0, 0, width, height, color with { A = Colors.ToByte(c.A * coverage) });
                break;
            case TransitionEffect.IrisWipe when coverage >= 1f:
                // The circle has shrunk to nothing: all of the screen is the colour.
                Raylib.DrawRectangle(0, 0, width, height, color);
                break;
            case TransitionEffect.IrisWipe:
                // The clear circle shrinks from beyond the corners to nothing; the ring around it is the colour.
                float reach = 0.5f * MathF.Sqrt(width * width + height * height) + 2f;
                Raylib.DrawRing(new Vector2(width * 0.5f, height * 0.5f), reach * (1f - coverage), reach * 1.05f, 0f, 360f, 96, color);
                break;
            case TransitionEffect.SideWipe:
                int covered = (int)MathF.Ceiling(width * coverage);
                // In from the left while covering, out by the right while uncovering.
                Raylib.DrawRectangle(transition.Covering ? 0 : width - covered, 0, covered, height, color);
                break;
        }
    }
}

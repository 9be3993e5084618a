/*
 * Converts each engine colour channel separately, alpha included, to a byte for raylib.
 */
using Raylib_cs;
using EngineColor = Hollowmere.Engine.Mathematics.Color;

namespace Hollowmere.Drawing;

/// <summary>The engine's 0..1 colours as raylib's bytes.</summary>
internal static class Colors
{
    public static Color ToRaylib(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// Clamping first keeps overbright values from overflowing the byte: 1.2 gives 255, 0.5 gives
    /// 128.
    /// </summary>
    public static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}

using System.Numerics;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// The shape of camera noise: each axis sums two sines of unrelated frequencies, so the sway never
/// visibly repeats, yet the same phase always gives the same offset (tests and replays agree).
/// </summary>
internal static class NoiseShape
{
    /// <summary>Largest position offset at amplitude gain 1, in metres, on each axis.</summary>
    public const float PositionAmplitude = 0.03f;

    /// <summary>Largest pitch and yaw offset at amplitude gain 1, in degrees (roll is half).</summary>
    public const float RotationAmplitude = 1f;

    public static void Offsets(float phase, float amplitude, out Vector3 position, out Quaternion rotation)
    {
        if (amplitude == 0f)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        position = PositionAmplitude * amplitude * new Vector3(Wave(phase, 1.13f, 2.71f, 0.3f), Wave(phase, 1.57f, 3.07f, 1.9f), Wave(phase, 0.83f, 2.29f, 4.1f));
        Vector3 degrees = RotationAmplitude * amplitude * new Vector3(Wave(phase, 0.97f, 2.53f, 2.2f), Wave(phase, 1.31f, 2.89f, 5.3f), 0.5f * Wave(phase, 0.71f, 1.93f, 3.7f));
        rotation = Rotations.FromEulerDegrees(degrees);
    }

    private static float Wave(float phase, float first, float second, float offset) =>
        0.5f * (MathF.Sin(MathF.Tau * first * phase + offset) + MathF.Sin(MathF.Tau * second * phase + 2f * offset));
}

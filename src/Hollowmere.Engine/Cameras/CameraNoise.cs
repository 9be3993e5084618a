using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// Camera noise of a virtual camera: a small deterministic shake added to the final view. At an
/// amplitude gain of 1 the view sways by up to about a degree and a few centimetres.
/// </summary>
public sealed class CameraNoise
{
    /// <summary>Strength of the shake; 0 turns it off.</summary>
    [ValueRange(0, 100)]
    public float amplitudeGain;

    /// <summary>Speed of the shake; 1 sways roughly once or twice a second.</summary>
    [ValueRange(0, 100)]
    public float frequencyGain = 1f;
}

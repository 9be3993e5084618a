using Hollowmere.Engine.Assets;

namespace Hollowmere.Engine.Audio;

/// <summary>A sound: mono samples in −1..1 at a sample rate. Immutable once made.</summary>
public sealed class AudioClip : Asset
{
    private readonly float[] samples;

    /// <summary>Makes a clip that owns <paramref name="samples"/>; the caller must not change them afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The mono samples, in −1..1.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Number of samples.</summary>
    public int SampleCount => samples.Length;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;
}

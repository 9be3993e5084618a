using Hollowmere.Engine.Assets;

namespace Hollowmere.Engine.Audio;

/// <summary>A sound: mono samples in −1..1 at a sample rate. Immutable once made.</summary>
public sealed class AudioClip : Asset
{
    private readonly Lazy<float[]> samples;

    /// <summary>Makes a clip that owns <paramref name="samples"/>; the caller must not change them afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.samples = new Lazy<float[]>(samples);
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// Makes a clip of <paramref name="sampleCount"/> samples whose samples <paramref name="make"/>
    /// computes on their first use (from any thread, once), so long generated clips such as music
    /// cost nothing at start-up until they are played.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        samples = new Lazy<float[]>(() =>
        {
            float[] made = make();
            return made.Length == sampleCount ? made : throw new InvalidOperationException($"Clip '{name}' was made with {made.Length} samples, not the {sampleCount} it announced.");
        });
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The mono samples, in −1..1.</summary>
    public ReadOnlySpan<float> Samples => samples.Value;

    /// <summary>Number of samples.</summary>
    public int SampleCount { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => SampleCount / (float)SampleRate;
}

using Hollowmere.Engine.Assets;

namespace Hollowmere.Engine.Audio;

/// <summary>
/// Makes the game's music from code: one short loop per scene mood. Every loop is exactly
/// <see cref="LoopSeconds"/> long and every tone in it either ends inside the loop or completes whole
/// cycles over it, so the loop joins without a click. The clips never change, so they are made
/// once per process and shared by every run, and each computes its samples only when first played
/// (about 7 ms a loop), so the game starts without waiting for music it may never play.
/// </summary>
public static class MusicGenerator
{
    /// <summary>Sample rate of the music (half the effects' rate: the loops are soft and low).</summary>
    public const int SampleRate = 22050;

    /// <summary>Length of every loop.</summary>
    public const float LoopSeconds = 8f;

    /// <summary>The title: a slow minor arpeggio over a held chord.</summary>
    public const string MenuName = "music/menu";

    /// <summary>The meadow: a gentle pentatonic tune over an open fifth.</summary>
    public const string MeadowName = "music/meadow";

    /// <summary>The house: a sparse music box, slightly out of tune.</summary>
    public const string HouseName = "music/house";

    /// <summary>The station: a low drone with uneasy pulses.</summary>
    public const string StationName = "music/station";

    /// <summary>The train: wheels over rail joints and a deep rumble.</summary>
    public const string TrainName = "music/train";

    private const float Tau = 2f * MathF.PI;

    private static readonly IReadOnlyList<AudioClip> Clips =
    [
        Loop(MenuName, Menu), Loop(MeadowName, Meadow), Loop(HouseName, House), Loop(StationName, Station), Loop(TrainName, Train),
    ];

    /// <summary>Every loop (samples made on first use).</summary>
    public static IReadOnlyList<AudioClip> All => Clips;

    /// <summary>Adds every loop to <paramref name="assets"/>.</summary>
    public static void RegisterAll(AssetLibrary assets)
    {
        foreach (AudioClip clip in All)
        {
            assets.Add(clip);
        }
    }

    private static float[] Menu()
    {
        float[] s = Buffer();
        // A minor: A, C, E, then up to A; one note every half second.
        ReadOnlySpan<float> notes = [220f, 261.63f, 329.63f, 440f, 329.63f, 261.63f, 220f, 196f];
        Drone(s, 110f, 0.22f);
        Drone(s, 164.81f, 0.12f);
        for (int n = 0; n < 16; n++)
        {
            Pluck(s, n * 0.5f, notes[n % notes.Length] * (n >= 8 ? 0.5f : 1f), 1.4f, 0.35f);
        }
        return Finish(s, 0.45f);
    }

    private static float[] Meadow()
    {
        float[] s = Buffer();
        ReadOnlySpan<float> tune = [392f, 440f, 523.25f, 587.33f, 523.25f, 440f, 392f, 329.63f];
        Drone(s, 130.81f, 0.18f);
        Drone(s, 196f, 0.12f);
        for (int n = 0; n < tune.Length; n++)
        {
            Pluck(s, n * 1f, tune[n], 0.9f, 0.3f);
            Pluck(s, n * 1f + 0.5f, tune[(n + 2) % tune.Length] * 0.5f, 0.6f, 0.15f);
        }
        return Finish(s, 0.4f);
    }

    private static float[] House()
    {
        float[] s = Buffer();
        // A music box a little flat, with gaps where the mechanism catches.
        ReadOnlySpan<float> notes = [659.25f, 587.33f, 523.25f, 493.88f, 523.25f, 0f, 440f, 0f, 415.3f, 440f, 0f, 0f];
        for (int n = 0; n < notes.Length; n++)
        {
            if (notes[n] > 0f)
            {
                Bell(s, n * (LoopSeconds / notes.Length), notes[n] * 0.985f, 1.6f, 0.3f);
            }
        }
        Drone(s, 55f, 0.1f);
        return Finish(s, 0.35f);
    }

    private static float[] Station()
    {
        float[] s = Buffer();
        Drone(s, 41.25f, 0.35f);
        Drone(s, 43.75f, 0.25f);
        for (int n = 0; n < 4; n++)
        {
            Pluck(s, n * 2f + 0.25f, 116.54f, 1.5f, 0.3f);
            Pluck(s, n * 2f + 1.25f, 110f, 1.2f, 0.2f);
        }
        return Finish(s, 0.4f);
    }

    private static float[] Train()
    {
        float[] s = Buffer();
        uint noise = 0x7A11;
        float rumble = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            float white = (noise >> 8) / (float)(1 << 23) - 1f;
            rumble += 0.02f * (white - rumble);
            s[i] += 1.8f * rumble;
        }
        // Two wheels over each rail joint, a joint every second.
        for (int n = 0; n < 8; n++)
        {
            Clack(s, n * 1f);
            Clack(s, n * 1f + 0.18f);
        }
        Drone(s, 36.875f, 0.3f);
        return Finish(s, 0.45f);
    }

    private static int LoopSamples => (int)(LoopSeconds * SampleRate);

    private static AudioClip Loop(string name, Func<float[]> make) => new(name, LoopSamples, SampleRate, make);

    private static float[] Buffer() => new float[LoopSamples];

    /// <summary>A steady tone over the whole loop, rounded to whole cycles of the loop so it joins cleanly.</summary>
    private static void Drone(float[] s, float frequency, float level)
    {
        float whole = MathF.Round(frequency * LoopSeconds) / LoopSeconds;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] += level * (MathF.Sin(Tau * whole * t) + 0.25f * MathF.Sin(Tau * 2f * whole * t));
        }
    }

    /// <summary>A soft plucked note starting at <paramref name="start"/> seconds, wrapped round the loop's end.</summary>
    private static void Pluck(float[] s, float start, float frequency, float decay, float level) =>
        Note(s, start, decay, t => level * MathF.Exp(-t / decay * 4f) * (MathF.Sin(Tau * frequency * t) + 0.3f * MathF.Sin(Tau * 2f * frequency * t)));

    /// <summary>A bell-like note: bright inharmonic partials that die quickly.</summary>
    private static void Bell(float[] s, float start, float frequency, float decay, float level) =>
        Note(s, start, decay, t => level * MathF.Exp(-t / decay * 5f) * (MathF.Sin(Tau * frequency * t) + 0.4f * MathF.Sin(Tau * 2.76f * frequency * t) * MathF.Exp(-t * 6f)));

    private static void Clack(float[] s, float start) =>
        Note(s, start, 0.12f, t => 0.6f * MathF.Exp(-t * 40f) * (MathF.Sin(Tau * 180f * t) + 0.5f * MathF.Sin(Tau * 410f * t)));

    private static void Note(float[] s, float start, float length, Func<float, float> sound)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)SampleRate;
            float attack = t < 0.005f ? t / 0.005f : 1f;
            s[(first + k) % s.Length] += attack * sound(t);
        }
    }

    private static float[] Finish(float[] samples, float peak)
    {
        float loudest = 0f;
        foreach (float sample in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }
        float scale = loudest > 0f ? peak / loudest : 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
        return samples;
    }
}

namespace Hollowmere.Engine.Audio;

/// <summary>The forest's sounds: the monster's roar and retch, and a blade cutting into a growth.</summary>
public static partial class SoundGenerator
{
    /// <summary>A low, rough, rising and falling bellow.</summary>
    public const string RoarName = "sounds/roar";

    /// <summary>A gurgling gush.</summary>
    public const string RetchName = "sounds/retch";

    /// <summary>A blade sinking into something soft, with a short wet pull.</summary>
    public const string SquelchName = "sounds/squelch";

    private static AudioClip[] ForestSounds() => [Roar(), Retch(), Squelch()];

    /// <summary>Makes <see cref="RoarName"/>.</summary>
    public static AudioClip Roar()
    {
        float[] s = Buffer(1.3f);
        var noise = new Noise(0x0A0A12);
        var throat = new LowPass(700f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch swells and sags like a breath pushed out of a big chest.
            float pitch = 70f + 35f * MathF.Sin(MathF.PI * MathF.Min(t / 1.1f, 1f));
            phase += Tau * pitch / SampleRate;
            float voice = MathF.Sin((float)phase) + 0.6f * MathF.Sin(2f * (float)phase + 0.4f) + 0.35f * MathF.Sin(3f * (float)phase);
            float rasp = throat.Step(noise.Next()) * (1f + 0.8f * MathF.Sin(Tau * 23f * t));
            float envelope = Attack(t, 0.12f) * MathF.Min(1f, (1.3f - t) / 0.35f);
            s[i] = envelope * (0.8f * voice * (0.7f + 0.3f * rasp) + 1.4f * rasp);
        }
        return Finish(RoarName, s, 0.85f);
    }

    /// <summary>Makes <see cref="RetchName"/>.</summary>
    public static AudioClip Retch()
    {
        float[] s = Buffer(0.9f);
        var noise = new Noise(0x5E7C4);
        var gush = new LowPass(1200f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            gush.SetCutoff(600f + 900f * MathF.Abs(MathF.Sin(Tau * 7f * t)));
            // Bubbles: a wobbling low tone under the gush.
            phase += Tau * (110f + 40f * MathF.Sin(Tau * 11f * t)) / SampleRate;
            float envelope = Attack(t, 0.05f) * MathF.Exp(-MathF.Max(t - 0.5f, 0f) * 7f);
            s[i] = envelope * (1.5f * gush.Step(noise.Next()) + 0.5f * MathF.Sin((float)phase));
        }
        return Finish(RetchName, s, 0.8f);
    }

    /// <summary>Makes <see cref="SquelchName"/>.</summary>
    public static AudioClip Squelch()
    {
        float[] s = Buffer(0.35f);
        var noise = new Noise(0x5C0E1C);
        var wet = new LowPass(2000f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            wet.SetCutoff(300f + 2200f * MathF.Exp(-t * 15f));
            phase += Tau * (180f - 120f * t / 0.35f) / SampleRate;
            float body = MathF.Sin((float)phase) * MathF.Exp(-t * 14f);
            s[i] = Attack(t, 0.003f) * (1.3f * wet.Step(noise.Next()) * MathF.Exp(-t * 8f) + 0.6f * body);
        }
        return Finish(SquelchName, s, 0.8f);
    }
}

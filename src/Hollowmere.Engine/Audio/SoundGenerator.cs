using Hollowmere.Engine.Assets;

namespace Hollowmere.Engine.Audio;

/// <summary>
/// Makes the game's sound effects from code (no recorded files), the same samples every time: each
/// sound draws its noise from its own fixed seed.
/// </summary>
public static partial class SoundGenerator
{
    /// <summary>Sample rate of every generated clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>A soft thud with a grassy crunch.</summary>
    public const string FootstepName = "sounds/footstep";

    /// <summary>A short bright tick for moving through menus.</summary>
    public const string MenuTickName = "sounds/menuTick";

    /// <summary>A shovel biting into soil and the soil thrown aside.</summary>
    public const string DigName = "sounds/dig";

    /// <summary>A rising two-note chime.</summary>
    public const string PickupName = "sounds/pickup";

    /// <summary>A wet smack with a few drips.</summary>
    public const string SplatName = "sounds/splat";

    /// <summary>A heavy switch thrown and the hum of the lights dying away.</summary>
    public const string LightsOutName = "sounds/lightsOut";

    /// <summary>A wooden door swinging on dry hinges.</summary>
    public const string DoorOpenName = "sounds/doorOpen";

    /// <summary>A locked door's latch rattling in its frame.</summary>
    public const string DoorLockedName = "sounds/doorLocked";

    /// <summary>A warm, round voice blip (the cook).</summary>
    public const string VoiceWarmName = "sounds/voiceWarm";

    /// <summary>A thin, reedy voice blip (the forager).</summary>
    public const string VoiceReedyName = "sounds/voiceReedy";

    /// <summary>A low, breathy voice blip (the narrator).</summary>
    public const string VoiceHollowName = "sounds/voiceHollow";

    /// <summary>Makes every generated clip and adds it to <paramref name="assets"/>.</summary>
    public static void RegisterAll(AssetLibrary assets)
    {
        foreach (AudioClip clip in CreateAll())
        {
            assets.Add(clip);
        }
    }

    /// <summary>Makes every generated clip.</summary>
    public static IReadOnlyList<AudioClip> CreateAll() => [Footstep(), MenuTick(), Dig(), Pickup(), Splat(), LightsOut(), DoorOpen(), DoorLocked(), VoiceWarm(), VoiceReedy(), VoiceHollow(), .. ForestSounds()];

    /// <summary>Makes <see cref="FootstepName"/>.</summary>
    public static AudioClip Footstep()
    {
        float[] s = Buffer(0.2f);
        var noise = new Noise(0x5EED_F007);
        var upper = new LowPass(2400f);
        var lower = new LowPass(320f);
        float crackle = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            float grass = upper.Step(n) - lower.Step(n);
            // Grass stems snap as the foot lands: sparse clicks that die away quickly.
            if (t < 0.09f && noise.Unit() < 0.015f)
            {
                crackle += noise.Next();
            }
            crackle *= 0.86f;
            phase += Tau * (55f + 45f * MathF.Exp(-t * 30f)) / SampleRate;
            float thud = MathF.Sin((float)phase) * MathF.Exp(-t * 38f);
            float envelope = Attack(t, 0.004f) * MathF.Exp(-t * 26f);
            s[i] = envelope * (1.4f * grass + 0.5f * crackle) + 0.8f * thud * Attack(t, 0.002f);
        }
        return Finish(FootstepName, s, 0.7f);
    }

    /// <summary>Makes <see cref="MenuTickName"/>.</summary>
    public static AudioClip MenuTick()
    {
        float[] s = Buffer(0.035f);
        var noise = new Noise(0x71C4);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tone = MathF.Sin(Tau * 1800f * t) + 0.3f * MathF.Sin(Tau * 3600f * t);
            float click = t < 0.002f ? noise.Next() * (1f - t / 0.002f) : 0f;
            s[i] = Attack(t, 0.0005f) * MathF.Exp(-t * 150f) * tone + 0.4f * click;
        }
        return Finish(MenuTickName, s, 0.5f);
    }

    /// <summary>Makes <see cref="DigName"/>.</summary>
    public static AudioClip Dig()
    {
        float[] s = Buffer(0.5f);
        var noise = new Noise(0xD16D16);
        var soil = new LowPass(1300f);
        var soilLow = new LowPass(140f);
        var thrown = new LowPass(800f);
        const float throwAt = 0.22f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            float ping = (MathF.Sin(Tau * 820f * t) + 0.6f * MathF.Sin(Tau * 1230f * t)) * MathF.Exp(-t * 45f);
            float bite = (soil.Step(n) - soilLow.Step(n)) * Attack(t, 0.003f) * MathF.Exp(-t * 12f);
            float thud = MathF.Sin(Tau * 70f * t) * MathF.Exp(-t * 25f);
            float later = t - throwAt;
            float toss = later > 0f ? thrown.Step(n) * Attack(later, 0.02f) * MathF.Exp(-later * 14f) : 0f;
            s[i] = 0.25f * ping + 1.5f * bite + 0.5f * thud + 0.9f * toss;
        }
        return Finish(DigName, s, 0.8f);
    }

    /// <summary>Makes <see cref="PickupName"/>.</summary>
    public static AudioClip Pickup()
    {
        float[] s = Buffer(0.32f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = Note(t, 0f, 784f) + Note(t, 0.1f, 1175f);
        }
        return Finish(PickupName, s, 0.6f);

        static float Note(float t, float start, float frequency)
        {
            float local = t - start;
            if (local < 0f)
            {
                return 0f;
            }
            float p = Tau * frequency * local;
            return Attack(local, 0.004f) * MathF.Exp(-local * 14f) * (MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.1f * MathF.Sin(3f * p));
        }
    }

    /// <summary>Makes <see cref="SplatName"/>.</summary>
    public static AudioClip Splat()
    {
        float[] s = Buffer(0.42f);
        var noise = new Noise(0x5B1A7);
        var wet = new LowPass(3500f);
        ReadOnlySpan<float> dripTimes = [0.14f, 0.21f, 0.29f];
        ReadOnlySpan<float> dripPitches = [700f, 1000f, 850f];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The smack's brightness falls away fast, like something soft settling.
            wet.SetCutoff(250f + 3250f * MathF.Exp(-t * 12f));
            float smack = wet.Step(noise.Next()) * Attack(t, 0.002f) * MathF.Exp(-t * 9f);
            phase += Tau * (40f + 50f * MathF.Exp(-t * 20f)) / SampleRate;
            float thump = MathF.Sin((float)phase) * MathF.Exp(-t * 22f);
            float drips = 0f;
            for (int d = 0; d < dripTimes.Length; d++)
            {
                float local = t - dripTimes[d];
                if (local > 0f && local < 0.06f)
                {
                    // A drip's pitch rises as the drop falls away.
                    float frequency = dripPitches[d] * (1f + 8f * local);
                    drips += MathF.Sin(Tau * frequency * local) * MathF.Exp(-local * 60f);
                }
            }
            s[i] = 1.6f * smack + 0.7f * thump + 0.25f * drips;
        }
        return Finish(SplatName, s, 0.8f);
    }

    /// <summary>Makes <see cref="LightsOutName"/>.</summary>
    public static AudioClip LightsOut()
    {
        float[] s = Buffer(1.6f);
        var noise = new Noise(0x0FF11);
        var body = new LowPass(600f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float clunk = body.Step(noise.Next()) * Attack(t, 0.002f) * MathF.Exp(-t * 18f) + MathF.Sin(Tau * 60f * t) * MathF.Exp(-t * 14f);
            // Mains hum sinking in pitch and loudness as the lamps die.
            float hum = (MathF.Sin(Tau * (100f - 30f * t) * t) + 0.4f * MathF.Sin(Tau * (200f - 60f * t) * t)) * MathF.Exp(-t * 2.2f);
            s[i] = 1.4f * clunk + 0.35f * hum * Attack(t, 0.05f);
        }
        return Finish(LightsOutName, s, 0.85f);
    }

    /// <summary>Makes <see cref="DoorOpenName"/>.</summary>
    public static AudioClip DoorOpen()
    {
        float[] s = Buffer(0.9f);
        var noise = new Noise(0xD00B);
        var wood = new LowPass(900f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The hinge squeaks in uneven grabs as the door swings.
            phase += Tau * (420f + 160f * MathF.Sin(Tau * 1.3f * t)) / SampleRate;
            float grab = 0.5f + 0.5f * MathF.Sin(Tau * 11f * t);
            float creak = MathF.Sin((float)phase) * grab * grab * Attack(t, 0.05f) * MathF.Exp(-t * 2.5f);
            float knock = wood.Step(noise.Next()) * MathF.Exp(-t * 30f);
            s[i] = 0.5f * creak + knock;
        }
        return Finish(DoorOpenName, s, 0.6f);
    }

    /// <summary>Makes <see cref="DoorLockedName"/>.</summary>
    public static AudioClip DoorLocked()
    {
        float[] s = Buffer(0.6f);
        var noise = new Noise(0x10C4);
        var metal = new LowPass(3000f);
        ReadOnlySpan<float> hits = [0f, 0.09f, 0.17f, 0.28f, 0.36f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = metal.Step(noise.Next());
            float rattle = 0f;
            foreach (float at in hits)
            {
                float local = t - at;
                if (local >= 0f)
                {
                    rattle += (n + 0.5f * MathF.Sin(Tau * 1450f * local)) * MathF.Exp(-local * 55f);
                }
            }
            s[i] = rattle;
        }
        return Finish(DoorLockedName, s, 0.7f);
    }

    /// <summary>Makes <see cref="VoiceWarmName"/>: a rounded tone whose upper partials fade first, like an open "o".</summary>
    public static AudioClip VoiceWarm()
    {
        float[] s = Buffer(0.075f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float p = Tau * 230f * t;
            float voice = MathF.Sin(p) + 0.45f * MathF.Sin(2f * p) * MathF.Exp(-t * 30f) + 0.2f * MathF.Sin(3f * p) * MathF.Exp(-t * 50f);
            s[i] = Attack(t, 0.006f) * MathF.Exp(-t * 28f) * voice;
        }
        return Finish(VoiceWarmName, s, 0.55f);
    }

    /// <summary>Makes <see cref="VoiceReedyName"/>: a buzzing tone with a slight waver, like a nasal "ee".</summary>
    public static AudioClip VoiceReedy()
    {
        float[] s = Buffer(0.065f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += Tau * 340f * (1f + 0.02f * MathF.Sin(Tau * 28f * t)) / SampleRate;
            float p = (float)phase;
            // Odd partials only: the hollow, reedy colour of a clarinet-like buzz.
            float voice = MathF.Sin(p) + 0.33f * MathF.Sin(3f * p) + 0.2f * MathF.Sin(5f * p) + 0.12f * MathF.Sin(7f * p);
            s[i] = Attack(t, 0.004f) * MathF.Exp(-t * 34f) * voice;
        }
        return Finish(VoiceReedyName, s, 0.45f);
    }

    /// <summary>Makes <see cref="VoiceHollowName"/>: a low tone under a breath of noise, for a voice from nowhere.</summary>
    public static AudioClip VoiceHollow()
    {
        float[] s = Buffer(0.09f);
        var noise = new Noise(0x40110);
        var breath = new LowPass(900f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float p = Tau * 150f * t;
            float voice = MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.6f * breath.Step(noise.Next());
            s[i] = Attack(t, 0.012f) * MathF.Exp(-t * 22f) * voice;
        }
        return Finish(VoiceHollowName, s, 0.5f);
    }

    private const float Tau = 2f * MathF.PI;

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>A linear rise over <paramref name="seconds"/>, so no sound starts with a click.</summary>
    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>Scales to the peak, fades the last few milliseconds to silence (no click at the end), and wraps as a clip.</summary>
    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        float loudest = 0f;
        foreach (float sample in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }
        float scale = loudest > 0f ? peak / loudest : 0f;
        int fade = Math.Min(samples.Length, SampleRate / 250);
        for (int i = 0; i < samples.Length; i++)
        {
            int fromEnd = samples.Length - 1 - i;
            float tail = fromEnd < fade ? fromEnd / (float)fade : 1f;
            samples[i] *= scale * tail;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Seeded white noise (xorshift), the same on every machine.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        /// <summary>In −1..1.</summary>
        public float Next() => Unit() * 2f - 1f;

        /// <summary>In 0..1.</summary>
        public float Unit()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / (float)(1 << 24);
        }
    }

    /// <summary>A one-pole low-pass filter.</summary>
    private struct LowPass(float cutoff)
    {
        private float amount = Coefficient(cutoff);
        private float value;

        public void SetCutoff(float hertz) => amount = Coefficient(hertz);

        public float Step(float input) => value += amount * (input - value);

        private static float Coefficient(float hertz) => 1f - MathF.Exp(-Tau * hertz / SampleRate);
    }
}

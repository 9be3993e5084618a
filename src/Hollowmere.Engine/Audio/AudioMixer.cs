using Hollowmere.Engine.Assets;

namespace Hollowmere.Engine.Audio;

/// <summary>
/// Groups that sources play through, each under a parent ("Master" → "Music", "SFX"), with volumes in
/// decibels set through exposed parameters ("masterVol"...). A group's gain is the product of its own
/// and its ancestors' gains. A mixer holds the run's volume settings, so each run registers its own.
/// </summary>
public sealed class AudioMixer : Asset
{
    /// <summary>Asset name of the game's mixer.</summary>
    public const string MainName = "mixers/Main";

    /// <summary>At or below this level a group is silent (gain exactly 0).</summary>
    public const float SilenceDecibels = -80f;

    private readonly List<MixerGroup> groups = [];
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    /// <summary>Makes an empty mixer; add groups with <see cref="AddGroup"/>.</summary>
    public AudioMixer(string name)
        : base(name)
    {
    }

    /// <summary>The groups, parents before children.</summary>
    public IReadOnlyList<MixerGroup> Groups => groups;

    /// <summary>
    /// The game's mixer: "Master" (parameter "masterVol") with children "Music" ("musicVol") and
    /// "SFX" ("sfxVol"), all at 0 dB.
    /// </summary>
    public static AudioMixer CreateMain()
    {
        var mixer = new AudioMixer(MainName);
        mixer.AddGroup("Master", null, "masterVol");
        mixer.AddGroup("Music", "Master", "musicVol");
        mixer.AddGroup("SFX", "Master", "sfxVol");
        return mixer;
    }

    /// <summary>Registers a fresh <see cref="CreateMain"/> mixer in <paramref name="assets"/>.</summary>
    public static void RegisterMain(AssetLibrary assets) => assets.Add(CreateMain());

    /// <summary>Adds a group under <paramref name="parentName"/> (null: a top group), its volume exposed as <paramref name="volumeParameter"/> at 0 dB.</summary>
    public MixerGroup AddGroup(string groupName, string? parentName, string? volumeParameter)
    {
        if (FindGroup(groupName) is not null)
        {
            throw new ArgumentException($"Mixer '{Name}' already has a group '{groupName}'.", nameof(groupName));
        }
        MixerGroup? parent = parentName is null
            ? null
            : FindGroup(parentName) ?? throw new ArgumentException($"Mixer '{Name}' has no group '{parentName}'.", nameof(parentName));
        var group = new MixerGroup(groupName, parent, volumeParameter);
        groups.Add(group);
        if (volumeParameter is not null)
        {
            parameters[volumeParameter] = 0f;
        }
        return group;
    }

    /// <summary>The group with the name, or null.</summary>
    public MixerGroup? FindGroup(string groupName)
    {
        foreach (MixerGroup group in groups)
        {
            if (group.Name == groupName)
            {
                return group;
            }
        }
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels; returns false (and changes nothing) when no group exposes it.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (float.IsNaN(decibels))
        {
            throw new ArgumentOutOfRangeException(nameof(decibels), "A level in decibels must be a number.");
        }
        if (!parameters.ContainsKey(parameter))
        {
            return false;
        }
        parameters[parameter] = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter; false with 0 dB when no group exposes it.</summary>
    public bool TryGetFloat(string parameter, out float decibels) => parameters.TryGetValue(parameter, out decibels);

    /// <summary>An exposed parameter in decibels; 0 when no group exposes it.</summary>
    public float GetFloat(string parameter) => parameters.GetValueOrDefault(parameter);

    /// <summary>Linear gain of a group: its level and every ancestor's, multiplied.</summary>
    public float GroupGain(MixerGroup group)
    {
        float gain = 1f;
        for (MixerGroup? g = group; g is not null; g = g.Parent)
        {
            if (g.VolumeParameter is not null)
            {
                gain *= DecibelsToGain(parameters[g.VolumeParameter]);
            }
        }
        return gain;
    }

    /// <summary>Linear gain of a level: 10^(dB/20), and exactly 0 at or below <see cref="SilenceDecibels"/>.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>The level of a linear gain (for volume sliders), never below <see cref="SilenceDecibels"/>.</summary>
    public static float GainToDecibels(float gain) => gain <= 0f ? SilenceDecibels : MathF.Max(20f * MathF.Log10(gain), SilenceDecibels);
}

/// <summary>A mixer group: a name, its parent, and the parameter exposing its volume.</summary>
public sealed class MixerGroup
{
    internal MixerGroup(string name, MixerGroup? parent, string? volumeParameter)
    {
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
    }

    /// <summary>Name sources name in their <c>output</c>.</summary>
    public string Name { get; }

    /// <summary>The group this one plays into, or null for a top group.</summary>
    public MixerGroup? Parent { get; }

    /// <summary>Name of the exposed parameter holding the group's level in decibels, or null for a fixed 0 dB.</summary>
    public string? VolumeParameter { get; }
}

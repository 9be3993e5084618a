using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// Plays a model's clips as states on layers. Layer 0, the base layer, always holds a state and poses
/// every part; a higher layer holds at most one state and overrides only the parts its clip moves,
/// on top of the layers below. Each state is the clip of the same name, on the layer the clip names.
/// The animator advances by scaled frame time (a time scale of 0 freezes it) in its late step, after
/// gameplay has asked for this frame's states, and writes the blended pose into its renderer.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The renderer whose model is animated; empty: the first one on this object or below it.</summary>
    public ModelRenderer? renderer;

    /// <summary>Base-layer state at start; empty: the model's first base-layer clip.</summary>
    public string defaultState = "";

    /// <summary>Playback speed multiplier of every layer.</summary>
    [ValueRange(0, 100)]
    public float speed = 1f;

    /// <summary>State changes made by the animator itself from its bool parameters, judged in order each frame; the first that applies to a layer wins.</summary>
    public List<AnimatorTransition> transitions = [];

    /// <summary>Hooks run at set times of the states' clips.</summary>
    public List<AnimationEvent> events = [];

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<(string Name, int Layer)> reportedUnknown = [];
    private Model? bound;
    private AnimatorLayer[] layers = [];
    private PartPose[] sample = [];
    private float[] sampleWeights = [];

    /// <summary>Number of layers (those the model's clips use); 0 without a model.</summary>
    public int LayerCount
    {
        get
        {
            Bind();
            return layers.Length;
        }
    }

    /// <summary>
    /// Fades <paramref name="layer"/> into the state <paramref name="stateName"/> over
    /// <paramref name="duration"/> seconds; 0 or less switches at once. With layer −1 the state is
    /// looked up on whichever layer holds it. A request for the state the layer is already in (playing
    /// or being faded to) changes nothing and never restarts it. A name that is no state of the layer
    /// is ignored: the first request for each unknown name writes one log line, so a misspelt
    /// state in a per-frame request shows up once instead of flooding the log.
    /// </summary>
    public void CrossFade(string stateName, float duration, int layer = -1)
    {
        Bind();
        AnimationClip? clip = bound?.FindClip(stateName);
        if (clip is null || (layer >= 0 && clip.Layer != layer))
        {
            ReportUnknown(stateName, layer);
            return;
        }
        AnimatorLayer target = layers[clip.Layer];
        if (ReferenceEquals(target.Clip, clip))
        {
            return;
        }
        target.Switch(clip, duration);
    }

    /// <summary>Switches at once to a state (on the layer holding it); the same rules as <see cref="CrossFade"/>.</summary>
    [HookEntryPoint]
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>
    /// Fades a layer above the base out of its state over <paramref name="duration"/> seconds, handing
    /// its parts back to the layers below. The base layer cannot be emptied.
    /// </summary>
    public void FadeOutLayer(int layer, float duration)
    {
        Bind();
        if (layer < 1 || layer >= layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Only layers 1 to {layers.Length - 1} can be faded out.");
        }
        if (layers[layer].Clip is not null)
        {
            layers[layer].Switch(null, duration);
        }
    }

    /// <summary>Name of the layer's state (the one being faded to during a fade); "" for an empty or unknown layer.</summary>
    public string CurrentState(int layer = 0)
    {
        Bind();
        return layer >= 0 && layer < layers.Length ? layers[layer].Clip?.Name ?? "" : "";
    }

    /// <summary>
    /// True when some layer is in the state, fading to it or holding the last pose of a clip that
    /// does not loop.
    /// </summary>
    public bool IsPlaying(string stateName)
    {
        Bind();
        foreach (AnimatorLayer layer in layers)
        {
            if (layer.Clip?.Name == stateName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True while the layer is fading between states.</summary>
    public bool IsInTransition(int layer = 0)
    {
        Bind();
        return layer >= 0 && layer < layers.Length && layers[layer].Fading;
    }

    /// <summary>
    /// Time in the layer's state as a share of its clip's length: 0 at the start, 1 at the end of the
    /// first pass; it keeps growing (a looping clip at 2.5 is half-way through its third pass).
    /// 0 for an empty layer.
    /// </summary>
    public float NormalizedTime(int layer = 0)
    {
        Bind();
        return layer >= 0 && layer < layers.Length && layers[layer].Clip is { } clip ? layers[layer].Time / clip.Length : 0f;
    }

    /// <summary>The layer holding the state, or −1.</summary>
    public int LayerOf(string stateName)
    {
        Bind();
        return bound?.FindClip(stateName)?.Layer ?? -1;
    }

    /// <summary>Sets a bool parameter; the <see cref="transitions"/> that test it are judged in the next late step.</summary>
    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>A flag stored with <see cref="SetBool"/>; false when never set.</summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out bool value) && value;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        // Room for every parameter the transitions test, so the first SetBool in play grows nothing.
        int parameters = 0;
        foreach (AnimatorTransition transition in transitions)
        {
            parameters += transition.conditions.Count;
        }
        bools.EnsureCapacity(parameters);
        if (renderer == null)
        {
            renderer = SceneObject.GetInChildren<ModelRenderer>();
        }
        if (renderer == null)
        {
            Run.Log.Write(LogLevel.Warning, $"Animator on '{SceneObject.Name}' has no ModelRenderer to animate.");
        }
        Bind();
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        Bind();
        if (bound is null)
        {
            return;
        }
        TakeTransitions();
        float seconds = Run.Clock.FrameTime * speed;
        ReadOnlySpan<ModelPart> parts = bound.PartSpan;
        foreach (AnimatorLayer layer in layers)
        {
            layer.Step(seconds, parts, sample, sampleWeights);
        }
        RaiseEvents();
        Span<PartPose> poses = renderer!.WritablePoses;
        layers[0].Output.CopyTo(poses);
        for (int l = 1; l < layers.Length; l++)
        {
            AnimatorLayer layer = layers[l];
            for (int p = 0; p < poses.Length; p++)
            {
                float weight = layer.OutputWeights[p];
                if (weight > 0f)
                {
                    poses[p] = PartPose.Blend(poses[p], layer.Output[p], weight);
                }
            }
        }
    }

    private void TakeTransitions()
    {
        Span<bool> moved = stackalloc bool[layers.Length];
        for (int i = 0; i < transitions.Count; i++)
        {
            AnimatorTransition transition = transitions[i];
            AnimationClip? target = bound!.FindClip(transition.to);
            if (target is null)
            {
                ReportUnknown(transition.to, -1);
                continue;
            }
            AnimatorLayer layer = layers[target.Layer];
            if (moved[target.Layer] || ReferenceEquals(layer.Clip, target) || (transition.from.Length > 0 && layer.Clip?.Name != transition.from) || !Holds(transition))
            {
                continue;
            }
            moved[target.Layer] = true;
            layer.Switch(target, transition.duration);
        }
    }

    private bool Holds(AnimatorTransition transition)
    {
        foreach (AnimatorCondition condition in transition.conditions)
        {
            if (GetBool(condition.parameter) != condition.value)
            {
                return false;
            }
        }
        return true;
    }

    private void RaiseEvents()
    {
        if (events.Count == 0)
        {
            return;
        }
        foreach (AnimatorLayer layer in layers)
        {
            if (layer.Clip is not { } clip)
            {
                continue;
            }
            for (int i = 0; i < events.Count; i++)
            {
                AnimationEvent e = events[i];
                if (e.state == clip.Name && layer.Passed(e.time))
                {
                    e.animationEvent.Invoke();
                }
            }
        }
    }

    /// <summary>Follows the renderer's model; a new model starts over in the default state.</summary>
    private void Bind()
    {
        Model? model = renderer.IsSet() ? renderer!.model : null;
        if (ReferenceEquals(model, bound))
        {
            return;
        }
        bound = model;
        if (model is null)
        {
            layers = [];
            return;
        }
        int partCount = model.Parts.Count;
        layers = new AnimatorLayer[model.LayerCount];
        for (int l = 0; l < layers.Length; l++)
        {
            layers[l] = new AnimatorLayer(model.PartSpan, isBase: l == 0);
        }
        sample = new PartPose[partCount];
        sampleWeights = new float[partCount];
        AnimationClip? start = defaultState.Length > 0 ? model.FindClip(defaultState) : null;
        if (defaultState.Length > 0 && (start is null || start.Layer != 0))
        {
            ReportUnknown(defaultState, 0);
            start = null;
        }
        foreach (AnimationClip clip in model.Clips)
        {
            start ??= clip.Layer == 0 ? clip : null;
        }
        if (start is not null)
        {
            layers[0].Switch(start, 0f);
        }
    }

    private void ReportUnknown(string stateName, int layer)
    {
        if (!reportedUnknown.Add((stateName, layer)))
        {
            return;
        }
        string where = layer >= 0 ? $" on layer {layer}" : "";
        string states = bound is null ? "it has no model" : "states: " + string.Join(", ", bound.Clips.Select(c => $"{c.Name} (layer {c.Layer})"));
        Run.Log.Write(LogLevel.Warning, $"Animator on '{SceneObject.Name}': no state '{stateName}'{where}; ignored ({states}).");
    }
}

/// <summary>One layer's state, its fade, and the pose it produced last.</summary>
internal sealed class AnimatorLayer
{
    private readonly bool isBase;
    private readonly PartPose[] from;
    private readonly float[] fromWeights;
    private float fadeElapsed;
    private float fadeDuration;

    public AnimatorLayer(ReadOnlySpan<ModelPart> parts, bool isBase)
    {
        this.isBase = isBase;
        Output = new PartPose[parts.Length];
        OutputWeights = new float[parts.Length];
        from = new PartPose[parts.Length];
        fromWeights = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            Output[i] = parts[i].RestPose;
            OutputWeights[i] = isBase ? 1f : 0f;
        }
    }

    public AnimationClip? Clip { get; private set; }

    public float Time { get; private set; }

    /// <summary>Clip time before the last step, and whether the state was entered just before it (so a time of 0 counts).</summary>
    private float previousTime;
    private bool entered;
    private bool steppedSinceEntry;

    public bool Fading { get; private set; }

    /// <summary>The layer's pose; on layers above the base only parts with weight above 0 count.</summary>
    public PartPose[] Output { get; }

    public float[] OutputWeights { get; }

    /// <summary>
    /// Enters a state from its start. A fade starts from the pose shown last, so interrupting a fade
    /// with another never jumps.
    /// </summary>
    public void Switch(AnimationClip? clip, float duration)
    {
        Clip = clip;
        Time = 0f;
        steppedSinceEntry = false;
        Fading = duration > 0f;
        if (Fading)
        {
            Output.CopyTo(from, 0);
            OutputWeights.CopyTo(fromWeights, 0);
            fadeElapsed = 0f;
            fadeDuration = duration;
        }
    }

    /// <summary>
    /// True when the last step reached <paramref name="clipTime"/> of the clip: on any pass of a
    /// looping clip, on the first pass of one that holds its end.
    /// </summary>
    public bool Passed(float clipTime)
    {
        AnimationClip clip = Clip!;
        if (!clip.Loop || clip.Length <= 0f)
        {
            return (entered ? previousTime <= clipTime : previousTime < clipTime) && clipTime <= Time;
        }
        float t = Math.Clamp(clipTime, 0f, clip.Length);
        double before = Math.Floor((previousTime - t) / clip.Length);
        double after = Math.Floor((Time - t) / clip.Length);
        return after > before || (entered && previousTime == t);
    }

    public void Step(float seconds, ReadOnlySpan<ModelPart> parts, PartPose[] sample, float[] sampleWeights)
    {
        previousTime = Time;
        entered = !steppedSinceEntry;
        steppedSinceEntry = true;
        Time += seconds;
        for (int i = 0; i < parts.Length; i++)
        {
            sample[i] = parts[i].RestPose;
            sampleWeights[i] = isBase ? 1f : 0f;
        }
        Clip?.Sample(Time, parts, sample, sampleWeights);
        if (!Fading)
        {
            sample.CopyTo(Output, 0);
            sampleWeights.CopyTo(OutputWeights, 0);
            return;
        }
        fadeElapsed += seconds;
        float amount = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        for (int i = 0; i < parts.Length; i++)
        {
            float a = fromWeights[i];
            float b = sampleWeights[i];
            // A part only one side moves keeps that side's pose; the weight alone fades it in or out.
            Output[i] = a > 0f && b > 0f ? PartPose.Blend(from[i], sample[i], amount) : b > 0f ? sample[i] : from[i];
            OutputWeights[i] = a + (b - a) * amount;
        }
        Fading = amount < 1f;
    }
}

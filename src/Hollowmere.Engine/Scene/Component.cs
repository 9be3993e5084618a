using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// A behaviour attached to a scene object. The run calls its moments in a fixed order (see
/// docs/architecture.md): created, enabled, started (before its first frame), each frame, late each
/// frame, body entered or left its trigger volume, particle hit, disabled, destroyed.
/// </summary>
public abstract class Component : SceneElement
{
    private bool enabled = true;

    internal ComponentPhase phase;
    internal bool enabledDelivered;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The run the object lives in.</summary>
    public Run Run => SceneObject.Run;

    /// <summary>Where in its life the component is.</summary>
    public ComponentPhase Phase => phase;

    /// <summary>The component's own switch; an inactive object keeps its components from running either way.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Run.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Sets the component's own switch as a scene file gives it, before any moment: nothing is told.</summary>
    internal void SetEnabledAsMade(bool value) => enabled = value;

    /// <summary>True when the component is enabled, its object active in the hierarchy, and it is not being destroyed.</summary>
    public bool IsOperating => enabled && SceneObject.ActiveInTree && !SceneObject.destroyRequested && !destroyed;

    /// <summary>
    /// Starts a timed sequence owned by this component. Its first step runs at once; it is never
    /// cancelled and dies with the component. A second start runs beside the first.
    /// </summary>
    public void StartSequence(IEnumerator<Wait> routine) => Run.Sequences.Start(this, routine);

    /// <summary>Calls one of this component's own operations after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void ScheduleCall(Action operation, float delaySeconds) => Run.Sequences.Schedule(this, operation, delaySeconds);

    /// <summary>At creation, before any other moment; resolve references here.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Each time the component becomes enabled and active.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Once, at the start of the first frame in which the component is active and enabled.</summary>
    protected virtual void OnStarted() { }

    /// <summary>Each frame while active and enabled.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Each frame after timed sequences, while active and enabled.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Each time the component stops being enabled and active, and before destruction.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>A body entered this object's trigger volume.</summary>
    protected virtual void OnBodyEntered(SceneObject body) { }

    /// <summary>A body left this object's trigger volume (also when it was disabled or destroyed inside).</summary>
    protected virtual void OnBodyLeft(SceneObject body) { }

    /// <summary>A particle of this object's particle system hit a body.</summary>
    protected virtual void OnParticleHit(SceneObject body) { }

    /// <summary>Once, when the component's object is destroyed (also by a scene load).</summary>
    protected virtual void OnDestroyed() { }

    internal void Receive(Moment moment, SceneObject? body)
    {
        switch (moment)
        {
            case Moment.Created: OnCreated(); break;
            case Moment.Enabled: OnEnabled(); break;
            case Moment.Started: OnStarted(); break;
            case Moment.Frame: OnFrame(); break;
            case Moment.LateFrame: OnLateFrame(); break;
            case Moment.Disabled: OnDisabled(); break;
            case Moment.BodyEntered: OnBodyEntered(body!); break;
            case Moment.BodyLeft: OnBodyLeft(body!); break;
            case Moment.ParticleHit: OnParticleHit(body!); break;
            case Moment.Destroyed: OnDestroyed(); break;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"{SceneObject?.Name}/{GetType().Name}";
}

/// <summary>The life of a component.</summary>
public enum ComponentPhase
{
    /// <summary>Attached but its creation moment has not run.</summary>
    NotCreated,

    /// <summary>Created; waiting for its first active frame.</summary>
    Created,

    /// <summary>Started; runs each frame while active and enabled.</summary>
    Started,

    /// <summary>Destroyed; receives nothing more.</summary>
    Destroyed,
}

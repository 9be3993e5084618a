using System.Collections.Concurrent;
using System.Reflection;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Runtime;

/// <summary>
/// Delivers the components' moments. Only components that override the per-frame moments are
/// kept in the per-frame lists, so a scene full of passive components costs nothing per frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Static, so the reflection in FindOverrides is reused by later runs; concurrent because runs
    /// on different threads share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Late)> Overrides = new();

    private readonly Run run;
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> frameSteppers = [];
    private readonly List<Component> lateSteppers = [];
    private readonly List<Component> deferred = [];
    /// <summary>
    /// A count rather than a flag, so deferrals can nest.
    /// </summary>
    private int deferDepth;

    public Lifecycle(Run run)
    {
        this.run = run;
    }

    /// <summary>While deferring, new components wait for <see cref="CreateDeferred"/> (scene builds).</summary>
    public void BeginDeferring() => deferDepth++;

    /// <summary>
    /// Finds once per process which per-frame moments a component type overrides: by reflection,
    /// so the thread that makes a scene ahead does it for the types it makes, not the load.
    /// </summary>
    public static void Learn(Type componentType) => Overrides.GetOrAdd(componentType, FindOverrides);

    public void Register(Component component)
    {
        (bool frame, bool late) = Overrides.GetOrAdd(component.GetType(), FindOverrides);
        if (frame)
        {
            frameSteppers.Add(component);
        }
        if (late)
        {
            lateSteppers.Add(component);
        }
        if (deferDepth > 0)
        {
            // The component stays NotCreated here, so Refresh and Step pass over it although it
            // may already be in the per-frame lists.
            deferred.Add(component);
            return;
        }
        Create(component);
        Refresh(component);
    }

    /// <summary>Creation moments of everything built while deferring, then enabled moments, in build order.</summary>
    public void CreateDeferred()
    {
        if (--deferDepth > 0)
        {
            return;
        }
        // Copied and cleared before any handler runs, because a handler may itself build objects
        // and fill the list again.
        Component[] built = [.. deferred];
        deferred.Clear();
        foreach (Component component in built)
        {
            Create(component);
        }
        foreach (Component component in built)
        {
            Refresh(component);
        }
    }

    /// <summary>Forgets everything built while deferring, without a moment (a scene that failed its checks).</summary>
    public void DiscardDeferred()
    {
        deferDepth--;
        deferred.Clear();
    }

    /// <summary>Delivers an enabled or disabled moment when the component's effective state changed.</summary>
    public void Refresh(Component component)
    {
        if (component.phase is ComponentPhase.NotCreated or ComponentPhase.Destroyed || component.SceneObject.destroyRequested)
        {
            return;
        }
        bool shouldBeEnabled = component.Enabled && component.SceneObject.ActiveInTree;
        if (shouldBeEnabled == component.enabledDelivered)
        {
            return;
        }
        // Recorded before delivery, so a Refresh made from inside the handler compares against the
        // new state and does not send the same moment twice.
        component.enabledDelivered = shouldBeEnabled;
        Deliver(component, shouldBeEnabled ? Moment.Enabled : Moment.Disabled);
    }

    public void StartPending()
    {
        // The count is fixed first: a component created by a start handler lands beyond it and
        // starts in the next call.
        int count = pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = pendingStart[i];
            if (component.phase == ComponentPhase.Created && component.IsOperating)
            {
                component.phase = ComponentPhase.Started;
                Deliver(component, Moment.Started);
            }
        }
        // Components that are created but not operating stay queued, and start in the first later
        // call that finds them operating.
        pendingStart.RemoveAll(static c => c.phase != ComponentPhase.Created);
    }

    public void FrameSteps() => Step(frameSteppers, Moment.Frame);

    public void LateSteps() => Step(lateSteppers, Moment.LateFrame);

    /// <summary>Disabled moments for all, then destroyed moments for all, then the components are gone.</summary>
    public void Destroy(List<Component> components)
    {
        // Three passes, so every disabled moment comes before the first destroyed one, and no
        // component here is flagged destroyed until all handlers have run.
        foreach (Component component in components)
        {
            if (component.enabledDelivered)
            {
                component.enabledDelivered = false;
                Deliver(component, Moment.Disabled);
            }
        }
        foreach (Component component in components)
        {
            // A component that never received its created moment gets no destroyed moment either.
            bool wasCreated = component.phase != ComponentPhase.NotCreated;
            component.phase = ComponentPhase.Destroyed;
            if (wasCreated)
            {
                Deliver(component, Moment.Destroyed);
            }
        }
        foreach (Component component in components)
        {
            component.destroyed = true;
        }
    }

    /// <summary>Drops destroyed components from the per-frame lists.</summary>
    public void Forget()
    {
        frameSteppers.RemoveAll(static c => c.destroyed);
        lateSteppers.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
        deferred.RemoveAll(static c => c.destroyed);
    }

    public void Deliver(Component component, Moment moment, SceneObject? body = null)
    {
        try
        {
            component.Receive(moment, body);
        }
        catch (Exception exception)
        {
            run.ReportException(exception, component, MomentNames[(int)moment]);
        }
    }

    /// <summary>
    /// Indexed by the numeric value of Moment, so both must keep the same order: LateFrame is 4 and
    /// picks "OnLateFrame".
    /// </summary>
    private static readonly string[] MomentNames =
        ["OnCreated", "OnEnabled", "OnStarted", "OnFrame", "OnLateFrame", "OnDisabled", "OnBodyEntered", "OnBodyLeft", "OnParticleHit", "OnDestroyed"];

    private void Create(Component component)
    {
        if (component.phase != ComponentPhase.NotCreated || component.SceneObject.destroyRequested)
        {
            return;
        }
        component.phase = ComponentPhase.Created;
        pendingStart.Add(component);
        Deliver(component, Moment.Created);
    }

    private void Step(List<Component> steppers, Moment moment)
    {
        // Steppers added meanwhile wait for the next pass. The list must not shrink during the
        // loop; within a frame, Run holds destruction back until the late steps are over.
        int count = steppers.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = steppers[i];
            if (component.phase == ComponentPhase.Started && component.IsOperating)
            {
                Deliver(component, moment);
            }
        }
    }

    private static (bool, bool) FindOverrides(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        // An override anywhere between Component and the type counts, inherited ones included; a
        // type overriding only OnFrame gives (true, false).
        bool Overrides(string name) => type.GetMethod(name, flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        return (Overrides("OnFrame"), Overrides("OnLateFrame"));
    }
}

/// <summary>The moments a component can receive, in the order of <see cref="Component"/>'s documentation.</summary>
internal enum Moment
{
    Created,
    Enabled,
    Started,
    Frame,
    LateFrame,
    Disabled,
    /// <summary>
    /// This and the next two arrive through Run.DeliverBodyMoment with the other object as body;
    /// the moments sent by Lifecycle itself carry null.
    /// </summary>
    BodyEntered,
    BodyLeft,
    ParticleHit,
    Destroyed,
}

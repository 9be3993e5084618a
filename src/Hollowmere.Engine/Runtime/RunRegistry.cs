using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Runtime;

/// <summary>
/// The run's per-run objects, one of each type: engine systems, services, the holders of what
/// gameplay declares static (shared events, records), and the claimed singleton components. Each is
/// made on first use, so a scene that never uses (say) physics never pays for it; a made object
/// that is an <see cref="IFrameSystem"/> is also stepped at its phase of each frame, in the order
/// of first use.
/// </summary>
public sealed class RunRegistry
{
    private readonly Run run;
    private readonly Dictionary<Type, object> objects = [];
    private readonly Dictionary<Type, Component> singletons = [];
    private readonly List<IFrameSystem> systems = [];

    internal RunRegistry(Run run)
    {
        this.run = run;
    }

    /// <summary>The frame systems in the order they were made, the order they step in within a phase.</summary>
    internal List<IFrameSystem> Systems => systems;

    /// <summary>The run's object of the type, or null when nothing has made one yet.</summary>
    public T? Get<T>() where T : class => objects.TryGetValue(typeof(T), out object? found) ? (T)found : null;

    /// <summary>The run's object of the type, made on first use.</summary>
    public T GetOrCreate<T>() where T : class, new() => Get<T>() ?? Add(new T());

    /// <summary>The run's object of the type, made with <paramref name="create"/> on first use (for objects built from the run).</summary>
    public T GetOrCreate<T>(Func<Run, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        return Get<T>() ?? Add(create(run));
    }

    /// <summary>The run's object of the type; a missing one is a setup error.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The run has no {typeof(T).Name} service.");

    /// <summary>
    /// The singleton rule: the first component of the type to claim the slot keeps it for the whole
    /// run and its object is kept across scene loads. Returns false for a later claimant, which
    /// should then <see cref="RefuseDuplicate"/>.
    /// </summary>
    public bool ClaimSingleton<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (singletons.TryGetValue(typeof(T), out Component? holder) && holder.IsSet() && !ReferenceEquals(holder, component))
        {
            return false;
        }
        singletons[typeof(T)] = component;
        component.SceneObject.KeepAcrossLoads();
        return true;
    }

    /// <summary>
    /// What a later claimant of a singleton slot does (<see cref="ClaimSingleton"/> returned false):
    /// it destroys its own object, unless that object is the holder's own, for then the live
    /// singleton would go with it; there the duplicate only switches itself off, with one log line.
    /// </summary>
    public void RefuseDuplicate<T>(T duplicate) where T : Component
    {
        ArgumentNullException.ThrowIfNull(duplicate);
        if (SingletonOf<T>() is { } holder && ReferenceEquals(holder.SceneObject, duplicate.SceneObject))
        {
            duplicate.Enabled = false;
            run.Log.Write(LogLevel.Warning, $"'{duplicate.SceneObject.Name}' holds two {typeof(T).Name} components; the second is switched off.");
            return;
        }
        duplicate.SceneObject.Destroy();
    }

    /// <summary>The component holding the singleton slot of the type, or null.</summary>
    public T? SingletonOf<T>() where T : Component =>
        singletons.TryGetValue(typeof(T), out Component? holder) && holder.IsSet() ? (T)holder : null;

    private T Add<T>(T made) where T : class
    {
        objects[typeof(T)] = made;
        if (made is IFrameSystem system)
        {
            systems.Add(system);
        }
        return made;
    }
}

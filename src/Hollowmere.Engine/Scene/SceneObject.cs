using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// A named thing in the scene: a transform, a tag, an active state and an ordered list of components.
/// Created through <see cref="Scene.CreateObject"/> or by loading a scene file.
/// </summary>
public sealed class SceneObject : SceneElement
{
    /// <summary>The tag every object carries until it is given another.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal SceneObject(Run run, string name, bool entersLater = false)
    {
        Run = run;
        waitingToEnter = entersLater;
        Name = name;
        Components = new ListView<Component>(components);
        Transform = new Transform(this);
        ActiveInTree = true;
    }

    /// <summary>The run this object lives in.</summary>
    public Run Run { get; }

    /// <summary>Display and lookup name; not required to be unique.</summary>
    public string Name { get; set; }

    /// <summary>Tag compared by exact, case-sensitive equality.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Position, rotation, scale and parenting.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active switch.</summary>
    public bool OwnActive => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInTree { get; private set; }

    /// <summary>True when this object (or an ancestor) survives scene loads.</summary>
    public bool KeptAcrossLoads => Transform.Root.SceneObject.keep;

    /// <summary>Components in the order they were added.</summary>
    public ListView<Component> Components { get; }

    internal bool keep;
    internal bool destroyRequested;

    // Part of a scene being built: a load in progress must not unload it with the old scene.
    internal bool building;

    // Made ahead of its load, on the thread that reads the scene ahead: not in the run's scene yet,
    // its transform unstamped and its components unknown to the lifecycle until it enters the run.
    internal bool waitingToEnter;

    /// <summary>True when the object is alive and not waiting for end-of-frame destruction.</summary>
    public bool IsAlive => !destroyed && !destroyRequested;

    /// <summary>Compares the tag exactly.</summary>
    public bool HasTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Turns the object on or off; components get their enabled or disabled moments.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Marks the object to survive scene loads. Survival is decided by the root, so a child marks its
    /// root and the whole hierarchy is kept together.
    /// </summary>
    public void KeepAcrossLoads() => Transform.Root.SceneObject.keep = true;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Run.Destruction.Destroy(this);

    /// <summary>Adds a component; on a live object it is created (and enabled) at once.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Adds a component whose fields the caller has already set; on a live object it is created (and enabled) at once.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        }
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        Hold(component);
        Run.Lifecycle.Register(component);
    }

    /// <summary>Attaches a component to an object made ahead; the lifecycle hears of it when the object enters the run.</summary>
    internal void Hold(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
    }

    /// <summary>Puts an object made ahead into the run: its scene, a change stamp, and its components registered in order.</summary>
    internal void Enter()
    {
        waitingToEnter = false;
        Run.Scene.Add(this);
        Transform.Stamp();
        foreach (Component component in components)
        {
            Run.Lifecycle.Register(component);
        }
    }

    /// <summary>First component that is a <typeparamref name="T"/> (class or interface), in component order.</summary>
    public T? Get<T>() where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Like <see cref="Get{T}"/>, as a try pattern.</summary>
    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component that is a <typeparamref name="T"/>, in component order.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>First component of type <paramref name="type"/> (class or interface).</summary>
    public Component? Get(Type type)
    {
        foreach (Component component in components)
        {
            if (type.IsInstanceOfType(component))
            {
                return component;
            }
        }
        return null;
    }

    /// <summary>First matching component on this object or any descendant, depth first.</summary>
    public T? GetInChildren<T>() where T : class
    {
        T? own = Get<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal void ParentChanged() => RefreshActiveInHierarchy();

    private void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInTree);
        if (now == ActiveInTree)
        {
            return;
        }
        ActiveInTree = now;
        // Indexed over the counts of this moment: a moment may add components or move children.
        int componentCount = components.Count;
        for (int i = 0; i < componentCount && i < components.Count; i++)
        {
            Run.Lifecycle.Refresh(components[i]);
        }
        ListView<Transform> children = Transform.Children;
        int childCount = children.Count;
        for (int i = 0; i < childCount && i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActiveInHierarchy();
        }
    }
}

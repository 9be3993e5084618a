using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// Every live scene object of a run: the loaded scene's and the kept ones. Searches skip inactive
/// objects and objects waiting for destruction, like a player would expect from "what is there".
/// </summary>
public sealed class Scene
{
    private readonly Run run;
    private readonly List<SceneObject> objects = [];

    internal Scene(Run run)
    {
        this.run = run;
        Objects = new ListView<SceneObject>(objects);
    }

    /// <summary>Name of the loaded scene ("" before the first load).</summary>
    public string Name { get; internal set; } = "";

    /// <summary>All live objects in creation order, active or not.</summary>
    public ListView<SceneObject> Objects { get; }

    /// <summary>Creates a root object; components added to it are created at once.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var sceneObject = new SceneObject(run, name);
        objects.Add(sceneObject);
        if (parent is not null)
        {
            sceneObject.Transform.SetParent(parent, keepWorld: false);
        }
        return sceneObject;
    }

    /// <summary>First active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject sceneObject in objects)
        {
            if (IsFindable(sceneObject) && sceneObject.HasTag(tag))
            {
                return sceneObject;
            }
        }
        return null;
    }

    /// <summary>Appends every active object with the tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (SceneObject sceneObject in objects)
        {
            if (IsFindable(sceneObject) && sceneObject.HasTag(tag))
            {
                into.Add(sceneObject);
            }
        }
    }

    /// <summary>First active object with the name, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (SceneObject sceneObject in objects)
        {
            if (IsFindable(sceneObject) && sceneObject.Name == name)
            {
                return sceneObject;
            }
        }
        return null;
    }

    /// <summary>First component of the type (class or interface) on an active object, enabled or not.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (SceneObject sceneObject in objects)
        {
            if (IsFindable(sceneObject) && sceneObject.Get<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Appends every active and enabled component of the type, in object then component order.</summary>
    public void FindAllActive<T>(List<T> into) where T : class
    {
        foreach (SceneObject sceneObject in objects)
        {
            if (!IsFindable(sceneObject))
            {
                continue;
            }
            ListView<Component> components = sceneObject.Components;
            // Indexed: a foreach over the read-only list would allocate an enumerator per object each frame.
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T match && components[i].Enabled)
                {
                    into.Add(match);
                }
            }
        }
    }

    internal void Add(SceneObject sceneObject) => objects.Add(sceneObject);

    internal void Forget() => objects.RemoveAll(static o => o.destroyed);

    private static bool IsFindable(SceneObject sceneObject) => sceneObject.ActiveInTree && sceneObject.IsAlive;
}

using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>A scene file that passed every check, ready to be built any number of times.</summary>
internal sealed class SceneBlueprint(string sceneName, ObjectPlan[] objects)
{
    public string SceneName { get; } = sceneName;

    public IReadOnlyList<ObjectPlan> Objects => objects;

    /// <summary>
    /// Creates every object and component, sets the fields and wires the hooks, and only then
    /// delivers creation moments (in file order) and enabled moments, so every reference a
    /// component resolves at creation already exists.
    /// </summary>
    public void Build(Run run)
    {
        var built = new SceneObject[objects.Length];
        run.Lifecycle.BeginDeferring();
        try
        {
            for (int i = 0; i < objects.Length; i++)
            {
                ObjectPlan plan = objects[i];
                SceneObject sceneObject = run.Scene.CreateObject(plan.Name, plan.Parent >= 0 ? built[plan.Parent].Transform : null);
                sceneObject.Tag = plan.Tag;
                sceneObject.SetActive(plan.Active);
                Transform transform = sceneObject.Transform;
                transform.LocalPosition = plan.Position;
                transform.LocalEulerDegrees = plan.Rotation;
                transform.LocalScale = plan.Scale;
                foreach (ComponentPlan component in plan.Components)
                {
                    var instance = (Component)Activator.CreateInstance(component.Type)!;
                    sceneObject.Attach(instance);
                    instance.Enabled = component.Enabled;
                }
                built[i] = sceneObject;
            }
            var context = new BuildContext(run, built);
            for (int i = 0; i < objects.Length; i++)
            {
                IReadOnlyList<Component> components = built[i].Components;
                for (int c = 0; c < objects[i].Components.Count; c++)
                {
                    foreach ((var field, ValuePlan value) in objects[i].Components[c].Fields)
                    {
                        field.Set(components[c], value(context));
                    }
                }
            }
        }
        finally
        {
            run.Lifecycle.CreateDeferred();
        }
    }
}

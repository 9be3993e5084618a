using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>A scene file that passed every check, ready to be built any number of times.</summary>
internal sealed class SceneBlueprint(string sceneName, ObjectPlan[] objects, bool isEntry = false)
{
    public string SceneName { get; } = sceneName;

    /// <summary>The objects as planned, in file order.</summary>
    public IReadOnlyList<ObjectPlan> Objects => objects;

    /// <summary>The file says a launch may open it by name with nothing in the game leading to it ("entry": true).</summary>
    public bool IsEntry { get; } = isEntry;

    /// <summary>The font sizes its UI is written with (<see cref="UI.UiTextSizes"/>), worked out when first asked (two threads asking at once both find the same).</summary>
    public IReadOnlyList<float> TextSizes => textSizes ??= UI.UiTextSizes.Of(this);

    private float[]? textSizes;

    // Whether the file itself holds what each need asks for; worked out by the thread that reads the
    // scene, so the load looks further only at the kept objects, and only for what the file lacks.
    private readonly Dictionary<Type, bool> metInFile = objects
        .SelectMany(o => o.Components)
        .SelectMany(c => TypeMetadata.Of(c.Type).Needs)
        .Select(need => need.Type)
        .Distinct()
        .ToDictionary(type => type, type => objects.Any(o => o.Components.Any(c => type.IsAssignableFrom(c.Type))));

    /// <summary>
    /// Every value is set plainly (a field, or a property's <c>{ get; set; }</c>), so <see cref="Make"/>
    /// may run on another thread; a setter written by hand keeps the making on the game's thread.
    /// </summary>
    public bool MadeAheadSafely { get; init; } = true;

    /// <summary>
    /// Puts the scene's objects into the run, made now or taken from <paramref name="madeAhead"/>
    /// (<see cref="Make"/> of this blueprint, not yet entered), their components registered but
    /// without any moment yet, and asks the components that check themselves. A problem throws and
    /// leaves nothing of the new scene behind; otherwise the caller unloads the old scene and calls
    /// <see cref="BuiltScene.Start"/>.
    /// </summary>
    public BuiltScene Build(Run run, SceneObject[]? madeAhead = null)
    {
        SceneObject[] built = madeAhead ?? Make(run);
        var scene = new BuiltScene(run, built);
        run.Lifecycle.BeginDeferring();
        try
        {
            foreach (SceneObject sceneObject in built)
            {
                sceneObject.Enter();
            }
            CheckNeeds(run, built);
            Check(built);
        }
        catch
        {
            // A failed check must not leave half a scene behind.
            scene.Discard();
            throw;
        }
        return scene;
    }

    /// <summary>
    /// Makes every object and component and sets the fields and hooks, touching nothing of the run:
    /// the objects are outside its scene, their transforms unstamped and their components unknown
    /// to the lifecycle until <see cref="Build"/> enters them, so the thread that reads a scene
    /// ahead may make them while frames run. Components' constructors and field initialisers run
    /// here, and scene-set properties are plain (<see cref="TypeMetadata"/>), so they must not reach
    /// the run either. A constructor or setter that throws becomes a located error.
    /// </summary>
    public SceneObject[] Make(Run run)
    {
        var made = new SceneObject[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            ObjectPlan plan = objects[i];
            var sceneObject = new SceneObject(run, plan.Name, entersLater: true) { building = true, Tag = plan.Tag };
            if (plan.Parent >= 0)
            {
                sceneObject.Transform.SetParent(made[plan.Parent].Transform, keepWorld: false);
            }
            sceneObject.SetActive(plan.Active);
            Transform transform = sceneObject.Transform;
            transform.LocalPosition = plan.Position;
            transform.LocalEulerDegrees = plan.Rotation;
            transform.LocalScale = plan.Scale;
            foreach (ComponentPlan component in plan.Components)
            {
                var instance = Located(component.Location, "making it", () => (Component)Activator.CreateInstance(component.Type)!);
                sceneObject.Hold(instance);
                instance.SetEnabledAsMade(component.Enabled);
            }
            made[i] = sceneObject;
        }
        var context = new BuildContext(run, made);
        for (int i = 0; i < objects.Length; i++)
        {
            ListView<Component> components = made[i].Components;
            for (int c = 0; c < objects[i].Components.Count; c++)
            {
                foreach ((var field, ValuePlan value) in objects[i].Components[c].Fields)
                {
                    Component target = components[c];
                    Located(objects[i].Components[c].Location with { FieldName = field.Name }, "setting it", () => field.Set(target, value(context)));
                }
            }
        }
        return made;
    }

    /// <summary>
    /// Each <see cref="NeedsInSceneAttribute"/> must be met by a component of the new scene or of an
    /// object kept from an earlier one; checked once the fields are set, since a need may depend on one.
    /// </summary>
    private void CheckNeeds(Run run, SceneObject[] built)
    {
        Dictionary<Type, bool>? found = null;
        Dictionary<Type, string>? single = null;
        for (int i = 0; i < objects.Length; i++)
        {
            for (int c = 0; c < objects[i].Components.Count; c++)
            {
                ComponentPlan plan = objects[i].Components[c];
                if (TypeMetadata.Of(plan.Type).OnePerScene)
                {
                    single ??= [];
                    if (single.TryGetValue(plan.Type, out string? first))
                    {
                        throw plan.Location.Error($"a scene holds one {plan.Type.Name}, and object '{first}' has one already; keep one and put what it should keep under it");
                    }
                    single[plan.Type] = objects[i].Name;
                }
                foreach (SceneNeed need in TypeMetadata.Of(plan.Type).Needs)
                {
                    if (need.When is { } when && !when(built[i].Components[c]))
                    {
                        continue;
                    }
                    found ??= [];
                    if (!found.TryGetValue(need.Type, out bool present))
                    {
                        present = metInFile[need.Type] || IsKept(run, need.Type);
                        found[need.Type] = present;
                    }
                    if (!present)
                    {
                        string name = need.Type.Name;
                        throw plan.Location.Error($"needs {("AEIOU".Contains(name[0]) ? "an" : "a")} {name} somewhere in the scene (or on an object kept from an earlier scene), and there is none");
                    }
                }
            }
        }
    }

    private static bool IsKept(Run run, Type type) =>
        run.Scene.Objects.Any(o => o.IsAlive && !o.building && o.KeptAcrossLoads && o.Components.Any(type.IsInstanceOfType));

    private void Check(SceneObject[] built)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            ListView<Component> components = built[i].Components;
            for (int c = 0; c < objects[i].Components.Count; c++)
            {
                if (components[c] is ICheckedOnLoad checkedComponent
                    && Located(objects[i].Components[c].Location, "checking its values", checkedComponent.CheckOnLoad) is { } problem)
                {
                    throw objects[i].Components[c].Location.Error(problem);
                }
            }
        }
    }

    /// <summary>
    /// Runs component code the loader calls (a constructor, a setter, a check); what it throws
    /// becomes a located scene error, because a value the reader accepted may still be refused there.
    /// A content error it meets (a broken bindings file read by an input check) keeps its own location.
    /// </summary>
    private static T Located<T>(SceneFileLocation location, string doing, Func<T> action)
    {
        try
        {
            return action();
        }
        catch (Exception error)
        {
            // A constructor or setter called through reflection arrives wrapped; its own error is the news.
            Exception cause = error is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : error;
            if (cause is ContentFileException)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(cause);
            }
            throw location.Error($"{doing} failed: {cause.GetType().Name}: {cause.Message}");
        }
    }

    private static void Located(SceneFileLocation location, string doing, Action action) =>
        Located(location, doing, () =>
        {
            action();
            return true;
        });
}

/// <summary>A scene built but not started: its objects exist, none has had a moment.</summary>
internal sealed class BuiltScene(Run run, SceneObject[] objects)
{
    /// <summary>Delivers the creation moments in file order, then the enabled moments.</summary>
    public void Start()
    {
        foreach (SceneObject sceneObject in objects)
        {
            sceneObject.building = false;
        }
        run.Lifecycle.CreateDeferred();
    }

    /// <summary>Removes every object of the scene without a moment, as if it had never been built.</summary>
    public void Discard()
    {
        run.Lifecycle.DiscardDeferred();
        foreach (SceneObject? sceneObject in objects)
        {
            if (sceneObject is null)
            {
                continue;
            }
            foreach (Component component in sceneObject.Components)
            {
                component.phase = ComponentPhase.Destroyed;
                component.destroyed = true;
            }
            sceneObject.destroyed = true;
        }
        run.Destruction.ForgetDestroyed();
    }
}

using System.Reflection;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Input;

/// <summary>
/// Routes input notifications to handler methods on its own scene object. Its <see cref="actions"/>
/// map action names to method names; each notification of a mapped action is handed to every
/// component on the object with a public method of that name taking one <see cref="InputNotification"/>
/// (the handler component's own enabled switch does not filter; this receiver's does). Methods are
/// found once, at creation; a mapping that matches no method, or names an action the bindings do not
/// define, is an error reported at creation naming the object, the component and the mapping.
/// Switching the receiver off cancels, for its handlers, every action still actuated; switching it
/// on (which includes being built by a scene load) makes it hear at the next Input phase the
/// directions and values still held, as started and performed, so a player holding a direction
/// through a scene change keeps walking. Held buttons are not pressed again.
/// </summary>
public sealed class InputReceiver : Component, ICheckedOnLoad
{
    /// <summary>Action name to handler method name, e.g. Move → OnMove.</summary>
    public ActionHandler[] actions = [];

    private const int AllPhases = (1 << 3) - 1;

    private readonly Dictionary<string, Handler[]> routes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> phaseMasks = new(StringComparer.Ordinal);

    /// <summary>Mapping problems, judged when the scene loads so a typo stops the load with its file and line.</summary>
    public string? CheckOnLoad()
    {
        List<string> problems = FindProblems(Run.Registry.GetOrCreate<InputRouter>(), keepRoutes: false);
        return problems.Count == 0 ? null : $"input mapping: {string.Join("; ", problems)}";
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        InputRouter input = Run.Registry.GetOrCreate<InputRouter>();
        input.Register(this);
        List<string> problems = FindProblems(input, keepRoutes: true);
        if (problems.Count > 0)
        {
            // Reached only by receivers added in code; scene files are checked at load. Thrown after
            // the valid mappings are in place, so the rest of the object's input still works.
            throw new InvalidOperationException($"InputReceiver on '{SceneObject.Name}': {string.Join("; ", problems)}.");
        }
    }

    private List<string> FindProblems(InputRouter input, bool keepRoutes)
    {
        input.Attach(Run);
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ActionHandler entry in actions)
        {
            if (!seen.Add(entry.action))
            {
                problems.Add($"action '{entry.action}' is mapped twice");
                continue;
            }
            if (input.Bindings!.Find(entry.action) is null && !input.Bindings.IsMissing)
            {
                string known = string.Join(", ", input.Bindings.Actions.Select(a => a.Name));
                problems.Add($"action '{entry.action}' is not defined in {InputBindings.ContentFile} (actions: {(known.Length == 0 ? "none" : known)})");
                continue;
            }
            Handler[] handlers = FindHandlers(entry.handler);
            if (handlers.Length == 0)
            {
                problems.Add(DescribeMissing(entry));
                continue;
            }
            if (keepRoutes)
            {
                routes[entry.action] = handlers;
                phaseMasks[entry.action] = PhaseMask(entry.phases);
            }
        }
        return problems;
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Run.Registry.GetOrCreate<InputRouter>().Enabled(this);

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        // On destruction the handlers' own components are going too; there is nobody to tell.
        if (SceneObject.IsAlive)
        {
            Run.Registry.GetOrCreate<InputRouter>().Disabled(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => Run.Registry.GetOrCreate<InputRouter>().Unregister(this);

    internal void Receive(in InputNotification notification)
    {
        if (IsOperating)
        {
            Handle(notification);
        }
    }

    /// <summary>Calls the handlers of the notification's action, whether or not the receiver is switched on.</summary>
    internal void Handle(in InputNotification notification)
    {
        if (!routes.TryGetValue(notification.Action, out Handler[]? handlers)
            || (phaseMasks[notification.Action] & (1 << (int)notification.Phase)) == 0)
        {
            return;
        }
        foreach (Handler handler in handlers)
        {
            try
            {
                handler.Call(notification);
            }
            catch (Exception exception)
            {
                Run.ReportException(exception, handler.Target, handler.Method);
            }
        }
    }

    private static int PhaseMask(InputPhase[] phases)
    {
        int mask = 0;
        foreach (InputPhase phase in phases)
        {
            mask |= 1 << (int)phase;
        }
        return mask == 0 ? AllPhases : mask;
    }

    private Handler[] FindHandlers(string method)
    {
        var found = new List<Handler>();
        foreach (Component component in SceneObject.Components)
        {
            MethodInfo? info = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, [typeof(InputNotification)]);
            if (info is not null && info.ReturnType == typeof(void))
            {
                found.Add(new Handler(component, method, info.CreateDelegate<Action<InputNotification>>(component)));
            }
        }
        return [.. found];
    }

    private string DescribeMissing(ActionHandler entry)
    {
        string components = string.Join(", ", SceneObject.Components.Select(c => c.GetType().Name));
        string text = $"action '{entry.action}' names handler '{entry.handler}', but no component on the object has a public method {entry.handler}(InputNotification) (components: {components})";
        foreach (Component component in SceneObject.Components)
        {
            foreach (MethodInfo other in component.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (other.Name == entry.handler)
                {
                    string parameters = string.Join(", ", other.GetParameters().Select(p => p.ParameterType.Name));
                    string reason = other.IsPublic ? "a handler takes exactly one InputNotification and returns nothing" : "it is not public";
                    text += $"; {component.GetType().Name}.{other.Name}({parameters}) does not qualify: {reason}";
                }
            }
        }
        return text;
    }

    private readonly record struct Handler(Component Target, string Method, Action<InputNotification> Call);
}

/// <summary>One entry of an <see cref="InputReceiver"/>'s map: an action and the handler method it calls.</summary>
public sealed class ActionHandler
{
    /// <summary>The action's name in the bindings file, e.g. "Move".</summary>
    public string action = "";

    /// <summary>The handler method's name, e.g. "OnMove".</summary>
    public string handler = "";

    /// <summary>
    /// The phases handed to the handler; empty means all. A handler that acts on every notification
    /// (an interact press) is given only the performed phase, so one press acts once.
    /// </summary>
    public InputPhase[] phases = [];
}

using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Hooks;

/// <summary>
/// An ordered list of callbacks set up in a scene file (or added in code). Invoking it calls each
/// callback in order, without arguments; a callback wired in a scene may carry one fixed argument.
/// A callback whose target was destroyed is skipped.
/// </summary>
public sealed class EventHook
{
    private readonly List<HookCall> calls = [];

    /// <summary>Number of callbacks.</summary>
    public int Count => calls.Count;

    /// <summary>Adds a callback from code.</summary>
    public void Add(Action callback) => calls.Add(new HookCall(null, callback ?? throw new ArgumentNullException(nameof(callback)), "code"));

    /// <summary>Human-readable descriptions of the callbacks, in order (for tools and tests).</summary>
    public IEnumerable<string> Describe() => calls.Select(c => c.Description);

    /// <summary>Calls each callback in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            HookCall call = calls[i];
            if (call.Target is not null && !call.Target.IsSet())
            {
                continue;
            }
            try
            {
                call.Callback();
            }
            catch (Exception exception)
            {
                Report(call, exception);
            }
        }
    }

    private static void Report(HookCall call, Exception exception)
    {
        switch (call.Target)
        {
            case Component component:
                component.Run.ReportException(exception, component, "hook call " + call.Description);
                break;
            case SceneObject sceneObject:
                sceneObject.Run.ReportException(exception, "hook call " + call.Description);
                break;
            default:
                if (!Runtime.Run.HasCurrent)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(exception);
                }
                Runtime.Run.Current.ReportException(exception, "hook callback");
                break;
        }
    }

    internal void AddWired(SceneElement target, Action callback, string description) => calls.Add(new HookCall(target, callback, description));

    private readonly record struct HookCall(SceneElement? Target, Action Callback, string Description);
}

/// <summary>
/// Marks a public operation that scene files may wire into an event hook. Nothing else can be
/// wired: a scene never calls an arbitrary method found by reflection.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class HookEntryPointAttribute : Attribute;

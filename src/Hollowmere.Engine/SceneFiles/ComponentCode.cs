using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>
/// Readies, on the thread that reads a scene ahead, the code of the components the scene uses
/// (their methods, constructors, timed sequences and callbacks; not generic ones), so the frame
/// that first builds the scene does not stop to compile or bind it, nor to find by reflection which
/// per-frame moments a type overrides. Nothing of it runs, so the run plays the same however far
/// the worker got. Each type once per process.
/// </summary>
internal static class ComponentCode
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // Static constructors are left alone: readying runs nothing; making the first object of a type is what runs its own.
    private const BindingFlags InstanceConstructors = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, bool> Readied = new();

    public static void Ready(SceneBlueprint blueprint)
    {
        foreach (ObjectPlan plan in blueprint.Objects)
        {
            foreach (ComponentPlan component in plan.Components)
            {
                Lifecycle.Learn(component.Type);
                for (Type? type = component.Type; type is not null && type.Assembly != typeof(object).Assembly; type = type.BaseType)
                {
                    Ready(type);
                }
            }
        }
    }

    private static void Ready(Type type)
    {
        if (type.ContainsGenericParameters || !Readied.TryAdd(type, true))
        {
            return;
        }
        foreach (MethodBase method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(InstanceConstructors)))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
        // A timed sequence's steps and a callback's body live in types the compiler nests in it.
        foreach (Type nested in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
        {
            Ready(nested);
        }
    }
}

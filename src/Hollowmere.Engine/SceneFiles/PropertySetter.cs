using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>
/// Sets a property a scene file may set through a delegate bound to its setter, made and compiled
/// with the type's metadata, which the thread reading a scene ahead builds. Reflection's own
/// SetValue compiles an invoke stub for each setter the second time it is called, and that fell on
/// the frame that builds the scene (the meadow's load frame compiled 22 of them).
/// </summary>
internal abstract class PropertySetter
{
    /// <summary>A setter taking the target and the value as objects, with SetValue's meaning for null and for a value of another type.</summary>
    public static Action<object?, object?> For(PropertyInfo property)
    {
        MethodInfo setter = property.SetMethod!;
        // A value type's setter works on a copy: only reflection sets the boxed one.
        if (setter.DeclaringType is not { IsValueType: false } owner)
        {
            return property.SetValue;
        }
        Type typed = typeof(Typed<,>).MakeGenericType(owner, property.PropertyType);
        // Made without arguments: reflection would compile an invoke stub for a constructor that takes some.
        var made = (PropertySetter)Activator.CreateInstance(typed)!;
        made.Bind(property);
        RuntimeHelpers.PrepareMethod(typed.GetMethod(nameof(Set))!.MethodHandle, [.. typed.GetGenericArguments().Select(t => t.TypeHandle)]);
        return made.Set;
    }

    public abstract void Set(object? target, object? value);

    protected abstract void Bind(PropertyInfo property);

    private sealed class Typed<TTarget, TValue> : PropertySetter
        where TTarget : class
    {
        private Action<TTarget, TValue> set = null!;
        private PropertyInfo property = null!;

        protected override void Bind(PropertyInfo property)
        {
            this.property = property;
            set = property.SetMethod!.CreateDelegate<Action<TTarget, TValue>>();
        }

        public override void Set(object? target, object? value)
        {
            if (value is TValue typed)
            {
                set((TTarget)target!, typed);
            }
            else if (value is null)
            {
                set((TTarget)target!, default!);
            }
            else
            {
                // A value of another type (a number to widen) gets reflection's own conversions and refusals.
                property.SetValue(target, value);
            }
        }
    }
}

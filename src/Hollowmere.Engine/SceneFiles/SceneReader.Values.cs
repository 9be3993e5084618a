/*
 * Turns the JSON written for a field into a ValuePlan, a delegate that makes the value when the
 * scene is built. ReadMember applies the field's own rules (required, nullable, range) and hands
 * over to ReadValue, which picks a reader by type and calls itself again for list items, record
 * fields and hook arguments. Constants and assets are settled while reading; a reference to a
 * scene object is resolved to an index into the shared objects list, and the delegate looks that
 * index up in the BuildContext. The object plans and their components must therefore be in the
 * list, in their final order, before a value that refers to them is read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>
/// Field values: every value is checked against its field's type and range here, so building fails
/// only where component code (a setter, a load check) refuses what the file says.
/// </summary>
internal sealed partial class SceneReader
{
    /// <summary>A field's value, checked against the field's type and its declared range.</summary>
    private ValuePlan ReadMember(SettableMember field, JsonTree node, SceneFileLocation at, int scope)
    {
        // Only ever switched on: one member that runs code is enough, and later plain fields do
        // not clear it.
        setsThroughCode |= field.RunsCode;
        // Tested before DeclaredNullable, so a field that is both required and nullable still
        // refuses null.
        if (node.IsNull && field.Required)
        {
            throw at.Error($"must be set: {field.Type.Name} {field.Name} cannot work without one, so null is refused");
        }
        if (field.Required && field.Type == typeof(string) && node is { Kind: JsonValueKind.String, Text: "" })
        {
            throw at.Error($"must be set: the component cannot work without a text here, and \"\" gives none");
        }
        // Has to be decided here, because ReadValue sees only the Type, and a Type does not tell
        // string? from string; ReadValue would refuse the null.
        if (node.IsNull && field.DeclaredNullable)
        {
            return static _ => null;
        }
        // Looks only at numbers, so a value of the wrong kind passes this step and is refused by
        // ReadValue with an error about its type.
        if (field.Range is { } range)
        {
            CheckRange(node, range, at);
        }
        return ReadValue(field.Type, node, at, scope);
    }

    /// <summary>A required member the file does not write stops the load, naming it.</summary>
    private static void CheckRequired(TypeMetadata metadata, Func<string, bool> written, SceneFileLocation at)
    {
        // Asks only whether the name was written; a member written as null or "" is refused
        // earlier, by ReadMember. For a member inside a record the error names the whole way to
        // it: Key missing in the field door is reported as door.Key.
        foreach (SettableMember member in metadata.Fields.Values)
        {
            if (member.Required && !written(member.Name))
            {
                throw (at with { FieldName = at.FieldName is { } outer ? $"{outer}.{member.Name}" : member.Name })
                    .Error($"must be set: the {metadata.Type.Name} cannot work without its {(member.Type == typeof(string) ? "text" : member.Type.Name)}, and the scene gives none");
            }
        }
    }

    /// <summary>Every number written for the field (one, or each of a vector's or list's) must lie in its range.</summary>
    private static void CheckRange(JsonTree node, ValueRangeAttribute range, SceneFileLocation at)
    {
        // Both ends are allowed. With a range of 0 to 1, the list [0.5, 1, 2] passes its first two
        // items and fails on 2, reported at the line of that item.
        if (node.Kind == JsonValueKind.Number && !(node.Number >= range.Min && node.Number <= range.Max))
        {
            throw at.At(node.Line).Error($"{node.Text} is outside the allowed range {Format(range.Min)} to {Format(range.Max)}");
        }
        foreach (JsonTree item in node.Items)
        {
            CheckRange(item, range, at);
        }
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine, as JSON writes it; at
    /// most six decimals are shown, so 0.5 prints as 0.5 and 3 as 3.
    /// </summary>
    private static string Format(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>
    /// The order of the tests matters. EventHook and List&lt;&gt; are classes with a parameterless
    /// constructor, so IsRecord would accept them too, and Vector3 is a struct it would accept; the
    /// record test must stay last. Collection interfaces are kept out of the component branch and
    /// end at the final error.
    /// </summary>
    private ValuePlan ReadValue(Type type, JsonTree node, SceneFileLocation at, int scope)
    {
        if (node.IsNull)
        {
            // Only a reference may be left unset: a text, list, record or hook held as null crashes whoever reads it later.
            return IsReference(type) || Nullable.GetUnderlyingType(type) is not null
                ? static _ => null
                : throw at.Error($"null is only for references (objects, components, assets); this field is a {Describe(type)}{NullHint(type)}");
        }
        if (type == typeof(EventHook))
        {
            return ReadHook(node, at, scope);
        }
        if (type == typeof(SceneObject))
        {
            // The plan captures the index and not an object, since the objects do not exist yet
            // and a kept blueprint can be built again with new ones.
            int index = ResolveObject(ReadReferenceName(node, at), scope, at);
            return context => context.Objects[index];
        }
        if (type == typeof(Transform))
        {
            int index = ResolveObject(ReadReferenceName(node, at), scope, at);
            return context => context.Objects[index].Transform;
        }
        if (typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !IsCollection(type)))
        {
            return ReadComponentReference(type, node, at, scope);
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            return ReadAssetReference(type, node, at);
        }
        // Null here means that the type is not a constant type, not that reading failed: a bad
        // value throws. That works because no constant type ever yields null.
        object? constant = TryReadConstant(type, node, at);
        if (constant is not null)
        {
            return _ => constant;
        }
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            ValuePlan[] items = ReadItems(element, node, at, scope);
            return context =>
            {
                // Made anew at each build, so components of two builds never share one array. The
                // items run here as well, because they may be references into this build's
                // objects.
                Array array = Array.CreateInstance(element, items.Length);
                for (int i = 0; i < items.Length; i++)
                {
                    array.SetValue(items[i](context), i);
                }
                return array;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            ValuePlan[] items = ReadItems(element, node, at, scope);
            return context =>
            {
                // The element type is known only at run time, so the list is filled through the
                // non-generic IList, which List<> implements; its Add refuses an item of another
                // type.
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (ValuePlan item in items)
                {
                    list.Add(item(context));
                }
                return list;
            };
        }
        if (IsRecord(type))
        {
            return ReadRecord(type, node, at, scope);
        }
        throw at.Error($"fields of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Reads the types whose value does not depend on the objects being built. Returns the boxed
    /// value, throws when the JSON does not fit the type, and returns null only for a type it does
    /// not handle. ReadObjectOperation relies on this when it unboxes a bool without a null test.
    /// </summary>
    private static object? TryReadConstant(Type type, JsonTree node, SceneFileLocation at)
    {
        if (type == typeof(string))
        {
            return node.Kind == JsonValueKind.String ? node.Text! : throw at.Error($"expected a text, found {node.Describe()}");
        }
        if (type == typeof(bool))
        {
            return node.Kind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw at.Error($"expected true or false, found {node.Describe()}"),
            };
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (node.Kind != JsonValueKind.Number)
            {
                throw at.Error($"expected a number, found {node.Describe()}");
            }
            // A number such as 1e39 is a valid double but turns into infinity when cast to float,
            // so the cast result is what gets tested.
            if (type == typeof(float) && !float.IsFinite((float)node.Number))
            {
                throw at.Error($"the number {node.Text} is beyond the range of this field (about ±3.4e38)");
            }
            // The cast to object keeps the two branches apart. Without it the conditional would
            // widen the float to double and box a double, which reflection refuses to store in a
            // float field.
            return type == typeof(float) ? (object)(float)node.Number : node.Number;
        }
        if (type == typeof(int) || type == typeof(long))
        {
            // The extra bounds test is for int: 3000000000 fits a long, and the cast below would
            // wrap it to a negative number instead of failing.
            if (node.Kind != JsonValueKind.Number || !node.TryGetInteger(out long whole) || (type == typeof(int) && (whole < int.MinValue || whole > int.MaxValue)))
            {
                throw at.Error($"expected a whole number, found {node.Describe()}");
            }
            // Boxed through object for the same reason as the float above: otherwise an int would
            // arrive as a long.
            return type == typeof(int) ? (object)(int)whole : whole;
        }
        if (type.IsEnum)
        {
            // The names are compared first because Enum.Parse alone would also take a number such
            // as "3" or a list such as "A, B". The match is case-sensitive.
            if (node.Kind == JsonValueKind.String && Enum.GetNames(type).Contains(node.Text, StringComparer.Ordinal))
            {
                return Enum.Parse(type, node.Text!);
            }
            throw at.Error($"expected one of {string.Join(", ", Enum.GetNames(type))}, found {node.Describe()}");
        }
        if (type == typeof(Vector2))
        {
            float[] v = ReadFloats(node, at, 2, 2, "two numbers [x, y]");
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            return ReadVector3(node, at, "three numbers [x, y, z]");
        }
        // A rotation is written as three angles in degrees and turned into a quaternion here,
        // once, at load.
        if (type == typeof(Quaternion))
        {
            return Rotations.FromEulerDegrees(ReadVector3(node, at, "Euler degrees [x, y, z]"));
        }
        if (type == typeof(Color))
        {
            return ReadColor(node, at);
        }
        return null;
    }

    /// <summary>
    /// Each item is read as a value of the element type, with its own line and a name such as
    /// points[2] for errors. An empty list gives an empty array of plans, and a null item is
    /// accepted only where ReadValue accepts null for the element type.
    /// </summary>
    private ValuePlan[] ReadItems(Type element, JsonTree node, SceneFileLocation at, int scope)
    {
        if (node.Kind != JsonValueKind.Array)
        {
            throw at.Error($"expected a list, found {node.Describe()}");
        }
        var items = new ValuePlan[node.Items.Count];
        for (int i = 0; i < items.Length; i++)
        {
            JsonTree item = node.Items[i];
            items[i] = ReadValue(element, item, at.At(item.Line) with { FieldName = $"{at.FieldName}[{i}]" }, scope);
        }
        return items;
    }

    /// <summary>
    /// Fields go through ReadMember, so a record's own members keep their required marks and
    /// ranges, at any depth. A member the file leaves out is not in the plan and keeps what the
    /// parameterless constructor gave it.
    /// </summary>
    private ValuePlan ReadRecord(Type type, JsonTree node, SceneFileLocation at, int scope)
    {
        if (node.Kind != JsonValueKind.Object)
        {
            throw at.Error($"expected an object of {type.Name} fields, found {node.Describe()}");
        }
        TypeMetadata metadata = TypeMetadata.Of(type);
        var fields = new List<(SettableMember, ValuePlan)>();
        foreach (JsonTree.Property property in node.Properties)
        {
            var fieldAt = at.At(property.Line) with { FieldName = $"{at.FieldName}.{property.Name}" };
            if (!metadata.Fields.TryGetValue(property.Name, out SettableMember? field))
            {
                throw fieldAt.Error($"{type.Name} has no field '{property.Name}'{Suggest(property.Name, metadata.Fields.Keys)}");
            }
            fields.Add((field, ReadMember(field, property.Value, fieldAt, scope)));
        }
        // Runs after the written fields were read, so a mistake in one of them is reported before
        // a missing one.
        CheckRequired(metadata, name => node[name] is not null, at);
        return context =>
        {
            // Kept as object so that a struct stays in one box while its fields are set; in a
            // typed local, each Set would get a boxed copy and its change would be lost.
            object record = Activator.CreateInstance(type)!;
            foreach ((SettableMember field, ValuePlan value) in fields)
            {
                field.Set(record, value(context));
            }
            return record;
        };
    }

    /// <summary>
    /// Takes a plain object name, where the field's type says which component is meant, or
    /// {"object": name, "component": type}, which picks a narrower type. The second form must have
    /// exactly these two keys, and the named type must fit the field.
    /// </summary>
    private ValuePlan ReadComponentReference(Type type, JsonTree node, SceneFileLocation at, int scope)
    {
        Type wanted = type;
        string objectName;
        if (node.Kind == JsonValueKind.Object)
        {
            if (node["object"] is not { Kind: JsonValueKind.String } objectNode || node["component"] is not { Kind: JsonValueKind.String } componentNode || node.Properties.Count != 2)
            {
                throw at.Error("a component reference is an object name, or {\"object\": name, \"component\": type}");
            }
            objectName = objectNode.Text!;
            wanted = catalog.Find(componentNode.Text!) ?? throw at.Error($"there is no component type '{componentNode.Text}'");
            if (!type.IsAssignableFrom(wanted))
            {
                throw at.Error($"a {wanted.Name} is not a {Describe(type)}");
            }
        }
        else
        {
            objectName = ReadReferenceName(node, at);
        }
        int index = ResolveObject(objectName, scope, at);
        ObjectPlan target = objects[index];
        // Checked against the plan's component types, so a missing component is found at load and
        // not at build. A subclass of the wanted type counts.
        if (!target.Components.Any(c => wanted.IsAssignableFrom(c.Type)))
        {
            FollowsFromBroken(objectName, index);
            throw at.Error($"object '{target.Path}' has no {wanted.Name} component (it has: {ListNames(target.Components.Select(c => c.Type.Name))})");
        }
        return context => context.Objects[index].Get(wanted);
    }

    private ValuePlan ReadAssetReference(Type type, JsonTree node, SceneFileLocation at)
    {
        if (node.Kind != JsonValueKind.String)
        {
            throw at.Error($"an asset is named by a text, not {node.Describe()}");
        }
        Asset? asset = assets.Find(node.Text!);
        // Looked up at load and captured, so each build from this plan gets the same asset
        // instance.
        if (asset is null || !type.IsInstanceOfType(asset))
        {
            // Applies only when mistakes are being collected, as mistakes is null otherwise. An
            // asset already listed as broken gives a FollowOnMistake in place of the error that
            // there is no such asset.
            if (asset is null && mistakes?.BrokenAssets.Contains(node.Text!) == true)
            {
                throw new FollowOnMistake();
            }
            string known = ListNames(assets.NamesOf(type));
            throw at.Error(asset is null
                ? $"there is no asset '{node.Text}' (known {Describe(type)} assets: {known})"
                : $"asset '{node.Text}' is a {asset.GetType().Name}, not a {Describe(type)}");
        }
        return _ => asset;
    }

    /// <summary>
    /// Every call is checked at load, but the hook is made per build, because its actions are bound
    /// to that build's objects. Calls are added in the order written, and [] gives a hook without
    /// calls.
    /// </summary>
    private ValuePlan ReadHook(JsonTree node, SceneFileLocation at, int scope)
    {
        if (node.Kind != JsonValueKind.Array)
        {
            throw at.Error($"an event hook is a list of calls, not {node.Describe()}");
        }
        var calls = new List<Func<BuildContext, (SceneElement Target, Action Call, string Description)>>();
        for (int i = 0; i < node.Items.Count; i++)
        {
            calls.Add(ReadHookCall(node.Items[i], at.At(node.Items[i].Line) with { FieldName = $"{at.FieldName}[{i}]" }, scope));
        }
        return context =>
        {
            var hook = new EventHook();
            foreach (var call in calls)
            {
                (SceneElement target, Action action, string description) = call(context);
                hook.AddWired(target, action, description);
            }
            return hook;
        };
    }

    private static readonly string[] HookCallKeys = ["target", "component", "call", "arg"];

    /// <summary>
    /// Without "component" the call is an operation on the object itself; with it, an entry point
    /// of that component. The description tells them apart: Hall/Lamp.SetActive for the object,
    /// Hall/Lamp/Light.TurnOn for a component. Errors use the line of the key at fault, as a call
    /// may span several lines.
    /// </summary>
    private Func<BuildContext, (SceneElement, Action, string)> ReadHookCall(JsonTree node, SceneFileLocation at, int scope)
    {
        if (node.Kind != JsonValueKind.Object)
        {
            throw at.Error($"a hook call is an object with \"target\", \"component\", \"call\" and optional \"arg\", not {node.Describe()}");
        }
        CheckKeys(node, at, HookCallKeys, "hook call");
        JsonTree targetNode = node["target"] ?? throw at.Error("the hook call has no \"target\" object");
        int index = ResolveObject(ReadReferenceName(targetNode, at.At(targetNode.Line)), scope, at.At(targetNode.Line));
        ObjectPlan target = objects[index];
        if (node["call"] is not { Kind: JsonValueKind.String } callNode)
        {
            throw at.Error("the hook call has no \"call\" naming the operation");
        }
        string operation = callNode.Text!;
        JsonTree? arg = node["arg"];
        string description = $"{target.Path}.{operation}";
        if (node["component"] is not { } componentNode)
        {
            return ReadObjectOperation(index, operation, arg, at.At(callNode.Line), description);
        }
        if (componentNode.Kind != JsonValueKind.String)
        {
            throw at.At(componentNode.Line).Error("\"component\" names a component type");
        }
        Type type = catalog.Find(componentNode.Text!) ?? throw at.At(componentNode.Line).Error($"there is no component type '{componentNode.Text}'");
        if (!target.Components.Any(c => type.IsAssignableFrom(c.Type)))
        {
            FollowsFromBroken(target.Path, index);
            throw at.At(targetNode.Line).Error($"hook target '{target.Path}' has no {type.Name} component (it has: {ListNames(target.Components.Select(c => c.Type.Name))})");
        }
        TypeMetadata metadata = TypeMetadata.Of(type);
        if (!metadata.EntryPoints.TryGetValue(operation, out MethodInfo[]? overloads))
        {
            throw at.At(callNode.Line).Error($"{type.Name} has no hook entry point '{operation}' (entry points: {ListNames(metadata.EntryPoints.Keys.Order(StringComparer.Ordinal))})");
        }
        description = $"{target.Path}/{type.Name}.{operation}";
        (MethodInfo method, ValuePlan? argument) = ChooseOverload(overloads, arg, at.At(arg?.Line ?? callNode.Line), scope, $"{type.Name}.{operation}");
        // The argument is made once per build and then reused each time the hook fires, so a list
        // argument is the same list at every call.
        return context =>
        {
            Component component = context.Objects[index].Get(type)!;
            return (component, Bind(method, component, argument?.Invoke(context)), description);
        };
    }

    /// <summary>
    /// Picks the overload by trying to read the argument as each one's parameter types; the first
    /// that reads without error wins. Overloads of several parameters come first, so [2, 0.8] goes
    /// to one taking two numbers even if another takes a single list. Between overloads with
    /// equally many parameters, their order in the array decides.
    /// </summary>
    private (MethodInfo, ValuePlan?) ChooseOverload(MethodInfo[] overloads, JsonTree? arg, SceneFileLocation at, int scope, string name)
    {
        if (arg is null)
        {
            MethodInfo? plain = overloads.FirstOrDefault(m => m.GetParameters().Length == 0);
            // When there is no parameterless overload, the first one has at least one parameter,
            // so indexing its parameters is sound as long as the array is not empty.
            return plain is not null
                ? (plain, null)
                : throw at.Error($"{name} needs an \"arg\" of type {Describe(overloads[0].GetParameters()[0].ParameterType)}");
        }
        // Holds the first failure only, and is thrown only if no overload fits; an error from an
        // overload of several parameters therefore hides a later one from a single-parameter
        // overload.
        SceneFileException? firstError = null;
        foreach (MethodInfo method in overloads.Where(m => m.GetParameters().Length > 1))
        {
            // An operation of several arguments takes them as a list, in order: "arg": [2, 0.8].
            ParameterInfo[] parameters = method.GetParameters();
            if (arg.Kind != JsonValueKind.Array || arg.Items.Count != parameters.Length)
            {
                firstError ??= at.Error($"{name} takes {parameters.Length} arguments, written as a list \"arg\": [{string.Join(", ", parameters.Select(p => p.Name))}]");
                continue;
            }
            try
            {
                ValuePlan[] items = [.. parameters.Select((p, i) => ReadValue(p.ParameterType, arg.Items[i], at.At(arg.Items[i].Line), scope))];
                // The arguments travel as one object array inside a single plan; Bind takes the
                // array apart again when the method has more than one parameter.
                return (method, context => items.Select(item => item(context)).ToArray());
            }
            catch (SceneFileException error)
            {
                firstError ??= error;
            }
        }
        foreach (MethodInfo method in overloads.Where(m => m.GetParameters().Length == 1))
        {
            try
            {
                return (method, ReadValue(method.GetParameters()[0].ParameterType, arg, at, scope));
            }
            catch (SceneFileException error)
            {
                firstError ??= error;
            }
        }
        // No error was kept only when there was no overload with a parameter to try, hence the
        // message that it takes no argument.
        throw firstError ?? at.Error($"{name} takes no argument, but the hook call gives one");
    }

    /// <summary>
    /// The two operations a hook can call on an object without naming a component. The argument is
    /// checked and unboxed at load; the target is fetched from the context at build.
    /// </summary>
    private static Func<BuildContext, (SceneElement, Action, string)> ReadObjectOperation(int index, string operation, JsonTree? arg, SceneFileLocation at, string description)
    {
        switch (operation)
        {
            case "SetActive":
                bool active = arg is not null
                    ? (bool)TryReadConstant(typeof(bool), arg, at.At(arg.Line))!
                    : throw at.Error("SetActive needs an \"arg\" of true or false");
                return context =>
                {
                    SceneObject target = context.Objects[index];
                    return (target, () => target.SetActive(active), description);
                };
            case "Destroy":
                if (arg is not null)
                {
                    throw at.At(arg.Line).Error("Destroy takes no argument");
                }
                return context =>
                {
                    SceneObject target = context.Objects[index];
                    return (target, target.Destroy, description);
                };
            default:
                throw at.Error($"without a \"component\", a hook can call only the object operations SetActive and Destroy, not '{operation}'");
        }
    }

    /// <summary>
    /// Turns method, component and argument into a plain Action. The order of the tests matters: a
    /// delegate of type Action or Action&lt;T&gt; needs a void method, so methods of several
    /// parameters and those that return a value leave through reflection first. DoNotWrapExceptions
    /// lets an exception from the component reach the caller as itself and not inside a
    /// TargetInvocationException.
    /// </summary>
    private static Action Bind(MethodInfo method, Component component, object? argument)
    {
        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length > 1)
        {
            // Several arguments arrive as one array; reflection is fine at hook speed.
            object?[] all = (object?[])argument!;
            return () => method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, all, null);
        }
        if (method.ReturnType != typeof(void))
        {
            // Rare (a query wired for its side effects); reflection is fine at hook speed.
            object?[] arguments = parameters.Length == 0 ? [] : [argument];
            return () => method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, arguments, null);
        }
        if (parameters.Length == 0)
        {
            return method.CreateDelegate<Action>(component);
        }
        // The parameter type is known only at run time, so the generic helper is closed over it by
        // reflection. The lookup goes by name and by these flags: BindArgument must stay private,
        // static and without overloads, or this fails when a hook is bound.
        MethodInfo bind = typeof(SceneReader).GetMethod(nameof(BindArgument), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(parameters[0].ParameterType);
        return (Action)bind.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [method, component, argument], null)!;
    }

    /// <summary>
    /// Reflection is paid for once, when binding; each firing is then an ordinary delegate call
    /// with the argument already typed.
    /// </summary>
    private static Action BindArgument<T>(MethodInfo method, Component component, T argument)
    {
        Action<T> call = method.CreateDelegate<Action<T>>(component);
        return () => call(argument);
    }

    /// <summary>
    /// Inside a template instance, the instance's own objects are searched first and the whole
    /// scene after, so a local name wins over the same name elsewhere. A name that is ambiguous
    /// within the instance throws and does not fall through to the scene. "." gives the instance's
    /// root, whose index is the scope itself.
    /// </summary>
    private int ResolveObject(string name, int scope, SceneFileLocation at)
    {
        if (name == ".")
        {
            return scope >= 0 ? scope : throw at.Error("'.' names a template's own root and works only inside a template file");
        }
        if (scope >= 0 && FindByPath(name, scope, at) is int local)
        {
            return local;
        }
        if (FindByPath(name, -1, at) is int found)
        {
            return found;
        }
        FollowsFromBroken(name, null);
        throw at.Error($"there is no object '{name}' in the scene");
    }

    /// <summary>
    /// An object whose path is <paramref name="name"/> or ends with "/name"; with a scope, only
    /// objects of that template instance count (found by parentage, since unnamed copies share paths).
    /// </summary>
    private int? FindByPath(string name, int scope, SceneFileLocation at)
    {
        // For a scope at Hall/Door, the name Handle has the exact path Hall/Door/Handle. An exact
        // match returns at once, even if other paths end the same way: Lamp finds a root called
        // Lamp although Hall/Lamp exists. Only partial matches can be ambiguous.
        string? exactPath = scope < 0 ? name : $"{objects[scope].Path}/{name}";
        var matches = new List<int>();
        for (int i = 0; i < objects.Count; i++)
        {
            if (scope >= 0 && !IsWithin(i, scope))
            {
                continue;
            }
            string path = objects[i].Path;
            if (path == exactPath)
            {
                return i;
            }
            // The slash makes the match begin at a whole name: Lamp fits Hall/Lamp but not
            // Hall/FloorLamp.
            if (path == name || path.EndsWith("/" + name, StringComparison.Ordinal))
            {
                matches.Add(i);
            }
        }
        return matches.Count switch
        {
            0 => null,
            1 => matches[0],
            _ => throw at.Error($"'{name}' matches {matches.Count} objects ({string.Join(", ", matches.Take(4).Select(i => objects[i].Path))}); write more of its path"),
        };
    }

    /// <summary>
    /// Climbs from the object through its parents until it meets root or passes a top object, whose
    /// Parent is -1. The root counts as within itself. The climb ends only if the parent links form
    /// no loop.
    /// </summary>
    private bool IsWithin(int index, int root)
    {
        for (int i = index; i >= 0; i = objects[i].Parent)
        {
            if (i == root)
            {
                return true;
            }
        }
        return false;
    }

    private static string ReadReferenceName(JsonTree node, SceneFileLocation at) =>
        node.Kind == JsonValueKind.String && !string.IsNullOrEmpty(node.Text)
            ? node.Text
            : throw at.Error($"an object is named by its name or path, not {node.Describe()}");

    private static Vector3 ReadVector3(JsonTree node, SceneFileLocation at, string what)
    {
        float[] v = ReadFloats(node, at, 3, 3, what);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Both min and max are allowed counts, so 3 and 4 take a colour with or without alpha. Numbers
    /// are cast to float before the finite test, as a double such as 1e39 becomes infinite only
    /// then.
    /// </summary>
    private static float[] ReadFloats(JsonTree node, SceneFileLocation at, int min, int max, string what)
    {
        if (node.Kind != JsonValueKind.Array || node.Items.Count < min || node.Items.Count > max || node.Items.Any(i => i.Kind != JsonValueKind.Number))
        {
            throw at.Error($"expected {what}, found {node.Describe()}");
        }
        float[] values = [.. node.Items.Select(i => (float)i.Number)];
        int beyond = Array.FindIndex(values, v => !float.IsFinite(v));
        return beyond < 0
            ? values
            : throw at.Error($"the number {node.Items[beyond].Text} is beyond the range of this field (about ±3.4e38)");
    }

    private static Color ReadColor(JsonTree node, SceneFileLocation at)
    {
        if (node.Kind == JsonValueKind.String)
        {
            string text = node.Text!;
            // The length, 7 or 9 with the #, tells whether alpha was written. For #ff8000 the
            // value is shifted left by eight bits and filled with FF, giving ff8000ff: red 1,
            // green 128/255 (about 0.5), blue 0, alpha 1.
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            {
                uint rgba = text.Length == 7 ? (rgb << 8) | 0xFF : rgb;
                return new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
            }
        }
        else if (node.Kind == JsonValueKind.Array)
        {
            float[] c = ReadFloats(node, at, 3, 4, "a colour");
            // A component outside 0..1 is refused, not clamped: it falls through to the error
            // below, as does a text that is not a hex colour. With three numbers alpha is 1.
            if (c.All(v => v >= 0f && v <= 1f))
            {
                return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            }
        }
        throw at.Error($"expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] in 0..1), found {node.Describe()}");
    }

    /// <summary>
    /// True for string as well, since a string is a sequence of characters; callers that treat text
    /// differently must test for it first.
    /// </summary>
    private static bool IsCollection(Type type) => typeof(IEnumerable).IsAssignableFrom(type);

    /// <summary>
    /// Decides which types may be null. It has to agree with the reference branches of ReadValue: a
    /// reference type added there and not here would refuse null. An interface counts, because such
    /// a field is filled with a component that implements it.
    /// </summary>
    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && !IsCollection(type)) || typeof(Asset).IsAssignableFrom(type);

    /// <summary>
    /// The string test comes first because IsCollection is true for string too and would suggest []
    /// for a text.
    /// </summary>
    private static string NullHint(Type type) =>
        type == typeof(string) ? "; write \"\" for no text"
        : type == typeof(EventHook) || type.IsArray || IsCollection(type) ? "; write [] for none"
        : "";

    /// <summary>
    /// The second half is there for structs: one that declares no parameterless constructor has
    /// none for GetConstructor to find, yet Activator.CreateInstance can still make it. Enums and
    /// primitives are kept out of both halves.
    /// </summary>
    private static bool IsRecord(Type type) =>
        (type.IsClass || (type.IsValueType && !type.IsPrimitive)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null || type.IsValueType && !type.IsPrimitive && !type.IsEnum;

    private static string Describe(Type type) => type.Name;
}

/*
 * Reading runs in two passes over one shared list of object plans. The first walks the JSON tree
 * through ReadEntry, which hands plain objects to ReadObject and template instances to
 * ReadInstance; both append plans and keep field values as raw JSON, with the file and scope they
 * were written in. The second runs ResolveFields on each component whose object is not marked
 * broken, turning raw values into typed ones once the whole list exists. Plans refer to each other
 * by list index, so their order matters. Nothing clears the collected state, so one reader serves
 * one call of Read.
 */
using System.Numerics;
using System.Text.Json;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>
/// Turns one scene file (with the templates it uses) into a checked <see cref="SceneBlueprint"/>.
/// Objects are read first, then every field value and hook is checked against them, so a reference
/// may point at an object written later in the file. See docs/scene-format.md. A reader given
/// <see cref="LoadMistakes"/> (a content check) goes on after a mistake with the next top-level
/// object and the next component, and says nothing of references to what a mistake left broken.
/// </summary>
internal sealed partial class SceneReader
{
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Holds the object keys plus "template", "set" and "tags". CheckKeys only accepts or refuses a
    /// name, so a key added here also needs code that reads it, or it would be accepted and have no
    /// effect.
    /// </summary>
    private static readonly string[] InstanceKeys = ["template", "name", "tag", "active", "position", "rotation", "scale", "components", "children", "set", "tags"];

    private readonly SceneLibrary library;
    private readonly ComponentCatalog catalog;
    private readonly AssetLibrary assets;
    /// <summary>
    /// An object's index here is its identity: Parent, Scope and brokenObjects hold such indexes. A
    /// parent is added before its children, and plans are never removed, not even broken ones, so
    /// an index stays valid for the whole load.
    /// </summary>
    private readonly List<ObjectPlan> objects = [];
    /// <summary>
    /// Names of the templates whose files are being read at this moment, innermost on top. It
    /// serves both the depth limit and the test for a template that uses itself.
    /// </summary>
    private readonly Stack<string> templateStack = new();
    /// <summary>
    /// When null, the catch filters in Read do not match and the first mistake leaves Read as an
    /// exception.
    /// </summary>
    private readonly LoadMistakes? mistakes;

    // What mistakes left broken: objects (by plan index) and the names of entries that never became one.
    private readonly HashSet<int> brokenObjects = [];
    private readonly HashSet<string> brokenNames = new(StringComparer.Ordinal);

    // A value goes through a setter written by hand, which may reach the run: the scene is made on the game's thread.
    private bool setsThroughCode;

    // Within one load a template file is looked at once, however many instances it has.
    private readonly Dictionary<string, (string File, JsonTree Root)> templatesThisLoad = new(StringComparer.Ordinal);

    public SceneReader(SceneLibrary library, ComponentCatalog catalog, AssetLibrary assets, LoadMistakes? mistakes = null)
    {
        this.library = library;
        this.catalog = catalog;
        this.assets = assets;
        this.mistakes = mistakes;
    }

    /// <summary>
    /// With LoadMistakes given, a blueprint comes back even after mistakes in entries or fields,
    /// and half-read objects are still in it, so the caller has to look at the mistakes before
    /// using it. Errors in the outer shape of the file, such as a missing "objects" list, are
    /// thrown in both modes.
    /// </summary>
    public SceneBlueprint Read(string sceneName, string file, string text)
    {
        JsonTree root = JsonTree.Parse(text, file);
        var location = new SceneFileLocation(file, root.Line);
        if (root.Kind != JsonValueKind.Object)
        {
            throw location.Error($"a scene file holds one object with an \"objects\" list, not {root.Describe()}");
        }
        bool isEntry = false;
        foreach (JsonTree.Property property in root.Properties)
        {
            if (property.Name == "entry")
            {
                isEntry = property.Value.Kind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw location.At(property.Line).Error($"\"entry\" is true or false, not {property.Value.Describe()}"),
                };
            }
            else if (property.Name != "objects")
            {
                throw location.At(property.Line).Error($"unknown key \"{property.Name}\" (a scene file has \"objects\" and may have \"entry\")");
            }
        }
        JsonTree list = root["objects"] ?? throw location.Error("the scene has no \"objects\" list");
        foreach (JsonTree entry in ListOf(list, location.At(list.Line), "\"objects\""))
        {
            // One entry can add many plans before it fails. With 5 objects read so far and an
            // entry that adds 3 and then throws, Broken marks 5, 6 and 7.
            int first = objects.Count;
            try
            {
                // A parent of -1 means top level, and a scope of -1 means written outside any
                // template file.
                ReadEntry(entry, file, parent: -1, scope: -1);
            }
            catch (SceneFileException mistake) when (mistakes is not null)
            {
                mistakes.Add(mistake);
                Broken(entry, first);
            }
            catch (FollowOnMistake)
            {
                // FollowsFromBroken throws this only when mistakes is set, which is why the null
                // check can be waived. It is counted rather than added, because its cause has its
                // own entry.
                mistakes!.FollowOns++;
                Broken(entry, first);
            }
        }
        // This must wait until every entry has been read, since a value may refer to any object in
        // the list.
        for (int i = 0; i < objects.Count; i++)
        {
            if (brokenObjects.Contains(i))
            {
                continue;
            }
            foreach (ComponentPlan component in objects[i].Components)
            {
                // The try surrounds one component, so after a mistake its remaining fields go
                // unchecked while the object's next component is still looked at.
                try
                {
                    ResolveFields(objects[i], component);
                }
                catch (SceneFileException mistake) when (mistakes is not null)
                {
                    mistakes.Add(mistake);
                }
                catch (FollowOnMistake)
                {
                    // Said already, where the broken thing is.
                    mistakes!.FollowOns++;
                }
            }
        }
        return new SceneBlueprint(sceneName, [.. objects], isEntry) { MadeAheadSafely = !setsThroughCode };
    }

    /// <summary>Marks what a top-level entry with a mistake built (or would have been called) as broken.</summary>
    private void Broken(JsonTree entry, int first)
    {
        for (int i = first; i < objects.Count; i++)
        {
            brokenObjects.Add(i);
        }
        // The name is taken from the JSON because an entry may fail before it has any plan to
        // mark. The kind is tested first, as the entry may be the very thing that is not an
        // object.
        if (entry.Kind == JsonValueKind.Object && entry["name"] is { Kind: JsonValueKind.String } name)
        {
            brokenNames.Add(name.Text!);
        }
    }

    /// <summary>In a check, a reference to something a mistake left broken is no mistake of its own.</summary>
    private void FollowsFromBroken(string name, int? index)
    {
        // A target that was found is judged by its index alone. One that was not found is judged
        // by the parts of its path: with "Gate" broken, "Gate/Lever" follows from it, because the
        // lever may never have been read. Outside a check this does nothing and the caller reports
        // its own error.
        if (mistakes is not null && (index is int i ? brokenObjects.Contains(i) : name.Split('/').Any(brokenNames.Contains)))
        {
            throw new FollowOnMistake();
        }
    }

    private int ReadEntry(JsonTree entry, string file, int parent, int scope)
    {
        var location = new SceneFileLocation(file, entry.Line);
        if (entry.Kind != JsonValueKind.Object)
        {
            throw location.Error($"a scene object is written as an object, not {entry.Describe()}");
        }
        // The mere presence of "template" makes the entry an instance; ReadInstance then checks
        // that its value is a text.
        return entry["template"] is { } template
            ? ReadInstance(entry, template, file, parent, scope)
            : ReadObject(entry, file, parent, scope);
    }

    /// <summary>
    /// Returns the index of the new plan, with its children already appended behind it.
    /// ReadInstance also uses it for the root of a template file, so the object limit below covers
    /// template contents too.
    /// </summary>
    private int ReadObject(JsonTree entry, string file, int parent, int scope, bool templateRoot = false)
    {
        var location = new SceneFileLocation(file, entry.Line);
        CheckKeys(entry, location, ObjectKeys, "scene object");
        string name = ReadName(entry, location);
        if (objects.Count >= SceneLimits.MaxObjects)
        {
            throw location.Error($"the scene builds more than {SceneLimits.MaxObjects} objects (templates included); split it, or use fewer template instances");
        }
        // The location carries the bare name until the path is known a few lines below, where it
        // is replaced by the full path for use in errors.
        var plan = new ObjectPlan(name, location with { ObjectName = name }) { Parent = parent };
        int index = objects.Count;
        // The plan goes in before its children are read, since each child builds its path from its
        // parent's plan: "Handle" under "Hall/Door" becomes "Hall/Door/Handle".
        objects.Add(plan);
        plan.Path = parent < 0 ? name : $"{objects[parent].Path}/{name}";
        plan.Location = location with { ObjectName = plan.Path };
        ApplyObjectKeys(plan, entry);
        // A template's root is the scope of everything written in that template file.
        int ownScope = templateRoot ? index : scope;
        // If a template's root lands at index 4, it and the plain objects below it get scope 4,
        // while a template nested inside gets the index of its own root. Objects written directly
        // in the scene file keep -1.
        plan.Scope = ownScope;
        ReadComponents(plan, entry["components"], file, ownScope);
        if (entry["children"] is { } children)
        {
            foreach (JsonTree child in ListOf(children, plan.Location.At(children.Line), "\"children\""))
            {
                ReadEntry(child, file, index, ownScope);
            }
        }
        return index;
    }

    /// <summary>
    /// The template's object is built first, complete with children, and the instance's own keys
    /// are then laid over it. Name, keys, components, "set", "tags" and children follow in that
    /// order, and several of these steps rely on the ones before them.
    /// </summary>
    private int ReadInstance(JsonTree entry, JsonTree template, string file, int parent, int scope)
    {
        var location = new SceneFileLocation(file, entry.Line);
        CheckKeys(entry, location, InstanceKeys, "template instance");
        if (template.Kind != JsonValueKind.String)
        {
            throw location.At(template.Line).Error($"\"template\" names a template file, not {template.Describe()}");
        }
        string templateName = template.Text!;
        // Checked before the push, so at most MaxTemplateDepth templates are open at once. A stack
        // lists its top first, hence the Reverse to show the outermost template first.
        if (templateStack.Count >= SceneLimits.MaxTemplateDepth)
        {
            throw location.At(template.Line).Error($"templates are nested more than {SceneLimits.MaxTemplateDepth} deep ({string.Join(" -> ", templateStack.Reverse().Take(4))} -> ...)");
        }
        // If A uses B and B uses A, the stack holds A and B when A comes up again, and the message
        // reads "A -> B -> A". Without this test such a pair would go on until the depth limit and
        // give a less helpful error.
        if (templateStack.Contains(templateName))
        {
            throw location.At(template.Line).Error($"template '{templateName}' uses itself ({string.Join(" -> ", templateStack.Reverse().Append(templateName))})");
        }
        if (!templatesThisLoad.TryGetValue(templateName, out var read))
        {
            // The stored tree is shared by all instances in this load, while the plans are built
            // anew for each. A read that throws stores nothing.
            read = library.ReadTemplate(templateName, location.At(template.Line));
            templatesThisLoad[templateName] = read;
        }
        (string templateFile, JsonTree templateNode) = read;
        templateStack.Push(templateName);
        // ReadObject adds the root before anything below it, so this is also the root's index, and
        // everything from here to the end of the list belongs to this instance.
        int first = objects.Count;
        int index;
        try
        {
            // Only the root is barred from being an instance; children in a template file may use
            // other templates.
            if (templateNode.Kind != JsonValueKind.Object || templateNode["template"] is not null)
            {
                throw new SceneFileLocation(templateFile, templateNode.Line).Error("a template file holds one scene object (with its components and children)");
            }
            // Passing the template's file makes errors inside it point there rather than at the
            // instance. The scope handed in is not used for the template's contents, because
            // templateRoot replaces it with the root's index.
            index = ReadObject(templateNode, templateFile, parent, scope, templateRoot: true);
        }
        finally
        {
            // The pop must happen on failure too: a check goes on with the next entry, and a name
            // left behind would make the next instance of this template look like it uses itself.
            // It also comes before the instance's own children are read, so a child there may use
            // the same template again.
            templateStack.Pop();
        }
        ObjectPlan root = objects[index];
        // Without a "name" the instance keeps the template's. Renaming comes before "set" and
        // "tags" because FindInInstance compares full paths.
        if (entry["name"] is not null)
        {
            root.Name = ReadName(entry, location);
            Rename(first, index);
        }
        // From here on, errors about the root point at the instance entry instead of the template
        // file. It has to follow Rename, since it copies the finished path.
        root.Location = location with { ObjectName = root.Path };
        // A key given here replaces the template's value and an absent one leaves it: with scale 2
        // in the template and only "position" in the instance, the scale stays 2.
        ApplyObjectKeys(root, entry);
        // These are appended to the template's components, but with the scope of the file the
        // instance is written in. Coming before "set", they can be targets of it as well.
        ReadComponents(root, entry["components"], file, scope);
        if (entry["set"] is { } overrides)
        {
            ApplyOverrides(index, overrides, file, scope);
        }
        if (entry["tags"] is { } tags)
        {
            ApplyTags(index, tags);
        }
        // Children added by the instance come last, so "set" and "tags" reach only the objects
        // that the template made.
        if (entry["children"] is { } children)
        {
            foreach (JsonTree child in ListOf(children, root.Location.At(children.Line), "\"children\""))
            {
                ReadEntry(child, file, index, scope);
            }
        }
        return index;
    }

    private void Rename(int first, int root)
    {
        // Going forward works because a parent precedes its children, so its path is already new
        // when a child reads it. Renaming "Door" to "NorthDoor" turns "Door/Handle" into
        // "NorthDoor/Handle". The root's location is left out because ReadInstance replaces it
        // right afterwards.
        for (int i = first; i < objects.Count; i++)
        {
            ObjectPlan plan = objects[i];
            plan.Path = plan.Parent < 0 ? plan.Name : $"{objects[plan.Parent].Path}/{plan.Name}";
            if (i != root)
            {
                plan.Location = plan.Location with { ObjectName = plan.Path };
            }
        }
    }

    /// <summary>
    /// Changes raw values only; whether the field exists and the value fits is found out later in
    /// ResolveFields. Sets inside nested templates have run by now, so the outermost instance has
    /// the last word.
    /// </summary>
    private void ApplyOverrides(int instance, JsonTree overrides, string file, int scope)
    {
        var location = objects[instance].Location.At(overrides.Line);
        if (overrides.Kind != JsonValueKind.Object)
        {
            throw location.Error($"\"set\" maps \"Component.field\" (or \"Child/Component.field\") to values, not {overrides.Describe()}");
        }
        foreach (JsonTree.Property property in overrides.Properties)
        {
            var at = location.At(property.Line);
            // The last dot is the divider, so a child's name may contain dots.
            // "Lamp.2/Light.range" gives the target "Lamp.2/Light" and the field "range", and the
            // target then splits into the path "Lamp.2" and the component "Light". The test below
            // refuses a missing, leading or trailing dot.
            int dot = property.Name.LastIndexOf('.');
            if (dot <= 0 || dot == property.Name.Length - 1)
            {
                throw at.Error($"\"{property.Name}\" should read \"Component.field\" or \"Child/Component.field\"");
            }
            string target = property.Name[..dot];
            string fieldName = property.Name[(dot + 1)..];
            int slash = target.LastIndexOf('/');
            string componentName = slash < 0 ? target : target[(slash + 1)..];
            int objectIndex = slash < 0 ? instance : FindInInstance(instance, target[..slash], at);
            ObjectPlan plan = objects[objectIndex];
            // Matches the type's short name and takes the first such component, so when an object
            // has two of one type the second cannot be reached from here.
            ComponentPlan component = plan.Components.FirstOrDefault(c => c.Type.Name == componentName)
                ?? throw (at with { ObjectName = plan.Path }).Error($"the template gives this object no {componentName} component to set \"{fieldName}\" on (it has: {ListNames(plan.Components.Select(c => c.Type.Name))})");
            // The old value is removed, not just outvoted, because ResolveFields converts every
            // written value. The new one carries the instance's file and scope, so its errors and
            // references belong to the place where it was written.
            component.Written.RemoveAll(w => w.Field == fieldName);
            component.Written.Add(new WrittenValue(fieldName, property.Value, file, scope));
        }
    }

    private void ApplyTags(int instance, JsonTree tags)
    {
        var location = objects[instance].Location.At(tags.Line);
        if (tags.Kind != JsonValueKind.Object)
        {
            throw location.Error($"\"tags\" maps a child's path to its new tag, not {tags.Describe()}");
        }
        foreach (JsonTree.Property property in tags.Properties)
        {
            var at = location.At(property.Line);
            if (property.Value.Kind != JsonValueKind.String || property.Value.Text!.Length == 0)
            {
                throw at.Error($"a tag is a non-empty text, not {property.Value.Describe()}");
            }
            CheckLength(property.Value.Text, "a tag", at);
            // The root itself cannot be named here, since the search starts behind it; its tag
            // comes from the "tag" key.
            objects[FindInInstance(instance, property.Name, at)].Tag = property.Value.Text;
        }
    }

    private int FindInInstance(int instance, string relativePath, SceneFileLocation at)
    {
        // Paths in plans start at the top of the scene, so the instance's own path is put in
        // front. Descendants come after the instance in the list, and where two of them share a
        // path the first one read is taken.
        string wanted = $"{objects[instance].Path}/{relativePath}";
        for (int i = instance + 1; i < objects.Count; i++)
        {
            if (objects[i].Path == wanted && IsWithin(i, instance))
            {
                return i;
            }
        }
        throw at.Error($"the template instance has no child '{relativePath}'");
    }

    /// <summary>
    /// Runs once for a plain object and twice for an instance's root, first with the template's
    /// entry and then with the instance's. It must therefore touch only what the entry names and
    /// never reset the rest to a default.
    /// </summary>
    private static void ApplyObjectKeys(ObjectPlan plan, JsonTree entry)
    {
        var location = plan.Location;
        if (entry["tag"] is { } tag)
        {
            plan.Tag = tag.Kind == JsonValueKind.String && tag.Text!.Length > 0
                ? CheckLength(tag.Text, "\"tag\"", location.At(tag.Line))
                : throw location.At(tag.Line).Error($"\"tag\" is a non-empty text, not {tag.Describe()}");
        }
        if (entry["active"] is { } active)
        {
            plan.Active = active.Kind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw location.At(active.Line).Error($"\"active\" is true or false, not {active.Describe()}"),
            };
        }
        if (entry["position"] is { } position)
        {
            plan.Position = ReadPlacement(position, location.At(position.Line), "\"position\"", "three numbers [x, y, z]");
        }
        if (entry["rotation"] is { } rotation)
        {
            plan.Rotation = ReadPlacement(rotation, location.At(rotation.Line), "\"rotation\"", "three Euler degrees [x, y, z]");
        }
        if (entry["scale"] is { } scale)
        {
            // A single number scales all axes alike, so 2 becomes (2, 2, 2). A number too large
            // for a float turns into infinity in the cast and is refused by the range check.
            plan.Scale = scale.Kind == JsonValueKind.Number
                ? ReadPlacement(new Vector3((float)scale.Number), scale, location.At(scale.Line), "\"scale\"")
                : ReadPlacement(scale, location.At(scale.Line), "\"scale\"", "one number or three");
        }
    }

    private void ReadComponents(ObjectPlan plan, JsonTree? list, string file, int scope)
    {
        if (list is null)
        {
            return;
        }
        var location = new SceneFileLocation(file, list.Line, plan.Path);
        IReadOnlyList<JsonTree> entries = ListOf(list, location, "\"components\"");
        // The object may already hold components from its template, so both groups count: 3 from
        // the template and 2 here are compared as 5. The test runs before any are added.
        if (plan.Components.Count + entries.Count > SceneLimits.MaxComponentsPerObject)
        {
            throw location.Error($"an object holds at most {SceneLimits.MaxComponentsPerObject} components, not {plan.Components.Count + entries.Count}");
        }
        foreach (JsonTree entry in entries)
        {
            var at = location.At(entry.Line);
            if (entry.Kind != JsonValueKind.Object || entry["type"] is not { Kind: JsonValueKind.String } typeNode)
            {
                throw at.Error("each component is an object with a \"type\"");
            }
            string typeName = CheckLength(typeNode.Text!, "a component type", at);
            Type type = catalog.Find(typeName)
                ?? throw (at with { ComponentName = typeName }).Error($"there is no component type '{typeName}'{Suggest(typeName, catalog.Names)}");
            var component = new ComponentPlan(type, at with { ComponentName = typeName });
            foreach (JsonTree.Property property in entry.Properties)
            {
                if (property.Name == "enabled")
                {
                    component.Enabled = property.Value.Kind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw (at.At(property.Line) with { ComponentName = typeName }).Error($"\"enabled\" is true or false, not {property.Value.Describe()}"),
                    };
                }
                else if (property.Name != "type")
                {
                    // Kept unconverted, because the object it refers to may not have been read yet
                    // and an instance's "set" may still replace it.
                    component.Written.Add(new WrittenValue(property.Name, property.Value, file, scope));
                }
            }
            // Added only after all its keys were read, so a component with a mistake never reaches
            // the plan.
            plan.Components.Add(component);
        }
    }

    private void ResolveFields(ObjectPlan plan, ComponentPlan component)
    {
        TypeMetadata metadata = TypeMetadata.Of(component.Type);
        foreach (WrittenValue written in component.Written)
        {
            // The file is the one the value was written in, which for an overridden field is the
            // instance's file and not the template's.
            var at = new SceneFileLocation(written.File, written.Value.Line, plan.Path, component.Type.Name, written.Field);
            if (!metadata.Fields.TryGetValue(written.Field, out var field))
            {
                throw at.Error($"{component.Type.Name} has no field '{written.Field}'{Suggest(written.Field, metadata.Fields.Keys)}");
            }
            // A MinItems of 0 means no minimum. The test comes before the conversion, so a short
            // list is reported by its count: one item where two are needed ends in "of 1".
            if (field.MinItems > 0 && (written.Value.Kind != JsonValueKind.Array || written.Value.Items.Count < field.MinItems))
            {
                throw at.Error($"needs a list of at least {field.MinItems} items, found {written.Value.Describe()}{(written.Value.Kind == JsonValueKind.Array ? $" of {written.Value.Items.Count}" : "")}");
            }
            component.Fields.Add((field, ReadMember(field, written.Value, at, written.Scope)));
        }
        CheckRequired(metadata, name => component.Written.Exists(w => w.Field == name), component.Location);
        // The loop above sees only fields that were written, so a list with a minimum that is
        // missing altogether has to be caught here.
        foreach (SettableMember required in metadata.Fields.Values)
        {
            if (required.MinItems > 0 && !component.Written.Exists(w => w.Field == required.Name))
            {
                throw (component.Location with { FieldName = required.Name }).Error($"needs a list of at least {required.MinItems} items, and the scene gives none");
            }
        }
    }

    private static string ReadName(JsonTree entry, SceneFileLocation location)
    {
        JsonTree name = entry["name"] ?? throw location.Error("the object has no \"name\"");
        // A slash is refused because it separates names in paths: an object called "A/B" could not
        // be told from B under A.
        if (name.Kind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.Text) || name.Text.Contains('/') || name.Text == ".")
        {
            throw location.At(name.Line).Error($"\"name\" is a non-empty text without '/', not {name.Describe()}");
        }
        return CheckLength(name.Text, "\"name\"", location.At(name.Line));
    }

    /// <summary>
    /// Hands the text back so it can be used inside an expression. Text of exactly the limit
    /// passes. The excerpt takes 40 characters, so MaxNameLength must not drop below 39, or the
    /// slice could itself throw.
    /// </summary>
    private static string CheckLength(string text, string what, SceneFileLocation at) =>
        text.Length <= SceneLimits.MaxNameLength
            ? text
            : throw at.Error($"{what} is at most {SceneLimits.MaxNameLength} characters, not {text.Length} (\"{text[..40]}...\")");

    /// <summary>
    /// A position, rotation or scale: finite and within <see cref="SceneLimits.MaxCoordinate"/>, so
    /// a slip such as 1e30 stops the load instead of placing an object where nothing can be seen.
    /// </summary>
    private static Vector3 ReadPlacement(JsonTree node, SceneFileLocation at, string key, string form) =>
        ReadPlacement(ReadVector3(node, at, $"{key} as {form}"), node, at, key);

    private static Vector3 ReadPlacement(Vector3 value, JsonTree node, SceneFileLocation at, string key)
    {
        // Written as "not all within" on purpose: comparisons with NaN are false, so NaN fails
        // here, whereas a test for "greater than" would let it through. The limit itself is
        // allowed.
        if (!(Math.Abs(value.X) <= SceneLimits.MaxCoordinate && Math.Abs(value.Y) <= SceneLimits.MaxCoordinate && Math.Abs(value.Z) <= SceneLimits.MaxCoordinate))
        {
            throw at.Error($"{key} numbers lie between -{SceneLimits.MaxCoordinate:0e0} and {SceneLimits.MaxCoordinate:0e0}, found {node.Describe()}");
        }
        return value;
    }

    private static void CheckKeys(JsonTree entry, SceneFileLocation location, string[] allowed, string what)
    {
        foreach (JsonTree.Property property in entry.Properties)
        {
            // The comparison is exact, so "Name" is not accepted for "name". Refusing unknown keys
            // turns a misspelt one into an error instead of a setting that is silently left out.
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw location.At(property.Line).Error($"unknown key \"{property.Name}\" on a {what} (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    private static IReadOnlyList<JsonTree> ListOf(JsonTree node, SceneFileLocation location, string what) =>
        node.Kind == JsonValueKind.Array ? node.Items : throw location.Error($"{what} is a list, not {node.Describe()}");

    private static string ListNames(IEnumerable<string> names)
    {
        string joined = string.Join(", ", names);
        return joined.Length == 0 ? "none" : joined;
    }

    private static string Suggest(string wanted, IEnumerable<string> known) => NameSuggestions.For(wanted, known);
}

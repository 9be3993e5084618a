using System.Text.Json;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Logging;

namespace Hollowmere.Engine.Input;

/// <summary>
/// The game's input actions and the device controls bound to each, read from content/input/bindings.json.
/// Each action has a value kind (Button, Float, Vector2) and a list of bindings: a control name, or for
/// a Vector2 action a composite of four button controls {"up", "down", "left", "right"}, or for a
/// Button action a chord {"hold", "press"} (a key that counts only while another is held, as
/// Alt+Enter). When several bindings of one action are actuated, the one with the largest value wins.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Where the bindings file lives inside the content folder.</summary>
    public const string ContentFile = "input/bindings.json";

    private static readonly string[] RootKeys = ["stickDeadZone", "actions"];
    private static readonly string[] DeadZoneKeys = ["inner", "outer"];
    private static readonly string[] ActionKeys = ["name", "value", "bindings"];
    private static readonly string[] CompositeKeys = ["up", "down", "left", "right"];
    private static readonly string[] ChordKeys = ["hold", "press"];

    private readonly InputActionDefinition[] actions;

    private InputBindings(InputActionDefinition[] actions, float innerDeadZone, float outerDeadZone, bool isMissing = false)
    {
        this.actions = actions;
        InnerDeadZone = innerDeadZone;
        OuterDeadZone = outerDeadZone;
        IsMissing = isMissing;
    }

    /// <summary>
    /// No actions at all: the bindings of a run without a content folder or without a bindings
    /// file. Nothing reaches any action, and scenes are not checked against the action names,
    /// since there is no file to check them against (a scene can be viewed without input).
    /// </summary>
    public static InputBindings Empty { get; } = new([], 0.125f, 0.925f, isMissing: true);

    /// <summary>True for <see cref="Empty"/>: no bindings file was read, so no action name can be judged unknown.</summary>
    public bool IsMissing { get; }

    /// <summary>The actions in file order; notifications of one frame come in this order.</summary>
    public IReadOnlyList<InputActionDefinition> Actions => actions;

    /// <summary>Stick readings shorter than this read as zero.</summary>
    public float InnerDeadZone { get; }

    /// <summary>Stick readings at least this long read as full; lengths in between are rescaled to 0..1.</summary>
    public float OuterDeadZone { get; }

    /// <summary>The action with the name, or null.</summary>
    public InputActionDefinition? Find(string name)
    {
        foreach (InputActionDefinition action in actions)
        {
            if (action.Name == name)
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>
    /// The bindings of <paramref name="contentRoot"/>: its bindings file when there is one, else
    /// <see cref="Empty"/> with one log line (a broken file still throws).
    /// </summary>
    public static InputBindings LoadOrEmpty(string contentRoot, GameLog log)
    {
        if (File.Exists(Path.Combine(contentRoot, ContentFile)))
        {
            return LoadFromContent(contentRoot);
        }
        log.Write(LogLevel.Warning, $"Input: {contentRoot} has no {ContentFile}; keys and gamepads reach no action.");
        return Empty;
    }

    /// <summary>Reads content/input/bindings.json of <paramref name="contentRoot"/>.</summary>
    public static InputBindings LoadFromContent(string contentRoot)
    {
        string path = Path.Combine(contentRoot, ContentFile);
        if (!File.Exists(path))
        {
            throw new InputFileException(ContentFile, 0, $"the bindings file is missing (looked in {contentRoot})");
        }
        return Parse(ReadFile(path, ContentFile), ContentFile);
    }

    /// <summary>A bindings file's or input script's text; one that cannot be read is an <see cref="InputFileException"/>.</summary>
    internal static string ReadFile(string path, string file) =>
        BoundedFile.ReadContent(path, problem => new InputFileException(file, 0, problem));

    /// <summary>Reads bindings text; <paramref name="file"/> names it in error messages.</summary>
    public static InputBindings Parse(string text, string file)
    {
        JsonTree root;
        try
        {
            root = JsonTree.Parse(text, file);
        }
        catch (SceneFileException error)
        {
            throw new InputFileException(file, error.Line, error.Problem);
        }
        var reader = new Reader(file);
        return reader.ReadRoot(root);
    }

    private sealed class Reader(string file)
    {
        public InputBindings ReadRoot(JsonTree root)
        {
            Expect(root, JsonValueKind.Object, "the bindings file holds one object with an \"actions\" list");
            CheckKeys(root, RootKeys, "the bindings file");
            float inner = Empty.InnerDeadZone;
            float outer = Empty.OuterDeadZone;
            if (root["stickDeadZone"] is { } deadZone)
            {
                Expect(deadZone, JsonValueKind.Object, "\"stickDeadZone\" is an object with \"inner\" and \"outer\"");
                CheckKeys(deadZone, DeadZoneKeys, "\"stickDeadZone\"");
                inner = ReadNumber(deadZone["inner"], "inner", inner);
                outer = ReadNumber(deadZone["outer"], "outer", outer);
                if (!(inner >= 0f && inner < outer && outer <= 1f))
                {
                    throw Error(deadZone, $"the stick dead zone needs 0 <= inner < outer <= 1 (found inner {inner}, outer {outer})");
                }
            }
            JsonTree list = root["actions"] ?? throw Error(root, "the bindings file has no \"actions\" list");
            Expect(list, JsonValueKind.Array, "\"actions\" is a list of actions");
            var actions = new List<InputActionDefinition>();
            foreach (JsonTree entry in list.Items)
            {
                InputActionDefinition action = ReadAction(entry);
                if (actions.Exists(a => a.Name == action.Name))
                {
                    throw Error(entry, $"the action '{action.Name}' is defined twice");
                }
                actions.Add(action);
            }
            return new InputBindings([.. actions], inner, outer);
        }

        private InputActionDefinition ReadAction(JsonTree entry)
        {
            Expect(entry, JsonValueKind.Object, "each action is an object with \"name\", \"value\" and \"bindings\"");
            CheckKeys(entry, ActionKeys, "an action");
            string name = entry["name"] is { Kind: JsonValueKind.String, Text.Length: > 0 } nameNode
                ? nameNode.Text!
                : throw Error(entry["name"] ?? entry, "the action needs a \"name\" text");
            JsonTree kindNode = entry["value"] ?? throw Error(entry, $"action '{name}' needs a \"value\": Button, Float or Vector2");
            if (kindNode.Kind != JsonValueKind.String || Array.IndexOf(Enum.GetNames<InputValueKind>(), kindNode.Text) < 0)
            {
                throw Error(kindNode, $"action '{name}': \"value\" is Button, Float or Vector2, not {kindNode.Describe()}");
            }
            InputValueKind kind = Enum.Parse<InputValueKind>(kindNode.Text!);
            var bindings = new List<InputBinding>();
            if (entry["bindings"] is { } list)
            {
                Expect(list, JsonValueKind.Array, $"action '{name}': \"bindings\" is a list");
                foreach (JsonTree item in list.Items)
                {
                    bindings.Add(ReadBinding(item, name, kind));
                }
            }
            return new InputActionDefinition(name, kind, [.. bindings]);
        }

        private InputBinding ReadBinding(JsonTree item, string action, InputValueKind kind)
        {
            if (item.Kind == JsonValueKind.String)
            {
                InputControl control = ReadControl(item, action);
                bool fits = kind == InputValueKind.Vector2 ? control.Kind == InputControlKind.Stick : control.Kind != InputControlKind.Stick;
                return fits
                    ? new InputBinding(control)
                    : throw Error(item, kind == InputValueKind.Vector2
                        ? $"action '{action}' has 2D values, so it binds sticks or a composite {{\"up\", \"down\", \"left\", \"right\"}}, not the {Lower(control.Kind)} '{control.Name}'"
                        : $"action '{action}' has {Lower(kind)} values, so it cannot bind the 2D stick '{control.Name}'");
            }
            if (item.Kind != JsonValueKind.Object)
            {
                throw Error(item, $"action '{action}': a binding is a control name or a composite object, not {item.Describe()}");
            }
            if (kind == InputValueKind.Button)
            {
                return ReadChord(item, action);
            }
            if (kind != InputValueKind.Vector2)
            {
                throw Error(item, $"action '{action}' has {Lower(kind)} values; only 2D actions take a composite");
            }
            CheckKeys(item, CompositeKeys, "a composite");
            var parts = new InputControl[4];
            for (int i = 0; i < CompositeKeys.Length; i++)
            {
                JsonTree part = item[CompositeKeys[i]] ?? throw Error(item, $"action '{action}': the composite has no \"{CompositeKeys[i]}\"");
                parts[i] = ReadControl(part, action);
                if (parts[i].Kind == InputControlKind.Stick)
                {
                    throw Error(part, $"action '{action}': a composite's \"{CompositeKeys[i]}\" is a button or axis, not the stick '{parts[i].Name}'");
                }
                if (parts[i].Device != parts[0].Device)
                {
                    throw Error(part, $"action '{action}': a composite's four controls come from one device ('{parts[i].Name}' is not a {parts[0].Device} control)");
                }
            }
            return new InputBinding(parts[0], parts[1], parts[2], parts[3]);
        }

        private InputBinding ReadChord(JsonTree item, string action)
        {
            CheckKeys(item, ChordKeys, "a chord");
            var parts = new InputControl[2];
            for (int i = 0; i < ChordKeys.Length; i++)
            {
                JsonTree part = item[ChordKeys[i]] ?? throw Error(item, $"action '{action}': the chord has no \"{ChordKeys[i]}\"");
                parts[i] = ReadControl(part, action);
                if (parts[i].Kind != InputControlKind.Button)
                {
                    throw Error(part, $"action '{action}': a chord's \"{ChordKeys[i]}\" is a button, not the {Lower(parts[i].Kind)} '{parts[i].Name}'");
                }
            }
            return new InputBinding(parts[1], hold: parts[0]);
        }

        private InputControl ReadControl(JsonTree node, string action)
        {
            if (node.Kind != JsonValueKind.String)
            {
                throw Error(node, $"action '{action}': a control is named by a text such as \"Keyboard/W\", not {node.Describe()}");
            }
            return InputControls.Find(node.Text!)
                ?? throw Error(node, $"action '{action}': there is no input control '{node.Text}'{InputControls.SuggestFor(node.Text!)}");
        }

        private float ReadNumber(JsonTree? node, string key, float fallback)
        {
            if (node is null)
            {
                return fallback;
            }
            return node.Kind == JsonValueKind.Number ? (float)node.Number : throw Error(node, $"\"{key}\" is a number, not {node.Describe()}");
        }

        private void CheckKeys(JsonTree node, string[] allowed, string what)
        {
            foreach (JsonTree.Property property in node.Properties)
            {
                if (Array.IndexOf(allowed, property.Name) < 0)
                {
                    throw new InputFileException(file, property.Line, $"unknown key \"{property.Name}\" in {what} (allowed: {string.Join(", ", allowed)})");
                }
            }
        }

        private void Expect(JsonTree node, JsonValueKind kind, string rule)
        {
            if (node.Kind != kind)
            {
                throw Error(node, $"{rule}, not {node.Describe()}");
            }
        }

        private InputFileException Error(JsonTree node, string problem) => new(file, node.Line, problem);

        private static string Lower<T>(T value) where T : Enum => value.ToString().ToLowerInvariant();
    }
}

/// <summary>One input action: its name, the shape of its value, and the controls bound to it.</summary>
public sealed class InputActionDefinition
{
    internal InputActionDefinition(string name, InputValueKind valueKind, InputBinding[] bindings)
    {
        Name = name;
        ValueKind = valueKind;
        Bindings = bindings;
    }

    /// <summary>The action's name, as handlers are mapped to it.</summary>
    public string Name { get; }

    /// <summary>Button, Float or Vector2.</summary>
    public InputValueKind ValueKind { get; }

    /// <summary>The bindings in file order.</summary>
    public IReadOnlyList<InputBinding> Bindings { get; }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({ValueKind})";
}

/// <summary>
/// One binding: a single control, or a composite of four controls giving a 2D direction
/// (right minus left, up minus down, normalised when longer than 1 so a diagonal is no faster).
/// </summary>
public sealed class InputBinding
{
    internal InputBinding(InputControl control, InputControl? hold = null)
    {
        Control = control;
        Hold = hold;
        Device = control.Device;
    }

    internal InputBinding(InputControl up, InputControl down, InputControl left, InputControl right)
    {
        Up = up;
        Down = down;
        Left = left;
        Right = right;
        Device = up.Device;
    }

    /// <summary>The single control, or null for a composite.</summary>
    public InputControl? Control { get; }

    /// <summary>For a chord, the button that must be held for <see cref="Control"/> to count; null otherwise.</summary>
    public InputControl? Hold { get; }

    /// <summary>The composite's +y control, or null.</summary>
    public InputControl? Up { get; }

    /// <summary>The composite's −y control, or null.</summary>
    public InputControl? Down { get; }

    /// <summary>The composite's −x control, or null.</summary>
    public InputControl? Left { get; }

    /// <summary>The composite's +x control, or null.</summary>
    public InputControl? Right { get; }

    /// <summary>True for a four-control composite.</summary>
    public bool IsComposite => Control is null;

    /// <summary>The device the binding's controls belong to.</summary>
    public InputDeviceKind Device { get; }

    /// <inheritdoc/>
    public override string ToString() => Control is null ? $"{Up}/{Down}/{Left}/{Right}" : Hold is null ? Control.Name : $"{Hold.Name}+{Control.Name}";
}

/*
 * Turns hand-written JSON into Model objects. ModelFiles is the way in: it checks names, reads
 * file text and hands it to a ModelReader, which parses it to a JsonTree and walks that tree top
 * down. Parts come first, because tracks are stored against part indices; then clips from the
 * named animation files, then the model's own clips. A ModelReader keeps parsed animation files,
 * so models read by the same reader share them. The first mistake in a file ends the reading of
 * that model by exception, and no half-built Model is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// Reads models from content/models/NAME.json (asset name "models/NAME") and the clip files they
/// share from content/animations/NAME.json. JSON with comments and trailing commas:
/// <code>
/// {
///   "parts": [ { "name": "Torso", "parent": "Hips", "shape": "Box", "position": [x,y,z],
///                "rotation": [pitch,yaw,roll], "offset": [x,y,z], "size": [x,y,z], "color": "#rrggbb" } ],
///   "animations": [ "Human" ],
///   "clips": [ { "name": "Walk", "length": 1.0, "loop": true, "layer": 0,
///                "tracks": { "LeftLeg": { "rotation": [[t, pitch, yaw, roll], ...], "position": [[t, x, y, z], ...] } } } ]
/// }
/// </code>
/// An animation file holds <c>{ "clips": [ ... ] }</c>. Every mistake is a
/// <see cref="ModelFileException"/> naming the file and line.
/// </summary>
public static class ModelFiles
{
    /// <summary>Folder of model files inside the content folder, and prefix of their asset names.</summary>
    public const string ModelFolder = "models";

    /// <summary>Folder of shared clip files inside the content folder.</summary>
    public const string AnimationFolder = "animations";

    /// <summary>
    /// Reads every model file under content/models and registers each in <paramref name="assets"/>.
    /// Returns the number of models registered.
    /// </summary>
    public static int RegisterAll(AssetLibrary assets, string contentRoot) => RegisterAll(assets, contentRoot, null);

    /// <summary>As above; with <paramref name="mistakes"/> (a content check) a broken model is noted there and skipped.</summary>
    internal static int RegisterAll(AssetLibrary assets, string contentRoot, LoadMistakes? mistakes)
    {
        string folder = Path.Combine(contentRoot, ModelFolder);
        if (!Directory.Exists(folder))
        {
            // A content folder without a models folder counts as having no models, not as a
            // mistake.
            return 0;
        }
        // One reader serves the whole batch, so an animation file named by ten models is read from
        // disk and parsed once.
        var reader = new ModelReader(contentRoot);
        var models = new List<Model>();
        // The ordinal sort makes the order of registration, and which mistake is met first,
        // independent of how the file system lists the folder.
        foreach (string path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            try
            {
                if (!SceneNames.IsValid(name))
                {
                    throw new ModelFileException($"{ModelFolder}/{name}.json", 0, $"'{name}' is not a model name: letters, digits and underscores, starting with a letter or underscore");
                }
                models.Add(reader.Read(name, ReadFile(path, $"{ModelFolder}/{name}.json")));
            }
            catch (ContentFileException mistake) when (mistakes is not null)
            {
                // Reached only in a content check; without a mistakes list the filter lets the
                // exception through and the whole call ends with nothing registered.
                mistakes.Add(mistake);
                // Noted under the asset name the model would have had, such as "models/Crate",
                // without the .json ending.
                mistakes.BrokenAssets.Add($"{ModelFolder}/{name}");
            }
        }
        // Registered only once all have been read, so a broken file leaves the library as it was.
        foreach (Model model in models)
        {
            assets.Add(model);
        }
        // Counts only models that were read, so in a content check the broken ones are not
        // included.
        return models.Count;
    }

    /// <summary>Reads content/models/<paramref name="modelName"/>.json.</summary>
    public static Model Read(string contentRoot, string modelName)
    {
        // Runs before the name becomes part of a path. A bad name here is the caller's error,
        // hence an ArgumentException, while a badly named file found by RegisterAll is a
        // ModelFileException.
        CheckName(modelName, "model");
        string path = Path.Combine(contentRoot, ModelFolder, modelName + ".json");
        // A new reader for each call means nothing is remembered between calls: an animation file
        // edited in the meantime is read afresh.
        return new ModelReader(contentRoot).Read(modelName, ReadFile(path, $"{ModelFolder}/{modelName}.json"));
    }

    /// <summary>A model or animation file's text; a file that cannot be read is a <see cref="ModelFileException"/>.</summary>
    internal static string ReadFile(string path, string file) =>
        BoundedFile.ReadContent(path, problem => new ModelFileException(file, 0, problem));

    /// <summary>
    /// Reads model text as if it were content/models/<paramref name="modelName"/>.json (tests and
    /// tools). Animation files it names are read from <paramref name="contentRoot"/>.
    /// </summary>
    public static Model ReadText(string modelName, string text, string? contentRoot = null)
    {
        CheckName(modelName, "model");
        // Without a content root, text that names any animation file fails with "there is no
        // animation file"; text with only its own clips reads normally.
        return new ModelReader(contentRoot).Read(modelName, text);
    }

    private static void CheckName(string name, string what)
    {
        if (!SceneNames.IsValid(name))
        {
            throw new ArgumentException($"'{name}' is not a {what} name: letters, digits and underscores, starting with a letter or underscore.", nameof(name));
        }
    }
}

/// <summary>Turns one model file (and the animation files it names) into a <see cref="Model"/>.</summary>
internal sealed class ModelReader(string? contentRoot)
{
    /// <summary>
    /// These lists are both the test in CheckKeys and the text of its message. A new key must be
    /// added here as well as read below, or files using it are refused.
    /// </summary>
    private static readonly string[] ModelKeys = ["parts", "animations", "clips"];
    private static readonly string[] PartKeys = ["name", "parent", "shape", "position", "rotation", "offset", "size", "color"];
    private static readonly string[] ClipKeys = ["name", "length", "loop", "layer", "tracks"];
    private static readonly string[] TrackKeys = ["rotation", "position"];

    // A clip longer than an hour, or a part larger or further out than the scene limit, is a slip.
    private const double MaxClipSeconds = 3600;

    /// <summary>
    /// Holds parsed trees by file name, not finished clips, because each model must match the track
    /// names to its own part indices. An entry is added only after a successful parse, so a file
    /// that does not parse is tried again, and reported again, for each model naming it.
    /// </summary>
    private readonly Dictionary<string, (string File, JsonTree Root)> animationFiles = new(StringComparer.Ordinal);

    public Model Read(string modelName, string text)
    {
        string file = $"{ModelFiles.ModelFolder}/{modelName}.json";
        JsonTree root = Parse(text, file);
        ExpectObject(root, file, "a model file");
        CheckKeys(root, file, ModelKeys, "a model");
        // Must come before any clips: ReadClips looks up each track's part in this finished array.
        ModelPart[] parts = ReadParts(root["parts"] ?? throw Error(file, root.Line, "the model has no \"parts\""), file);
        var clips = new List<AnimationClip>();
        // Maps each clip name to the "file:line" that defined it. It is shared by all the
        // ReadClips calls of this model, so a clash between two files is found as well as one
        // within a file.
        var clipLines = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root["animations"] is { } animations)
        {
            ExpectList(animations, file, "\"animations\" (names of files in content/animations)");
            foreach (JsonTree item in animations.Items)
            {
                (string animationFile, JsonTree animationRoot) = ReadAnimationFile(item, file);
                ExpectObject(animationRoot, animationFile, "an animation file");
                CheckKeys(animationRoot, animationFile, ["clips"], "an animation file");
                // Runs for every model using the file, even when its tree came from the cache.
                // Listing the same animation file twice is an error as soon as it holds a clip,
                // since the second pass finds the name taken.
                ReadClips(animationRoot["clips"] ?? throw Error(animationFile, animationRoot.Line, "the file has no \"clips\""), animationFile, parts, clips, clipLines);
            }
        }
        // Own clips go after the shared ones. The order matters: an Animator without a default
        // state starts in the first base-layer clip of this list. A model with no clips at all is
        // accepted.
        if (root["clips"] is { } own)
        {
            ReadClips(own, file, parts, clips, clipLines);
        }
        return new Model($"{ModelFiles.ModelFolder}/{modelName}", parts, [.. clips]);
    }

    /// <summary>
    /// Finds the parsed tree for one entry of "animations". The file name is returned with it so
    /// that later mistakes in its clips are blamed on the animation file, not on the model.
    /// </summary>
    private (string File, JsonTree Root) ReadAnimationFile(JsonTree item, string usedIn)
    {
        // The kind is tested first because the name test needs text, and the name is tested before
        // it goes into a path or the cache.
        if (item.Kind != JsonValueKind.String || !SceneNames.IsValid(item.Text!))
        {
            throw Error(usedIn, item.Line, $"an animation file is named by its name in content/animations, not {item.Describe()}");
        }
        string name = item.Text!;
        if (animationFiles.TryGetValue(name, out var cached))
        {
            return cached;
        }
        string file = $"{ModelFiles.AnimationFolder}/{name}.json";
        string? path = contentRoot is null ? null : Path.Combine(contentRoot, ModelFiles.AnimationFolder, name + ".json");
        if (path is null || !File.Exists(path))
        {
            // Blames the line of the model that names the file, since there is no animation file
            // to point into.
            throw Error(usedIn, item.Line, $"there is no animation file {file}");
        }
        var read = (file, Parse(ModelFiles.ReadFile(path, file), file));
        animationFiles[name] = read;
        return read;
    }

    /// <summary>
    /// Builds the parts in one pass, in file order. A part's index is the count of parts read
    /// before it.
    /// </summary>
    private static ModelPart[] ReadParts(JsonTree node, string file)
    {
        ExpectList(node, file, "\"parts\"");
        if (node.Items.Count == 0)
        {
            throw Error(file, node.Line, "a model needs at least one part");
        }
        if (node.Items.Count > SceneLimits.MaxModelParts)
        {
            throw Error(file, node.Line, $"a model has at most {SceneLimits.MaxModelParts} parts, not {node.Items.Count}");
        }
        var parts = new List<ModelPart>();
        foreach (JsonTree item in node.Items)
        {
            ExpectObject(item, file, "a part");
            CheckKeys(item, file, PartKeys, "a part");
            string name = ReadName(item, file, "part");
            // Parents and tracks refer to parts by name, and a search by name stops at the first
            // match, so a second part of that name could not be reached.
            if (parts.Exists(p => p.Name == name))
            {
                throw Error(file, item.Line, $"there are two parts named '{name}'");
            }
            string where = $"part '{name}': ";
            int parent = -1;
            if (item["parent"] is { } parentNode)
            {
                string parentName = parentNode.Kind == JsonValueKind.String ? parentNode.Text! : throw Error(file, parentNode.Line, where + "\"parent\" names a part");
                // Searches only the parts already read, so a parent's index is always lower than
                // its child's, and a part can be neither its own parent nor in a loop. With Hips
                // read first and Torso second, "parent": "Hips" gives Torso index 1 and parent 0;
                // the reverse order is an error.
                parent = parts.FindIndex(p => p.Name == parentName);
                if (parent < 0)
                {
                    throw Error(file, parentNode.Line, where + $"the parent '{parentName}' is not among the parts listed before it ({string.Join(", ", parts.Select(p => p.Name))})");
                }
            }
            ShapeKind kind = ShapeKind.Box;
            if (item["shape"] is { } shapeNode)
            {
                // The names are compared exactly before parsing, because Enum.Parse alone would
                // also accept a number such as "1" or a comma-separated list.
                if (shapeNode.Kind != JsonValueKind.String || !Enum.GetNames<ShapeKind>().Contains(shapeNode.Text, StringComparer.Ordinal))
                {
                    throw Error(file, shapeNode.Line, where + $"\"shape\" is one of {string.Join(", ", Enum.GetNames<ShapeKind>())}, not {shapeNode.Describe()}");
                }
                kind = Enum.Parse<ShapeKind>(shapeNode.Text!);
            }
            // Size is the one vector a part must give, so the zero fallback passed with it below
            // is not used. A missing position, rotation or offset becomes zero, and a missing
            // colour white.
            JsonTree sizeNode = item["size"] ?? throw Error(file, item.Line, where + "the part has no \"size\"");
            parts.Add(new ModelPart(
                name,
                parts.Count,
                parent,
                kind,
                ReadVector(item["position"], file, where + "\"position\"", Vector3.Zero),
                Rotations.FromEulerDegrees(ReadVector(item["rotation"], file, where + "\"rotation\"", Vector3.Zero)),
                ReadVector(item["offset"], file, where + "\"offset\"", Vector3.Zero),
                ReadVector(sizeNode, file, where + "\"size\"", Vector3.Zero),
                item["color"] is { } color ? ReadColor(color, file, where) : Color.White));
        }
        return [.. parts];
    }

    /// <summary>
    /// Appends to the clips and clipFiles passed in rather than returning a list, so that several
    /// files add up to one model. If it throws, both may be partly filled, but Read then ends too
    /// and they are dropped.
    /// </summary>
    private static void ReadClips(JsonTree node, string file, ModelPart[] parts, List<AnimationClip> clips, Dictionary<string, string> clipFiles)
    {
        ExpectList(node, file, "\"clips\"");
        foreach (JsonTree item in node.Items)
        {
            ExpectObject(item, file, "a clip");
            CheckKeys(item, file, ClipKeys, "a clip");
            string name = ReadName(item, file, "clip");
            // A clip's name is also the name of its animator state, and Model.FindClip returns the
            // first match, so a second clip of that name could not be played. The message gives
            // the earlier place, for example "animations/Human.json:12".
            if (clipFiles.TryGetValue(name, out string? earlier))
            {
                throw Error(file, item.Line, $"clip '{name}' is already defined in {earlier}");
            }
            string where = $"clip '{name}': ";
            JsonTree lengthNode = item["length"] ?? throw Error(file, item.Line, where + "the clip has no \"length\" in seconds");
            // The length must be above 0 because the Animator divides by it to get the share of
            // the clip that has played.
            float length = lengthNode.Kind == JsonValueKind.Number && lengthNode.Number > 0 && lengthNode.Number <= MaxClipSeconds
                ? (float)lengthNode.Number
                : throw Error(file, lengthNode.Line, where + $"\"length\" is a number of seconds above 0 and at most {MaxClipSeconds}, not {lengthNode.Describe()}");
            // Without the key the clip does not loop. Only the JSON literals count: the string
            // "true" is an error.
            bool loop = item["loop"] is { } loopNode && (loopNode.Kind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(file, loopNode.Line, where + $"\"loop\" is true or false, not {loopNode.Describe()}"),
            });
            int layer = 0;
            if (item["layer"] is { } layerNode)
            {
                // The upper limit also bounds the work per Animator: Model makes one layer more
                // than the highest number used, so a single clip on layer 15 gives 16 layers, each
                // with its own pose arrays, stepped every frame.
                layer = layerNode.Kind == JsonValueKind.Number && layerNode.TryGetInteger(out long whole) && whole is >= 0 and <= 15
                    ? (int)whole
                    : throw Error(file, layerNode.Line, where + $"\"layer\" is a whole number from 0 to 15, not {layerNode.Describe()}");
            }
            JsonTree tracksNode = item["tracks"] ?? throw Error(file, item.Line, where + "the clip has no \"tracks\"");
            ExpectObject(tracksNode, file, where + "\"tracks\" (part name: keys)");
            var tracks = new List<PartTrack>();
            foreach (JsonTree.Property property in tracksNode.Properties)
            {
                // The names are matched against this model's parts, so a shared animation file
                // fits only models that have every part its clips move. One track for a part the
                // model lacks makes the model fail to read.
                int part = Array.FindIndex(parts, p => p.Name == property.Name);
                if (part < 0)
                {
                    throw Error(file, property.Line, where + $"the model has no part '{property.Name}' (parts: {string.Join(", ", parts.Select(p => p.Name))})");
                }
                tracks.Add(ReadTrack(property.Value, file, where + $"part '{property.Name}': ", part, length));
            }
            clips.Add(new AnimationClip(name, length, loop, layer, [.. tracks]));
            // Recorded only after the whole clip has been read, with the line of the clip's object
            // rather than of its name.
            clipFiles[name] = $"{file}:{item.Line}";
        }
    }

    private static PartTrack ReadTrack(JsonTree node, string file, string where, int part, float length)
    {
        ExpectObject(node, file, where + "a track ({\"rotation\": keys, \"position\": keys})");
        CheckKeys(node, file, TrackKeys, "a track");
        (float[] rotationTimes, Vector3[] angles) = ReadKeys(node["rotation"], file, where + "\"rotation\"", length);
        (float[] positionTimes, Vector3[] offsets) = ReadKeys(node["position"], file, where + "\"position\"", length);
        // A missing channel and an empty list both give zero keys, so either channel may be left
        // out but not both.
        if (rotationTimes.Length + positionTimes.Length == 0)
        {
            throw Error(file, node.Line, where + "the track has no keys");
        }
        // Each key's angles become a quaternion on their own, which drops the count of turns: 0
        // and 360 degrees are the same orientation, so a full turn needs keys in between.
        return new PartTrack(part, rotationTimes, [.. angles.Select(Rotations.FromEulerDegrees)], positionTimes, offsets);
    }

    /// <summary>
    /// Returns two arrays of equal length, where Values[i] belongs to Times[i]. The times do not
    /// decrease.
    /// </summary>
    private static (float[] Times, Vector3[] Values) ReadKeys(JsonTree? node, string file, string where, float length)
    {
        if (node is null)
        {
            return ([], []);
        }
        ExpectList(node, file, where + " keys ([[time, x, y, z], ...])");
        var times = new float[node.Items.Count];
        var values = new Vector3[node.Items.Count];
        for (int i = 0; i < times.Length; i++)
        {
            JsonTree key = node.Items[i];
            if (key.Kind != JsonValueKind.Array || key.Items.Count != 4 || key.Items.Any(n => n.Kind != JsonValueKind.Number))
            {
                throw Error(file, key.Line, where + $": a key is four numbers [time, x, y, z], not {key.Describe()}");
            }
            times[i] = (float)key.Items[0].Number;
            // The small allowance lets through a last key that rounding puts just past the end: in
            // a clip of 1 second, 1.00005 is accepted and 1.001 is not. The time is kept as
            // written, not pulled back to the length.
            if (times[i] < 0f || times[i] > length + 1e-4f)
            {
                throw Error(file, key.Line, where + $": key time {key.Items[0].Text} is outside the clip (0 to {length.ToString(CultureInfo.InvariantCulture)} s)");
            }
            // Equal times are allowed: 0, 0.5, 0.5, 1 passes, while 0, 0.5, 0.4 is refused.
            if (i > 0 && times[i] < times[i - 1])
            {
                throw Error(file, key.Line, where + $": key time {key.Items[0].Text} comes before the key above it; keys go in time order");
            }
            values[i] = new Vector3((float)key.Items[1].Number, (float)key.Items[2].Number, (float)key.Items[3].Number);
            // The coordinate limit applies to both channels, so for rotation keys it bounds the
            // angles in degrees.
            if (!InBounds(values[i]))
            {
                throw Error(file, key.Line, where + $": a key's values lie between -{SceneLimits.MaxCoordinate:0e0} and {SceneLimits.MaxCoordinate:0e0}");
            }
        }
        return (times, values);
    }

    private static JsonTree Parse(string text, string file)
    {
        try
        {
            return JsonTree.Parse(text, file);
        }
        catch (SceneFileException error)
        {
            // Restates the parser's exception as this reader's own type, keeping its line and
            // problem, so that callers meet one kind of exception for bad syntax and bad content
            // alike.
            throw new ModelFileException(file, error.Line, error.Problem);
        }
    }

    /// <summary>
    /// A name that is missing, not a string, empty or too long fails the one pattern and gets the
    /// same message, placed at the item's line because there may be no name to point at. Only the
    /// length is checked, so part and clip names may contain spaces, unlike file names.
    /// </summary>
    private static string ReadName(JsonTree item, string file, string what) =>
        item["name"] is { Kind: JsonValueKind.String, Text: { Length: > 0 and <= SceneLimits.MaxNameLength } name }
            ? name
            : throw Error(file, item.Line, $"a {what} needs a \"name\" of 1 to {SceneLimits.MaxNameLength} characters");

    /// <summary>
    /// The fallback stands in only for an absent key; a value of the wrong form is an error and
    /// does not fall back.
    /// </summary>
    private static Vector3 ReadVector(JsonTree? node, string file, string what, Vector3 fallback)
    {
        if (node is null)
        {
            return fallback;
        }
        if (node.Kind != JsonValueKind.Array || node.Items.Count != 3 || node.Items.Any(n => n.Kind != JsonValueKind.Number))
        {
            throw Error(file, node.Line, $"{what} is three numbers [x, y, z], not {node.Describe()}");
        }
        var value = new Vector3((float)node.Items[0].Number, (float)node.Items[1].Number, (float)node.Items[2].Number);
        return InBounds(value)
            ? value
            : throw Error(file, node.Line, $"{what} numbers lie between -{SceneLimits.MaxCoordinate:0e0} and {SceneLimits.MaxCoordinate:0e0}");
    }

    /// <summary>
    /// Also refuses numbers too large for a float: they become infinity in the cast, which is not
    /// within the limit. A NaN fails as well, since its comparisons are false.
    /// </summary>
    private static bool InBounds(Vector3 v) =>
        Math.Abs(v.X) <= SceneLimits.MaxCoordinate && Math.Abs(v.Y) <= SceneLimits.MaxCoordinate && Math.Abs(v.Z) <= SceneLimits.MaxCoordinate;

    private static Color ReadColor(JsonTree node, string file, string where)
    {
        string? text = node.Text;
        // The length is tested first because TryParse would also accept fewer digits, such as
        // "#fff".
        if (node.Kind == JsonValueKind.String && text!.Length is 7 or 9 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            // Six digits are moved up one byte and given full alpha, so both forms unpack alike.
            // "#ff8000" becomes 0xFF8000FF, which gives red 1, green 128/255 (about 0.5), blue 0
            // and alpha 1.
            uint rgba = text.Length == 7 ? (value << 8) | 0xFF : value;
            return new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        }
        throw Error(file, node.Line, where + $"\"color\" is \"#rrggbb\" or \"#rrggbbaa\", not {node.Describe()}");
    }

    /// <summary>
    /// Called before a node's properties are read, so that a value of the wrong kind is reported in
    /// the file's terms.
    /// </summary>
    private static void ExpectObject(JsonTree node, string file, string what)
    {
        if (node.Kind != JsonValueKind.Object)
        {
            throw Error(file, node.Line, $"{what} is an object {{...}}, not {node.Describe()}");
        }
    }

    private static void ExpectList(JsonTree node, string file, string what)
    {
        if (node.Kind != JsonValueKind.Array)
        {
            throw Error(file, node.Line, $"{what} is a list [...], not {node.Describe()}");
        }
    }

    /// <summary>
    /// Refusing unknown keys matters most for optional ones: a misspelt "loop" or "layer" would
    /// otherwise quietly take its default. The match is case-sensitive, so "Loop" is refused too.
    /// </summary>
    private static void CheckKeys(JsonTree node, string file, string[] known, string what)
    {
        foreach (JsonTree.Property property in node.Properties)
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw Error(file, property.Line, $"{what} has no key \"{property.Name}\" (keys: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// an expression, as after ?? or in a switch arm, and the compiler knows the path ends there.
    /// </summary>
    private static ModelFileException Error(string file, int line, string problem) => new(file, line, problem);
}

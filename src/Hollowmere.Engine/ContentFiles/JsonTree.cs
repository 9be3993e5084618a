/*
 * Turns JSON text into a tree of nodes that each know their 1-based line. Parse encodes the text
 * as UTF-8, notes the byte offset where each line starts, and lets ReadValue descend recursively
 * with one shared reader, whose token offsets LineOf turns into lines. Syntax errors, duplicate
 * keys, lone surrogates and numbers out of range all leave as scene file errors with a line. Nodes
 * cannot be changed from outside once built, and callers read them by Kind, by key or through the
 * lists.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hollowmere.Engine.ContentFiles;

/// <summary>
/// A JSON value that remembers its line. System.Text.Json's document model forgets positions, and
/// scene errors must name the line, so scene files are read into this small tree instead.
/// Comments and trailing commas are allowed.
/// </summary>
internal sealed class JsonTree
{
    private JsonTree(JsonValueKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonValueKind Kind { get; }

    public int Line { get; }

    /// <summary>
    /// The decoded text of a string, or a number's digits as written; null for the other kinds.
    /// </summary>
    public string? Text { get; private init; }

    /// <summary>
    /// Stays 0 for anything but a number, so Kind has to be tested to tell a written 0 apart.
    /// </summary>
    public double Number { get; private init; }

    /// <summary>
    /// Empty rather than null for other kinds, so it can be looped over without testing Kind.
    /// </summary>
    public IReadOnlyList<JsonTree> Items { get; private init; } = [];

    public IReadOnlyList<Property> Properties { get; private init; } = [];

    /// <summary>
    /// True for a written null; a missing key gives no node at all.
    /// </summary>
    public bool IsNull => Kind == JsonValueKind.Null;

    /// <summary>
    /// Null when the key is missing or this node is not an object. Case counts, and at most one
    /// property can match because parsing refuses duplicate keys.
    /// </summary>
    public JsonTree? this[string name]
    {
        get
        {
            foreach (Property property in Properties)
            {
                if (property.Name == name)
                {
                    return property.Value;
                }
            }
            return null;
        }
    }

    public string Describe() => Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{Shorten(Text!)}\"",
        JsonValueKind.Number => $"the number {Shorten(Text!)}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>Parses a whole file; syntax errors and duplicate keys become scene errors with their line.</summary>
    public static JsonTree Parse(string text, string file)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // Taken from the same bytes the reader walks, because its positions are byte offsets,
        // which differ from character positions after any non-ASCII text.
        int[] lineStarts = FindLineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read())
            {
                throw new SceneFileLocation(file, 1).Error("the file is empty");
            }
            JsonTree root = ReadValue(ref reader, lineStarts, file);
            // A file holds one value; only white space and comments may follow it.
            if (reader.Read())
            {
                throw new SceneFileLocation(file, LineOf(lineStarts, reader.TokenStartIndex)).Error("unexpected text after the end of the file's value");
            }
            return root;
        }
        catch (JsonException error)
        {
            int line = (int)(error.LineNumber ?? 0) + 1;
            // The library appends its own zero-based position to the message, which would
            // contradict the line given here, so the text is cut before it.
            string reason = error.Message.Split(" LineNumber:")[0].TrimEnd('.', ' ');
            throw new SceneFileLocation(file, line).Error($"this is not valid JSON: {reason}");
        }
    }

    /// <summary>
    /// The reader must stand on the value's first token and is left on its last, so the caller's
    /// next Read moves on to what follows. It is passed by reference because a copy would not
    /// advance the caller's position.
    /// </summary>
    private static JsonTree ReadValue(ref Utf8JsonReader reader, int[] lineStarts, string file)
    {
        // Taken before any child is read, so an object or list gets the line of its opening
        // bracket.
        int line = LineOf(lineStarts, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var properties = new List<Property>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int nameLine = LineOf(lineStarts, reader.TokenStartIndex);
                    string name = ReadText(ref reader, nameLine, file);
                    if (properties.Exists(p => p.Name == name))
                    {
                        throw new SceneFileLocation(file, nameLine).Error($"the key \"{name}\" is written twice in one object");
                    }
                    // Steps from the key to its value; a file cut off here makes Read throw, which
                    // Parse reports.
                    reader.Read();
                    properties.Add(new Property(name, nameLine, ReadValue(ref reader, lineStarts, file)));
                }
                return new JsonTree(JsonValueKind.Object, line) { Properties = properties };
            case JsonTokenType.StartArray:
                var items = new List<JsonTree>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader, lineStarts, file));
                }
                return new JsonTree(JsonValueKind.Array, line) { Items = items };
            case JsonTokenType.String:
                return new JsonTree(JsonValueKind.String, line) { Text = ReadText(ref reader, line, file) };
            case JsonTokenType.Number:
                // The digits are kept because a double cannot hold every long: 9007199254740993
                // would come back as 9007199254740992.
                string digits = Encoding.UTF8.GetString(reader.ValueSpan);
                // The reader turns 1e400 into infinity; no field can use it, and every reader would have to catch it.
                return reader.TryGetDouble(out double number) && double.IsFinite(number)
                    ? new JsonTree(JsonValueKind.Number, line) { Number = number, Text = digits }
                    : throw new SceneFileLocation(file, line).Error($"the number {Shorten(digits)} is beyond the range of numbers");
            case JsonTokenType.True:
                return new JsonTree(JsonValueKind.True, line);
            case JsonTokenType.False:
                return new JsonTree(JsonValueKind.False, line);
            default:
                return new JsonTree(JsonValueKind.Null, line);
        }
    }

    // A lone surrogate escape ("\uD800") is valid JSON syntax but no text: the reader throws on it.
    private static string ReadText(ref Utf8JsonReader reader, int line, string file)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new SceneFileLocation(file, line).Error("a text holds a lone surrogate escape (\\uD800 to \\uDFFF without its pair), which is no character");
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>
    /// Parses the digits, not Number, so large values stay exact. 1.0, 1e3 and values beyond a long
    /// give false, as does a node without text. Kind is not looked at, so a quoted "12" succeeds
    /// too.
    /// </summary>
    public bool TryGetInteger(out long value) =>
        long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static int[] FindLineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }
        return [.. starts];
    }

    private static int LineOf(int[] lineStarts, long offset)
    {
        int index = Array.BinarySearch(lineStarts, (int)offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    /// <summary>
    /// Line is the key's own, which differs from the value's when the value is written further
    /// down.
    /// </summary>
    public readonly record struct Property(string Name, int Line, JsonTree Value);
}

using System.Globalization;
using Hollowmere.Engine.ContentFiles;

namespace Hollowmere.ScriptRecorder;

/// <summary>One step of a route: a command word, its arguments, the comments written above it, and its line.</summary>
public sealed record RouteStep(string Command, string[] Arguments, IReadOnlyList<string> Comments, int Line)
{
    /// <summary>Argument <paramref name="index"/> as a number; the route's line is named when it is not one.</summary>
    public float Number(int index, string file) =>
        index < Arguments.Length && float.TryParse(Arguments[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw new RouteException(file, Line, $"'{Command}' needs a number as argument {index + 1}");
}

/// <summary>A mistake in a route file, with its line.</summary>
public sealed class RouteException(string file, int line, string problem) : Exception($"{file}:{line}: {problem}");

/// <summary>
/// Reads a route: one step per line, "COMMAND ARGUMENTS"; lines starting with "#" are comments,
/// kept and written above the script lines the next step produces.
/// </summary>
public static class RouteFile
{
    /// <summary>The commands a route may use, with the number of arguments each takes (-1: one or more; -2: two or three).</summary>
    private static readonly Dictionary<string, int> Arity = new(StringComparer.Ordinal)
    {
        ["scene"] = 1,
        ["wait"] = 1,
        ["press"] = 1,
        ["presses"] = 3,
        ["walk"] = -2,
        ["run"] = -2,
        ["hold"] = 2,
        ["face"] = -2,
        ["until"] = -1,
    };

    /// <summary>Reads the route file at <paramref name="path"/>.</summary>
    public static List<RouteStep> Read(string path)
    {
        var steps = new List<RouteStep>();
        var comments = new List<string>();
        string[] lines = BoundedFile.ReadText(path, BoundedFile.ContentLimit).Split('\n');
        string file = Path.GetFileName(path);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.StartsWith('#'))
            {
                comments.Add(line);
                continue;
            }
            if (line.Length == 0)
            {
                continue;
            }
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!Arity.TryGetValue(words[0], out int count))
            {
                throw new RouteException(file, i + 1, $"unknown command '{words[0]}' (commands: {string.Join(", ", Arity.Keys)})");
            }
            int given = words.Length - 1;
            if (count switch { -1 => given < 1, -2 => given is < 2 or > 3, _ => given != count })
            {
                string wanted = count switch { -1 => "one or more", -2 => "two or three", _ => count.ToString(CultureInfo.InvariantCulture) };
                throw new RouteException(file, i + 1, $"'{words[0]}' takes {wanted} argument(s)");
            }
            steps.Add(new RouteStep(words[0], words[1..], [.. comments], i + 1));
            comments.Clear();
        }
        return steps;
    }
}

/*
 * Parses the command line in a single pass, where options and file names may come in any order,
 * and signals bad input by returning null rather than throwing.
 */
namespace Hollowmere.ScriptRecorder;

/// <summary>What the recorder was asked to do.</summary>
public sealed record RecorderOptions(string Route, string? Output, string? From, bool Verbose, string? Watch)
{
    /// <summary>The options from the command line, or null when they do not make sense (the usage is shown).</summary>
    public static RecorderOptions? Parse(string[] args)
    {
        var files = new List<string>();
        string? from = null;
        string? watch = null;
        bool verbose = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Without a following word the guard fails and a trailing "--from" ends in the
                // default case, so null is returned; the value is taken unchecked, even if it
                // starts with '-'.
                case "--from" when i + 1 < args.Length:
                    from = args[++i];
                    break;
                case "--watch" when i + 1 < args.Length:
                    watch = args[++i];
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case { } word when !word.StartsWith('-'):
                    files.Add(word);
                    break;
                default:
                    return null;
            }
        }
        if (files.Count is < 1 or > 2)
        {
            return null;
        }
        // A lone "a.route" gives "a.input", but with --from and no second file Output stays null.
        string? output = files.Count == 2 ? files[1] : from is null ? Path.ChangeExtension(files[0], ".input") : null;
        return new RecorderOptions(files[0], output, from, verbose, watch);
    }
}

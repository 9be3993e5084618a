namespace Hollowmere.Engine.ContentFiles;

/// <summary>
/// A content file (scene, template, model, animation, bindings, input script) that cannot be used.
/// The message starts with the file and, where known, the line, so a designer can go straight to
/// the mistake; the launcher turns any of them into one line on standard error.
/// </summary>
public abstract class ContentFileException : Exception
{
    /// <summary>Records the location and the problem; <paramref name="message"/> is the full text shown.</summary>
    protected ContentFileException(string file, int line, string problem, string message)
        : base(Clamp(message))
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file as named to the reader (relative to the content folder for content files).</summary>
    public string File { get; }

    /// <summary>1-based line of the offending text (0 when the whole file is at fault).</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    /// <summary>The longest message shown: an enormous name quoted in full would bury the line it is on.</summary>
    public const int MaxMessageLength = 1000;

    private static string Clamp(string message) =>
        message.Length <= MaxMessageLength ? message : $"{message[..(MaxMessageLength - 40)]}... ({message.Length} characters in all)";
}

namespace Hollowmere.Engine.Input;

/// <summary>
/// A bindings file or an input script that cannot be read. The message starts "file:line:" so a
/// designer can go straight to the mistake.
/// </summary>
public sealed class InputFileException : Exception
{
    internal InputFileException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file as named to the reader.</summary>
    public string File { get; }

    /// <summary>1-based line of the offending text (0 when the whole file is at fault).</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}

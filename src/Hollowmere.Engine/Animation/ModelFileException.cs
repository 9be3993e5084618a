namespace Hollowmere.Engine.Animation;

/// <summary>A model or animation file that cannot be read; the message starts with the file and line.</summary>
public sealed class ModelFileException : Exception
{
    internal ModelFileException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>File path relative to the content folder, e.g. "models/Player.json".</summary>
    public string File { get; }

    /// <summary>1-based line of the offending text (0 when the whole file is at fault).</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}

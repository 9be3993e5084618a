namespace Hollowmere.Engine.Assets;

/// <summary>A small asset file (a transition, a material) that cannot be read; the message starts with the file and line.</summary>
public sealed class AssetFileException : Exception
{
    internal AssetFileException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>File path relative to the content folder, e.g. "transitions/Fade.json".</summary>
    public string File { get; }

    /// <summary>1-based line of the offending text (0 when the whole file is at fault).</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}

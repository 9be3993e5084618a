using Hollowmere.Engine.ContentFiles;

namespace Hollowmere.Engine.Input;

/// <summary>
/// A bindings file or an input script that cannot be read. The message starts "file:line:" so a
/// designer can go straight to the mistake.
/// </summary>
public sealed class InputFileException : ContentFileException
{
    internal InputFileException(string file, int line, string problem)
        : base(file, line, problem, $"{file}:{line}: {problem}")
    {
    }
}

using Hollowmere.Engine.ContentFiles;

namespace Hollowmere.Engine.Assets;

/// <summary>A small asset file (a transition, a material, a connection) that cannot be read; the message starts with the file and line.</summary>
public sealed class AssetFileException : ContentFileException
{
    internal AssetFileException(string file, int line, string problem)
        : base(file, line, problem, line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
    }
}

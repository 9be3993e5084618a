using Hollowmere.Engine.Content;
using Hollowmere.Gameplay.Travel;

namespace Hollowmere.Desktop;

/// <summary>--check: every mistake of the content folder on standard output, one line each; exit 0 when there is none.</summary>
internal static class ContentCheckCommand
{
    public static int Run(string contentRoot)
    {
        IReadOnlyList<string> lines = ContentCheck.Run(contentRoot, TravelCheckRules.Rules);
        foreach (string line in lines)
        {
            Console.WriteLine(line.ReplaceLineEndings(" "));
        }
        Console.Error.WriteLine(lines.Count == 0 ? $"Hollowmere: {contentRoot}: no mistakes found" : $"Hollowmere: {contentRoot}: {lines.Count} found");
        return lines.Count == 0 ? ExitCode.Success : ExitCode.Failure;
    }
}

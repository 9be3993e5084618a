using System.Reflection;

namespace Hollowmere.Desktop;

/// <summary>
/// The game's version, from the program's informational version: Directory.Build.props sets the
/// number, and the build appends the commit it was built from after a '+', shown here shortened.
/// </summary>
internal static class GameVersion
{
    private const int ShortCommit = 7;

    public static string Text { get; } = Describe(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown");

    private static string Describe(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return informational;
        }
        string commit = informational[(plus + 1)..];
        return $"{informational[..plus]} (commit {commit[..Math.Min(commit.Length, ShortCommit)]})";
    }
}

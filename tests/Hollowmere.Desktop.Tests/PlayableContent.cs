namespace Hollowmere.Desktop.Tests;

/// <summary>
/// A content folder for scenes with the player: the game's own content (models, animations,
/// bindings, templates) with the fixture scenes of Fixtures/playable/scenes added, so a fixture
/// scene plays exactly as a shipped one would. Made once for the window tests, deleted after them.
/// </summary>
public sealed class PlayableContent : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("hollowmere-content-");

    public PlayableContent()
    {
        CopyTree(Path.Combine(RepositoryRoot(), "content"), folder.FullName);
        CopyTree(Path.Combine(AppContext.BaseDirectory, "Fixtures", "playable"), folder.FullName);
    }

    /// <summary>The folder to pass with --content.</summary>
    public string Root => folder.FullName;

    public void Dispose() => folder.Delete(recursive: true);

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? at = new(AppContext.BaseDirectory); at is not null; at = at.Parent)
        {
            if (File.Exists(Path.Combine(at.FullName, "Hollowmere.sln")))
            {
                return at.FullName;
            }
        }
        throw new InvalidOperationException($"No Hollowmere.sln above {AppContext.BaseDirectory}.");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}

namespace Hollowmere.Desktop.Tests;

/// <summary>
/// A content folder for scenes with the player: the game's own content (models, animations,
/// bindings, templates) with the fixture scenes of Fixtures/playable/scenes added, so a fixture
/// scene plays exactly as a shipped one would. Made once for the window tests, deleted after them.
/// </summary>
public sealed class PlayableContent : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("hollowmere-content-");
    private readonly List<DirectoryInfo> variants = [];

    public PlayableContent()
    {
        CopyTree(Path.Combine(TestFiles.RepositoryRoot(), "content"), folder.FullName);
        CopyTree(Path.Combine(AppContext.BaseDirectory, "Fixtures", "playable"), folder.FullName);
    }

    /// <summary>The folder to pass with --content.</summary>
    public string Root => folder.FullName;

    /// <summary>
    /// A copy of <see cref="Root"/> with one text in one file replaced (it must be there), for a
    /// window test that starts from a state of the game a player reaches only after a long while.
    /// Deleted with the playable folder.
    /// </summary>
    public string Edited(string file, string text, string replacement)
    {
        DirectoryInfo copy = Directory.CreateTempSubdirectory("hollowmere-content-edited-");
        variants.Add(copy);
        CopyTree(Root, copy.FullName);
        string path = Path.Combine(copy.FullName, file);
        string content = File.ReadAllText(path);
        if (!content.Contains(text, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"{file} no longer holds {text}.");
        }
        File.WriteAllText(path, content.Replace(text, replacement, StringComparison.Ordinal));
        return copy.FullName;
    }

    public void Dispose()
    {
        foreach (DirectoryInfo copy in variants)
        {
            copy.Delete(recursive: true);
        }
        folder.Delete(recursive: true);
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

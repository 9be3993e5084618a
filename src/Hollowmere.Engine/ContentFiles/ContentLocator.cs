namespace Hollowmere.Engine.ContentFiles;

/// <summary>Finds the game's content folder without being told where it is.</summary>
public static class ContentLocator
{
    /// <summary>
    /// The content/ folder beside Hollowmere.sln, searched upwards from the program's folder, else
    /// a content/ folder copied next to the program.
    /// </summary>
    public static string Find()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Hollowmere.sln")) && Directory.Exists(Path.Combine(folder.FullName, "content")))
            {
                return Path.Combine(folder.FullName, "content");
            }
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside)
            ? beside
            : throw new DirectoryNotFoundException($"No content folder found above {AppContext.BaseDirectory}.");
    }
}

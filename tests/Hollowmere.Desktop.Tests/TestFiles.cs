namespace Hollowmere.Desktop.Tests;

/// <summary>Where the window tests find the repository and put their screenshots.</summary>
public static class TestFiles
{
    /// <summary>The folder the screenshots are saved in (kept after the run, for people to look at).</summary>
    public static string Screenshots { get; } = Path.Combine(AppContext.BaseDirectory, "TestResults", "screenshots");

    /// <summary>The checkout: the first folder above the test build that holds Hollowmere.sln.</summary>
    public static string RepositoryRoot()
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

    /// <summary>A screenshot path with no file from an earlier run at it, named in the test's output.</summary>
    public static string FreshScreenshot(string name, ITestOutputHelper output)
    {
        Directory.CreateDirectory(Screenshots);
        string path = Path.Combine(Screenshots, name);
        File.Delete(path);
        output.WriteLine($"screenshot: {path}");
        return path;
    }
}

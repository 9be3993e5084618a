using System.Diagnostics;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// The small asset folders (materials, transitions, connections) are read as the scenes are: a file
/// that cannot be read, or holds a mistake, is one located content error, never a hang, a full
/// memory or a fault of the game.
/// </summary>
public sealed class AssetFolderReadTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("hollowmere-assets").FullName;
    private readonly string settings = Directory.CreateTempSubdirectory("hollowmere-asset-settings").FullName;

    public AssetFolderReadTests() => ContentCopy.Into(content);

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        Directory.Delete(settings, recursive: true);
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "materials/Soot.json", "pipe", "materials/Soot.json: the file cannot be read: " },
        { "transitions/Fade.json", "endless", "transitions/Fade.json: the file cannot be read: " },
        { "connections/HouseForest.json", "huge", "connections/HouseForest.json: the file cannot be read: " },
        { "materials/LitBulb.json", "unreadable", "materials/LitBulb.json: the file cannot be read: " },
        { "connections/ForestStation.json", """{"":2.5}""", "connections/ForestStation.json:1: there is no key \"\": this file takes no keys" },
        { "transitions/Fade.json", """{"coverTime":""", "transitions/Fade.json:1: this is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_bad_asset_file_is_one_located_content_error(string file, string made, string expected)
    {
        string path = Path.Combine(content, file);
        File.Delete(path);
        if (!await Make(path, made))
        {
            return;
        }
        using var run = new Run(new RunOptions { ContentRoot = content, SettingsFolder = settings, ComponentAssemblies = [GameplayComponents.Assembly] });

        // The exact type: the launcher shows a content error as its one line, anything else as a fault.
        var error = await Task.Run(() => Assert.Throws<AssetFileException>(() => GameContent.Prepare(run))).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        Assert.StartsWith(expected, error.Message);
    }

    /// <summary>Puts the bad file in place; false when this machine cannot make the case (a reader who may read anything).</summary>
    private static async Task<bool> Make(string path, string made)
    {
        switch (made)
        {
            case "pipe":
                using (Process mkfifo = Process.Start("mkfifo", path))
                {
                    await mkfifo.WaitForExitAsync();
                }
                return true;
            case "endless":
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "huge":
                using (FileStream huge = File.Create(path))
                {
                    // Sparse: 300 MB on paper, nothing on the disk.
                    huge.SetLength(300L * 1024 * 1024);
                }
                return true;
            case "unreadable":
                File.WriteAllText(path, "{}");
                if (OperatingSystem.IsWindows())
                {
                    return false;
                }
                File.SetUnixFileMode(path, UnixFileMode.None);
                // Run as root, the file is still readable, and there is nothing to refuse.
                return !CanRead(path);
            default:
                File.WriteAllText(path, made);
                return true;
        }
    }

    private static bool CanRead(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}

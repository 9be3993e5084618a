using System.Globalization;
using System.Text.Json.Nodes;

namespace Hollowmere.Desktop.Tests;

/// <summary>The recorded play-through of the whole game, from the title to the end, in a real window.</summary>
[Collection(WholeGameCollection.Name)]
public sealed class WholeGameWindowTests(PrivateScreen screen, ITestOutputHelper output)
{
    /// <summary>
    /// A screenshot: its name, the scene and the seconds into its showing it is taken at, and
    /// whether the world is in view then (the station's blackout and the ride are near black on purpose);
    /// a covered moment falls in a transition's hold, where only the cover's colour may show.
    /// </summary>
    private sealed record Moment(string Name, string Scene, double Seconds, bool Lit, int? Covered = null);

    // The seconds come from the recording (tools/Hollowmere.ScriptRecorder prints where each step
    // of content/scripts/WholeGame.route ends), counted from each scene's arrival, so every shot
    // falls inside its scene however long the scenes before took.
    private static readonly Moment[] Moments =
    [
        new("WholeGame-01-title", "MainMenu", 0.5, true), new("WholeGame-02-meadow-under-the-iris", "Meadow", 0.05, false, 0x1a0608),
        new("WholeGame-02-meadow-opening", "Meadow", 1.6, true),
        new("WholeGame-03-meadow-forager", "Meadow", 7.0, true), new("WholeGame-04-meadow-garden", "Meadow", 27.9, true),
        new("WholeGame-05-meadow-cook", "Meadow", 36.9, true), new("WholeGame-06-meadow-options", "Meadow", 39.4, true),
        new("WholeGame-07-meadow-cottage", "Meadow", 44.9, true), new("WholeGame-08-house-wardrobe", "House", 4.4, true),
        new("WholeGame-09-house-candles", "House", 12.7, true), new("WholeGame-10-house-study", "House", 22.5, true),
        new("WholeGame-11-house-cellar", "House", 29.0, true), new("WholeGame-12-forest-tools", "Forest", 4.7, true),
        new("WholeGame-13-forest-growths", "Forest", 11.7, true), new("WholeGame-14-forest-monster", "Forest", 20.7, true),
        new("WholeGame-15-forest-chase", "Forest", 25.7, true), new("WholeGame-16-station", "Station", 1.6, true),
        new("WholeGame-17-station-train", "Station", 7.6, true), new("WholeGame-18-station-dark", "Station", 12.6, false),
        new("WholeGame-19-train-ride", "Train", 9.8, false), new("WholeGame-20-train-end", "Train", 46.8, false),
        new("WholeGame-21-title-again", "MainMenu", 2.2, true),
    ];

    [Fact]
    public async Task TheWholeGameScriptPlaysFromTheTitleThroughEverySceneToTheEndAndBack()
    {
        DirectoryInfo config = Directory.CreateTempSubdirectory("hollowmere-config-");
        try
        {
            string script = Path.Combine(TestFiles.RepositoryRoot(), "content", "scripts", "WholeGame.input");
            string[] shots = [.. Moments.Select(m => TestFiles.FreshScreenshot(m.Name + ".png", output))];
            string[] timed = [.. Moments.Zip(shots).SelectMany(p => new[] { "--screenshot-at", $"{p.First.Scene}+{p.First.Seconds.ToString(CultureInfo.InvariantCulture)}:{p.Second}" })];
            // A scripted frame counts one tick of the game's 120 frames a second, so the title
            // comes back after 183 s (about 21,950 frames) on any machine; the last screenshot is
            // 2.2 s after that, and the frames last 195 s of play, played as quickly as the machine can.
            string[] args = ["--input-script", script, "--frames", "23400", .. timed, .. GameProcess.Quick];
            output.WriteLine($"XDG_CONFIG_HOME={config.FullName} dotnet {GameProcess.GamePath} {string.Join(' ', args)}");

            GameResult game = await GameProcess.RunAsync(args, screen.Display, new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config.FullName });

            Assert.True(game.ExitCode == 0, game.ToString());
            string[] scenes = [.. game.StandardOutput.Split('\n').Where(l => l.StartsWith("Scene '", StringComparison.Ordinal)).Select(l => l.Trim()[7..^8])];
            Assert.Equal(["MainMenu", "Meadow", "House", "Forest", "Station", "Train", "MainMenu"], scenes);
            Assert.DoesNotContain(game.StandardOutput.Split('\n'), l => l.Contains("Exception in", StringComparison.Ordinal));
            for (int i = 0; i < Moments.Length; i++)
            {
                PngImage picture = PngImage.Read(shots[i]);
                if (Moments[i].Covered is int cover)
                {
                    // The world is not drawn under a full cover: nothing of it may show through.
                    Assert.True(Enumerable.Range(0, picture.Height).All(y => Enumerable.Range(0, picture.Width).All(x => picture.ColorAt(x, y) == cover)),
                        $"{Moments[i].Name}: something other than the cover shows. See {shots[i]}");
                    continue;
                }
                (double dark, int colours) = Look(picture);
                output.WriteLine($"{Moments[i].Name}: {dark:P0} dark, {colours} colours");
                // Every scene here is dim (the wood is mostly near black), so the test is the picture's
                // variety: a drawn world has hundreds of colours, a blank or covered frame a handful.
                Assert.True(Moments[i].Lit ? colours >= 100 : colours >= 2,
                    $"{Moments[i].Name}: {dark:P0} of the screen is dark and it has {colours} colours. See {shots[i]}");
                Assert.False(i > 0 && File.ReadAllBytes(shots[i]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[i - 1])), $"{Moments[i].Name} is the same picture as the one before: the game stood still. See {shots[i]}");
            }
            // The paused options were driven by the script: the music a step down and back up, remembered.
            JsonNode stored = JsonNode.Parse(File.ReadAllText(Path.Combine(config.FullName, "hollowmere", "settings.json")))!;
            Assert.Equal(-10f, stored["floats"]!["MusicVolume"]!.GetValue<float>());
        }
        finally
        {
            config.Delete(recursive: true);
        }
    }

    /// <summary>The share of near-black pixels and the number of distinct colours.</summary>
    private static (double Dark, int Colours) Look(PngImage image)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                colours.Add(image.ColorAt(x, y));
            }
        }
        return (image.DarkShare(), colours.Count);
    }
}

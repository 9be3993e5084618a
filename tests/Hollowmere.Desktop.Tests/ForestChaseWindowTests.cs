namespace Hollowmere.Desktop.Tests;

/// <summary>The forest chase played by its script in real windows.</summary>
[Collection(ForestChaseCollection.Name)]
public sealed class ForestChaseWindowTests(PrivateScreen screen, ITestOutputHelper output)
{
    private const int Replays = 3;

    [Fact]
    public async Task TheChaseScriptEndsTheSameEveryTimeWithTheMonsterVomitingAtThePlayerOnScreen()
    {
        string script = Path.Combine(TestFiles.RepositoryRoot(), "content", "scripts", "ForestChase.input");
        string[] shots = [.. Enumerable.Range(1, Replays).Select(i => TestFiles.FreshScreenshot($"Forest-chase-{i}.png", output))];
        // 38 s of play: a scripted frame counts 1/120 s in the forest. The monster wakes when the
        // last growth falls, at 22 to 25 s, crosses the clearing from its west edge and is vomiting
        // at the player by then (the first hit lands at about 37 s). The replays run at once on
        // one screen, uncapped: each new window takes the focus from the others, and a run that
        // heard anything but its script (a lost focus pauses the game) would end elsewhere.
        string[][] args = [.. shots.Select(shot => (string[])["--scene", "Forest", "--input-script", script, "--frames", "4560", "--screenshot", shot, .. GameProcess.Quick])];
        output.WriteLine($"{Replays} at once: dotnet {GameProcess.GamePath} {string.Join(' ', args[0])}");

        GameResult[] games = await Task.WhenAll(args.Select(a => GameProcess.RunAsync(a, screen.Display)));

        foreach (GameResult game in games)
        {
            output.WriteLine(game.ToString());
            Assert.True(game.ExitCode == 0, game.ToString());
        }
        for (int i = 1; i < Replays; i++)
        {
            Assert.True(File.ReadAllBytes(shots[i]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[0])), $"Replays of one script should end on the same frame. See {shots[0]} and {shots[i]}");
            // The log too: the hits counted in the same bursts.
            Assert.Equal(games[0].StandardOutput, games[i].StandardOutput);
        }
        PngImage image = PngImage.Read(shots[0]);
        // The monster's pink flesh: red above green, and blue at least green (skin and bark are
        // yellower, the trail darker). The growths share it, but they are gone by then: without
        // the monster the frame holds a few hundred such pixels, with it (half behind a tree at the clearing's edge) nearly two thousand.
        int flesh = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int color = image.ColorAt(x, y);
                int r = color >> 16, g = (color >> 8) & 0xFF, b = color & 0xFF;
                if (r > 85 && r - g > 18 && b >= g && r - b > 8)
                {
                    flesh++;
                }
            }
        }
        output.WriteLine($"{flesh} pixels of the monster's flesh");
        Assert.True(flesh > 1_500, $"{flesh} pixels of the monster's flesh; it should be by the player, vomiting. See {shots[0]}");
    }
}

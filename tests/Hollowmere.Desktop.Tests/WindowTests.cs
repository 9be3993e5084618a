namespace Hollowmere.Desktop.Tests;

/// <summary>The built game in a real window: it starts, draws the scene, and fails politely.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(VirtualScreen screen, ITestOutputHelper output)
{
    private static readonly string FixtureContent = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
    private static readonly string Screenshots = Path.Combine(AppContext.BaseDirectory, "TestResults", "screenshots");

    [Fact]
    public async Task SampleSceneRunsItsFramesAndSavesTheLastOne()
    {
        string shot = FreshScreenshotPath("Sample.png");

        GameResult game = await RunGame(screen.Display, "--scene", "Sample", "--frames", "30", "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Empty(game.StandardError);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Dictionary<int, int> counts = ColorCounts(image);
        int mostCommon = counts.Values.Max();
        Assert.True(counts.Count >= 4 && mostCommon < 0.9 * image.Width * image.Height,
            $"The frame looks blank: {counts.Count} colours, the commonest covers {mostCommon} pixels. See {shot}");
    }

    [Fact]
    public async Task ShapesAppearInTheirColoursWhereTheWorldPutsThem()
    {
        string shot = FreshScreenshotPath("ThreeBoxes.png");

        GameResult game = await RunGame(screen.Display, "--content", FixtureContent, "--scene", "ThreeBoxes", "--frames", "3", "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.ToString());
        PngImage image = PngImage.Read(shot);
        (double X, double Y) red = Centroid(image, channel: 0, shot);
        (double X, double Y) green = Centroid(image, channel: 1, shot);
        (double X, double Y) blue = Centroid(image, channel: 2, shot);
        Assert.True(red.X < green.X && green.X < blue.X, $"left to right should read red, green, blue; centres x: {red.X:F0}, {green.X:F0}, {blue.X:F0}. See {shot}");
        // The camera looks down on the scene, so the box further along −Z is higher on the screen.
        Assert.True(green.Y < red.Y && green.Y < blue.Y, $"the far green box should sit above the near ones; centres y: red {red.Y:F0}, green {green.Y:F0}, blue {blue.Y:F0}. See {shot}");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4095")]
    public async Task WithoutADisplayTheGameSaysSoInOneLine(string? display)
    {
        GameResult game = await RunGame(display, "--frames", "1");

        Assert.True(game.ExitCode == 1, game.ToString());
        string line = Assert.Single(game.ErrorLines);
        Assert.Contains("no display", line);
        AssertNoCrashReport(game);
    }

    [Theory]
    [InlineData(2, "'../etc'", "--scene", "../etc")]
    [InlineData(2, "'Sample/../../etc'", "--scene", "Sample/../../etc")]
    [InlineData(2, "'--speed'", "--speed", "3")]
    [InlineData(2, "not '0'", "--frames", "0")]
    [InlineData(2, "--screenshot needs a value", "--screenshot")]
    [InlineData(1, "NoSuchScene", "--scene", "NoSuchScene")]
    [InlineData(1, "Misspelt.json:5: object 'Crate', component 'PrimitiveShape', field 'colour'", "--content", "{fixture}", "--scene", "Misspelt")]
    public async Task RefusedLaunchesExplainThemselvesInOneLine(int exitCode, string mentioned, params string[] args)
    {
        // Leading with a valid frame count means a launch that is wrongly let through ends by itself
        // and exits 0, instead of opening a window that never closes.
        string[] launch = ["--frames", "1", .. args.Select(a => a.Replace("{fixture}", FixtureContent))];

        GameResult game = await RunGame(screen.Display, launch);

        Assert.True(game.ExitCode == exitCode, game.ToString());
        string line = Assert.Single(game.ErrorLines);
        Assert.Contains(mentioned, line);
        AssertNoCrashReport(game);
    }

    private async Task<GameResult> RunGame(string? display, params string[] args)
    {
        output.WriteLine($"dotnet {GameProcess.GamePath} {string.Join(' ', args)}  (DISPLAY={display ?? "unset"})");
        GameResult game = await GameProcess.RunAsync(args, display);
        output.WriteLine(game.ToString());
        return game;
    }

    private string FreshScreenshotPath(string name)
    {
        Directory.CreateDirectory(Screenshots);
        string path = Path.Combine(Screenshots, name);
        File.Delete(path);
        output.WriteLine($"screenshot: {path}");
        return path;
    }

    private static void AssertNoCrashReport(GameResult game)
    {
        string all = game.StandardOutput + game.StandardError;
        Assert.DoesNotContain("Unhandled exception", all);
        Assert.DoesNotContain("   at ", all);
    }

    private static Dictionary<int, int> ColorCounts(PngImage image)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int color = image.ColorAt(x, y);
                counts[color] = counts.GetValueOrDefault(color) + 1;
            }
        }
        return counts;
    }

    /// <summary>
    /// Centre of the pixels where one channel clearly leads, so the check survives shading and fog
    /// that change exact colours.
    /// </summary>
    private static (double X, double Y) Centroid(PngImage image, int channel, string shot)
    {
        double sumX = 0, sumY = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int color = image.ColorAt(x, y);
                int lead = (color >> (16 - 8 * channel)) & 0xFF;
                int others = Math.Max((color >> (16 - 8 * ((channel + 1) % 3))) & 0xFF, (color >> (16 - 8 * ((channel + 2) % 3))) & 0xFF);
                if (lead >= 80 && lead > 2 * others)
                {
                    sumX += x;
                    sumY += y;
                    count++;
                }
            }
        }
        Assert.True(count > 500, $"Hardly any pixels of colour channel {channel} ({count}). See {shot}");
        return (sumX / count, sumY / count);
    }
}

using System.Globalization;

namespace Hollowmere.Desktop.Tests;

/// <summary>Point lights in the window: what they light grows brighter on screen, and darker when they go out.</summary>
[Collection(WindowCollection.Name)]
public sealed class LightWindowTests(VirtualScreen screen, PlayableContent playable, ITestOutputHelper output)
{
    [Fact]
    public async Task LightingACandleBrightensTheWallAndFloorBesideIt()
    {
        // Candlelit: the candle stands in the middle of the screen and is lit at 1 s. Strips of wall
        // and floor either side of it, clear of the flame itself.
        (PngImage before, PngImage after, string shots) = await TwoMoments("Candlelit", playable.Root, 0.6, 1.6);

        double unlit = before.MeanBrightness(430, 150, 600, 560) + before.MeanBrightness(680, 150, 850, 560);
        double lit = after.MeanBrightness(430, 150, 600, 560) + after.MeanBrightness(680, 150, 850, 560);

        Assert.True(lit > 1.5 * unlit, $"beside the candle: {unlit:F1} unlit, {lit:F1} lit. See {shots}");
    }

    [Fact]
    public async Task TheStationsLampsGoingOutDarkenThePlatform()
    {
        // The blackout at 4 s from the start, without the global light's fade that follows it, so only
        // the lamps' going out can darken the platform in front of the player.
        string root = playable.Edited(Path.Combine("scenes", "Station.json"),
            "{ \"type\": \"TimedEvent\", \"delay\": 4, \"timedEvent\": [\n      { \"target\": \"LightsOut\", \"component\": \"LightsOutTrain\", \"call\": \"FadeOut\" },",
            "{ \"type\": \"TimedEvent\", \"triggerOnStart\": true, \"delay\": 4, \"timedEvent\": [");
        (PngImage before, PngImage after, string shots) = await TwoMoments("Station", root, 3.5, 5.0);

        double lampsOn = before.MeanBrightness(600, 400, 1000, 640);
        double lampsOut = after.MeanBrightness(600, 400, 1000, 640);

        Assert.True(lampsOut < 0.75 * lampsOn, $"the platform: {lampsOn:F1} under the lamps, {lampsOut:F1} with them out. See {shots}");
    }

    [Fact]
    public async Task EveryLightOnAShapeAddsToItWhateverTheCount()
    {
        // CountedLights: panels lit by none to four equal lights, left to right (each count of
        // lights is drawn by a program of its own); the middle of each panel on screen.
        string shot = TestFiles.FreshScreenshot("CountedLights.png", output);
        string[] args = ["--content", Path.Combine(AppContext.BaseDirectory, "Fixtures", "content"), "--scene", "CountedLights", "--frames", "3", "--screenshot", shot];
        GameResult game = await GameProcess.RunAsync(args, screen.Display);
        Assert.True(game.ExitCode == 0, game.ToString());
        PngImage image = PngImage.Read(shot);
        (int X, int Y)[] middles = [(283, 297), (449, 326), (640, 358), (862, 397), (1120, 440)];
        double[] brightness = [.. middles.Select(m => image.MeanBrightness(m.X - 20, m.Y - 20, m.X + 20, m.Y + 20))];
        string seen = $"lit by 0 to 4 lights: {string.Join(", ", brightness.Select(b => b.ToString("F1", CultureInfo.InvariantCulture)))}. See {shot}";
        output.WriteLine(seen);

        // Each light more adds about what the first did (the nearer panels show a little more of it).
        double oneLight = brightness[1] - brightness[0];
        Assert.True(oneLight > 5, seen);
        for (int lights = 2; lights < middles.Length; lights++)
        {
            Assert.True(brightness[lights] - brightness[lights - 1] > 0.7 * oneLight, seen);
        }
    }

    private async Task<(PngImage Before, PngImage After, string Shots)> TwoMoments(string scene, string content, double first, double second)
    {
        string before = TestFiles.FreshScreenshot($"{scene}-lights-{first.ToString(CultureInfo.InvariantCulture)}.png", output);
        string after = TestFiles.FreshScreenshot($"{scene}-lights-{second.ToString(CultureInfo.InvariantCulture)}.png", output);
        string[] args =
        [
            "--content", content, "--scene", scene, "--frames", "900",
            "--screenshot-at", $"{first.ToString(CultureInfo.InvariantCulture)}:{before}",
            "--screenshot-at", $"{second.ToString(CultureInfo.InvariantCulture)}:{after}",
        ];
        output.WriteLine($"dotnet {GameProcess.GamePath} {string.Join(' ', args)}");
        GameResult game = await GameProcess.RunAsync(args, screen.Display);
        output.WriteLine(game.ToString());
        Assert.True(game.ExitCode == 0, game.ToString());
        return (PngImage.Read(before), PngImage.Read(after), $"{before} and {after}");
    }
}

/*
 * Runs the built game in a real window while the test acts on it from outside, by rewriting a
 * scene file or by sending keys. Each test starts the game without awaiting it, interferes while
 * its fixed number of frames plays, then awaits the exit and judges the log and, for the scene
 * saves, the last screenshot. The interference has to land before the frames run out, so the
 * delays and frame counts must be changed together.
 */
namespace Hollowmere.Desktop.Tests;

/// <summary>
/// Working on a scene in a running game: --watch reloads a saved scene and shows a broken save
/// over the picture; and the full-screen key reaches the window through the settings menu.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WatchWindowTests(VirtualScreen screen, PlayableContent playable, ITestOutputHelper output) : IDisposable
{
    // The band the host draws a broken save's error on.
    private const int ProblemBandColor = 0x280606;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case edits a scene folder of its
    /// own and the fixture it copies from stays untouched.
    /// </summary>
    private readonly DirectoryInfo content = Directory.CreateTempSubdirectory("hollowmere-watched-");

    public void Dispose() => content.Delete(recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ASaveWhileTheGameRunsReloadsTheSceneAndABrokenOneIsShownUntilFixed(bool fixedAgain)
    {
        string scene = Path.Combine(content.FullName, "scenes", "ThreeBoxes.json");
        Directory.CreateDirectory(Path.GetDirectoryName(scene)!);
        string good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "content", "scenes", "ThreeBoxes.json"));
        File.WriteAllText(scene, good);
        string shot = TestFiles.FreshScreenshot($"Watch-{(fixedAgain ? "fixed" : "broken")}.png", output);
        // Five seconds at 60 frames a second; each save has a second and a half to be seen.
        string[] args = ["--content", content.FullName, "--scene", "ThreeBoxes", "--watch", "--frames", "300", "--screenshot", shot];
        output.WriteLine($"dotnet {GameProcess.GamePath} {string.Join(' ', args)}");

        Task<GameResult> running = GameProcess.RunAsync(args, screen.Display);
        // With no keys given this only waits: xdotool blocks until the window exists, then sleeps
        // half a second, so the save hits a running game and not its first load.
        await WindowInput.PressKeys(screen.Display, 0.5);
        File.WriteAllText(scene, good.Replace("\"objects\"", "\"colour\": 1, \"objects\"", StringComparison.Ordinal));
        if (fixedAgain)
        {
            // The broken save must be noticed before it is overwritten, because the log check for
            // it applies to both cases.
            await Task.Delay(1500, TestContext.Current.CancellationToken);
            // The red box turns yellow.
            File.WriteAllText(scene, good.Replace("#e02828", "#e0e028", StringComparison.Ordinal));
        }
        GameResult game = await running;

        output.WriteLine(game.ToString());
        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Contains("Watch: scene 'ThreeBoxes' was not reloaded, the running scene is kept: scenes/ThreeBoxes.json:4: unknown key \"colour\"", game.StandardOutput);
        PngImage image = PngImage.Read(shot);
        int band = 0, yellow = 0, red = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int color = image.ColorAt(x, y);
                (int r, int g, int b) = (color >> 16, (color >> 8) & 0xff, color & 0xff);
                // The band is matched exactly, the boxes by range, as light shifts their colours.
                // Unshaded, #e0e028 is (224, 224, 40) and counts as yellow only; #e02828 is (224,
                // 40, 40) and counts as red only.
                band += color == ProblemBandColor ? 1 : 0;
                yellow += r > 150 && g > 150 && b < 90 ? 1 : 0;
                red += r > 150 && g < 80 && b < 80 ? 1 : 0;
            }
        }
        if (fixedAgain)
        {
            Assert.Contains("Watch: reloaded scene 'ThreeBoxes' after a change to its files.", game.StandardOutput);
            Assert.True(band == 0 && yellow > 2000 && red == 0, $"After the fix the band should be gone and the left box yellow: {band} band, {yellow} yellow, {red} red pixels. See {shot}");
        }
        else
        {
            Assert.DoesNotContain("Watch: reloaded", game.StandardOutput);
            Assert.True(band > 50_000 && red > 2000, $"The broken save should show its band over the old scene: {band} band, {red} red pixels. See {shot}");
        }
    }

    [Fact]
    public async Task F11AsksTheWindowForFullScreenAndAltEnterForAWindowAgain()
    {
        string[] args = ["--content", playable.Root, "--scene", "Meadow", "--frames", "400"];
        output.WriteLine($"dotnet {GameProcess.GamePath} {string.Join(' ', args)}, then F11 and Alt+Enter through xdotool");

        Task<GameResult> running = GameProcess.RunAsync(args, screen.Display);
        await WindowInput.PressKeys(screen.Display, 1.0, "F11");
        // This call starts its own search and one-second sleep after F11 has been released, so the
        // two requests reach the game well apart and in order.
        await WindowInput.PressKeys(screen.Display, 1.0, "alt+Return");
        GameResult game = await running;

        output.WriteLine(game.ToString());
        Assert.True(game.ExitCode == 0, game.ToString());
        string[] display = game.StandardOutput.Split('\n').Where(l => l.StartsWith("Display: ", StringComparison.Ordinal)).ToArray();
        Assert.True(display.Length == 2 && display[0].EndsWith("full screen", StringComparison.Ordinal) && display[1].EndsWith("windowed", StringComparison.Ordinal),
            $"Expected a full-screen request, then a windowed one:\n{game.StandardOutput}");
    }
}

using System.Text.Json.Nodes;

namespace Hollowmere.Desktop.Tests;

/// <summary>The forest's options panel in a real window, driven by real keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class ForestWindowTests(VirtualScreen screen, ITestOutputHelper output)
{
    [Fact]
    public async Task TheOptionsPanelChangesAVolumeAndTheWindowSizeAndTheNextStartRemembersBoth()
    {
        DirectoryInfo config = Directory.CreateTempSubdirectory("hollowmere-config-");
        try
        {
            var environment = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config.FullName };
            string first = TestFiles.FreshScreenshot("Options-first.png", output);
            string[] args = ["--scene", "Forest", "--frames", "900", "--screenshot", first];
            output.WriteLine($"XDG_CONFIG_HOME={config.FullName} dotnet {GameProcess.GamePath} {string.Join(' ', args)}, then Escape, Left twice (master -10 to -20 dB), Down seven times to the window size, Left (800 x 600)");
            Task<GameResult> running = GameProcess.RunAsync(args, screen.Display, environment);
            // The panel shows the window as it is, windowed at 1280 x 720, so one step left is the next size down.
            await WindowInput.PressKeys(screen.Display, 1.2, "Escape", "Left", "Left", "Down", "Down", "Down", "Down", "Down", "Down", "Down", "Left");
            GameResult game = await running;
            output.WriteLine(game.ToString());
            Assert.True(game.ExitCode == 0, game.ToString());
            Assert.Contains("Display: 800 x 600, windowed", game.StandardOutput);
            PngImage image = PngImage.Read(first);
            Assert.Equal((800, 600), (image.Width, image.Height));

            JsonNode stored = JsonNode.Parse(File.ReadAllText(Path.Combine(config.FullName, "hollowmere", "settings.json")))!;
            Assert.Equal(-20f, stored["floats"]!["MasterVolume"]!.GetValue<float>());
            Assert.Equal(-10f, stored["floats"]!["MusicVolume"]!.GetValue<float>());
            Assert.Equal(1, stored["ints"]!["SelectedResolution"]!.GetValue<int>());
            Assert.Equal(0, stored["ints"]!["FullScreen"]!.GetValue<int>());

            // The next start opens at the stored size; the panel shows the stored levels.
            string second = TestFiles.FreshScreenshot("Options-second.png", output);
            args = ["--scene", "Forest", "--frames", "500", "--screenshot", second];
            running = GameProcess.RunAsync(args, screen.Display, environment);
            await WindowInput.PressKeys(screen.Display, 1.2, "Escape");
            game = await running;
            output.WriteLine(game.ToString());
            Assert.True(game.ExitCode == 0, game.ToString());
            image = PngImage.Read(second);
            Assert.Equal((800, 600), (image.Width, image.Height));
            stored = JsonNode.Parse(File.ReadAllText(Path.Combine(config.FullName, "hollowmere", "settings.json")))!;
            Assert.Equal(-20f, stored["floats"]!["MasterVolume"]!.GetValue<float>());
            // The sliders show the stored levels: master at -20 dB is three quarters along its
            // track, music at -10 dB seven eighths. At 800 by 600 the panel's rows are scaled by
            // 600/720; the master row's centre is 124 px down, the music row's 164.
            (int masterStart, int masterEnd) = FilledTrack(image, 124);
            (int musicStart, int musicEnd) = FilledTrack(image, 164);
            output.WriteLine($"filled tracks: master {masterStart}..{masterEnd}, music {musicStart}..{musicEnd}");
            Assert.True(masterStart > 0 && musicStart > 0, $"the sliders' filled tracks were not found. See {second}");
            Assert.True(musicEnd - masterEnd is > 20 and < 45, $"master should end about 32 px before music. See {second}");
        }
        finally
        {
            config.Delete(recursive: true);
        }
    }

    /// <summary>The first and last x of the slider fill colour on a row.</summary>
    private static (int Start, int End) FilledTrack(PngImage image, int y)
    {
        int start = -1, end = -1;
        for (int x = 0; x < image.Width; x++)
        {
            int color = image.ColorAt(x, y);
            int r = color >> 16, g = (color >> 8) & 0xFF, b = color & 0xFF;
            if (b > 150 && b > r + 30 && g > 120)
            {
                start = start < 0 ? x : start;
                end = x;
            }
        }
        return (start, end);
    }
}

using System.Diagnostics;

namespace Hollowmere.Desktop.Tests;

/// <summary>The built game asked about itself: its options and its version, answered without a window or a display.</summary>
public sealed class CommandLineTests(ITestOutputHelper output)
{
    // Every option the game takes; the help must give each exactly one line.
    private static readonly string[] Options = ["--scene", "--frames", "--screenshot", "--screenshot-at", "--content", "--input-script", "--uncapped", "--draw-every", "--frame-stats", "--watch", "--help", "--version"];

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task HelpListsEveryOptionOnALineOfItsOwnAndExitsCleanly(string asked)
    {
        GameResult game = await GameProcess.RunAsync([asked], display: null);
        output.WriteLine(game.ToString());

        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Empty(game.StandardError);
        string[] lines = game.StandardOutput.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.StartsWith("usage: ", lines[0]);
        foreach (string option in Options)
        {
            string[] naming = lines.Skip(1).Where(l => l.Split(' ', ',').Contains(option)).ToArray();
            Assert.True(naming.Length == 1, $"'{option}' should have one line in the help, has {naming.Length}:\n{game.StandardOutput}");
            // The option, then what it does.
            Assert.Matches(@"^\s+--\S.*\S\s{2,}\w.{8,}$", naming[0]);
        }
        Assert.Equal(Options.Length, lines.Length - 1);
    }

    [Fact]
    public async Task VersionPrintsTheProgramsVersionOnOneLine()
    {
        // The version the build stamped into the program, read from the file rather than by running it.
        string stamped = FileVersionInfo.GetVersionInfo(GameProcess.GamePath).ProductVersion!;
        string number = stamped.Split('+')[0];

        GameResult game = await GameProcess.RunAsync(["--version"], display: null);
        output.WriteLine(game.ToString());

        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Empty(game.StandardError);
        string line = Assert.Single(game.StandardOutput.TrimEnd().Split('\n'));
        Assert.Matches(@"^\d+\.\d+\.\d+", number);
        Assert.StartsWith($"Hollowmere {number}", line);
    }
}

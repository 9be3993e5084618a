/*
 * Starts the built game through GameProcess.RunAsync with no display and checks the exit code and
 * printed text of --help, --check and --version. Each test writes the captured result to the test
 * output before asserting, so a failed run can be read there. The tests share only the Options
 * list, which the help test holds against the printed lines in both directions.
 */
using System.Diagnostics;

namespace Hollowmere.Desktop.Tests;

/// <summary>The built game asked about itself: its options and its version, answered without a window or a display.</summary>
public sealed class CommandLineTests(ITestOutputHelper output)
{
    // Every option the game takes; the help must give each exactly one line.
    private static readonly string[] Options = ["--scene", "--frames", "--screenshot", "--screenshot-at", "--content", "--input-script", "--record", "--check", "--uncapped", "--draw-every", "--frame-stats", "--watch", "--help", "--version"];

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task HelpListsEveryOptionOnALineOfItsOwnAndExitsCleanly(string asked)
    {
        GameResult game = await GameProcess.RunAsync([asked], display: null);
        output.WriteLine(game.ToString());

        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Empty(game.StandardError);
        // Trimming the end first keeps the final newline from becoming an empty last line, which
        // would upset the count below.
        string[] lines = game.StandardOutput.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.StartsWith("usage: ", lines[0]);
        foreach (string option in Options)
        {
            // Splitting into whole words keeps the --screenshot-at line from also counting for
            // --screenshot, as a substring search would.
            string[] naming = lines.Skip(1).Where(l => l.Split(' ', ',').Contains(option)).ToArray();
            Assert.True(naming.Length == 1, $"'{option}' should have one line in the help, has {naming.Length}:\n{game.StandardOutput}");
            // The option, then what it does.
            Assert.Matches(@"^\s+--\S.*\S\s{2,}\w.{8,}$", naming[0]);
        }
        // Catches the reverse case, a help line for an option missing from Options: 14 options and
        // the usage line make 15 lines.
        Assert.Equal(Options.Length, lines.Length - 1);
    }

    [Fact]
    public async Task CheckPrintsEachMistakeOfTheFolderOnALineAndExitsOneAndTheShippedContentCleanly()
    {
        string fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
        GameResult broken = await GameProcess.RunAsync(["--check", "--content", fixtures], display: null);
        GameResult shipped = await GameProcess.RunAsync(["--check"], display: null);
        output.WriteLine(broken.ToString());
        output.WriteLine(shipped.ToString());

        Assert.Equal(1, broken.ExitCode);
        // Compares the whole sequence in order, so another broken file among the fixtures needs
        // its line here too.
        Assert.Equal(
        [
            "scenes/Misspelt.json:5: object 'Crate', component 'PrimitiveShape', field 'colour', PrimitiveShape has no field 'colour' (did you mean 'color'?)",
            "scenes/Surrogate.json:2: a text holds a lone surrogate escape (\\uD800 to \\uDFFF without its pair), which is no character",
        ], broken.StandardOutput.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')));
        Assert.True(shipped.ExitCode == 0, shipped.ToString());
        Assert.Empty(shipped.StandardOutput);
    }

    [Fact]
    public async Task VersionPrintsTheProgramsVersionOnOneLine()
    {
        // The version the build stamped into the program, read from the file rather than by running it.
        string stamped = FileVersionInfo.GetVersionInfo(GameProcess.GamePath).ProductVersion!;
        // Drops build metadata: 1.2.3+abc becomes 1.2.3, and a version without a plus stays whole.
        string number = stamped.Split('+')[0];

        GameResult game = await GameProcess.RunAsync(["--version"], display: null);
        output.WriteLine(game.ToString());

        Assert.True(game.ExitCode == 0, game.ToString());
        Assert.Empty(game.StandardError);
        string line = Assert.Single(game.StandardOutput.TrimEnd().Split('\n'));
        // Without this, an empty number would let the prefix check below pass on the name alone.
        Assert.Matches(@"^\d+\.\d+\.\d+", number);
        Assert.StartsWith($"Hollowmere {number}", line);
    }
}

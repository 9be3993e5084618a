namespace Hollowmere.Desktop.Tests;

/// <summary>
/// A launch played with the real mouse and keys and written down with --record, then replayed
/// with --input-script alone (the record names its scene): the last frames are the same, byte for byte.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecordedSessionWindowTests(VirtualScreen screen, ITestOutputHelper output) : IDisposable
{
    private const string Frames = "900";

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("hollowmere-recorded-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public async Task ALaunchRecordedWithTheRealMouseAndKeysReplaysToTheSameLastFrame()
    {
        string record = Path.Combine(folder.FullName, "session.input");
        string played = TestFiles.FreshScreenshot("Recorded-played.png", output);
        string replayed = TestFiles.FreshScreenshot("Recorded-replayed.png", output);

        Task<GameResult> playing = GameProcess.RunAsync(["--record", record, "--frames", Frames, "--screenshot", played], screen.Display);
        // Play clicked with the mouse on the title, then through the opening's sentences, a few steps up the path and a turn.
        await WindowInput.Click(screen.Display, 0.5, 640, 391);
        await WindowInput.PressKeys(screen.Display, 2, "e", "e", "e", "e", "e", "e", "e", "e", "e", "w", "w", "w", "w", "d", "d");
        GameResult first = await playing;
        output.WriteLine(first.ToString());
        Assert.True(first.ExitCode == 0, first.ToString());
        string[] lines = File.ReadAllLines(record);
        output.WriteLine(string.Join('\n', lines.Where(l => !l.StartsWith("frame ", StringComparison.Ordinal))));
        Assert.Equal(["seed 1", "start MainMenu", "window 1280 720"], lines[..3]);
        Assert.Contains(lines, l => l.StartsWith("pointer ", StringComparison.Ordinal) && l.Contains(" press ", StringComparison.Ordinal));
        Assert.Contains("scene Meadow", lines);
        Assert.Contains(lines, l => l.EndsWith(" key W down", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("frame ", StringComparison.Ordinal));

        GameResult second = await GameProcess.RunAsync(["--input-script", record, "--frames", Frames, "--screenshot", replayed], screen.Display);
        output.WriteLine(second.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.True(File.ReadAllBytes(played).AsSpan().SequenceEqual(File.ReadAllBytes(replayed)), "the replay's last frame differs from the recorded launch's");
    }
}

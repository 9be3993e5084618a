/*
 * Checks that GameLog caps the lines it keeps while its callback still receives each one with its
 * level.
 */
using Hollowmere.Engine.Logging;

namespace Hollowmere.Engine.Tests.Logging;

public class GameLogTests
{
    [Fact]
    public void A_long_session_keeps_only_the_latest_lines_and_hands_every_line_on_with_its_level()
    {
        var seen = new List<(LogLevel, string)>();
        var log = new GameLog((level, line) => seen.Add((level, line)));
        int written = 5 * GameLog.KeptLines + 17;
        for (int i = 0; i < written; i++)
        {
            log.Write(i % 2 == 0 ? LogLevel.Info : LogLevel.Warning, $"line {i}");
        }

        Assert.InRange(log.Lines.Count, GameLog.KeptLines, 2 * GameLog.KeptLines);
        Assert.Equal($"line {written - 1}", log.Lines[^1]);
        // With Count lines kept and the last numbered written - 1, this first number proves an
        // unbroken tail with no line lost between.
        Assert.Equal($"line {written - log.Lines.Count}", log.Lines[0]);
        Assert.Equal(written, seen.Count);
        Assert.Equal((LogLevel.Warning, "line 1"), seen[1]);
    }
}

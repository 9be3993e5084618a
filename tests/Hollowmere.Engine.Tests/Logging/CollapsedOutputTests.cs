/*
 * Checks how CollapsedOutput folds a run of equal lines into the first line and a count of the
 * rest. Printed lines land in a list and the clock is a field the tests move by hand, so a burst
 * or a pause of seconds takes no real time.
 */
using Hollowmere.Engine.Logging;

namespace Hollowmere.Engine.Tests.Logging;

public sealed class CollapsedOutputTests
{
    private readonly List<string> printed = [];
    private double now;

    private CollapsedOutput Output() => new(printed.Add, () => now);

    [Fact]
    public void A_burst_prints_once_then_its_count_when_another_line_comes()
    {
        CollapsedOutput output = Output();
        for (int frame = 0; frame < 767; frame++)
        {
            output.Write("Player Damaged!");
            now += 1.0 / 60.0;
        }
        output.Write("Player died.");
        output.Write("Player died.");
        output.Flush();

        // Of 767 equal writes the first is printed at once, which leaves 766 to count.
        Assert.Equal(["Player Damaged!", "Player Damaged! (repeated 766 more times)", "Player died.", "Player died. (repeated 1 more time)"], printed);
    }

    [Fact]
    public void A_quiet_spell_ends_the_burst_and_the_same_line_later_starts_a_new_one()
    {
        CollapsedOutput output = Output();
        output.Write("Player Damaged!");
        output.Write("Player Damaged!");
        now = 0.5;
        output.Tick();
        Assert.Equal(["Player Damaged!"], printed);

        now = 1.6;
        output.Tick();
        output.Write("Player Damaged!");
        // No Tick runs in this 1.4 second gap, so Write itself has to end the old burst.
        now = 3.0;
        output.Write("Player Damaged!");
        output.Flush();

        Assert.Equal(["Player Damaged!", "Player Damaged! (repeated 1 more time)", "Player Damaged!", "Player Damaged!"], printed);
    }
}

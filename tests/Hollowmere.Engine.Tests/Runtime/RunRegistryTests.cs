/*
 * Checks how a run's registry makes services and lets those that are frame systems take part in
 * the frame. Two small systems in the same phase write their names into one shared list, so the
 * list shows who was stepped and in which order.
 */
using Hollowmere.Engine.Runtime;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Runtime;

public sealed class RunRegistryTests
{
    [Fact]
    public void A_frame_system_joins_the_frame_when_first_made_however_it_is_made_and_only_then()
    {
        using TestGame game = TestGame.Start();
        var steps = new List<string>();
        RunRegistry registry = game.Run.Registry;

        // Get only looks: it returns null and makes nothing, and the frame after it leaves the
        // list empty.
        Assert.Null(registry.Get<NamedSystem>());
        game.Frames(1);
        NamedSystem made = registry.GetOrCreate(_ => new NamedSystem("made", steps));
        PlainSystem plain = registry.GetOrCreate<PlainSystem>();
        plain.Steps = steps;
        // A NamedSystem exists by now, so this factory's "again" must not replace it.
        Assert.Same(made, registry.GetOrCreate(_ => new NamedSystem("again", steps)));
        Assert.Same(made, registry.Require<NamedSystem>());
        game.Frames(2);

        // Two frames with two systems give four entries, in the order in which the systems were
        // made.
        Assert.Equal(["made", "plain", "made", "plain"], steps);
    }

    [Fact]
    public void Requiring_what_nothing_made_is_a_setup_error()
    {
        using TestGame game = TestGame.Start();
        var error = Assert.Throws<InvalidOperationException>(() => game.Run.Registry.Require<PlainSystem>());
        Assert.Equal("The run has no PlainSystem service.", error.Message);
    }

    private sealed class NamedSystem(string name, List<string> steps) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.AfterFrameSteps;

        public void Step(Run run) => steps.Add(name);
    }

    private sealed class PlainSystem : IFrameSystem
    {
        public List<string> Steps { get; set; } = [];

        public FramePhase Phase => FramePhase.AfterFrameSteps;

        public void Step(Run run) => Steps.Add("plain");
    }
}

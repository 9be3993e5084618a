/*
 * Checks that ComponentCode.Ready prepares the code of a scene's components without executing it.
 * ReadiedAhead reaches the static class Tally only from inside a lambda in its sequence, and
 * Tally's static constructor raises a counter. A count of zero after Ready shows that none of that
 * code has run.
 */
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Engine.Tests.SceneFiles;

public sealed class ReadiedAhead : Component
{
    public int steps;

    protected override void OnStarted() => StartSequence(Count());

    private IEnumerator<Wait> Count()
    {
        yield return Wait.Seconds(0.1f);
        Action more = () => steps += Tally.Step;
        more();
    }

    /// <summary>Touched by the component's code only, never by reading the scene.</summary>
    public static class Tally
    {
        /// <summary>
        /// An explicit static constructor runs just before the first use of a member, here Step,
        /// and not earlier.
        /// </summary>
        static Tally()
        {
            StaticsMade.Count++;
        }

        public static int Step => 1;
    }
}

/// <summary>
/// The counter lives outside Tally, because reading it there would itself run the static
/// constructor being watched.
/// </summary>
public static class StaticsMade
{
    public static int Count { get; set; }
}

public sealed class ComponentCodeTests
{
    [Fact]
    public void Readying_a_scenes_component_code_runs_none_of_it_not_even_a_static_constructor()
    {
        var library = new SceneLibrary(null, ComponentCatalog.For([typeof(ReadiedAhead).Assembly]), new AssetLibrary());
        SceneBlueprint blueprint = library.ReadText("Ahead", """{ "objects": [ { "name": "A", "components": [ { "type": "ReadiedAhead" } ] } ] }""");

        ComponentCode.Ready(blueprint);
        ComponentCode.Ready(blueprint);

        // The count is shared by the whole process and is not reset, so a test that played
        // ReadiedAhead's sequence would break this one.
        Assert.Equal(0, StaticsMade.Count);
    }
}

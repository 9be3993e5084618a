/*
 * Runs the meadow on a copy of the content whose input bindings are absent, then on one whose
 * bindings define too little. The first must play on with a single log line, the second must stop
 * the load.
 */
using Hollowmere.Engine.Input;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

public sealed class MissingBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the bindings written by one test never reach
    /// the other.
    /// </summary>
    private readonly string content = Directory.CreateTempSubdirectory("hollowmere-content").FullName;

    public MissingBindingsTests() => ContentCopy.Into(content, Path.Combine("input", "bindings.json"));

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Fact]
    public void The_meadow_runs_without_a_bindings_file_with_one_log_line()
    {
        using TestGame game = TestGame.Start(contentRoot: content).Load("Meadow");
        game.Frames(120);
        // Counted after 120 frames, so a message repeated per frame would fail here.
        Assert.Equal(1, game.Log.Count(l => l == $"Input: {content} has no {InputBindings.ContentFile}; keys and gamepads reach no action."));
        Assert.True(game.Run.Registry.GetOrCreate<InputRouter>().Bindings!.IsMissing);
    }

    [Fact]
    public void With_a_bindings_file_an_unknown_action_still_stops_the_load()
    {
        Directory.CreateDirectory(Path.Combine(content, "input"));
        // Only Move is defined, so another action the meadow asks for must be refused, with the
        // known ones listed.
        File.WriteAllText(Path.Combine(content, InputBindings.ContentFile), """{ "actions": [ { "name": "Move", "value": "Vector2" } ] }""");
        using TestGame game = TestGame.Start(contentRoot: content);
        var error = Assert.Throws<Hollowmere.Engine.ContentFiles.SceneFileException>(() => game.Load("Meadow"));
        Assert.Contains("is not defined in input/bindings.json (actions: Move)", error.Message);
    }
}

using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Tests.Runtime;

/// <summary>Throws from its frame step with the message it is given, while it is given one.</summary>
public sealed class MessageThrower : Component
{
    public string message = "";

    protected override void OnFrame()
    {
        if (message.Length > 0)
        {
            throw new InvalidOperationException(message);
        }
    }
}

public sealed class RepeatedExceptionTests
{
    private static List<string> ExceptionLines(Run run) =>
        [.. run.Log.Lines.Where(l => l.StartsWith("Exception in", StringComparison.Ordinal))];

    [Fact]
    public void The_same_exception_every_frame_is_logged_once_then_counted_and_again_when_it_changes()
    {
        var run = new Run(new RunOptions { ComponentAssemblies = [typeof(MessageThrower).Assembly], SettingsFolder = Path.Combine(Path.GetTempPath(), "hollowmere-tests", Guid.NewGuid().ToString("N")) });
        run.LoadSceneText("Throwing", """{ "objects": [ { "name": "Bad", "components": [ { "type": "MessageThrower", "message": "first" } ] } ] }""");
        var thrower = run.Scene.FindFirst<MessageThrower>()!;
        for (int i = 0; i < 500; i++)
        {
            run.Step(1 / 60.0);
        }
        thrower.message = "second";
        run.Step(1 / 60.0);
        run.Step(1 / 60.0);
        thrower.message = "";
        run.Step(1 / 60.0);
        thrower.message = "second";
        run.Step(1 / 60.0);
        run.Step(1 / 60.0);
        run.Dispose();

        Assert.Equal(
        [
            "Exception in 'Bad' MessageThrower.OnFrame: InvalidOperationException: first",
            "Exception in 'Bad' MessageThrower.OnFrame: InvalidOperationException: first (repeated 499 more times)",
            "Exception in 'Bad' MessageThrower.OnFrame: InvalidOperationException: second",
            // A frame without it ends the count; when it comes back it is the same line, so it is counted again.
            "Exception in 'Bad' MessageThrower.OnFrame: InvalidOperationException: second (repeated 1 more time)",
            "Exception in 'Bad' MessageThrower.OnFrame: InvalidOperationException: second (repeated 2 more times)",
        ], ExceptionLines(run));
        Assert.Equal(504, run.Exceptions.Count);
        // One stack trace per line written in full, not per frame.
        Assert.True(run.Log.Lines.Count < 12);
    }
}

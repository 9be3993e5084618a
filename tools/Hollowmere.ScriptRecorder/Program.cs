/*
 * Parses the arguments, prepares the game content in a run, reads the route into steps and has a
 * Recorder play them while it collects script lines. The output is written only after the whole
 * route has played, so a route that gets stuck leaves an existing script as it was. The exit code
 * is 0 after a full play, 1 for a mistake in the route and 2 for bad arguments.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;
using Hollowmere.ScriptRecorder;

// Writes an input script by playing a route headless: points to walk or run to, keys to press,
// waits for a scene, an item, a quest or the end of a conversation.
const string Usage = """
    usage: Hollowmere.ScriptRecorder ROUTE [SCRIPT] [--from SCENE] [--verbose] [--watch OBJECT]
      ROUTE           the route to play (content/scripts/NAME.route)
      SCRIPT          where to write the script (default: ROUTE with the extension .input)
      --from SCENE    load SCENE and play the route from its 'scene SCENE' step, to try one part;
                      nothing is written unless SCRIPT is given
      --verbose       print the player's position, heading and health ten times a second while walking
      --watch OBJECT  with --verbose, print where OBJECT is too (a monster, a wanderer)
    """;
RecorderOptions? options = RecorderOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
// A new GUID gives each process its own settings folder, so recordings running side by side do not
// share one.
string settings = Path.Combine(Path.GetTempPath(), "hollowmere-recorder", Guid.NewGuid().ToString("N"));
using var run = new Run(new RunOptions
{
    ContentRoot = ContentLocator.Find(),
    Seed = 1,
    SettingsFolder = settings,
    ComponentAssemblies = [GameplayComponents.Assembly],
});
try
{
    GameContent.Prepare(run);
    List<RouteStep> steps = RouteFile.Read(options.Route);
    if (options.From is { } from)
    {
        // The matching scene step itself is kept: with steps scene A, walk, scene B, run, starting
        // from B leaves scene B, run.
        steps = [.. steps.SkipWhile(s => s is not { Command: "scene" } || s.Arguments[0] != from)];
        if (steps.Count == 0)
        {
            Console.Error.WriteLine($"{options.Route}: no 'scene {from}' step to start from");
            return 1;
        }
    }
    // Loading this scene up front lets the recorder's first 'scene' step find it already shown and
    // start its section without waiting.
    string first = steps.FirstOrDefault(s => s.Command == "scene")?.Arguments[0] ?? "MainMenu";
    run.LoadScene(first);
    var recorder = new Recorder(run, Path.GetFileName(options.Route), Console.Out, options);
    recorder.Play(steps);
    // Route comments are copied into the script, so they are left out of the count.
    int changes = recorder.Script.Count(l => !l.StartsWith('#'));
    if (options.Output is { } output)
    {
        string header = $"# Written by tools/Hollowmere.ScriptRecorder from {Path.GetFileName(options.Route)}: change the route and record it again rather than editing times here.";
        File.WriteAllLines(output, [header, .. recorder.Script]);
        Console.WriteLine($"{output}: {changes} changes over {recorder.Seconds:0.0} s");
    }
    else
    {
        Console.WriteLine($"played: {changes} changes over {recorder.Seconds:0.0} s (nothing written)");
    }
    return 0;
}
catch (RouteException mistake)
{
    Console.Error.WriteLine(mistake.Message);
    return 1;
}
finally
{
    // Nothing here creates the folder, and Delete throws when it is missing.
    if (Directory.Exists(settings))
    {
        Directory.Delete(settings, recursive: true);
    }
}

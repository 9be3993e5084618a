using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Tests.Fixtures;

/// <summary>Records each hook call it receives, with the game time it came at.</summary>
public sealed class HookRecorder : Component
{
    public List<(string Label, double Time)> Calls { get; } = [];

    public IEnumerable<string> Labels => Calls.Select(c => c.Label);

    [HookEntryPoint]
    public void Record(string label) => Calls.Add((label, Run.Clock.Time));

    /// <summary>The hook call that records <paramref name="label"/> on the object "Recorder".</summary>
    public static string Call(string label) => $$"""{ "target": "Recorder", "component": "HookRecorder", "call": "Record", "arg": "{{label}}" }""";

    public const string Object = """{ "name": "Recorder", "components": [ { "type": "HookRecorder" } ] }""";
}

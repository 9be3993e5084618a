/*
 * Checks hooks that a scene file wires to methods on other objects, from loading the text to the
 * calls made by Invoke. The shared scene has a Caller whose hook reaches a Receiver and a Sound
 * object, and the probes record each call as text so that order and arguments can be compared.
 * Mistakes in a call's argument list are expected when the scene loads, before any hook is
 * invoked.
 */
using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Hooks;

public sealed class EventHookTests
{
    /// <summary>
    /// Receiver is defined after Caller, so targets must resolve regardless of their order in the
    /// file. Ping is wired twice to show that repeated calls are kept, and the last entry names no
    /// component, so it addresses the object itself.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Sound", "components": [ { "type": "MomentRecorder" } ] },
            {
              "name": "Caller",
              "components": [ {
                "type": "FieldProbe",
                "doneEvent": [
                  { "target": "Receiver", "component": "FieldProbe", "call": "Ping" },
                  { "target": "Receiver", "component": "FieldProbe", "call": "Say", "arg": "stewingredients" },
                  { "target": "Receiver", "component": "FieldProbe", "call": "Add", "arg": 2.5 },
                  { "target": "Receiver", "component": "FieldProbe", "call": "Toggle", "arg": false },
                  { "target": "Receiver", "component": "FieldProbe", "call": "Point", "arg": "Sound" },
                  { "target": "Receiver", "component": "FieldProbe", "call": "Ping" },
                  { "target": "Sound", "call": "SetActive", "arg": false }
                ]
              } ]
            },
            { "name": "Receiver", "components": [ { "type": "FieldProbe" } ] }
          ]
        }
        """;

    [Fact]
    public void A_wired_hook_calls_in_order_with_its_fixed_arguments()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        game.Get<FieldProbe>("Caller").doneEvent.Invoke();
        Assert.Equal(["Ping", "Say:stewingredients", "Add:2.5", "Toggle:False", "Point:Sound", "Ping"], game.Get<FieldProbe>("Receiver").Calls);
        Assert.False(game.Find("Sound").OwnActive);
    }

    [Fact]
    public void Calls_to_a_destroyed_target_are_skipped_and_code_callbacks_run_after_wired_ones()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var hook = game.Get<FieldProbe>("Caller").doneEvent;
        var order = new List<string>();
        hook.Add(() => order.Add("code"));
        // Six of the seven wired calls lose their target here. Invoke must pass over them without
        // throwing and still reach the callback added in code.
        game.Find("Receiver").Destroy();
        hook.Invoke();
        Assert.Equal(["code"], order);
    }

    /// <summary>
    /// A null error marks the row that must load and run. The other rows give a fragment that the
    /// load failure has to contain.
    /// </summary>
    [Theory]
    [InlineData("[2, 0.5]", null)]
    [InlineData("2", "PairProbe.Fade takes 2 arguments, written as a list \"arg\": [seconds, volume]")]
    [InlineData("[2]", "PairProbe.Fade takes 2 arguments")]
    [InlineData("[2, \"loud\"]", "expected a number, found the text \"loud\"")]
    public void An_operation_of_several_arguments_takes_them_as_a_list(string arg, string? error)
    {
        // With two dollar signs, single braces stay literal JSON and only the doubled ones insert
        // the argument, which goes in as raw JSON rather than as a quoted string.
        string scene = $$"""
            { "objects": [
              { "name": "Caller", "components": [ { "type": "PairProbe" }, { "type": "FieldProbe", "doneEvent": [ { "target": "Caller", "component": "PairProbe", "call": "Fade", "arg": {{arg}} } ] } ] }
            ] }
            """;
        using TestGame game = TestGame.Start();
        if (error is not null)
        {
            // The failure has to come from LoadText itself, so a badly wired scene never gets as
            // far as invoking its hook.
            var failure = Assert.Throws<Hollowmere.Engine.ContentFiles.SceneFileException>(() => game.LoadText(scene));
            Assert.Contains(error, failure.Message);
            return;
        }
        game.LoadText(scene).Get<FieldProbe>("Caller").doneEvent.Invoke();
        Assert.Equal(["Fade:2:0.5"], game.Get<PairProbe>("Caller").Calls);
    }
}

/// <summary>An entry point of two arguments.</summary>
public sealed class PairProbe : Hollowmere.Engine.Scene.Component
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Recording seconds before volume shows that list items are matched by position: [2, 0.5]
    /// becomes Fade:2:0.5.
    /// </summary>
    [Hollowmere.Engine.Hooks.HookEntryPoint]
    public void Fade(float seconds, float volume) => Calls.Add($"Fade:{seconds}:{volume}");
}

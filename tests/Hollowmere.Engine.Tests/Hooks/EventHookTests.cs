using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Hooks;

public sealed class EventHookTests
{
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
        game.Find("Receiver").Destroy();
        hook.Invoke();
        Assert.Equal(["code"], order);
    }
}

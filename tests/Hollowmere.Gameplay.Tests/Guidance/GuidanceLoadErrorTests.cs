/*
 * Loads a small scene with one mistake per row and checks that the load itself throws. The faulty
 * components go on the object "Thing", next to an inventory, a quest tracker and a text. The
 * message must then name that object and the part given in the row.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Guidance;

/// <summary>Mistakes in the guidance and dialogue-choice data stop the load with a message that names the place.</summary>
public sealed class GuidanceLoadErrorTests
{
    /// <summary>
    /// Indexes in the messages count from 0, so steps[1] is the second step. A text of one space, a
    /// missing item and a bare "*" are each reported as empty. The last row adds the manager and
    /// trigger, so that the empty sentences are what gets reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "ObjectiveLine", "line": "Thing", "steps": [ { "text": "Go" }, { "text": " " } ] }""", "steps[1].text is empty")]
    [InlineData("""{ "type": "ObjectiveLine", "line": "Thing", "steps": [] }""", "steps")]
    [InlineData("""{ "type": "ObjectiveLine", "line": "Thing", "steps": [ { "text": "Go", "carrots": -1 } ] }""", "carrots")]
    [InlineData("""{ "type": "PickupMessages", "texts": [ { "item": "*", "text": "Anything!" } ] }""", "texts[0].item is empty")]
    [InlineData("""{ "type": "CarriedStrip", "line": "Thing", "names": [ { "text": "shovel" } ] }""", "names[0].item is empty")]
    [InlineData("""{ "type": "MessageLine", "line": "Thing", "showSeconds": 0 }""", "showSeconds")]
    [InlineData("""{ "type": "DialogueChoice", "options": [ { "heard": true, "sentences": [ "Hello." ] } ] }""", "DialogueTrigger")]
    [InlineData("""{ "type": "DialogueManager" }, { "type": "DialogueTrigger" }, { "type": "DialogueChoice", "options": [ { "heard": true, "sentences": [] } ] }""", "sentences")]
    public void A_mistake_stops_the_load_naming_the_object_component_and_field(string components, string named)
    {
        using TestGame game = TestGame.Start();
        var error = Assert.Throws<SceneFileException>(() => game.LoadText($$"""
            { "objects": [
              { "name": "Inventory", "components": [ { "type": "Inventory" } ] },
              { "name": "Quests", "components": [ { "type": "QuestTracker" } ] },
              { "name": "Thing", "components": [ { "type": "UiText" }, {{components}} ] }
            ] }
            """));
        Assert.Contains("object 'Thing'", error.Message, StringComparison.Ordinal);
        // Hands over the full message, so a failing row prints what the load said.
        Assert.True(error.Message.Contains(named, StringComparison.Ordinal), error.Message);
    }
}

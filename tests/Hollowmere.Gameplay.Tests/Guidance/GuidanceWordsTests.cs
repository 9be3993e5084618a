/*
 * Feeds the same items to the inventory twice, once with key presses before the first arrivals and
 * once without, and expects identical texts on screen. Each round of the loop optionally presses
 * the key, adds its items, runs one frame and compares the strip and the latest message.
 */
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Guidance;
using Hollowmere.Gameplay.Items;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Guidance;

/// <summary>
/// The carried strip and the carrot messages read the same whether their words were made ahead at
/// a press or made when the items came.
/// </summary>
public sealed class GuidanceWordsTests
{
    /// <summary>
    /// All carrots match the one pattern "meadow_carrot_*", so the strip names them once however
    /// many are held. The pickup texts cover carrots only.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Inventory", "components": [ { "type": "Inventory" } ] },
          { "name": "Carrying", "components": [ { "type": "CarriedStrip", "line": "Carrying/Text", "heading": "Carrying: ",
              "names": [ { "item": "shovel", "text": "Shovel" }, { "item": "key", "text": "Key" }, { "item": "meadow_carrot_*", "text": "Carrots" } ] } ],
            "children": [ { "name": "Text", "components": [ { "type": "UiText" } ] } ] },
          { "name": "Messages", "components": [ { "type": "MessageLine", "line": "Messages/Text" },
              { "type": "PickupMessages", "texts": [ { "item": "meadow_carrot_*", "text": "A carrot! That makes {carrots}." } ] } ],
            "children": [ { "name": "Text", "components": [ { "type": "UiText" } ] } ] }
        ] }
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_strip_and_the_carrot_words_read_the_same_made_ahead_at_a_press_or_when_the_items_come(bool pressFirst)
    {
        using TestGame game = TestGame.Start().LoadText(Scene).Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        Inventory inventory = Inventory.instance!;
        UiText strip = game.Get<CarriedStrip>("Carrying").line!;
        var messages = game.Get<MessageLine>("Messages");

        // One item at a time, then two carrots at once, then carrots counted faster than presses come.
        string[][] arrivals = [["shovel"], ["key"], ["meadow_carrot_1", "meadow_carrot_2"], ["meadow_carrot_3"], ["meadow_carrot_4"]];
        // Entry i is the strip after arrivals[i]; the last three are equal because further carrots
        // add no word.
        string[] strips = ["Carrying: Shovel", "Carrying: Shovel, Key", "Carrying: Shovel, Key, Carrots", "Carrying: Shovel, Key, Carrots", "Carrying: Shovel, Key, Carrots"];
        for (int i = 0; i < arrivals.Length; i++)
        {
            // The last two arrivals get no press even in the pressing run, so their words cannot
            // come from a press just before them.
            if (pressFirst && i < 3)
            {
                input.SetKey("Keyboard/E", true);
                game.Frames(1);
                Assert.True(input.PressedThisFrame);
                input.SetKey("Keyboard/E", false);
                game.Frames(1);
            }
            foreach (string item in arrivals[i])
            {
                if (item.StartsWith("meadow_carrot_", StringComparison.Ordinal))
                {
                    // Counting and listing are separate calls, and {carrots} shows the count. Four
                    // carrots in all stay below the fifth, at which the count would add the stew
                    // ingredients to the list.
                    inventory.AddToCarrotCount();
                }
                inventory.AddToCollectedObjectsList(item);
            }
            game.Frames(1);
            Assert.Equal(strips[i], strip.text);
            // Rounds 0 and 1 bring the shovel and the key, for which no message is set. Round 2
            // adds two carrots in one frame and must read "That makes 2.", then 3 and 4 follow.
            if (i > 1)
            {
                Assert.Equal($"A carrot! That makes {inventory.carrotsCollected}.", messages.Current);
            }
        }
    }
}

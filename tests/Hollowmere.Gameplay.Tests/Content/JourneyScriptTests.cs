using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Items;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>The window test's journey script, played headless through the same bindings and menus, so a script that loses its way fails here first (with the stew already cooked, as the window test's content has it).</summary>
public sealed class JourneyScriptTests
{
    [Theory]
    [InlineData(1.0 / 120)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 24)]
    public void The_journey_goes_from_the_title_through_the_meadow_into_the_house_and_back(double frameStep)
    {
        using TestGame game = TestGame.Start().Load("MainMenu");
        game.FrameStep = frameStep;
        game.Run.Registry.GetOrCreate<InputRouter>().Play(InputScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "Journey.input")));
        var scenes = new List<(string Scene, double Time)> { ("MainMenu", 0) };
        UiSystem ui = UiSystem.Of(game.Run);
        while (game.Run.Clock.UnscaledTime < 22)
        {
            // The host lays the menus out each frame; the selection moves over what was laid out.
            ui.Layout(1280, 720);
            game.Frames(1);
            if (game.Run.Scene.Name != scenes[^1].Scene)
            {
                scenes.Add((game.Run.Scene.Name, game.Run.Clock.UnscaledTime));
                if (scenes.Count == 2)
                {
                    CookTheStew(game);
                }
            }
        }
        Assert.Equal(["MainMenu", "Meadow", "House", "Meadow"], scenes.Select(s => s.Scene));
        // Back in the meadow the player stands on the cottage step.
        var player = game.Run.Scene.FindWithTag("Player")!.Transform.Position;
        Assert.Equal(18f, player.X, 0.3f);
        Assert.Equal(-8f, player.Z, 0.3f);
    }

    /// <summary>The cottage door opens only once the stew is cooked: this journey starts as if it had been, as the first meadow frame checks the stew line.</summary>
    private static void CookTheStew(TestGame game)
    {
        QuestTracker.instance!.CompleteQuest("stew");
        game.Get<QuestLineChecker>("StewLine").CheckQuestLineCompletionOnLoad();
    }
}
